/*
 * Checks that a stick or keyboard aim launches the player with the velocity a mouse drag of equal
 * pull gives, and that taps, cancels and slow motion work from those devices too. A test feeds
 * input to the room's runtime, runs some frames so that it is acted on, then reads the recorded
 * events and the movement state. The launch tests repeat their aim as a drag through
 * PointerLaunch, which builds a second PlayerRoom, so the two launches share no player or input
 * state.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Tests.Player;

namespace Slingjet.Game.Tests.Controls;

/// <summary>Keyboard and controller play through the input layer: the same launches as the equivalent drag.</summary>
public class VirtualDragTests
{
    /// <summary>
    /// Pull length in pixels that stands for an aim of length 1. Shorter aims scale it: an aim of
    /// (0.6, 0.6) pulls 0.6 of this on both axes.
    /// </summary>
    private const float FullPullPixels = PlayerRoom.MaxVelocity * 20f;

    /// <summary>The launch velocity of a mouse drag whose pull is the aim's (aim 1 = a full-power pull).</summary>
    private static Vector2 PointerLaunch(Vector2 aim)
    {
        using var room = new PlayerRoom();
        // The pull runs against the launch, hence the minus: an aim of (0, 1) becomes a pull of
        // (0, -FullPullPixels).
        room.Pull(-aim * FullPullPixels);
        room.Release();
        Assert.Contains("OnJump", room.Events);
        return room.Movement.jumpVelocity;
    }

    /// <summary>The stick position that the dead zone turns into this aim.</summary>
    private static Vector2 StickFor(Vector2 aim) =>
        Vector2.Normalize(aim) * (VirtualDrag.DeadZone + aim.Length() * (1f - VirtualDrag.DeadZone));

    /// <summary>
    /// Lengths run from about 0.36 to 1. A zero aim must stay out, because StickFor normalizes it
    /// and a zero vector has no direction. At length 1 StickFor gives DeadZone + (1 - DeadZone) =
    /// 1, a fully tilted stick.
    /// </summary>
    public static TheoryData<float, float> Aims => new()
    {
        { 0.6f, 0.6f }, { -0.9f, 0.3f }, { 0f, 1f }, { 0.35f, 0.1f }, { -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_controller_aim_launches_exactly_as_the_equal_drag(float x, float y)
    {
        var aim = new Vector2(x, y);
        using var room = new PlayerRoom();
        var input = room.Runtime.Input;
        // Plugged in during play: nothing to set up.
        input.Enqueue(InputEvent.PadConnection(true));
        input.Enqueue(InputEvent.PadStick(StickFor(aim)));
        room.Run(3);
        Assert.True(room.Trajectory.activeIndicators != null, "no preview while aiming with the stick");
        // Press and release are queued together while the stick stays tilted, so it is the button
        // that fires the launch and not the stick going back to rest.
        input.Enqueue(InputEvent.PadDown(PadButton.A));
        input.Enqueue(InputEvent.PadUp(PadButton.A));
        room.Run(2);

        Assert.Contains("OnJump", room.Events);
        var launch = room.Movement.jumpVelocity;
        var drag = PointerLaunch(aim);
        Assert.Equal(drag.X, launch.X, 3);
        Assert.Equal(drag.Y, launch.Y, 3);
    }

    [Fact]
    public void A_keyboard_aim_launches_exactly_as_the_equal_drag()
    {
        using var room = new PlayerRoom();
        var input = room.Runtime.Input;
        var drag = room.Player.GetComponent<VirtualDrag>()!;
        input.PressKey(Key.Space);
        input.PressKey(Key.D);
        input.PressKey(Key.W);
        // Both directions are held for 20 frames and then D alone for 10, which swings the aim
        // toward X and gives the uneven direction asserted below.
        room.Run(20);
        input.ReleaseKey(Key.W);
        room.Run(10);
        // Read while D and Space are still down, because this is the aim the comparison drag has
        // to repeat.
        var aim = drag.Aim;
        input.ReleaseKey(Key.D);
        input.ReleaseKey(Key.Space);
        room.Run(2);

        Assert.Contains("OnJump", room.Events);
        // Guards the comparison itself: an aim that is uneven and below full power tests both
        // direction and strength, not just a capped value.
        Assert.True(aim.X > aim.Y && aim.Y > 0 && aim.Length() < 1f, $"aim {aim}");
        var launch = room.Movement.jumpVelocity;
        var pointer = PointerLaunch(aim);
        Assert.Equal(pointer.X, launch.X, 3);
        Assert.Equal(pointer.Y, launch.Y, 3);
    }

    /// <summary>
    /// Each action delivers a whole tap in one call, before the test runs any frame after it.
    /// </summary>
    public static TheoryData<string, bool, Action<InputState>> Taps => new()
    {
        { "Space tapped inside one frame", false, i => i.TapKey(Key.Space) },
        { "J tapped, facing left", true, i => i.TapKey(Key.J) },
        { "A with the stick at rest", false, i => { i.Enqueue(InputEvent.PadDown(PadButton.A)); i.Enqueue(InputEvent.PadUp(PadButton.A)); } },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_quick_tap_hops_toward_the_facing_side(string why, bool facingLeft, Action<InputState> tap)
    {
        using var room = new PlayerRoom();
        room.Movement.facingLeft = facingLeft;
        tap(room.Runtime.Input);
        room.Run(3);

        Assert.True(room.Events.Contains("OnHop"), why);
        Assert.Equal(facingLeft, room.Body.Velocity.X < 0);
    }

    /// <summary>A quick tap with a direction held hops that way, as a tap beside the pilot does, whichever way it faced.</summary>
    [Theory]
    // device, facing left, direction held during the tap (-1 left, 0 none, 1 right), hop to the left
    [InlineData("keyboard", false, -1, true)]
    [InlineData("keyboard", true, 1, false)]
    [InlineData("keyboard", true, 0, true)]
    [InlineData("keyboard", false, 0, false)]
    [InlineData("d-pad", false, -1, true)]
    [InlineData("d-pad", true, 1, false)]
    public void A_quick_tap_with_a_direction_held_hops_that_way(string device, bool facingLeft, int held, bool hopsLeft)
    {
        using var room = new PlayerRoom();
        var input = room.Runtime.Input;
        room.Movement.facingLeft = facingLeft;
        // With held 0 both choices fall to the right-hand side, but the check below keeps them
        // from being sent.
        Key key = held < 0 ? Key.Left : Key.Right;
        PadButton pad = held < 0 ? PadButton.DPadLeft : PadButton.DPadRight;
        if (held != 0)
        {
            // The direction goes in before the tap and is not released, so it is still held when
            // the hop is decided.
            if (device == "keyboard") input.PressKey(key);
            else input.Enqueue(InputEvent.PadDown(pad));
        }
        if (device == "keyboard") input.TapKey(Key.Space);
        else { input.Enqueue(InputEvent.PadDown(PadButton.A)); input.Enqueue(InputEvent.PadUp(PadButton.A)); }
        room.Run(3);

        Assert.True(room.Events.Contains("OnHop"), $"{device}: no hop");
        Assert.Equal(hopsLeft, room.Body.Velocity.X < 0);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_mouse_click_held_for_0_15_s_hops_only_with_forgiving_taps(bool forgiving, bool hops)
    {
        // The assist is set through the room's setUp callback. The click is the same in both
        // cases, so the setting alone decides whether 0.15 s still counts as a tap.
        using var room = new PlayerRoom(setUp: rt => Assists.Of(rt).SetForgivingTaps(forgiving));
        room.Press(PlayerRoom.Centre + new Vector2(40, 0));
        room.RunSeconds(0.15f);
        room.Release();
        room.Run(2);

        Assert.Equal(hops, room.Events.Contains("OnHop"));
    }

    /// <summary>
    /// Neither way out involves the A button, so a launch after one of them could come only from
    /// the dropped aim.
    /// </summary>
    public static TheoryData<string, Action<InputState>> Cancels => new()
    {
        { "B while the stick aims", i => i.Enqueue(InputEvent.PadDown(PadButton.B)) },
        { "the stick let go", i => i.Enqueue(InputEvent.PadStick(Vector2.Zero)) },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void A_stick_aim_is_dropped_without_a_launch(string why, Action<InputState> cancel)
    {
        using var room = new PlayerRoom();
        var input = room.Runtime.Input;
        input.Enqueue(InputEvent.PadStick(new Vector2(0.7f, 0.7f)));
        room.Run(3);
        Assert.True(room.Movement.dragging);
        cancel(input);
        room.Run(3);
        // Needed for the B case and without a matching press in the other. With B the stick stays
        // tilted through the next 20 frames, so the test also shows that the dropped aim does not
        // come back once B is up.
        input.Enqueue(InputEvent.PadUp(PadButton.B));
        room.Run(20);

        Assert.False(room.Movement.dragging, why);
        Assert.DoesNotContain("OnJump", room.Events);
        Assert.True(room.Trajectory.activeIndicators == null, why);
    }

    [Fact]
    public void The_cancel_key_drops_a_keyboard_aim_and_the_mouse_keeps_priority()
    {
        using var room = new PlayerRoom();
        var input = room.Runtime.Input;
        input.PressKey(Key.Space);
        input.PressKey(Key.Right);
        room.Run(30);
        // The cancel comes while Space and Right are still down; their later release, which would
        // otherwise launch, must then do nothing.
        input.TapKey(Key.K);
        room.Run(2);
        input.ReleaseKey(Key.Space);
        input.ReleaseKey(Key.Right);
        room.Run(5);
        Assert.DoesNotContain("OnJump", room.Events);

        // With the mouse held, Space does not take the pointer over.
        room.Press(PlayerRoom.Centre);
        input.PressKey(Key.Space);
        room.Run(3);
        // The drag still starts where the mouse pressed, so the keyboard has not replaced the
        // pointer position.
        Assert.Equal(PlayerRoom.Centre, room.Movement.baseMousePosition);
        Assert.False(room.Player.GetComponent<VirtualDrag>()!.Active);
    }

    [Fact]
    public void A_stick_aim_in_mid_air_with_fuel_runs_slow_motion_as_the_drag_does()
    {
        using var room = new PlayerRoom();
        room.Hover(new Vector3(0f, 6f, 0f));
        // Makes the slow-motion jump available; the hover above supplies the mid-air part. The
        // stick alone must trigger it, as A is not pressed.
        room.Movement.SetSlowMotionJumpAvailable(true);
        room.Runtime.Input.Enqueue(InputEvent.PadStick(new Vector2(0f, 1f)));
        room.Run(3);

        Assert.Contains("OnSlowMotionActivated", room.Events);
    }
}
