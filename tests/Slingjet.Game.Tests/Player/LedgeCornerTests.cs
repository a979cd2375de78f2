using System.Numerics;

namespace Slingjet.Game.Tests.Player;

/// <summary>
/// Coming down on the very corner of a ledge, where the body overhangs the ledge but the narrower feet miss it:
/// the player must end up standing on the ledge or below it, never caught on the corner with its feet pressed
/// against the ledge's side (from there every launch towards the ledge was stopped dead).
/// </summary>
public class LedgeCornerTests
{
    private const float LedgeLeft = 3f;
    private const float LedgeTop = 2f;

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.09f)]
    public void A_player_dropped_on_a_ledge_corner_stands_on_it_or_falls_past_and_can_launch_onto_it(float overhang)
    {
        using var room = new PlayerRoom();
        room.AddGround(new Vector2(LedgeLeft + 2f, LedgeTop - 0.25f), new Vector2(4f, 0.5f));
        // The body is 0.72 wide, the feet 0.5: with this overhang only the body is over the ledge.
        room.Player.Transform.Position = new Vector3(LedgeLeft - 0.36f + overhang, LedgeTop + 0.8f, 0f);
        room.Body.Velocity = Vector2.Zero;
        room.Run(60);

        var rest = room.Player.Transform.Position;
        bool onLedge = MathF.Abs(rest.Y - (LedgeTop + 0.5f)) < 0.05f;
        Assert.True(onLedge || rest.Y < LedgeTop, $"caught on the corner at {rest}");
        if (!onLedge) return;

        // Launch up and to the right, over the ledge (4, 8 units per second).
        room.Pull(new Vector2(-80f, -160f));
        room.Release();
        room.Run(30);
        Assert.True(room.Player.Transform.Position.X - rest.X > 1f, $"the launch from {rest} ended at {room.Player.Transform.Position}");
    }

    /// <summary>
    /// Stopped against a ledge's side just below its top while still rising, the player comes down beside the
    /// face: it must not come to rest on the very corner, out of the ground test's reach, unable to fall or jump.
    /// </summary>
    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.015f)]
    [InlineData(0.03f)]
    public void A_player_coming_down_beside_a_ledge_face_does_not_perch_on_its_corner(float gap)
    {
        using var room = new PlayerRoom();
        room.AddGround(new Vector2(LedgeLeft + 2f, LedgeTop - 0.25f), new Vector2(4f, 0.5f));
        room.Player.Transform.Position = new Vector3(LedgeLeft - 0.36f - gap, LedgeTop + 0.52f, 0f);
        room.Body.Velocity = Vector2.Zero;
        room.Run(60);

        var rest = room.Player.Transform.Position;
        Assert.True(room.Movement.grounded, $"held up at {rest} where no jump can start");
    }
}
