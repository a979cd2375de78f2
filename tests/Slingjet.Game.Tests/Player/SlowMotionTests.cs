/*
 * Follows a fuel jump aimed in mid-air from the first pull to its end, on the real player
 * template. AimingFuelJump builds the common start; a test then lets the 2 s timer run out,
 * cancels, releases or lands, and checks room.Events along with the player's state. The ending
 * decides what becomes of the fuel jump: time-out, cancel and release spend it, while landing
 * keeps it. The pointer stays down until Release, so tests also cover a finger still held after
 * the aim has ended.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

/// <summary>Aiming a fuel jump in mid-air: braking, the timer, and its three endings.</summary>
public class SlowMotionTests
{
    /// <summary>
    /// Pull in pixels, giving a launch of (150 / 20, 200 / 20) = (7.5, 10). Its speed of 12.5 is
    /// below the cap of 20, so the release is not cut.
    /// </summary>
    private static readonly Vector2 Launch = new(-150f, -200f);

    /// <summary>
    /// Returns a room in which slow motion has just started; the caller disposes it. Hover comes
    /// first because it clears Events and turns gravity off. Gravity is then restored and a
    /// sideways speed of 3 given, so that the aim has something to switch off and to brake. Pull
    /// runs two frames, the press and the move.
    /// </summary>
    private static PlayerRoom AimingFuelJump()
    {
        var room = new PlayerRoom();
        room.Hover(new Vector3(0f, 4f, 0f));
        room.Movement.RestoreGravity();
        room.Body.Velocity = new Vector2(3f, 0f);
        room.Movement.SetSlowMotionJumpAvailable(true);
        room.Pull(Launch);
        return room;
    }

    [Fact]
    public void Pulling_a_mid_air_fuel_jump_starts_slow_motion_once()
    {
        using var room = AimingFuelJump();
        Assert.True(room.SlowMotion.doingSlowmotion);
        Assert.True(room.Runtime.Tweens.IsTweening("slowmotionTween"));
        Assert.Equal(new[] { "OnSlowMotionActivated" }, room.Events);
        Assert.Equal(0f, room.Body.GravityScale);
        Assert.True(room.SlowMotion.radialFill!.ActiveSelf);
        Assert.Equal(0.25f, room.SlowMotion.pitchReduction);
        // Pulling further during the same aim must not raise the activation event a second time.
        room.MoveTo(PlayerRoom.Centre + Launch * 1.2f);
        room.RunSeconds(1f);
        Assert.Single(room.Events);
        // After about 50 steps, 3 × 0.9^50 is roughly 0.015, well under the limit.
        Assert.True(room.Body.Velocity.Length() < 0.05f); // × 0.9 every physics step
        // The fill runs from 1 to 0, so out-quad at half time leaves (1 − 0.5)² = 0.25.
        Assert.InRange(room.SlowMotion.fill!.FillAmount, 0.2f, 0.3f); // out-quad at half time
        // Zero decimals compares whole units, which allows for the small drift before braking
        // takes hold.
        Assert.Equal(4f, room.Player.Transform.Position.Y, 0);
        Assert.NotNull(room.Trajectory.activeIndicators);
    }

    /// <summary>The time-out and an outside cancel (pause, death, a conversation) end the aim the same way.</summary>
    [Theory]
    [InlineData("time-out")]
    [InlineData("outside cancel")]
    public void Ending_the_aim_in_mid_air_cancels_it_and_spends_the_fuel_jump(string ending)
    {
        using var room = AimingFuelJump();
        if (ending == "time-out") room.RunSeconds(2.05f);
        else
        {
            room.Run(5);
            room.Movement.CancelJump();
        }
        // The whole list is compared, so a jump raised by either ending would fail here too.
        Assert.Equal(new[] { "OnSlowMotionActivated", "OnSlowMotionDeActivated" }, room.Events);
        Assert.False(room.SlowMotion.doingSlowmotion);
        Assert.False(room.Movement.slowMotionJumpAvailable);
        Assert.False(room.SlowMotion.radialFill!.ActiveSelf);
        Assert.Null(room.Trajectory.activeIndicators);
        Assert.False(room.Jetpack.EngineRunning);
        Assert.Equal(PlayerTemplate.GravityScale, room.Body.GravityScale);

        // The finger is still down, and stays so while the pilot falls and lands: the press is spent, it aims
        // nothing from the ground either until it is let go.
        room.Run(2);
        Assert.Null(room.Trajectory.activeIndicators);
        room.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        room.RunSeconds(1f);
        Assert.True(room.Movement.grounded);
        // A pull of 375 pixels would normally show an aim, so the missing indicators prove that
        // the old press is spent even on the ground.
        room.MoveTo(PlayerRoom.Centre + Launch * 1.5f);
        room.Run(2);
        Assert.Null(room.Trajectory.activeIndicators);
        room.Release();
        Assert.DoesNotContain("OnJump", room.Events);
        Assert.DoesNotContain("OnHop", room.Events);

        // The next press aims as ever.
        room.Pull(Launch);
        Assert.NotNull(room.Trajectory.activeIndicators);
    }

    [Fact]
    public void Releasing_before_the_time_out_ends_slow_motion_and_jumps_in_the_same_frame()
    {
        using var room = AimingFuelJump();
        room.RunSeconds(0.5f);
        room.Release();
        // Release runs a single frame, so both later events belong to it, and slow motion must end
        // before the jump is raised.
        Assert.Equal(new[] { "OnSlowMotionActivated", "OnSlowMotionDeActivated", "OnJump" }, room.Events);
        Assert.False(room.Movement.slowMotionJumpAvailable);
        Assert.Equal(7.5f, room.Body.Velocity.X, 2);
        Assert.Equal(10f, room.Body.Velocity.Y, 2);
        // The timer is killed where it stood, not run on to empty.
        float killedAt = room.SlowMotion.fill!.FillAmount;
        Assert.False(room.Runtime.Tweens.IsTweening("slowmotionTween"));
        room.Run(5);
        // About a quarter of the 2 s has passed, which leaves (1 − 0.25)² ≈ 0.56 of the fill.
        Assert.InRange(killedAt, 0.4f, 0.7f);
        Assert.Equal(killedAt, room.SlowMotion.fill.FillAmount);
    }

    [Fact]
    public void Landing_during_slow_motion_ends_it_and_keeps_the_fuel_jump()
    {
        using var room = AimingFuelJump();
        // Just above the standing height of about 0.5, so the player touches down within the two
        // frames below.
        room.Player.Transform.Position = new Vector3(0f, 0.52f, 0f);
        room.Run(2);
        Assert.False(room.SlowMotion.doingSlowmotion);
        Assert.True(room.Movement.slowMotionJumpAvailable);
        Assert.Contains("OnSlowMotionDeActivated", room.Events);
        // The finger is still down: the next frame begins a new drag where it is now.
        Assert.True(room.Movement.dragging);
        // The drag starts from the pointer's present place and not from the first press at the
        // centre, so the old pull does not carry over.
        Assert.Equal(room.Runtime.Input.PointerPosition, room.Movement.baseMousePosition);
    }

    [Fact]
    public void Cancel_before_any_start_does_nothing()
    {
        using var room = new PlayerRoom();
        room.SlowMotion.Cancel();
        // The constructor cleared Events, so even a lone deactivation event would show up here.
        Assert.Empty(room.Events);
        Assert.Equal(PlayerTemplate.GravityScale, room.Body.GravityScale);
    }

    [Fact]
    public void Pitch_bends_during_slow_motion_and_is_restored_after()
    {
        using var room = new PlayerRoom();
        var audio = room.Runtime.Instantiate(AudioManagerTemplate.Template, Vector3.Zero).GetComponent<AudioManager>()!;
        room.Hover(new Vector3(0f, 4f, 0f));
        room.Movement.SetSlowMotionJumpAvailable(true);
        room.Pull(Launch);
        room.RunSeconds(1f);
        room.Runtime.Audio.Mixer.GetFloat(Mixer.MixerPitch, out float raised);
        Assert.InRange(raised, 1.2f, 1.3f); // about 50 steps × 0.02 s × 0.25
        // The audio manager's own source is lowered by as much as the mixer is raised: 1.25 on the
        // mixer goes with 0.75 here, and the two add up to 2.
        Assert.Equal(2f - raised, audio.audioSource!.Pitch, 3);

        room.Release();
        room.Runtime.Audio.Mixer.GetFloat(Mixer.MixerPitch, out float after);
        // Compared without tolerance: the release must set the pitch back to exactly 1 in its own
        // frame, not ease it down.
        Assert.Equal(1f, after);
        Assert.Equal(audio.defaultPitch, audio.audioSource.Pitch);
    }
}
