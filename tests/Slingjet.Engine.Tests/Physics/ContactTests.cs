/*
 * Checks how contacts between colliders are reported to components, and what makes them begin and
 * end. A test builds a small scene in its own GameRuntime, mostly from the Ground and Box helpers,
 * then advances it frame by frame with Run. A ContactRecorder on an object turns its callbacks
 * into journal lines and collision snapshots; comparing a whole journal catches a repeated or
 * missing report as well as a wrong one. Where callbacks cannot tell whether a shape is present,
 * point queries and resting or falling positions do.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Physics;

/// <summary>
/// The heights used below follow from the helpers' defaults: the ground is 1 tall and centred at y
/// = 0, so its top is at 0.5, and a 1 × 1 box at rest on it has its centre at y = 1.
/// </summary>
public class ContactTests
{
    /// <summary>
    /// Both sides of one landing are recorded, because the same contact must read differently from
    /// each: the other collider, its body and the direction of the normal all swap.
    /// </summary>
    [Fact]
    public void BodyLandingOnAColliderWithoutRigidBodyReportsPointsNormalsAndNoBody()
    {
        var runtime = new GameRuntime();
        var ground = runtime.Ground();
        var groundRecorder = ground.AddComponent<ContactRecorder>();
        var (box, body) = runtime.Box("Box", new Vector2(0, 2));
        var boxRecorder = box.AddComponent<ContactRecorder>();

        // The box's underside starts at 1.5, one unit above the ground, so the fall takes about
        // 0.45 s and the 90 frames (1.5 s) leave it at rest.
        runtime.Run(90);

        var seen = Assert.Single(boxRecorder.Collisions);
        Assert.Equal("begin", seen.Kind);
        Assert.Same(ground.GetComponent<Collider>(), seen.Other);
        Assert.Same(box.GetComponent<Collider>(), seen.Own);
        // The ground has a collider but no RigidBody, so the body is null while the collider and
        // the object are still given.
        Assert.Null(seen.OtherBody);
        Assert.Same(ground, seen.OtherObject);
        Assert.Equal(2, seen.Count);
        Assert.Equal(2, seen.Copied);
        // The recorder fills its three-entry buffer with a stale point at (99, 99) first; with two
        // contacts copied, the third entry must come back cleared.
        Assert.Equal(default, seen.Points[2]);
        foreach (var p in seen.Points[..2])
        {
            // The two points are the box's lower corners, near (-0.5, 0.5) and (0.5, 0.5); the
            // margins allow for the solver's small overlap or gap.
            Assert.InRange(p.Point.Y, 0.48f, 0.52f);
            Assert.InRange(MathF.Abs(p.Point.X), 0.45f, 0.55f);
            Assert.Equal(0f, p.Normal.X, 3);
            Assert.Equal(1f, p.Normal.Y, 3); // from the ground towards the box
            Assert.Null(p.RigidBody);
            Assert.Same(seen.Other, p.Collider);
            Assert.Same(seen.Own, p.OtherCollider);
        }
        Assert.True(seen.RelativeVelocity.Y > 1f, "the ground approaches the falling box from below");

        // Seen from the ground the normal points the other way, down from the box, and the box's
        // body is now the other body.
        var fromGround = Assert.Single(groundRecorder.Collisions);
        Assert.Same(body, fromGround.OtherBody);
        Assert.Equal(-1f, fromGround.Points[0].Normal.Y, 3);
        Assert.Same(body, fromGround.Points[0].RigidBody);
    }

    /// <summary>
    /// The player's body sits on the root and its only collider on a child. One landing must reach
    /// both objects, while the crate, with body and collider on the same object, must not hear of
    /// it twice.
    /// </summary>
    [Fact]
    public void ContactReachesTheColliderObjectAndTheBodyObjectOnceEach()
    {
        var runtime = new GameRuntime();
        var ground = runtime.Ground();
        ground.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
        var player = new GameObject("Player", runtime);
        player.Transform.Position = new Vector3(0, 2, 0);
        player.AddComponent<RigidBody>(b => b.FixedRotation = true);
        var rootRecorder = player.AddComponent<ContactRecorder>();
        var feet = new GameObject("Feet", runtime);
        feet.Transform.SetParent(player.Transform);
        feet.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var feetCollider = feet.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.5f, 0.2f));
        var feetRecorder = feet.AddComponent<ContactRecorder>();
        var (crate, _) = runtime.Box("Crate", new Vector2(5, 2));
        var crateRecorder = crate.AddComponent<ContactRecorder>();

        runtime.Run(90);

        Assert.Equal(new[] { "collision begin Ground" }, rootRecorder.Journal);
        Assert.Equal(new[] { "collision begin Ground" }, feetRecorder.Journal);
        // The root has no collider of its own, so the own collider it is told of is the child's.
        Assert.Same(feetCollider, rootRecorder.Collisions[0].Own);
        Assert.Same(ground.GetComponent<RigidBody>(), rootRecorder.Collisions[0].OtherBody);
        Assert.Equal(new[] { "collision begin Ground" }, crateRecorder.Journal); // body and collider on one object: once
    }

    /// <summary>
    /// A contact is counted per pair of colliders, not per inner box: the begin comes with the
    /// first box touched and the end only when the last one is left.
    /// </summary>
    [Fact]
    public void PassingThroughATriggerMadeOfSeveralBoxesEntersAndExitsOnceOnBothSides()
    {
        var runtime = new GameRuntime();
        var zone = new GameObject("Zone", runtime);
        var tiles = zone.AddComponent<TileMapCollider>(t => t.IsTrigger = true);
        // A staircase: three boxes that cannot merge into one.
        tiles.SetCells(new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (0, 2) }, 1f, new Vector2(-1.5f, -1.5f));
        // Guards the setup: were the cells merged into a single box, the test would pass without
        // exercising the counting.
        Assert.Equal(3, tiles.BoxCount);
        var zoneRecorder = zone.AddComponent<ContactRecorder>();
        // At y = -0.5 and 0.4 high, the ball spans -0.7 to -0.3 and so overlaps the rows on both
        // sides of the seam. The upper row ends at x = 0.5 and the lower at x = 1.5, which
        // separates the two exits.
        var (ball, body) = runtime.Box("Ball", new Vector2(-4, -0.5f), new Vector2(0.4f, 0.4f), gravityScale: 0f);
        var ballRecorder = ball.AddComponent<ContactRecorder>();
        // Along the seam of the two lower boxes: both are touched, the upper one is left first.
        body.Velocity = new Vector2(4, 0);

        runtime.Run(180);

        Assert.Equal(new[] { "trigger begin Zone", "trigger end Zone" }, ballRecorder.Journal);
        Assert.Equal(new[] { "trigger begin Ball", "trigger end Ball" }, zoneRecorder.Journal);
        Assert.True(ball.Transform.Position.X > 3f, "a trigger does not stop the body");
    }

    /// <summary>
    /// Three ways of removing the trigger, by disabling the component, deactivating its object and
    /// destroying it, must each give one end; the first two are undone and must each give a new
    /// begin.
    /// </summary>
    [Fact]
    public void SwitchingAColliderOffEndsItsContactsAndOnBeginsThemAgain()
    {
        var runtime = new GameRuntime();
        var zone = new GameObject("Zone", runtime);
        var trigger = zone.AddComponent<CircleCollider>(c => { c.Radius = 2f; c.IsTrigger = true; });
        var (box, _) = runtime.Box("Box", Vector2.Zero, gravityScale: 0f);
        var recorder = box.AddComponent<ContactRecorder>();
        runtime.Run(5);

        trigger.Enabled = false;
        runtime.Run(5);
        // The point is inside the circle of radius 2 but outside the box, whose half width is 0.5,
        // so only the trigger could be found here.
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(1.5f, 0)));
        trigger.Enabled = true;
        runtime.Run(5);
        zone.SetActive(false);
        runtime.Run(5);
        zone.SetActive(true);
        runtime.Run(5);
        runtime.Destroy(zone);
        runtime.Run(5);

        Assert.Equal(new[]
        {
            "trigger begin Zone", "trigger end Zone",
            "trigger begin Zone", "trigger end Zone",
            "trigger begin Zone", "trigger end Zone",
        }, recorder.Journal);
    }

    /// <summary>
    /// A sleeping body is not moved by the solver, so losing its support has to wake it; otherwise
    /// it would stay hanging in the air.
    /// </summary>
    [Fact]
    public void GroundSwitchedOffUnderASleepingBodyEndsTheCollisionAndTheBodyFalls()
    {
        var runtime = new GameRuntime();
        var ground = runtime.Ground();
        var groundRecorder = ground.AddComponent<ContactRecorder>();
        var (box, body) = runtime.Box("Box", new Vector2(0, 1.02f));
        runtime.Run(120);
        Assert.False(body.IsAwake);

        ground.GetComponent<Collider>()!.Enabled = false;
        runtime.Run(30);

        Assert.Equal(new[] { "collision begin Box", "collision end Box" }, groundRecorder.Journal);
        Assert.True(box.Transform.Position.Y < 0.5f);
    }

    /// <summary>
    /// The box's left edge is at x = 1.25: radius 1 misses it, 1.5 to 1.95 touch it, and 0.5 misses
    /// it again.
    /// </summary>
    [Fact]
    public void CircleRadiusChangedAtRunTimeKeepsContactsItStillTouchesAndEndsTheOthers()
    {
        var runtime = new GameRuntime();
        var marker = new GameObject("Marker", runtime);
        var circle = marker.AddComponent<CircleCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        var markerRecorder = marker.AddComponent<ContactRecorder>();
        var (box, _) = runtime.Box("Box", new Vector2(1.5f, 0), new Vector2(0.5f, 0.5f), gravityScale: 0f);
        runtime.Run(5);
        Assert.Same(circle, runtime.Physics.OverlapPoint(new Vector2(0, 0.9f)));

        // One frame runs after each new radius, so a resize that dropped and remade the contact
        // would show as extra journal lines.
        for (int i = 0; i < 10; i++) { circle.Radius = 1.5f + i * 0.05f; runtime.Run(1); }
        Assert.Equal(new[] { "trigger begin Box" }, markerRecorder.Journal);
        Assert.Same(circle, runtime.Physics.OverlapPoint(new Vector2(0, 1.9f)));

        circle.Radius = 0.5f;
        runtime.Run(3);

        Assert.Equal(new[] { "trigger begin Box", "trigger end Box" }, markerRecorder.Journal);
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(0, 0.9f)));
        Assert.Same(circle, runtime.Physics.OverlapPoint(new Vector2(0, 0.4f)));
    }

    /// <summary>
    /// The second box stays on the default layer and lands as usual, which shows that only the
    /// chosen pair of layers was switched off.
    /// </summary>
    [Fact]
    public void LayerMatrixLetsLayersPassThroughEachOtherAndCanBeRestored()
    {
        var runtime = new GameRuntime();
        int bodyLayer = TestLayers.Body;
        int groundLayer = TestLayers.SafeGround;
        var ground = runtime.Ground();
        ground.Layer = groundLayer;
        var recorder = ground.AddComponent<ContactRecorder>();
        var (box, _) = runtime.Box("Box", new Vector2(0, 2));
        box.Layer = bodyLayer;
        var (other, _) = runtime.Box("Other", new Vector2(3, 2));

        runtime.Physics.SetLayerCollision(bodyLayer, groundLayer, false);
        // Asked with the layers in the opposite order to the call above: the setting belongs to
        // the pair, not to a direction.
        Assert.False(runtime.Physics.GetLayerCollision(groundLayer, bodyLayer));
        Assert.True(runtime.Physics.GetLayerCollision(bodyLayer, Layers.Default));
        runtime.Run(45);

        Assert.True(box.Transform.Position.Y < 0, "the body fell through the ground");
        Assert.Equal(new[] { "collision begin Other" }, recorder.Journal);

        // Moving the body to a colliding layer at run time is honoured too.
        box.Transform.Position = new Vector3(0, 2, 0);
        // The speed gained in the fall is cleared, so that the box drops afresh from y = 2 and has
        // settled within the 60 frames.
        box.GetComponent<RigidBody>()!.Velocity = Vector2.Zero;
        box.Layer = Layers.Default;
        runtime.Run(60);
        Assert.InRange(box.Transform.Position.Y, 0.99f, 1.02f);

        // Layer 32 is out of range and is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => runtime.Physics.SetLayerCollision(32, 0, true));
    }

    [Fact]
    public void ContactStepThatSwitchesItsOwnColliderOffGetsTheEndInTheSamePass()
    {
        var runtime = new GameRuntime();
        var ground = runtime.Ground();
        var (box, _) = runtime.Box("Box", new Vector2(0, 1.2f));
        var recorder = box.AddComponent<ContactRecorder>();
        // In a Collision, Collider is the other side and OtherCollider is the receiver's own, so
        // this switches off the box's collider from inside its own callback.
        recorder.OnBegin = c => c.OtherCollider.Enabled = false;

        runtime.Run(60);

        Assert.Equal(new[] { "collision begin Ground", "collision end Ground" }, recorder.Journal);
        Assert.True(box.Transform.Position.Y < 0.5f);
    }

    /// <summary>
    /// Disabling the trigger and enabling it later must give a new contact even when the body under
    /// it is asleep and does not move.
    /// </summary>
    [Theory]
    // Seconds the box rests before the trigger over it is switched back on: still awake, and long asleep (a body
    // sleeps after about half a second at rest).
    [InlineData(0.1f)]
    [InlineData(3f)]
    public void A_trigger_switched_on_over_a_resting_body_begins_a_contact_with_it(float restSeconds)
    {
        var runtime = new GameRuntime();
        runtime.Ground();
        var (box, body) = runtime.Box("Box", new Vector2(0, 1f));
        var recorder = box.AddComponent<ContactRecorder>();
        var zone = new GameObject("Zone", runtime);
        zone.Transform.Position = new Vector3(0, 1f, 0);
        var trigger = zone.AddComponent<BoxCollider>(b => { b.Size = new Vector2(2f, 2f); b.IsTrigger = true; });
        runtime.Run(1);
        trigger.Enabled = false;
        runtime.Run((int)(restSeconds * 60));
        // Confirms that the two cases differ as meant: 6 frames leave the body awake, 180 leave it
        // asleep.
        Assert.Equal(restSeconds > 1f, !body.IsAwake);
        // Drops the landing and the first trigger contact, so that only what follows the switch is
        // compared.
        recorder.Journal.Clear();

        trigger.Enabled = true;
        runtime.Run(3);

        Assert.Equal(new[] { "trigger begin Zone" }, recorder.Journal);
    }

    [Theory]
    // What changes while the collider is switched off; switched on, it must be where and what it is now.
    [InlineData("nothing")]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("moved")]
    [InlineData("scaled")]
    public void A_collider_switched_on_again_has_the_shape_and_place_it_has_now(string change)
    {
        var runtime = new GameRuntime();
        var zone = new GameObject("Zone", runtime);
        var box = zone.AddComponent<BoxCollider>(b => b.Size = new Vector2(1f, 1f));
        runtime.Run(1);
        box.Enabled = false;
        runtime.Run(1);
        switch (change)
        {
            case "size": box.Size = new Vector2(4f, 1f); break;
            case "offset": box.Offset = new Vector2(1.5f, 0f); break;
            case "moved": zone.Transform.Position = new Vector3(1.5f, 0f, 0f); break;
            case "scaled": zone.Transform.LocalScale = new Vector3(4f, 1f, 1f); break;
        }
        box.Enabled = true;
        runtime.Run(1);

        bool reachesRight = change != "nothing";
        // The box first spans x from -0.5 to 0.5. Size 4 or scale 4 widens it to -2 to 2, covering
        // both 1.6 and the origin; an offset or move of 1.5 makes it 1 to 2, covering 1.6 alone.
        Assert.Equal(reachesRight, runtime.Physics.OverlapPoint(new Vector2(1.6f, 0f)) == box);
        Assert.Equal(change != "offset" && change != "moved", runtime.Physics.OverlapPoint(Vector2.Zero) == box);
    }
}
