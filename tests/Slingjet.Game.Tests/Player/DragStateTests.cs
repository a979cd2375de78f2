using System.Numerics;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

/// <summary>The press, pull and release paths, driven through the pointer like a player would.</summary>
public class DragStateTests
{
    /// <summary>
    /// 250 px long, well outside the 72 px cancel radius. Divided by 20 and reversed it gives
    /// velocity (7.5, 10), length 12.5, below the cap of 20.
    /// </summary>
    private static readonly Vector2 Launch = new(-150f, -200f); // pull down-left: launch up-right

    [Theory]
    [InlineData(-100f, -3f)]
    [InlineData(100f, 3f)]
    [InlineData(0f, 3f)] // level with the player goes right
    public void A_quick_tap_on_ground_hops_toward_the_touched_side(float offsetX, float expectedVx)
    {
        using var room = new PlayerRoom();
        // Measured from the player's place on screen, because the side is judged against the
        // player and not against the middle of the screen.
        var at = room.ScreenOf(room.Player.Transform.Position) + new Vector2(offsetX, 0f);
        room.Press(at);
        room.Release();
        // Comparing the whole list also shows that no jump was raised beside the hop.
        Assert.Equal(new[] { "OnHop" }, room.Events);
        Assert.Equal(expectedVx, room.Body.Velocity.X, 3);
        Assert.Equal(5f, room.Body.Velocity.Y, 3);
        Assert.Equal(expectedVx < 0, room.Movement.facingLeft);
        Assert.False(room.Movement.dragging);
    }

    [Theory]
    // frame time (s), frames the press is held (its first frame included), whether the release hops: the tap
    // window is 0.1 s, so it closes on the frame by which 0.1 s has passed, a second into the level as at its start.
    [InlineData(1f / 60f, 6, true)]
    [InlineData(1f / 60f, 7, false)]
    [InlineData(0.02f, 5, true)]
    [InlineData(0.02f, 6, false)]
    [InlineData(1f / 30f, 3, true)]
    [InlineData(1f / 30f, 4, false)]
    public void The_tap_window_closes_on_the_frame_by_which_a_tenth_of_a_second_has_passed(float frameSeconds, int heldFrames, bool hops)
    {
        using var room = new PlayerRoom();
        var input = room.Runtime.Input;
        for (int i = 0; i < 61; i++) room.Runtime.Frame(frameSeconds);
        room.Events.Clear();

        input.SetPointer(true, room.ScreenOf(room.Player.Transform.Position));
        for (int i = 0; i < heldFrames; i++) room.Runtime.Frame(frameSeconds);
        input.SetPointer(false, input.PointerPosition);
        room.Runtime.Frame(frameSeconds);

        Assert.Equal(hops, room.Events.Contains("OnHop"));
    }

    [Fact]
    public void A_press_held_past_the_tap_time_cancels_and_turns_the_jets_off()
    {
        using var room = new PlayerRoom();
        room.Press(PlayerRoom.Centre);
        // The press alone charges the jets, before any pull, so each way of ending it without a
        // jump has to switch them off.
        Assert.True(room.Jetpack.EngineCharging);
        room.Run(8); // 0.13 s of real time
        room.Release();
        Assert.Empty(room.Events);
        Assert.Equal(Vector2.Zero, room.Body.Velocity);
        Assert.False(room.Jetpack.EngineRunning);
        Assert.False(room.Movement.dragging);
    }

    [Fact]
    public void A_tap_in_mid_air_cancels()
    {
        using var room = new PlayerRoom();
        // The same quick tap hops on the ground; held at y = 4 the player has nothing to push off
        // from, so no event and no speed follow.
        room.Hover(new Vector3(0f, 4f, 0f));
        room.Press(PlayerRoom.Centre);
        room.Release();
        Assert.Empty(room.Events);
        Assert.Equal(Vector2.Zero, room.Body.Velocity);
    }

