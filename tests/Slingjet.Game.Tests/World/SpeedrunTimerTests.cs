/*
 * Checks how a run is timed, recorded and read back from disk. The timer tests load L1 with a
 * finish through the Level helper, press the pointer to start the clock, step frames and then move
 * the player onto the finish, which stops the clock and stores the best. The world tests build a
 * bare runtime on a temporary folder and feed level times straight to WorldRun. The rest call
 * ParTimes and BestTimes directly on files of their own. Stored results are mostly read through a
 * second BestTimes on the same path, so that a value held just in memory would fail.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Flow;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.World.WorldScenes;

namespace Slingjet.Game.Tests.World;

/// <summary>The speedrun timer in a level: game time from the first input, pauses left out, bests kept apart from the save.</summary>
public class SpeedrunTimerTests
{
    /// <summary>
    /// Left of the start and clear of all three checkpoint areas (x = -4, 6 and 14), so moving the
    /// player here touches the finish and no new checkpoint.
    /// </summary>
    private static readonly Vector3 FinishAt = new(-20, 1, 0);

    /// <summary>
    /// Loads L1 with a finish at FinishAt and the timer switched on. The settings go in through
    /// beforeLoad, which runs while the plain level is loaded, so they are in place when L1 starts.
    /// A null savedCheckpoint leaves the progress record as it is; a number makes the visit resume
    /// at that checkpoint.
    /// </summary>
    private static FlowWorld Level(Action<Assists>? assists = null, int? savedCheckpoint = null) => Load(runtime =>
    {
        var go = Area(runtime, "Finish", FinishAt, new Vector2(2, 3), "Trigger");
        var screen = FinishScreenTemplate.Build(runtime, endOfWorld: false);
        go.AddComponent<Finish>(f => f.finishScreen = screen);
    }, beforeLoad: w =>
    {
        var a = Assists.Of(w.Runtime);
        a.SetTimerShown(true);
        assists?.Invoke(a);
        if (savedCheckpoint is { } id) w.Progress.GetLevel("L1")!.latestCheckpoint = new MinifiedCheckpoint { id = id };
    });

    private static SpeedrunTimer Timer(FlowWorld world) => world.Runtime.FindFirst<SpeedrunTimer>()!;

    /// <summary>Runs frames of 1/60 s of real time.</summary>
    private static void Frames(FlowWorld world, int n) => world.Step(n);

    /// <summary>
    /// Follows one run by the numbers: 30 frames without input count nothing, 60 frames after the
    /// press make 1.0 s, 90 paused frames add nothing and 30 more make 1.5 s, shown as 1 and 5 in
    /// cells 3 and 4.
    /// </summary>
    [Fact]
    public void The_clock_starts_at_the_first_input_stops_in_the_pause_and_the_best_survives_a_restart()
    {
        using var world = Level();
        var timer = Timer(world);
        Assert.True(timer.display!.ActiveSelf);
        Frames(world, 30);
        Assert.Equal(0, timer.Seconds);

        world.Runtime.Input.SetPointer(true, new Vector2(640, 300));
        Frames(world, 60);
        world.Runtime.Input.SetPointer(false, new Vector2(640, 300));
        Assert.Equal(1.0, timer.Seconds, 2);
        var menu = world.Runtime.FindFirst<PauseMenu>()!;
        menu.Pause();
        Frames(world, 90);
        Assert.Equal(1.0, timer.Seconds, 2);
        menu.Resume();
        Frames(world, 30);
        Assert.Equal("0", timer.levelCells![1].Text);
        Assert.Equal("1", timer.levelCells[3].Text);
        Assert.Equal("5", timer.levelCells[4].Text);

        MovePlayer(world, FinishAt);
        // MovePlayer itself runs frames while the clock is going, so the final time is a little
        // over 1.5 s and has to be read from the timer. The comparison after 30 more frames is
        // exact because a finished run must not grow at all.
        double run = timer.Seconds;
        Frames(world, 30);
        Assert.Equal(run, timer.Seconds);

        // A second BestTimes on the same path sees what reached the disk. It is compared to three
        // decimals, since the file keeps milliseconds while the timer's sum is finer.
        var reopened = new BestTimes(BestTimes.Of(world.Runtime).FilePath, new GameLog(null, echoToConsole: false));
        var best = reopened.Level("L1");
        Assert.NotNull(best);
        Assert.Equal(run, best!.Value.Seconds, 3);
        Assert.False(best.Value.Assisted);
        // Checks just the start of the text, because a par time or an assisted mark can follow the
        // run's time.
        Assert.StartsWith(BestTimes.Format(run), world.Runtime.FindFirst<FinishScreen>(includeInactive: true)!.timeText!.Text);
        // The save file's format is fixed: the times live apart from it.
        Assert.DoesNotContain("L1\":", File.ReadAllText(world.SavePath).Replace(" ", ""));
    }

    /// <summary>A visit resumed at a saved checkpoint played only part of the level: it is not timed, nor kept as a best.</summary>
    [Fact]
    public void A_visit_resumed_at_a_checkpoint_is_not_timed()
    {
        using var world = Level(savedCheckpoint: 2);
        var timer = Timer(world);
        Frames(world, 1);
        Assert.False(timer.display!.ActiveSelf);

        // The same press that starts the clock in a visit from the beginning; here it must leave
        // the timer at 0, and reaching the finish must store nothing.
        world.Runtime.Input.SetPointer(true, new Vector2(640, 300));
        Frames(world, 60);
        world.Runtime.Input.SetPointer(false, new Vector2(640, 300));
        MovePlayer(world, FinishAt);
        Frames(world, 30);

        Assert.Equal(0, timer.Seconds);
        Assert.Null(BestTimes.Of(world.Runtime).Level("L1"));
    }

    /// <summary>The world total a level shows counts only its own world's levels finished this session.</summary>
    [Theory]
    // levels finished this session, the level entered next, the world total it starts from
    [InlineData("W2-1 W2-2 W2-3 W2-4 W2-5", "W1-1", 0.0)]
    [InlineData("W2-1 W2-2 W2-3 W2-4 W2-5", "W2-3", 12.0)]
    [InlineData("W1-1 W1-2", "W1-3", 3.0)]
    [InlineData("W1-1 W1-2", "W2-1", 0.0)]
    [InlineData("", "W1-1", 0.0)]
    public void The_world_total_starts_from_the_levels_of_the_world_entered(string finished, string entered, double total)
    {
        string temp = Path.Combine(Path.GetTempPath(), "slingjet-worldrun-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = GameSetup.CreateRuntime(new GamePaths(Path.Combine(temp, "data"), Path.Combine(temp, "config"), Levels.MapFixture.ShippedContent),
                new GameLog(null, echoToConsole: false), saves: new MemorySaveStore());
            var run = WorldRun.Of(runtime);
            // Dropping empty entries makes the row without finished levels give an empty array
            // instead of one nameless level. The seconds come from the last character of the name,
            // '3' - '0' = 3, which works for level numbers of one digit.
            var levels = finished.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Level n of a world took n seconds.
            foreach (var level in levels) run.Finish(runtime, level, level[^1] - '0', assisted: false);

            // The level entered is left out even if it was finished before: entering W2-3 after
            // all five gives 1 + 2 + 4 + 5 = 12, not 15. Levels of the other world add nothing, so
            // W2-1 after W1-1 and W1-2 starts from 0.
            Assert.Equal(total, run.TotalExcept(runtime, entered), 6);
        }
        finally { if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true); }
    }

    /// <summary>
    /// World bests are kept by the world's name, and the worlds were renamed: a times.json written before then keeps
    /// its records under "World 1" and "World 2", and they stay the worlds' own.
    /// </summary>
    [Theory]
    // the old file's best of the first world, whether the world run of 15 s (level n took n s) beats it
    [InlineData(12.0, false)]
    [InlineData(120.25, true)]
    public void A_world_best_recorded_under_the_worlds_old_name_stays_the_worlds(double oldBest, bool beaten)
    {
        string temp = Path.Combine(Path.GetTempPath(), "slingjet-oldnames-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder must exist before the old file is written, and the file must be there
            // before the runtime's BestTimes first reads it.
            string data = Path.Combine(temp, "data");
            Directory.CreateDirectory(data);
            string file = Path.Combine(data, BestTimes.FileName);
            // With two dollar signs, single braces are plain JSON and double braces insert a
            // value. The invariant culture keeps 120.25 written with a point; a decimal comma
            // would break the JSON on some machines.
            File.WriteAllText(file, $$"""
                {
                  "version": 1,
                  "levels": { "W1-1": 21.5 },
                  "levelsAssisted": {},
                  "worlds": { "World 1": {{oldBest.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
                  "worldsAssisted": { "World 2": 300 }
                }
                """);
            // The runtime and the reopened table share this log, so the last assertion covers both
            // readings of the file.
            var log = new GameLog(null, echoToConsole: false);
            var runtime = GameSetup.CreateRuntime(new GamePaths(data, Path.Combine(temp, "config"), Levels.MapFixture.ShippedContent),
                log, saves: new MemorySaveStore());
            var worlds = WorldCatalogue.For(runtime).Worlds;
            var (lanternLine, stations) = (worlds[0], worlds[1]);
            Assert.Equal(("The Lantern Line", "Marlo's Stations"), (lanternLine.WorldName, stations.WorldName));

            var times = BestTimes.Of(runtime);
            // Looking up by the world itself must find the entry under its old name. The second
            // world has just an assisted time, so that one is returned, marked as assisted.
            Assert.Equal(new BestTime(oldBest, false), times.World(lanternLine));
            Assert.Equal(new BestTime(300, true), times.World(stations));

            // The world is done when every level of it in the progress record is finished in one run.
            new GameObject("ProgressionManager", runtime).AddComponent<ProgressionManager>();
            var run = WorldRun.Of(runtime);
            // Finishing the fifth level completes the world at 1 + 2 + 3 + 4 + 5 = 15 s. That
            // loses to the old best of 12 and beats 120.25.
            foreach (var level in new[] { "W1-1", "W1-2", "W1-3", "W1-4", "W1-5" }) run.Finish(runtime, level, level[^1] - '0', assisted: false);

            var reopened = new BestTimes(file, log);
            Assert.Equal(new BestTime(beaten ? 15 : oldBest, false), reopened.World(lanternLine));
            Assert.Equal(new BestTime(300, true), reopened.World(stations));
            // W1-1 was just finished in 1 s, yet its best stays 21.5: WorldRun.Finish stores world
            // times and leaves level bests alone.
            Assert.Equal(new BestTime(21.5, false), reopened.Level("W1-1"));
            // A new best is kept under the new name alone; the old name's slower entry goes with it.
            Assert.Equal(beaten, reopened.World("The Lantern Line") != null);
            Assert.Equal(!beaten, reopened.World("World 1") != null);
            Assert.DoesNotContain(log.Lines, l => l.Contains("Best times", StringComparison.Ordinal));
        }
        finally { if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true); }
    }

    [Fact]
    public void The_finish_screen_shows_the_levels_par_where_the_solver_has_one()
    {
        using var world = Level();
        // The par table is set after the level has loaded, so the finish screen has to pick it up
        // later than that; L1 gets a par of 42.5 s here.
        world.Runtime.Services.Set(new ParTimes(new Dictionary<string, double> { ["L1"] = 42.5 }));
        Frames(world, 30);
        world.Runtime.Input.SetPointer(true, new Vector2(640, 300));
        Frames(world, 10);
        world.Runtime.Input.SetPointer(false, new Vector2(640, 300));
        MovePlayer(world, FinishAt);
        Frames(world, 5);

        Assert.EndsWith("par " + BestTimes.Format(42.5), world.Runtime.FindFirst<FinishScreen>(includeInactive: true)!.timeText!.Text);
    }

    [Theory]
    [InlineData("{", "")]
    [InlineData("[1, 2]", "")]
    [InlineData("{\"W1-1\": -3}", "W1-1")]
    [InlineData("{\"W1-1\": 40, \"W1-2\": \"fast\"}", "W1-2")]
    [InlineData("null", "no table")]
    public void A_damaged_par_file_reads_as_none_with_the_problem_named(string text, string named)
    {
        string file = Path.Combine(Path.GetTempPath(), "sj-par-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, text);
        try
        {
            // One bad entry voids the whole table: W1-1 at 40 is valid, but the word beside it
            // still gives null, with W1-2 named in the problem. The text null is valid JSON and is
            // refused too, as holding no table.
            Assert.Null(ParTimes.TryRead(file, out var problem));
            Assert.Contains(named, problem);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_run_at_reduced_game_speed_counts_game_time_and_is_kept_as_assisted()
    {
        // A game speed of 60 means 60 percent: 60 frames are 1 s of real time but 0.6 s on the
        // clock.
        using var world = Level(a => a.GameSpeed = 60);
        var timer = Timer(world);
        world.Runtime.Input.SetPointer(true, new Vector2(640, 300));
        Frames(world, 60);
        Assert.Equal(0.6, timer.Seconds, 2);
        MovePlayer(world, FinishAt);

        // No unassisted record exists for L1, so the lookup falls back to the assisted one.
        var best = BestTimes.Of(world.Runtime).Level("L1");
        Assert.True(best!.Value.Assisted);
        Assert.Contains("(assisted)", world.Runtime.FindFirst<FinishScreen>(includeInactive: true)!.timeText!.Text);
    }
}

/// <summary>The best-times file: apart from the save, atomic, and a damaged one never costs more than its own contents.</summary>
public sealed class BestTimesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder, made in
    /// the constructor and deleted in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-times-" + Guid.NewGuid().ToString("N"));

    public BestTimesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, BestTimes.FileName);

    [Fact]
    public void Only_a_faster_run_replaces_a_best_and_an_assisted_run_never_takes_an_unassisted_record()
    {
        var log = new GameLog(null, echoToConsole: false);
        var times = new BestTimes(FilePath, log);
        // The result tells whether the time became a best of its own kind. 21 loses to 20.5, while
        // 12 assisted counts as a best because assisted times have a separate table.
        Assert.True(times.RecordLevel("W1-1", 20.5, assisted: false));
        Assert.False(times.RecordLevel("W1-1", 21, assisted: false));
        Assert.True(times.RecordLevel("W1-1", 12, assisted: true));
        Assert.True(times.RecordWorld("1", 80, assisted: false));

        var reopened = new BestTimes(FilePath, log);
        // The unassisted 20.5 is returned although the assisted 12 is faster.
        Assert.Equal(new BestTime(20.5, false), reopened.Level("W1-1"));
        Assert.Equal(new BestTime(80, false), reopened.World("1"));
        Assert.Null(reopened.Level("W1-2"));
        Assert.Empty(log.Lines);
        // The times file must be alone in the folder, so saving may leave no temporary file
        // behind.
        Assert.Equal(new[] { BestTimes.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("[1, 2]")]
    [InlineData("{\"levels\": {\"W1-1\": \"fast\"}}")]
    [InlineData("{\"levels\": {\"W1-1\": -3}}")]
    public void A_damaged_file_gives_one_warning_and_an_empty_table_and_is_kept_aside_before_it_is_replaced(string text)
    {
        File.WriteAllText(FilePath, text);
        var log = new GameLog(null, echoToConsole: false);

        // Opening a damaged file must not throw. The last two rows are valid JSON with an unusable
        // value, and count as damaged just like broken syntax.
        var times = new BestTimes(FilePath, log);

        Assert.Null(times.Level("W1-1"));
        Assert.Contains("damaged", Assert.Single(log.Lines));
        // Once a new record has been written, the old text must stand unchanged in a single file
        // beside it, and the normal path must read cleanly again.
        times.RecordLevel("W1-2", 9, assisted: false);
        var kept = Assert.Single(Directory.GetFiles(folder, BestTimes.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Equal(new BestTime(9, false), new BestTimes(FilePath, log).Level("W1-2"));
    }

    /// <summary>
    /// Minutes have no leading zero until hours appear: 75.5 gives 1:15.50, while 3725.01 is 1 h, 2
    /// min and 5.01 s and gives 1:02:05.01.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(9.87, "0:09.87")]
    [InlineData(75.5, "1:15.50")]
    [InlineData(3725.01, "1:02:05.01")]
    public void Times_read_as_minutes_seconds_and_hundredths(double seconds, string text) =>
        Assert.Equal(text, BestTimes.Format(seconds));
}
