/*
 * Checks how boosters launch a player, go dead and come back, how a cannon catches, holds and
 * fires, and how circling energies keep time. Apart from the random-rotation test, which builds
 * bare runtimes, each test opens its own PlayerRoom, gets its object from ObjectKit and then steps
 * simulated frames. The player is placed by writing its position and velocity directly, and is
 * caught either by contact during a step or by a direct call to Activate. Results are gathered by
 * handlers on the booster's events, so these must be subscribed before the frame that raises them,
 * and are then compared with the state of the body, collider, sprite and animator.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Tests.Player;

namespace Slingjet.Game.Tests.Objects;

public class BoosterTests
{
    /// <summary>
    /// Shared centre for the floating boosters and cannons. The tests that need a floor under the
    /// booster use (4, 0.5) instead.
    /// </summary>
    private static readonly Vector2 Spot = new(3f, 3f);

    /// <summary>Flies the player into a booster at a velocity and records where and how fast it leaves it.</summary>
    private static (Vector3 Position, Vector2 Velocity)? LaunchThrough(PlayerRoom room, Booster booster, Vector2 arrival)
    {
        (Vector3, Vector2)? seen = null;
        // Position and velocity are read inside the event, at the moment of launch, because the
        // rest of that frame may already move the player on.
        booster.OnBoost.Subscribe(() => seen = (room.Player.Transform.Position, room.Body.Velocity));
        room.Movement.RemoveGravity();
        // Starts 0.9 units back along the arrival line so the path runs through the centre. For
        // arrival (4, 3) the direction is (0.8, 0.6), which gives a start of (2.28, 2.46). A zero
        // arrival has no direction to normalize, so callers must pass a moving one.
        room.Player.Transform.Position = new Vector3(Spot - Vector2.Normalize(arrival) * 0.9f, 0f);
        room.Body.Velocity = arrival;
        // Stops after the frame that boosts. If 30 frames pass without a boost the result stays
        // null, which the caller asserts against.
        for (int i = 0; i < 30 && seen == null; i++) room.Run(1);
        return seen;
    }

    /// <summary>
    /// The arrival velocity varies in direction and speed while the expected launch depends only on
    /// rotation and force, so any leftover of the incoming motion would show up as a wrong
    /// velocity.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, 0f, 3f)]      // straight up, arriving from the left
    [InlineData(90f, 6f, 0f, -8f)]    // turned a quarter: fires left, arriving from above
    [InlineData(-45f, 10f, -5f, 2f)]  // up and right, arriving from the right
    public void An_instant_booster_launches_at_its_force_along_its_up_direction_from_its_centre(float rotation, float force, float vx, float vy)
    {
        using var room = new PlayerRoom();
        var booster = ObjectKit.InstantBooster(room.Runtime, Spot, force, rotation);
        room.Run(1);

        // A vx of 0 in the data means an arrival at 4 units per second to the right, so the first
        // row arrives with (4, 3) and the second with (4, -8).
        var launch = LaunchThrough(room, booster, new Vector2(vx == 0 ? 4f : vx, vy));

        Assert.NotNull(launch);
        // The player entered off-centre, so matching Spot to three decimals shows that it is moved
        // to the booster's centre before the launch.
        Assert.Equal(Spot.X, launch!.Value.Position.X, 3);
        Assert.Equal(Spot.Y, launch.Value.Position.Y, 3);
        var expected = Booster.UpOf(booster.Transform) * force;
        Assert.Equal(expected.X, launch.Value.Velocity.X, 3);
        Assert.Equal(expected.Y, launch.Value.Velocity.Y, 3);
    }

    /// <summary>
    /// Here booster and floor are met in the same fall, so the landing could cancel the upward
    /// velocity just given. The test therefore looks at the height some frames after the boost and
    /// not only at the event.
    /// </summary>
    [Fact]
    public void A_booster_standing_on_the_floor_launches_a_player_landing_on_it()
    {
        using var room = new PlayerRoom();
        var booster = ObjectKit.InstantBooster(room.Runtime, new Vector2(4f, 0.5f), 12f);
        room.Run(1);
        room.Player.Transform.Position = new Vector3(4f, 2.5f, 0f);
        room.Body.Velocity = Vector2.Zero;
        bool boosted = false;
        booster.OnBoost.Subscribe(() => boosted = true);

        for (int i = 0; i < 60 && !boosted; i++) room.Run(1);
        // Six frames are 0.1 s. At 12 units per second that is a rise of up to 1.2 from the centre
        // at 0.5, less what gravity takes, so a launch that survives clears the 1.2 limit while a
        // stopped one stays near the floor.
        room.Run(6);

        Assert.True(boosted);
        Assert.True(room.Player.Transform.Position.Y > 1.2f, $"the landing stopped the launch (y {room.Player.Transform.Position.Y})");
    }

    [Fact]
    public void An_instant_booster_is_dead_while_gone_and_fires_again_during_its_fade_in()
    {
        using var room = new PlayerRoom();
        var booster = ObjectKit.InstantBooster(room.Runtime, Spot, 5f, respawnTime: 1f);
        room.Run(1);
        var boosts = new List<(float Time, float Alpha)>();
        var sprite = booster.GetComponent<SpriteRenderer>()!;
        // Alpha is sampled in the handler because the fade goes on afterwards. Read at the end of
        // the test, it would not tell whether the boost came during the fade-in.
        booster.OnBoost.Subscribe(() => boosts.Add((room.Runtime.Time.Time, sprite.Alpha)));
        var collider = booster.GetComponent<Collider>()!;

        // Activating directly boosts within the call, so the count, collider and alpha can be
        // checked without running a frame, and the launch time is exact.
        booster.Activate(room.Player);
        float launched = room.Runtime.Time.Time;
        Assert.Single(boosts);
        Assert.False(collider.Enabled);
        Assert.Equal(0f, sprite.Alpha);

        // Gone: drifting through its place does nothing.
        room.Player.Transform.Position = new Vector3(Spot, 0f);
        room.Movement.RemoveGravity();
        // Replaces the launch velocity with a crawl: 0.05 units per second over 0.9 s is 0.045
        // units, so the player is still inside when the collider returns.
        room.Body.Velocity = new Vector2(0f, 0.05f);
        room.RunSeconds(0.9f);
        Assert.Single(boosts);

        // Back: the collider returns at the start of the 0.1 s fade-in, and the player still inside is fired again.
        room.RunSeconds(0.2f);
        Assert.Equal(2, boosts.Count);
        // The respawn time of 1 s is the lower bound. The upper one adds the 0.1 s fade-in, so a
        // booster that waited for the fade to end would fall at or beyond it.
        Assert.InRange(boosts[1].Time - launched, 1f, 1.1f);
        Assert.True(boosts[1].Alpha < 1f, "the booster fired only after its fade-in had ended");
    }

    [Fact]
    public void A_circling_energy_without_animator_warns_and_keeps_its_state()
    {
        using var room = new PlayerRoom();
        var energy = ObjectKit.Energy(room.Runtime, withAnimator: false);
        var sprite = energy.GetComponent<SpriteRenderer>()!;
        // Puts the energy into the stopped state first, so that the hidden sprite and the false
        // active flag below prove that StartCircling changed neither.
        energy.StopCircling();
        // Counts the warnings already logged, so the assertion measures only the one line added by
        // StartCircling.
        int before = room.Runtime.Log.Lines.Count(l => l.Contains(CirclingEnergy.MissingAnimatorWarning));

        energy.StartCircling();

        Assert.Equal(before + 1, room.Runtime.Log.Lines.Count(l => l.Contains(CirclingEnergy.MissingAnimatorWarning)));
        Assert.False(sprite.Enabled);
        Assert.False(energy.active);
    }

    [Fact]
    public void Random_rotations_are_whole_degrees_from_0_to_358_and_follow_the_run_seed()
    {
        // Each call builds a new runtime, so the sequence depends on the seed alone and not on
        // draws made earlier.
        static List<float> Draw(uint seed)
        {
            var runtime = new GameRuntime(new EngineOptions { Seed = seed, Log = new GameLog(null, echoToConsole: false) });
            var energy = new GameObject("Energy", runtime).AddComponent<CirclingEnergy>();
            var seen = new List<float>();
            // 20000 draws over 359 values give about 56 of each, enough for every angle to turn
            // up. The fixed seed makes the outcome repeatable.
            for (int i = 0; i < 20000; i++)
            {
                energy.SetRandomRotation();
                seen.Add(energy.Transform.Rotation);
            }
            return seen;
        }

        var angles = Draw(7);
        Assert.All(angles, a => Assert.Equal(MathF.Round(a), a));
        Assert.Equal(0f, angles.Min());
        Assert.Equal(358f, angles.Max());
        // Whole numbers between 0 and 358 can take 359 distinct values, so this count shows that
        // none is skipped.
        Assert.Equal(359, angles.Distinct().Count());
        Assert.Equal(angles, Draw(7));
        Assert.NotEqual(angles, Draw(8));
    }

    [Fact]
    public void A_booster_back_before_a_waiting_circle_ends_runs_two_chains()
    {
        using var room = new PlayerRoom();
        var energy = ObjectKit.Energy(room.Runtime, interval: 1f);
        var booster = ObjectKit.InstantBooster(room.Runtime, Spot, 5f, respawnTime: 0.3f, energies: new[] { energy });
        var animator = energy.GetComponent<Animator>()!;

        // Alone, one chain: a circle a second.
        int single = ObjectKit.CountTriggers(() => room.Run(1), animator, CirclingEnergy.CircleTrigger, 190);
        Assert.Equal(3, single);

        // Launched mid-interval and back 0.3 s later: the waiting round fires and carries on beside the new chain.
        room.RunSeconds(0.2f);
        booster.DisableAndRespawn();
        int doubled = ObjectKit.CountTriggers(() => room.Run(1), animator, CirclingEnergy.CircleTrigger, 240);
        // The window is 240 frames, or 4 s. The old chain, 0.37 s into its interval, fires four
        // times in it; the new one starts 0.3 s in and adds three or four, depending on whether it
        // fires at once. A single chain would give only about four.
        Assert.InRange(doubled, 7, 8);
    }

    [Fact]
    public void A_cannon_holds_the_player_still_and_pulls_it_in_a_share_of_the_way_each_step()
    {
        using var room = new PlayerRoom();
        var cannon = ObjectKit.Cannon(room.Runtime, Spot, 12f);
        room.Run(1);
        var animator = cannon.GetComponent<Animator>()!;
        // Placed off-centre and at a depth of 0.7, so both the gradual pull in X and the immediate
        // reset of Z can be seen.
        room.Player.Transform.Position = new Vector3(Spot.X - 0.5f, Spot.Y, 0.7f);

        cannon.Activate(room.Player);

        Assert.True(cannon.HoldingPlayer);
        Assert.False(room.Movement.inputEnabled);
        Assert.True(room.Movement.gravityOff);
        Assert.True(animator.GetBool(CanonicBoosterAnimation.ChargingFlag));
        float before = Spot.X - room.Player.Transform.Position.X;
        room.Run(1); // one physics step at 60 fps
        float after = Spot.X - room.Player.Transform.Position.X;
        // Each 0.02 s step covers 2 × 0.02 = 4% of the remaining distance, so 0.5 becomes 0.48. No
        // step would leave 0.5 and two would leave 0.4608, so the frame must contain exactly one.
        Assert.Equal(before * (1f - 2f * 0.02f), after, 4);
        Assert.Equal(0f, room.Player.Transform.Position.Z);
        room.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, room.Body.Velocity);
        Assert.True(Spot.X - room.Player.Transform.Position.X < before * 0.5f);
    }

    [Fact]
    public void A_pointer_already_down_at_the_catch_fires_the_cannon_the_next_frame_along_its_aim()
    {
        using var room = new PlayerRoom();
        var cannon = ObjectKit.Cannon(room.Runtime, Spot, 12f, aimRotation: 30f);
        room.Run(1);
        var animator = cannon.GetComponent<Animator>()!;
        var events = new List<string>();
        // Events carry their frame number, so the list proves both the order and the one-frame gap
        // between catch and fire.
        cannon.OnCannonCatch.Subscribe(() => events.Add($"catch {room.Runtime.Time.FrameCount}"));
        cannon.OnCannonFire.Subscribe(() => events.Add($"fire {room.Runtime.Time.FrameCount}"));
        Vector2 launch = default;
        cannon.OnBoost.Subscribe(() => launch = room.Body.Velocity);

        room.Runtime.Input.SetPointer(true, PlayerRoom.Centre);
        room.Player.Transform.Position = new Vector3(Spot, 0f);
        room.Movement.RemoveGravity();
        room.Run(3);

        Assert.Equal(2, events.Count);
        long caught = long.Parse(events[0].Split(' ')[1]);
        Assert.Equal($"fire {caught + 1}", events[1]);
        // The direction comes from the cannon's child named Aim, not from the cannon's own
        // transform.
        var expected = Booster.UpOf(cannon.Transform.Find("Aim")!) * 12f;
        Assert.Equal(expected.X, launch.X, 3);
        Assert.Equal(expected.Y, launch.Y, 3);
        Assert.True(room.Movement.inputEnabled);
        Assert.False(room.Movement.gravityOff);
        Assert.False(animator.GetBool(CanonicBoosterAnimation.ChargingFlag));
        Assert.False(cannon.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0f, cannon.aimingArrow!.Alpha);
    }

    [Fact]
    public void A_touch_while_time_stands_still_does_not_fire_the_cannon()
    {
        using var room = new PlayerRoom();
        var cannon = ObjectKit.Cannon(room.Runtime, Spot, 12f);
        room.Run(1);
        cannon.Activate(room.Player);
        room.Run(1);
        room.Runtime.Time.TimeScale = 0f;

        room.Runtime.Input.SetPointer(true, PlayerRoom.Centre);
        room.Run(3);
        Assert.True(cannon.HoldingPlayer);

        room.Runtime.Time.TimeScale = 1f;
        // The pointer is still down from before, so the first frame with running time fires. The
        // touch is held off during the stop, not used up.
        room.Run(1);
        Assert.False(cannon.HoldingPlayer);
    }

    [Fact]
    public void A_fired_cannon_rearms_after_its_rearm_time_with_its_arrow_fading_back()
    {
        using var room = new PlayerRoom();
        var cannon = ObjectKit.Cannon(room.Runtime, Spot, 12f, rearmTime: 1.5f);
        room.Run(1);
        cannon.Activate(room.Player);
        room.Run(1);
        room.Runtime.Input.SetPointer(true, PlayerRoom.Centre);
        room.Run(1);
        room.Runtime.Input.SetPointer(false, PlayerRoom.Centre);
        var collider = cannon.GetComponent<Collider>()!;
        Assert.False(collider.Enabled);

        // Checks either side of the 1.5 s re-arm time, at 1.4 s and 1.6 s after the firing. The
        // arrow is read only at 2.0 s, since it is still fading when the collider returns.
        room.RunSeconds(1.4f);
        Assert.False(collider.Enabled);
        room.RunSeconds(0.2f);
        Assert.True(collider.Enabled);
        room.RunSeconds(0.4f);
        Assert.Equal(1f, cannon.aimingArrow!.Alpha, 3);
    }

    [Fact]
    public void A_death_in_the_cannon_ends_the_hold_without_firing_and_a_respawn_rearms_a_fired_cannon()
    {
        using var room = new PlayerRoom();
        // A re-arm time of 100 s is far longer than the test runs, so only the respawn can explain
        // the collider coming back at the end.
        var cannon = ObjectKit.Cannon(room.Runtime, Spot, 12f, rearmTime: 100f);
        room.Run(1);
        int fired = 0;
        cannon.OnCannonFire.Subscribe(() => fired++);
        var death = room.Player.GetComponent<Slingjet.Game.Player.PlayerDeath>()!;

        cannon.Activate(room.Player);
        room.Run(2);
        death.Die();
        Assert.False(cannon.HoldingPlayer);
        Assert.False(cannon.GetComponent<Animator>()!.GetBool(CanonicBoosterAnimation.ChargingFlag));
        // The respawned player is left where it is put, not dragged back.
        room.Player.Transform.Position = new Vector3(0f, 0.6f, 0f);
        room.Run(10);
        // A hold still running would pull the player toward X = 3 by 4% a step, roughly 0.8 units
        // over these ten frames.
        Assert.Equal(0f, room.Player.Transform.Position.X, 3);
        Assert.Equal(0, fired);

        // Caught and fired (missing whatever it aimed at), the cannon comes back with the next respawn.
        cannon.Activate(room.Player);
        room.Run(1);
        room.Runtime.Input.SetPointer(true, PlayerRoom.Centre);
        room.Run(1);
        room.Runtime.Input.SetPointer(false, PlayerRoom.Centre);
        Assert.Equal(1, fired);
        Assert.False(cannon.GetComponent<Collider>()!.Enabled);
        death.OnRespawn.Raise();
        Assert.True(cannon.GetComponent<Collider>()!.Enabled);
    }

    [Theory]
    // A launch straight up falls back into the booster after about 0.8 s: a short re-arm catches the pilot still
    // moving, a long one finds it asleep on the floor inside, and it must launch again either way.
    [InlineData("booster", 1f)]
    [InlineData("booster", 3f)]
    [InlineData("cannon", 1f)]
    [InlineData("cannon", 3f)]
    public void A_re_armed_booster_launches_the_pilot_resting_in_it_again(string kind, float rearmSeconds)
    {
        using var room = new PlayerRoom();
        var at = new Vector2(4f, 0.5f);
        Booster booster = kind == "booster"
            ? ObjectKit.InstantBooster(room.Runtime, at, 12f, respawnTime: rearmSeconds)
            : ObjectKit.Cannon(room.Runtime, at, 12f, rearmTime: rearmSeconds);
        room.Run(1);
        int launches = 0;
        booster.OnBoost.Subscribe(() => launches++);
        room.Player.Transform.Position = new Vector3(4f, 2.5f, 0f);
        room.Body.Velocity = Vector2.Zero;
        // The cannon fires on a touch: one held all along fires it at each catch.
        if (kind == "cannon") room.Runtime.Input.SetPointer(true, PlayerRoom.Centre);

        // Leaves room for two rounds of re-arm plus 1.5 s of flight and landing: 5 s for a re-arm
        // of 1 s and 9 s for 3 s.
        room.RunSeconds(2f * (rearmSeconds + 1.5f));

        Assert.True(launches >= 2, $"{kind} re-armed after {rearmSeconds} s launched {launches} time(s)");
    }

    /// <summary>Keyboard and controller play fire a held cannon as a touch does: the aim key or button, pressed or held.</summary>
    [Theory]
    // what the player does once caught (or, "held", from before the catch), whether the cannon fires
    [InlineData("tap Space", true)]
    [InlineData("hold Space", true)]
    [InlineData("tap A", true)]
    [InlineData("hold A", true)]
    [InlineData("tilt the stick", false)]
    [InlineData("tap Space while paused", false)]
    public void The_aim_key_or_button_fires_a_held_cannon(string action, bool fires)
    {
        using var room = new PlayerRoom();
        var cannon = ObjectKit.Cannon(room.Runtime, Spot, 12f);
        room.Run(1);
        int fired = 0;
        cannon.OnCannonFire.Subscribe(() => fired++);
        var input = room.Runtime.Input;
        // Held inputs go down before the player reaches the cannon, so they test a press that
        // began before the catch; the taps in the switch come after it.
        if (action == "hold Space") input.PressKey(Key.Space);
        if (action == "hold A") input.Enqueue(InputEvent.PadDown(PadButton.A));
        room.Run(1);
        room.Player.Transform.Position = new Vector3(Spot, 0f);
        room.Movement.RemoveGravity();
        room.Run(2);
        // Proves the catch took place. A held key may already have fired the cannon within these
        // two frames, so a launch counts as well.
        Assert.True(cannon.HoldingPlayer || fired > 0);

        switch (action)
        {
            case "tap Space": input.TapKey(Key.Space); break;
            // Press and release are queued together before the next frame, so a tap that is over
            // by the time the frame runs must still fire.
            case "tap A": input.Enqueue(InputEvent.PadDown(PadButton.A)); input.Enqueue(InputEvent.PadUp(PadButton.A)); break;
            case "tilt the stick": input.Enqueue(InputEvent.PadStick(new Vector2(0.9f, 0.3f))); break;
            case "tap Space while paused": room.Runtime.Time.TimeScale = 0f; input.TapKey(Key.Space); break;
        }
        room.Run(4);

        Assert.Equal(fires ? 1 : 0, fired);
        // Hold and player input are opposites here: the catch takes input away and only firing
        // gives it back, so an action that does not fire must leave the player held with input
        // off.
        Assert.Equal(!fires, cannon.HoldingPlayer);
        Assert.Equal(fires, room.Movement.inputEnabled);
    }
}