    /// <summary>A release cancels only strictly inside the one-unit radius (72 px here); on its edge it jumps.</summary>
    [Theory]
    [InlineData(71f, false)]
    [InlineData(72f, true)]
    public void A_release_on_the_edge_of_the_cancel_radius_jumps(float pull, bool jumps)
    {
        using var room = new PlayerRoom();
        room.Press(PlayerRoom.Centre);
        room.Run(10); // past the tap time, so inside the radius it is a cancel, not a hop
        room.MoveTo(PlayerRoom.Centre + new Vector2(-pull, 0f));
        room.Release();
        Assert.Equal(jumps, room.Events.Contains("OnJump"));
        Assert.DoesNotContain("OnHop", room.Events);
    }

    /// <summary>
    /// A release that arrives in one frame with a move (xdotool's "mousemove X Y mouseup 1", a quick flick) counts
    /// where it happened, not where the pointer was in the frame before.
    /// </summary>
    [Theory]
    // pulled to (pixels from the press point), released at, whether it launches, the launch's x velocity
    [InlineData(230f, 0f, false, 0f)]    // pulled out, released back on the press point: a cancel
    [InlineData(230f, 40f, false, 0f)]   // released inside the circle
    [InlineData(30f, -200f, true, 10f)]  // pulled a little, flung out on the other side: the launch of the release point
    [InlineData(230f, 100f, true, -5f)]
    public void A_release_counts_at_its_own_position(float pulledX, float releasedX, bool launches, float vx)
    {
        using var room = new PlayerRoom();
        room.Press(PlayerRoom.Centre);
        room.Run(10); // past the tap time
        room.MoveTo(PlayerRoom.Centre + new Vector2(pulledX, 0f));

        room.Runtime.Input.SetPointer(false, PlayerRoom.Centre + new Vector2(releasedX, 0f));
        room.Run(1);

        Assert.Equal(launches, room.Events.Contains("OnJump"));
        if (launches) Assert.Equal(vx, room.Movement.jumpVelocity.X, 3);
    }

    [Fact]
    public void Pulling_out_and_back_in_freezes_the_preview_and_the_release_cancels()
    {
        using var room = new PlayerRoom();
        room.Pull(new Vector2(-200f, 0f));
        var preview = room.Trajectory.activeIndicators!;
        float rotation = preview.Transform.Rotation;
        var aimed = room.Movement.jumpVelocity;
        Assert.Equal(0f, rotation, 3);

        room.MoveTo(PlayerRoom.Centre + new Vector2(10f, -30f));
        Assert.Same(preview, room.Trajectory.activeIndicators);
        Assert.Equal(rotation, preview.Transform.Rotation);
        Assert.Equal(aimed, room.Movement.jumpVelocity);
        Assert.False(room.Movement.hopping);

        room.Release();
        Assert.Empty(room.Events);
        Assert.False(preview.ActiveInHierarchy);
        Assert.Null(room.Trajectory.activeIndicators);
    }

    [Fact]
    public void Releasing_outside_the_radius_on_ground_jumps_along_the_aim()
    {
        using var room = new PlayerRoom();
        room.Pull(Launch);
        room.Release();
        Assert.Equal("OnJump", room.Events[0]);
        Assert.Equal(7.5f, room.Body.Velocity.X, 2);
        Assert.Equal(10f, room.Body.Velocity.Y, 2);
        // Gravity is off as the jump starts, so the body leaves with exactly the aimed velocity.
        Assert.Equal(0f, room.Body.GravityScale);
        Assert.Null(room.Trajectory.activeIndicators);
        Assert.False(room.Movement.facingLeft);
    }

    [Fact]
    public void In_mid_air_without_fuel_nothing_is_aimed_and_the_release_does_nothing()
    {
        using var room = new PlayerRoom();
        room.Hover(new Vector3(0f, 4f, 0f));
        // Neither ground nor fuel is available here, so even a pull far outside the radius creates
        // no preview.
        room.Pull(Launch);
        Assert.Null(room.Trajectory.activeIndicators);
        room.Release();
        Assert.Empty(room.Events);
        Assert.Equal(Vector2.Zero, room.Body.Velocity);
    }

