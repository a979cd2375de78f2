/*
 * Plays the player's death and respawn through a real runtime, frame by frame, in levels built by
 * FlowScenes. Some tests let the player fall onto blocks tagged as dead zones; the others call Die
 * directly. Where the respawn's timing is measured, the Animator is switched off and DoneWithDying
 * is called by hand, so the clock starts at a known frame instead of at the end of the death
 * animation. Times are in scaled game time, which FlowWorld advances by 1/60 s a frame.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Flow;
using Slingjet.Game.Player;
using static Slingjet.Game.Tests.Flow.FlowScenes;

namespace Slingjet.Game.Tests.Flow;

public class DeathAndRespawnTests
{
    /// <summary>
    /// Two deadly blocks side by side right under the initial checkpoint, so the player lands on both at once.
    /// Without rigid bodies they are tagged colliders only.
    /// </summary>
    private static Action<GameRuntime> DeadlyFloor(bool withBodies = true) => runtime =>
    {
        // The first checkpoint's respawn point is (-4, 1), so the blocks are centred at x -4.25
        // and -3.75, both at y 0.1. At 0.5 wide they meet exactly under the player, who starts at
        // (-4, 1.2).
        var under = ThreeCheckpoints[0].Respawn;
        foreach (float dx in new[] { -0.25f, 0.25f })
        {
            var block = new GameObject("Spikes", runtime) { Tag = Tags.DeadZone };
            block.Transform.Position = new Vector3(under.X + dx, under.Y - 0.9f, 0);
            if (withBodies) block.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
            block.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 1f));
        }
    };

    /// <summary>
    /// Returns with the level loaded but before any frames have been run by the helper, so a test
    /// can still subscribe or set god mode ahead of the landing. The caller owns the world and must
    /// dispose it.
    /// </summary>
    private static FlowWorld LevelWithSpikes(bool withBodies = true)
    {
        var world = new FlowWorld();
        world.Define("L1", rt => Level(rt, withGameManager: true, extra: DeadlyFloor(withBodies)));
        world.Load(FlowWorld.L1);
        return world;
    }

    [Fact]
    public void Landing_on_two_deadly_blocks_dies_and_counts_once()
    {
        using var world = LevelWithSpikes();
        var death = world.Player.GetComponent<PlayerDeath>()!;
        int deaths = 0;
        death.OnDeath.Subscribe(() => deaths++);

        world.Run(0.5f);

        // The subscriber's count and the player's own death count are checked separately, because
        // a second contact could slip through in either one.
        Assert.Equal(1, deaths);
        Assert.Equal(1, world.Player.GetDeaths());
        Assert.True(death.dying);
        Assert.False(world.Movement.inputEnabled);
        Assert.Equal(0f, world.Movement.body!.GravityScale);
        Assert.Equal("Death", world.Player.GetComponent<Animator>()!.CurrentStateName);
    }

    public static TheoryData<bool, bool> HarmlessSpikes => new()
    {
        // god mode on, the spikes have rigid bodies
        { true, true },
        // A contact without a rigid body ends the look at the collision, tag or not.
        { false, false },
    };

    [Theory]
    [MemberData(nameof(HarmlessSpikes))]
    public void Deadly_blocks_do_nothing_in_god_mode_or_without_a_rigid_body(bool godMode, bool withBodies)
    {
        using var world = LevelWithSpikes(withBodies);
        world.Player.SetGodMode(godMode);

        world.Run(0.5f);

        Assert.Equal(0, world.Player.GetDeaths());
        Assert.False(world.Player.GetComponent<PlayerDeath>()!.dying);
        Assert.True(world.Movement.inputEnabled);
    }

    [Fact]
    public void The_respawn_fades_out_moves_the_player_while_black_and_fades_in_with_control_back()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        world.Load(FlowWorld.L1);
        world.Step();
        GameManager.Instance(world.Runtime)!.SetLastCheckpoint(CheckpointWithId(world.Runtime, 2));
        var death = world.Player.GetComponent<PlayerDeath>()!;
        var screen = DarthFader.Instance(world.Runtime)!.image!;
        // The respawn is started by hand here, not by the end of the death animation.
        world.Player.GetComponent<Animator>()!.Enabled = false;
        death.Die();
        // Taken after Die and before the respawn starts, so the first position that differs from
        // it marks the move to the checkpoint.
        var deathSpot = world.PlayerPosition;

        float start = world.Runtime.Time.Time;
        death.DoneWithDying();
        // Null means the event has not been seen yet. Each time is recorded once, on the first
        // frame that shows it, and an event that never comes makes the test fail when its value is
        // read below.
        float? moved = null, controlBack = null, clear = null;
        Vector3 placedAt = default;
        float alphaWhenMoved = 0f;
        while (world.Runtime.Time.Time - start < 2f)
        {
            world.Step();
            float t = world.Runtime.Time.Time - start;
            if (moved == null && world.PlayerPosition != deathSpot)
            {
                moved = t;
                placedAt = world.PlayerPosition;
                alphaWhenMoved = screen.Color.A;
            }
            if (controlBack == null && world.Movement.inputEnabled) controlBack = t;
            // The screen is also clear before the fade-out begins, so a clear screen counts only
            // once the player has been moved.
            if (clear == null && moved != null && screen.Color.A <= 0.001f) clear = t;
            // Between 0.5 s and 0.98 s the screen must stay fully black. Earlier frames belong to
            // the fade-out and are exempt.
            if (t < 0.98f) Assert.True(screen.Color.A > 0.999f || t < 0.5f, $"the screen cleared early at {t:0.000} s");
        }

        // The expected course is black and moved at 0.5 s, control back at 1.0 s, clear at 1.5 s.
        // The tolerance of 0.02 s is a little more than one frame of about 0.0167 s.
        Assert.Equal(0.5f, moved!.Value, 0.02f);
        Assert.Equal(Above(2), placedAt);
        Assert.Equal(1f, alphaWhenMoved, 3);
        Assert.Equal(1.0f, controlBack!.Value, 0.02f);
        Assert.Equal(1.5f, clear!.Value, 0.02f);
        Assert.False(death.dying);
        Assert.Equal(PlayerTemplate.GravityScale, world.Movement.body!.GravityScale);
    }

    [Fact]
    public void The_death_animation_hands_over_to_the_respawn_at_the_saved_checkpoint_when_none_was_touched()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        world.Load(FlowWorld.L1);
        world.Step();
        // Far from every checkpoint, so ending up at x -4 can only come from the respawn.
        world.Player.Transform.Position = new Vector3(20, 20, 0);

        world.Player.GetComponent<PlayerDeath>()!.Die();
        world.Run(3f);

        // Only X is compared: the level has no ground, so the height at the end of the run depends
        // on how long the player has been falling.
        Assert.Equal(Above(1).X, world.PlayerPosition.X, 3);
        Assert.True(world.Movement.inputEnabled);
        Assert.Equal(0f, DarthFader.Instance(world.Runtime)!.image!.Color.A, 3);
    }

    [Fact]
    public void Pausing_during_the_respawn_wait_delays_the_move()
    {
        using var world = new FlowWorld();
        world.Define("L1", Level);
        world.Load(FlowWorld.L1);
        world.Step();
        GameManager.Instance(world.Runtime)!.SetLastCheckpoint(CheckpointWithId(world.Runtime, 3));
        var death = world.Player.GetComponent<PlayerDeath>()!;
        world.Player.GetComponent<Animator>()!.Enabled = false;
        death.Die();
        var deathSpot = world.PlayerPosition;
        death.DoneWithDying();
        world.Run(0.25f);

        world.Runtime.Time.TimeScale = 0f;
        // Frames are counted here because Run waits for scaled time to pass, and with a time scale
        // of 0 it would loop for ever.
        world.Step(60);
        Assert.Equal(deathSpot, world.PlayerPosition);

        world.Runtime.Time.TimeScale = 1f;
        // This brings the scaled wait to 0.25 + 0.2 = 0.45 s, just short of the move at 0.5 s; the
        // next 0.1 s crosses it.
        world.Run(0.2f);
        Assert.Equal(deathSpot, world.PlayerPosition);
        world.Run(0.1f);
        Assert.Equal(Above(3).X, world.PlayerPosition.X);
        // The move happened a few frames before this check, so the height gets some room while X
        // must match exactly.
        Assert.Equal(Above(3).Y, world.PlayerPosition.Y, 0.2f);
    }
}
