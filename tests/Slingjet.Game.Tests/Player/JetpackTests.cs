/*
 * Checks the jetpack's jets, launch effect and empty indicator, and the jump sound, on the real
 * player template. Some tests call Jetpack or JumpSound directly; others script a press, pull and
 * release and watch what follows. A press charges the engine and starts the jets, a release with a
 * pull launches, and the emitters stop 0.2 s after the engine turns off. The waits are chosen
 * around that delay and the 0.2 s dash.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

public class JetpackTests
{
    /// <summary>
    /// The size rises linearly from 0.8 at rest to 1.5 at the cap: half the cap gives 0.8 + 0.7 ×
    /// 10 / 20 = 1.15. The particle lifetime is the same at these three speeds.
    /// </summary>
    [Theory]
    [InlineData(20f, 1.5f)]
    [InlineData(10f, 1.15f)]
    [InlineData(0f, 0.8f)]
    public void The_launch_size_grows_with_the_launch_speed(float speed, float size)
    {
        using var room = new PlayerRoom();
        room.Jetpack.Launch(new Vector2(0f, speed), new Vector2(0f, 20f));
        room.RunSeconds(0.25f);
        foreach (var jet in room.Jetpack.jets)
        {
            Assert.Equal(size, jet.particleSystem!.StartSize, 3);
            Assert.Equal(0.2f, jet.particleSystem.StartLifetime, 3);
        }
    }

    [Fact]
    public void A_zero_cap_gives_the_plain_flying_size_rather_than_no_number()
    {
        using var room = new PlayerRoom();
        // Speed 5 divided by a cap of 0 would be infinity, and 0 / 0 would be NaN; the size must
        // come out as for a launch at rest.
        room.Jetpack.Launch(new Vector2(3f, 4f), Vector2.Zero);
        room.RunSeconds(0.25f);
        Assert.Equal(0.8f, room.Jetpack.jets[0].particleSystem!.StartSize, 3);
    }

    [Fact]
    public void The_first_launch_shows_the_effect_and_later_ones_move_and_retrigger_it()
    {
        using var room = new PlayerRoom();
        var jetpack = room.Jetpack;
        jetpack.ActivateLaunchEffects();
        var effect = jetpack.launchInstance!;
        Assert.True(effect.ActiveSelf);
        // The first call only switches the object on; the trigger serves to replay an effect that
        // is already showing.
        Assert.False(jetpack.launchAnimator!.IsTriggerSet(Jetpack.LaunchTrigger));
        Assert.Equal(jetpack.launchPos!.Position, effect.Transform.Position);

        // Shifts the launch point, so an effect left at its first place would fail the position
        // check below.
        room.Player.Transform.Position += new Vector3(3f, 0f, 0f);
        room.Run(1);
        jetpack.ActivateLaunchEffects();
        Assert.Same(effect, jetpack.launchInstance);
        Assert.Equal(jetpack.launchPos.Position, effect.Transform.Position);
        // No frame has run since the second call, so the animator has had no chance to use up the
        // trigger.
        Assert.True(jetpack.launchAnimator.IsTriggerSet(Jetpack.LaunchTrigger));
        Assert.True(jetpack.launchBoxColider!.Enabled);
    }

    [Fact]
    public void Charging_at_the_press_and_a_launch_follow_the_engine_states()
    {
        using var room = new PlayerRoom();
        room.Pull(new Vector2(-150f, -200f));
        Assert.True(room.Jetpack.EngineCharging && room.Jetpack.EngineRunning);
        Assert.True(room.Jetpack.jets[0].particleSystem!.IsEmitting);
        room.Release();
        // Release has run the launch frame: charging ends at once, while the engine stays on for
        // the dash.
        Assert.False(room.Jetpack.EngineCharging);
        Assert.True(room.Jetpack.EngineRunning);
        room.RunSeconds(0.45f); // dash ends at 0.2 s, the emitters stop 0.2 s later
        Assert.False(room.Jetpack.EngineRunning);
        Assert.False(room.Jetpack.jets[0].particleSystem!.IsEmitting);
    }

    /// <summary>
    /// A new press does not withdraw the stop scheduled by the cancelled one. Release, three frames
    /// and the new press take about 0.08 s, so the jets emit at first; the 0.25 s wait then passes
    /// the 0.2 s mark, where the old stop silences them although the engine is still charging.
    /// </summary>
    [Fact]
    public void A_pending_stop_stops_the_jets_of_a_quick_new_press()
    {
        using var room = new PlayerRoom();
        room.Press(PlayerRoom.Centre);
        room.Run(10);
        room.Release(); // cancel: jets turn off, the emitters stop 0.2 s later
        room.Run(3);
        room.Press(PlayerRoom.Centre);
        Assert.True(room.Jetpack.jets[0].particleSystem!.IsEmitting);
        room.RunSeconds(0.25f);
        Assert.True(room.Jetpack.EngineCharging);
        Assert.False(room.Jetpack.jets[0].particleSystem!.IsEmitting);
    }

    [Fact]
    public void Before_it_is_picked_up_the_jetpack_does_nothing()
    {
        using var room = new PlayerRoom();
        // Puts the player in the state before the pickup, where the three calls below must leave
        // both engine flags off.
        room.Movement.DisableJump();
        var jetpack = room.Jetpack;
        jetpack.Charge();
        jetpack.Launch(new Vector2(5f, 5f), new Vector2(20f, 0f));
        jetpack.Explode();
        Assert.False(jetpack.EngineCharging || jetpack.EngineRunning);
        // The launch effect is made hidden with the jetpack and must not have been shown.
        Assert.False(jetpack.launchInstance is { ActiveSelf: true });
    }

    [Fact]
    public void The_jetpack_shows_empty_from_a_jump_until_a_jump_is_available()
    {
        using var room = new PlayerRoom();
        var animator = room.Jetpack.GetComponent<Animator>()!;
        Assert.False(animator.GetBool(JumpIndicator.IsEmptyParameter));
        // Straight up at 120 / 20 = 6 units per second, so the player lands on the same ground
        // within the 2 s wait and can jump again.
        room.Pull(new Vector2(0f, -120f));
        room.Release();
        Assert.True(animator.GetBool(JumpIndicator.IsEmptyParameter));
        room.RunSeconds(2f);
        Assert.False(animator.GetBool(JumpIndicator.IsEmptyParameter));
    }

    [Fact]
    public void Jumps_play_the_sound_between_the_pitch_bounds_and_hops_are_silent()
    {
        using var room = new PlayerRoom();
        var sound = room.Player.GetComponentInChildren<JumpSound>()!;
        var source = sound.audioSource!;
        for (int i = 0; i < 20; i++)
        {
            // Wipes the pitch of the previous round, so a PlaySound that sets none cannot pass on
            // an old value.
            source.Pitch = 0f;
            sound.PlaySound();
            Assert.InRange(source.Pitch, sound.minPitch, sound.maxPitch);
        }
        // The loop may have left the source playing, which would hide whether the hop itself makes
        // a sound.
        source.Stop();
        // Pressing on the player itself and letting go without a pull makes a hop.
        room.Press(room.ScreenOf(room.Player.Transform.Position));
        room.Release();
        Assert.Contains("OnHop", room.Events);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_jump_pitch_comes_from_the_runs_seeded_generator()
    {
        using var room = new PlayerRoom();
        var sound = room.Player.GetComponentInChildren<JumpSound>()!;
        float[] Pitches(uint seed)
        {
            // Restarting the generator must repeat the same pitches in the same order; a pitch
            // drawn from any other random source would break the first comparison below.
            room.Runtime.Random.Reset(seed);
            var pitches = new float[6];
            for (int i = 0; i < pitches.Length; i++)
            {
                sound.PlaySound();
                pitches[i] = sound.audioSource!.Pitch;
            }
            return pitches;
        }

        var first = Pitches(42);
        Assert.Equal(first, Pitches(42));
        Assert.NotEqual(first, Pitches(43));
    }
}