    [Fact]
    public void Jets_charged_on_the_ground_stop_when_a_release_in_mid_air_cannot_jump()
    {
        using var room = new PlayerRoom();
        room.Press(PlayerRoom.Centre);
        Assert.True(room.Jetpack.EngineRunning);
        // Leaves the ground after the jets have started. The release is then far enough out for a
        // jump but has nothing to jump from, and this path too must stop the engine.
        room.Hover(new Vector3(0f, 4f, 0f));
        room.MoveTo(PlayerRoom.Centre + Launch);
        room.Release();
        Assert.DoesNotContain("OnJump", room.Events);
        Assert.False(room.Jetpack.EngineRunning);
    }

    [Fact]
    public void With_god_mode_a_mid_air_release_jumps_without_a_preview()
    {
        using var room = new PlayerRoom();
        room.Manager.SetGodMode(true);
        room.Hover(new Vector3(0f, 4f, 0f));
        room.Pull(Launch);
        // The missing preview does not mean a missing aim: the release below still launches with
        // 7.5 sideways, the value of this pull.
        Assert.Null(room.Trajectory.activeIndicators);
        room.Release();
        Assert.Contains("OnJump", room.Events);
        Assert.Equal(7.5f, room.Body.Velocity.X, 2);
    }

    [Fact]
    public void A_drag_survives_disabled_input_and_is_released_when_input_returns()
    {
        using var room = new PlayerRoom();
        room.Pull(Launch);
        room.Movement.Disable();
        // The pointer goes up while input is off, so the movement does not act on it and the drag
        // stays open.
        room.Release();
        room.Run(3);
        Assert.True(room.Movement.dragging);
        Assert.Empty(room.Events);

        room.Movement.Enable();
        // Release is not called again. The first frame with input back finds the pointer already
        // up and ends the drag as a jump.
        room.Run(1);
        Assert.Equal("OnJump", room.Events[0]);
        Assert.False(room.Movement.dragging);
    }

    [Fact]
    public void A_fuel_jump_held_on_the_ground_is_spent_by_the_next_jump()
    {
        using var room = new PlayerRoom();
        // The fuel is granted while the player stands on the ground. Pulling there must not start
        // slow motion, yet the jump that follows uses the fuel up although the ground alone would
        // have allowed it.
        room.Movement.SetSlowMotionJumpAvailable(true);
        room.Pull(Launch);
        Assert.False(room.SlowMotion.doingSlowmotion);
        room.Release();
        Assert.Contains("OnJump", room.Events);
        Assert.False(room.Movement.slowMotionJumpAvailable);
    }

    [Fact]
    public void Before_the_jetpack_is_picked_up_taps_hop_but_drags_do_nothing()
    {
        using var room = new PlayerRoom();
        // Disabling the jump also hides the jetpack object; OnJetpackPickup at the end of the test
        // brings it back.
        room.Movement.DisableJump();
        Assert.False(room.Jetpack.GameObject.ActiveSelf);

        room.Pull(Launch);
        Assert.Null(room.Trajectory.activeIndicators);
        room.Release();
        Assert.Empty(room.Events);

        room.Run(30);
        room.Press(room.ScreenOf(room.Player.Transform.Position) + new Vector2(50f, 0f));
        room.Release();
        Assert.Equal(new[] { "OnHop" }, room.Events);

        room.Movement.OnJetpackPickup();
        Assert.True(room.Jetpack.GameObject.ActiveSelf);
    }

    [Fact]
    public void Can_jump_is_announced_once_after_landing_from_a_jump()
    {
        using var room = new PlayerRoom();
        // Straight down by 120 px launches straight up at 6, so the player comes back down on the
        // same spot well within the 2 s.
        room.Pull(new Vector2(0f, -120f));
        room.Release();
        room.RunSeconds(2f);
        // Matching the full list proves the order and that OnCanJump came once, not again on later
        // frames spent on the ground.
        Assert.Equal(new[] { "OnJump", "OnCanJump" }, room.Events);
        Assert.True(room.Movement.grounded);
    }
}
