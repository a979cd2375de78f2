using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Objects;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Flow;
using Slingjet.Game.UI;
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

        // Entered again (the menus no longer start it over): placed at checkpoint 2, the star held, not there to take.
        world.Load(FlowWorld.L1);
        world.Step(2);
        Assert.Equal(Checkpoints[1].Respawn.X, world.Player.Transform.Position.X, 3);
        var star = world.Runtime.FindFirst<MainCollectable>(includeInactive: true)!;
        Assert.True(star.HasBeenCollectedBefore());
        Assert.False(star.GameObject.ActiveSelf);
    }

    private static readonly Vector3 StarBefore = new(1, 2, 0), CoinBefore = new(2, 2, 0);
    private static readonly Vector3 StarAfter = new(10, 2, 0), CoinAfter = new(11, 2, 0), FinishAt = new(20, 1, 0);

    /// <summary>A star and a coin before checkpoint 2, another of each after it, and a finish without rocket.</summary>
    private static void PickupsAroundCheckpoint2(GameRuntime runtime)
    {
        MainCollectableTemplate.Dress(Area(runtime, "Star 7", StarBefore, Vector2.One, "Trigger"), 7, 0.2f);
        CoinTemplate.Dress(Area(runtime, "Coin 1", CoinBefore, Vector2.One, "Trigger"));
        MainCollectableTemplate.Dress(Area(runtime, "Star 8", StarAfter, Vector2.One, "Trigger"), 8, 0.2f);
        CoinTemplate.Dress(Area(runtime, "Coin 2", CoinAfter, Vector2.One, "Trigger"));
        var finish = Area(runtime, "Finish", FinishAt, new Vector2(2, 3), "Trigger");
        FinishTemplate.Dress(finish, -1.5f);
        var screen = FinishScreenTemplate.Build(runtime, endOfWorld: false);
        finish.AddComponent<Finish>(f => f.finishScreen = screen);
    }

    private static (string Stars, string Coins) Counters(FlowWorld world) =>
        (world.Runtime.FindFirst<StarUI>()!.starCounterText!.Text, world.Runtime.FindFirst<CoinUI>()!.coinCounterText!.Text);

    /// <summary>
    /// A star and a coin taken, checkpoint 2 reached, the level left and entered again. Resumed there, the visit
    /// holds them: the counters open on them, they are gone from the level (not taken twice), and the finish counts
    /// them once. Started over, the visit begins empty with the star shown as taken before, to be taken again.
    /// Either way the finish records the same.
    /// </summary>
    [Theory]
    [InlineData(false, "1/2", "1/2", false)]
    [InlineData(true, "0/2", "0/2", true)]
    public void A_visit_resumed_at_a_checkpoint_holds_the_pickups_taken_before_it(bool startOver, string stars, string coins, bool starThere)
    {
        using var world = Load(PickupsAroundCheckpoint2);
        RunSteps(world, 1);
        MovePlayer(world, StarBefore);
        MovePlayer(world, CoinBefore);
        MovePlayer(world, Checkpoints[1].Respawn);

        var saved = new SaveStore(world.DataFolder, new GameLog(null, echoToConsole: false)).Load()!.GetLevel("L1")!.latestCheckpoint!;
        Assert.Equal(2, saved.id);
        Assert.Equal(new[] { 7 }, saved.mainCollectablesTaken);
        Assert.Equal(new[] { "Coin 1" }, saved.sideCollectablesTaken);

        world.Load(FlowWorld.Plain);
        if (startOver) world.Progress.ResetLevel(world.Progress.GetLevel("L1"));
        world.Load(FlowWorld.L1);
        world.Player.DisablePhysics();
        world.Step(2);

        Assert.Equal((stars, coins), Counters(world));
        var star = world.Runtime.FindAll<MainCollectable>(includeInactive: true).Single(c => c.GetId() == 7);
        var coin = world.Runtime.FindAll<SideCollectable>(includeInactive: true).Single(c => c.GameObject.Name == "Coin 1");
        Assert.Equal((starThere, starThere), (star.GameObject.ActiveSelf, coin.GameObject.ActiveSelf));
        Assert.True(star.HasBeenCollectedBefore());

        foreach (var at in new[] { StarBefore, CoinBefore, StarAfter, CoinAfter }) MovePlayer(world, at);
        Assert.Equal(("2/2", "2/2"), Counters(world));
        Assert.Equal((2, 2), (world.Player.GetMainPickups(), world.Player.GetSidePickups()));

        MovePlayer(world, FinishAt);
        var level = world.Progress.GetLevel("L1")!;
        Assert.Equal(new[] { 7, 8 }, level.mainCollectables.Select(m => m.id));
        Assert.Equal((2, 2), (level.amountOfMainCollectables, level.amountOfSideCollectables));
        var screen = world.Runtime.FindFirst<FinishScreen>(includeInactive: true)!;
        Assert.Equal(("2 / 3", "2 / 10"), (screen.mainCollectablesText!.Text, screen.sideCollectablesText!.Text));
        // The finish sends the next visit back to the start with nothing held.
        Assert.Equal((1, 0, 0), (level.latestCheckpoint!.id, level.latestCheckpoint.mainCollectablesTaken.Count, level.latestCheckpoint.sideCollectablesTaken.Count));
    }
}

