/*
 * Checks what touching a checkpoint does: which one the game manager holds as the last, what goes
 * into level L1's record, and which effects start. Each test loads the shared test world, wraps
 * checkpoints in a Watch, and then steps physics, moves the player or calls Check. A false
 * position is planted in the record beforehand, so a later comparison tells whether the record was
 * written again.
 */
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
            // Counting starts at construction. A Watch made before the first physics step sees the
            // activation at the start; one made after it begins at 0.
            checkpoint.OnActivate.Subscribe(() => Activations++);
        }

        public bool SoundPlaying => Checkpoint.GetComponent<AudioSource>()!.IsPlaying;
        public bool SparksPlaying => Checkpoint.particleSystem!.IsPlaying;
        public bool Lit => Checkpoint.animator!.GetBool(Checkpoint.IsCollectedFlag);
        public string State => Checkpoint.animator!.CurrentStateName;

        /// <summary>
        /// Stops what the first activation started, so a sound or spark seen later can come only
        /// from a new one.
        /// </summary>
        public void Quiet()
        {
            Checkpoint.GetComponent<AudioSource>()!.Stop();
            Checkpoint.particleSystem!.Clear();
        }
    }

    /// <summary>
    /// Planted as a saved position: still there afterwards means nothing was saved, replaced by the
    /// respawn point means the record was written.
    /// </summary>
    private static readonly Vector3 Marker = new(99, 99, 99);

    private static Level L1(FlowWorld world) => world.Progress.GetLevel("L1")!;

    [Fact]
    public void The_first_touch_after_a_load_activates_the_checkpoint_the_player_was_placed_at()
    {
        using var world = Load();
        var first = new Watch(CheckpointWithId(world.Runtime, 1));
        // The bootstrap already saved the initial checkpoint; mark the record to see it written again.
        L1(world).latestCheckpoint = new MinifiedCheckpoint { id = 1, position = Marker };

        // The load put the player on checkpoint 1, so a single step raises the touch.
        RunSteps(world, 1);

        Assert.Same(first.Checkpoint, GameManager.Instance(world.Runtime)!.LastCheckpoint);
        Assert.Equal(1, first.Activations);
        Assert.True(first.SoundPlaying);
        Assert.True(first.SparksPlaying);
        Assert.Equal(Checkpoints[0].Respawn, L1(world).latestCheckpoint!.position);
        // Sound, sparks and record are there right after the step, but the animator needs time to
        // arrive at its "lit" state.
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

        // The player has not left the checkpoint, so the repeated touch is made by calling Check
        // directly.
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
        // Taking over also puts the former checkpoint out: its flag is cleared and its animator
        // goes back to "dark".
        Assert.Equal(("dark", "lit"), (first.State, second.State));
        Assert.False(first.Lit);
    }
}
