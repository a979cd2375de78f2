using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Controls;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

/// <summary>The flight-path assist: off by default, and where it shows the launch to end is where the pilot comes down.</summary>
public class FlightPathPreviewTests
{
    [Fact]
    public void Off_by_default_no_dot_is_shown()
    {
        using var room = new PlayerRoom();
        room.Pull(new Vector2(-150, -150));
        Assert.Equal(0, room.Player.GetComponent<FlightPathPreview>()!.DotsShown);
    }

    [Theory]
    [InlineData(-150f, -150f)]
    [InlineData(-250f, -100f)]
    [InlineData(120f, -220f)]
    public void The_arc_ends_where_the_launch_comes_down(float pullX, float pullY)
    {
        using var room = new PlayerRoom(setUp: rt => Assists.Of(rt).SetFlightPath(true));
        var preview = room.Player.GetComponent<FlightPathPreview>()!;
        room.Pull(new Vector2(pullX, pullY));
        Assert.True(preview.DotsShown > 3, $"{preview.DotsShown} dots");
        var predicted = preview.LastDot;

        room.Release();
        Assert.Equal(0, preview.DotsShown);
        room.RunSeconds(0.3f);
        // Down when the feet stop the body on the ground.
        for (int i = 0; i < 300 && room.Body.Velocity != Vector2.Zero; i++) room.Run(1);

        // Within a few pixels: the landing mark is read against a ledge's edge.
        var landed = room.Player.Transform.Position;
        Assert.InRange(landed.X, predicted.X - 0.1f, predicted.X + 0.1f);
        Assert.InRange(landed.Y, predicted.Y - 0.2f, predicted.Y + 0.2f);
    }

    // One arc (the pull of the first case), over the ground each case lays: the floor's top is y = 0 in every case, so
    // the arc is the same until it meets something. X is where it comes down on a plain floor.
    private static readonly Vector2 ArcPull = new(-150f, -150f);

    public enum Ground { Floor, FloorEndingPastTheFeet, FloorEndingUnderTheBodysEdge, Wall, HazardFloor }

    [Theory]
    [InlineData(Ground.Floor, PathEnd.Landing)]
    [InlineData(Ground.FloorEndingPastTheFeet, PathEnd.Landing)]
    [InlineData(Ground.FloorEndingUnderTheBodysEdge, PathEnd.Warning)]
    [InlineData(Ground.Wall, PathEnd.Warning)]
    [InlineData(Ground.HazardFloor, PathEnd.Warning)]
    public void The_arcs_end_is_marked_as_a_landing_only_where_the_feet_come_down_on_safe_ground(Ground ground, PathEnd expected)
    {
        float x = LandingOnAFloor();
        using var room = new PlayerRoom(ground: false, setUp: rt => Lay(rt, ground, x));
        var preview = room.Player.GetComponent<FlightPathPreview>()!;
        room.Pull(ArcPull);
        Assert.Equal(expected, preview.End);
        var mark = room.Runtime.FindByName(expected == PathEnd.Landing ? "Landing Mark" : "Warning Mark")!.GetComponent<SpriteRenderer>()!;
        var other = room.Runtime.FindByName(expected == PathEnd.Landing ? "Warning Mark" : "Landing Mark")!.GetComponent<SpriteRenderer>()!;
        Assert.True(mark.Enabled && !other.Enabled);
        Assert.Equal(preview.EndPoint, new Vector2(mark.Transform.Position.X, mark.Transform.Position.Y));

        room.Release();
        Assert.Equal(PathEnd.None, preview.End);
        Assert.False(mark.Enabled);
        if (ground is Ground.Floor or Ground.FloorEndingPastTheFeet or Ground.FloorEndingUnderTheBodysEdge)
        {
            // What the mark said is what happens: the pilot stands on the floor, or slides off its edge into the pit.
            room.RunSeconds(2f);
            float y = room.Player.Transform.Position.Y;
            if (expected == PathEnd.Landing) Assert.InRange(y, 0.4f, 0.6f);
            else Assert.True(y < -1f, $"the pilot stayed at y = {y}");
        }
    }

    private static float LandingOnAFloor()
    {
        using var room = new PlayerRoom(setUp: rt => Assists.Of(rt).SetFlightPath(true));
        room.Pull(ArcPull);
        return room.Player.GetComponent<FlightPathPreview>()!.LastDot.X;
    }

    private static void Lay(GameRuntime rt, Ground ground, float landingX)
    {
        Assists.Of(rt).SetFlightPath(true);
        // The floor under the start reaches from x = -5 to its edge; beyond the edge a pit, with the pit's floor far down.
        float edge = ground switch
        {
            Ground.FloorEndingPastTheFeet => landingX + 0.3f,
            Ground.FloorEndingUnderTheBodysEdge => landingX - 0.3f,
            _ => 20f,
        };
        Block(rt, -5f, edge, -2f, 0f, hazard: false);
        if (ground == Ground.Wall) Block(rt, landingX * 0.5f, landingX * 0.5f + 1f, 0f, 10f, hazard: false);
        if (ground == Ground.HazardFloor) Block(rt, landingX - 2f, landingX + 2f, -0.5f, 0f, hazard: true);
    }

    private static void Block(GameRuntime rt, float left, float right, float bottom, float top, bool hazard)
    {
        var go = new GameObject(hazard ? "Spikes" : "Ground", rt)
        {
            Tag = hazard ? Tags.DeadZone : Tags.SafeGround,
            Layer = hazard ? GameLayers.Hazard : GameLayers.SafeGround,
        };
        go.Transform.Position = new Vector3((left + right) / 2f, (bottom + top) / 2f, 0f);
        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector2(right - left, top - bottom));
    }
}
