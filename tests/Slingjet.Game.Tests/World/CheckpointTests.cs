using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Flow;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.World.WorldScenes;

namespace Slingjet.Game.Tests.World;

public class CheckpointTests
{
    /// <summary>What one checkpoint did: activations announced, sound and sparks started.</summary>
    private sealed class Watch
    {
        public int Activations;
        public readonly Checkpoint Checkpoint;

        public Watch(Checkpoint checkpoint)
        {
            Checkpoint = checkpoint;
            checkpoint.OnActivate.Subscribe(() => Activations++);
        }

        public bool SoundPlaying => Checkpoint.GetComponent<AudioSource>()!.IsPlaying;
        public bool SparksPlaying => Checkpoint.particleSystem!.IsPlaying;
        public bool Lit => Checkpoint.animator!.GetBool(Checkpoint.IsCollectedFlag);
        public string State => Checkpoint.animator!.CurrentStateName;

        public void Quiet()
        {
            Checkpoint.GetComponent<AudioSource>()!.Stop();
            Checkpoint.particleSystem!.Clear();
        }
    }

    private static readonly Vector3 Marker = new(99, 99, 99);

    private static Level L1(FlowWorld world) => world.Progress.GetLevel("L1")!;

    [Fact]
    public void The_first_touch_after_a_load_activates_the_checkpoint_the_player_was_placed_at()
    {
        using var world = Load();
        var first = new Watch(CheckpointWithId(world.Runtime, 1));
        // The bootstrap already saved the initial checkpoint; mark the record to see it written again.
        L1(world).latestCheckpoint = new MinifiedCheckpoint { id = 1, position = Marker };

        RunSteps(world, 1);

        Assert.Same(first.Checkpoint, GameManager.Instance(world.Runtime)!.LastCheckpoint);
        Assert.Equal(1, first.Activations);
        Assert.True(first.SoundPlaying);
        Assert.True(first.SparksPlaying);
        Assert.Equal(Checkpoints[0].Respawn, L1(world).latestCheckpoint!.position);
        world.Run(0.6f);
        Assert.Equal("lit", first.State);
    }

    [Fact]
    public void Touching_the_last_checkpoint_again_changes_nothing_and_a_new_one_takes_over()
    {
        using var world = Load();
        RunSteps(world, 1);
        var first = new Watch(CheckpointWithId(world.Runtime, 1));
        var second = new Watch(CheckpointWithId(world.Runtime, 2));
        first.Quiet();
        L1(world).latestCheckpoint = new MinifiedCheckpoint { id = 1, position = Marker };

        first.Checkpoint.Check();
        world.Run(0.6f);

        Assert.Equal(0, first.Activations);
        Assert.False(first.SoundPlaying);
        Assert.False(first.SparksPlaying);
        Assert.Equal(Marker, L1(world).latestCheckpoint!.position);
        Assert.True(first.Lit);
        Assert.Equal("lit", first.State);

        MovePlayer(world, Checkpoints[1].Respawn);
        Assert.True(second.SoundPlaying);
        world.Run(0.6f);

        Assert.Same(second.Checkpoint, GameManager.Instance(world.Runtime)!.LastCheckpoint);
        Assert.Equal(1, second.Activations);
        Assert.Equal((2, Checkpoints[1].Respawn), (L1(world).latestCheckpoint!.id, L1(world).latestCheckpoint!.position));
        Assert.Equal(("dark", "lit"), (first.State, second.State));
        Assert.False(first.Lit);
    }

    /// <summary>
    /// A new checkpoint writes the save file at once, with the stars taken on the way: a crash, or the window
    /// closed, loses nothing before it, and entering the level again resumes there with those stars kept.
    /// </summary>
    [Fact]
    public void A_checkpoint_reached_is_saved_at_once_with_the_stars_before_it_and_a_new_visit_resumes_there()
    {
        var starAt = new Vector3(1, 2, 0);
        using var world = Load(rt => MainCollectableTemplate.Dress(Area(rt, "Star 7", starAt, Vector2.One, "Trigger"), 7, 0.2f));
        RunSteps(world, 1);

        MovePlayer(world, starAt);
        MovePlayer(world, Checkpoints[1].Respawn);

        var saved = new SaveStore(world.DataFolder, new GameLog(null, echoToConsole: false)).Load();
        var level = saved!.GetLevel("L1")!;
        Assert.Equal(2, level.latestCheckpoint?.id);
        Assert.Equal(new[] { 7 }, level.mainCollectables.Select(m => m.id));
        Assert.Equal(1, level.amountOfMainCollectables);

        // Entered again (the menus no longer start it over): placed at checkpoint 2, the star shown as taken before.
        world.Load(FlowWorld.L1);
        world.Step(2);
        Assert.Equal(Checkpoints[1].Respawn.X, world.Player.Transform.Position.X, 3);
        Assert.True(world.Runtime.FindFirst<Slingjet.Game.Objects.MainCollectable>()!.HasBeenCollectedBefore());
    }
}

