/*
 * Checks a linked pair of teleporters: what happens to the player's velocity and position on a
 * trip, and how the pair avoids sending the player straight back. Pair places the two ends and the
 * handler that joins them, and the tests subscribe to OnTeleport to see trips as they happen.
 * Gravity is removed in both tests so that the velocity they set is the one that arrives.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Tests.Player;

namespace Slingjet.Game.Tests.Objects;

public class TeleporterTests
{
    /// <summary>
    /// The ends are about 9 units apart and their triggers have radius 0.5, so the player cannot
    /// touch both at once.
    /// </summary>
    private static readonly Vector2 One = new(-4f, 3f), Two = new(5f, 2f);

    private static TeleportHandler Pair(PlayerRoom room, bool reverseX, bool reverseY, float twoZ = 0f)
    {
        var one = ObjectKit.Trigger(room.Runtime, "One", One).AddComponent<Teleporter>();
        var twoObject = ObjectKit.Trigger(room.Runtime, "Two", Two);
        // Trigger places objects at z = 0, so the position is set again to give the second end its
        // own depth.
        twoObject.Transform.Position = new Vector3(Two, twoZ);
        var two = twoObject.AddComponent<Teleporter>();
        var handler = new GameObject("Pair", room.Runtime).AddComponent<TeleportHandler>(h =>
        {
            h.teleporterOne = one;
            h.teleporterTwo = two;
            h.reverseX = reverseX;
            h.reverseY = reverseY;
        });
        room.Run(1);
        return handler;
    }

    [Theory]
    [InlineData(false, false, 3f, -2f)]
    [InlineData(true, false, -3f, -2f)]
    [InlineData(false, true, 3f, 2f)]
    [InlineData(true, true, -3f, 2f)]
    public void A_teleport_keeps_the_velocity_or_reverses_the_authored_axes(bool reverseX, bool reverseY, float vx, float vy)
    {
        using var room = new PlayerRoom();
        var handler = Pair(room, reverseX, reverseY, twoZ: 0.5f);
        Vector2? after = null;
        Vector3? arrived = null;
        // Read inside the event, at the moment of the trip; by the end of the frame the player
        // could have moved on.
        handler.OnTeleport.Subscribe(() => { after = room.Body.Velocity; arrived = room.Player.Transform.Position; });
        room.Movement.RemoveGravity();
        // Starts 0.8 to the left of the first end and moves in at 3 units a second, about 0.05 per
        // frame.
        room.Player.Transform.Position = new Vector3(One + new Vector2(-0.8f, 0f), 0f);
        room.Body.Velocity = new Vector2(3f, -2f);

        // Stops at the first trip. The limit of 30 frames turns a missing teleport into a failed
        // assertion, not an endless loop.
        for (int i = 0; i < 30 && after == null; i++) room.Run(1);

        Assert.NotNull(after);
        Assert.Equal(vx, after!.Value.X, 3);
        Assert.Equal(vy, after.Value.Y, 3);
        Assert.Equal(new Vector3(Two, 0.5f), arrived);
    }

    [Fact]
    public void Arriving_inside_the_other_end_does_not_send_the_player_back_until_it_has_left()
    {
        using var room = new PlayerRoom();
        var handler = Pair(room, false, false);
        int trips = 0;
        handler.OnTeleport.Subscribe(() => trips++);
        room.Movement.RemoveGravity();
        room.Player.Transform.Position = new Vector3(One, 0f);
        // Slow on purpose: 5 frames cover about 0.05 units, so the player is still inside the
        // arrival end, while the later 1.5 s covers 0.9 and carries it out.
        room.Body.Velocity = new Vector2(0.6f, 0f);

        room.Run(5);
        Assert.Equal(1, trips);
        Assert.True(handler.onTwo);
        // Touching the departure end again while still inside the arrival end does nothing.
        handler.TeleportOne();
        Assert.Equal(1, trips);

        // Drifting out of the arrival end clears its flag, and the pair works again.
        room.RunSeconds(1.5f);
        Assert.False(handler.onTwo);
        Assert.False(handler.onOne);
        handler.TeleportOne();
        Assert.Equal(2, trips);
    }
}
