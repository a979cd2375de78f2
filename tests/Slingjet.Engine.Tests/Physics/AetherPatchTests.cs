using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Slingjet.Scratch;

namespace Slingjet.Engine.Tests.Physics;

using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType; // not the engine's

/// <summary>The physics library the engine runs on is the patched one, and its collision steps allocate nothing.</summary>
public class AetherPatchTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void TheLoadedLibraryIsThePatchedOne()
    {
        var scratch = typeof(DistanceProxy).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic,
            [typeof(Shape), typeof(int), typeof(bool)]);
        Assert.True(scratch is not null, $"{typeof(DistanceProxy).Assembly.Location} is Aether.Physics2D as the package ships it");
    }

    /// <summary>A body sliding along the ground through a trigger, or dropped onto it again and again: every step
    /// examines the pair with the ground in the continuous-collision pass and tests the overlap with the trigger,
    /// each with two distance proxies, and each landing is an impact that pass solves.</summary>
    [Theory]
    [InlineData("circle", "box", false)]
    [InlineData("box", "edge", false)]
    [InlineData("hexagon", "chain", false)]
    [InlineData("box", "box", true)]
    [InlineData("circle", "edge", true)]
    public void MovingThroughATriggerAllocatesNothingPerStep(string mover, string ground, bool dropped)
    {
        var world = new World(new Vector2(0, -10));
        var floor = world.CreateBody(bodyType: BodyType.Static);
        var floorFixture = ground switch
        {
            "box" => floor.CreateRectangle(200, 1, 1, new Vector2(0, -0.5f)),
            "edge" => floor.CreateEdge(new Vector2(-100, 0), new Vector2(100, 0)),
            _ => floor.CreateChainShape(new Vertices { new(-100, 0), new(0, 0), new(100, 0) }),
        };
        floorFixture.Friction = 0;
        var trigger = world.CreateBody(new Vector2(0, 1), bodyType: BodyType.Static);
        trigger.CreateRectangle(200, 2, 1, Vector2.Zero).IsSensor = true;

        var body = world.CreateBody(new Vector2(-10, 0.5f), bodyType: BodyType.Dynamic);
        body.SleepingAllowed = false;
        body.FixedRotation = true;
        var shape = mover switch
        {
            "circle" => body.CreateCircle(0.5f, 1),
            "box" => body.CreateRectangle(1, 1, 1, Vector2.Zero),
            _ => body.CreatePolygon(PolygonTools.CreateCircle(0.5f, 6), 1),
        };
        shape.Friction = 0;

        // The first landing makes the contacts and grows the solver's arrays, once.
        for (int i = 0; i < 60; i++) Move(world, body, dropped && i == 20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Move(world, body, dropped && i % 30 == 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Touches(body, sensor: false), "the body rests on the ground");
        Assert.True(Touches(body, sensor: true), "the body is inside the trigger");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(40)]
    public void ScratchArraysAreExactAndNotHandedOutTwiceWhileInUse(int length)
    {
        var taken = new int[ScratchArrays<int>.Slots][];
        for (int i = 0; i < taken.Length; i++) taken[i] = ScratchArrays<int>.Take(length);
        Assert.All(taken, a => Assert.Equal(length, a.Length));
        Assert.Equal(taken.Length, taken.Distinct().Count());
        Assert.NotSame(taken[0], ScratchArrays<int>.Take(length + 1));
        Assert.Same(taken[0], ScratchArrays<int>.Take(length)); // the oldest comes round again
    }

    /// <summary>Keeps the body sliding; dropped, it starts again fast from above the trigger.</summary>
    private static void Move(World world, Body body, bool drop)
    {
        if (drop)
        {
            body.Position = new Vector2(body.Position.X, 4);
            body.LinearVelocity = new Vector2(3, -15);
        }
        body.LinearVelocity = new Vector2(3, body.LinearVelocity.Y);
        world.Step(Step);
    }

    private static bool Touches(Body body, bool sensor)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.IsTouching && (c.FixtureA.IsSensor || c.FixtureB.IsSensor) == sensor) return true;
        }
        return false;
    }
}
