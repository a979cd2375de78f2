/*
 * Checks the room splits kept with the best times, from the live comparison to the file.
 * LevelSplits follows one run: each Enter of a new room, and Finish at the end, closes the segment
 * before it and compares it with the stored record. Its Done list goes to BestTimes.RecordLevel,
 * which keeps the best run's splits and, separately, the fastest segment of each room. The file
 * tests work in a temporary folder per test case and reopen the file to see what was stored. The
 * last tests cover how the timer words and colours a difference.
 */
using Slingjet.Engine;
using Slingjet.Game.Progression;
using Slingjet.Game.World;

namespace Slingjet.Game.Tests.World;

/// <summary>
/// Splits beside the best times: the best run's splits change only with a new best, best segments with any run
/// that beats them, assisted runs apart; files from before splits still read, damaged split tables are kept aside.
/// </summary>
public sealed class SplitRecordTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-splits-" + Guid.NewGuid().ToString("N"));

    public SplitRecordTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, BestTimes.FileName);

    /// <summary>
    /// The seconds count from the start of the run, not of the room: A 4, B 7, C 10 means segments
    /// of 4, 3 and 3 s. They must therefore rise from one split to the next.
    /// </summary>
    private static Split[] Run(params (string Room, double Seconds)[] splits) => splits.Select(s => new Split(s.Room, s.Seconds)).ToArray();

    [Fact]
    public void A_slower_run_keeps_the_best_splits_but_its_faster_segments_become_gold_and_assisted_runs_stay_apart()
    {
        var log = new GameLog(null, echoToConsole: false);
        var times = new BestTimes(FilePath, log);
        Assert.True(times.RecordLevel("W1-2", 10, false, Run(("A", 4), ("B", 7), ("C", 10))));
        // Slower overall, but B took 2 s instead of 3.
        Assert.False(times.RecordLevel("W1-2", 11, false, Run(("A", 5), ("B", 7), ("C", 11))));
        // Segments of 1, 1 and 4 s. They go to the assisted tables, so the unassisted A stays at 4
        // although 1 is faster.
        Assert.True(times.RecordLevel("W1-2", 6, true, Run(("A", 1), ("B", 2), ("C", 6))));

        var reopened = new BestTimes(FilePath, log);
        Assert.Equal(Run(("A", 4), ("B", 7), ("C", 10)), reopened.LevelSplits("W1-2", assisted: false));
        // The second run's segments were 5, 2 and 4 s, so it improves B alone, from 3 to 2.
        Assert.Equal(new Dictionary<string, double> { ["A"] = 4, ["B"] = 2, ["C"] = 3 }, reopened.BestSegments("W1-2", assisted: false));
        Assert.Equal(new Dictionary<string, double> { ["A"] = 1, ["B"] = 1, ["C"] = 4 }, reopened.BestSegments("W1-2", assisted: true));
        Assert.Equal(new BestTime(10, false), reopened.Level("W1-2"));
        // 4 + 2 + 3 = 9 s, less than the best run's 10 because the segments come from different
        // runs.
        Assert.Equal(9, LevelSplits.SumOfBest(reopened.LevelSplits("W1-2", false)!, reopened.BestSegments("W1-2", false)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_written_before_splits_were_kept_reads_with_its_times_and_no_splits()
    {
        // The split tables are missing altogether, which must read as no splits and not as damage,
        // hence the empty log.
        File.WriteAllText(FilePath, "{\"version\": 1, \"levels\": {\"W1-1\": 20.5}, \"levelsAssisted\": {}, \"worlds\": {\"1\": 80}, \"worldsAssisted\": {}}");
        var log = new GameLog(null, echoToConsole: false);
        var times = new BestTimes(FilePath, log);
        Assert.Equal(new BestTime(20.5, false), times.Level("W1-1"));
        Assert.Null(times.LevelSplits("W1-1", false));
        Assert.Empty(log.Lines);
        // Recording rewrites the file, so the world time read from the old one has to be carried
        // over.
        times.RecordLevel("W1-2", 9, false, Run(("A", 9)));
        var again = new BestTimes(FilePath, log);
        Assert.Equal(new BestTime(80, false), again.World("1"));
        Assert.Equal(Run(("A", 9)), again.LevelSplits("W1-2", false));
    }

    [Theory]
    [InlineData("{\"levelSplits\": {\"W1-1\": {\"room\": \"A\"}}}")]
    [InlineData("{\"levelSplits\": {\"W1-1\": [{\"room\": \"A\", \"seconds\": 5}, {\"room\": \"B\", \"seconds\": 3}]}}")]
    [InlineData("{\"levelSplits\": {\"W1-1\": [{\"room\": \"\", \"seconds\": 5}]}}")]
    [InlineData("{\"bestSegments\": {\"W1-1\": {\"A\": 0}}}")]
    [InlineData("{\"bestSegmentsAssisted\": []}")]
    public void A_damaged_split_table_is_a_damaged_file_kept_aside_before_it_is_replaced(string text)
    {
        // Among the rows are a table of the wrong JSON kind, splits that run backwards (5 s, then
        // 3 s) and a segment of 0 s. One such table is enough to make the whole file count as
        // damaged.
        File.WriteAllText(FilePath, text);
        var log = new GameLog(null, echoToConsole: false);
        var times = new BestTimes(FilePath, log);
        Assert.Contains("damaged", Assert.Single(log.Lines));
        Assert.Null(times.LevelSplits("W1-1", false));
        times.RecordLevel("W1-2", 9, false, Run(("A", 9)));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, BestTimes.FileName + ".damaged-*"))));
    }

    [Fact]
    public void Each_new_room_ends_a_segment_compared_with_the_best_runs_split_there_and_its_best_segment()
    {
        var splits = new LevelSplits(Run(("A", 4), ("B", 7), ("C", 10)), new Dictionary<string, double> { ["A"] = 3.5, ["B"] = 2, ["C"] = 3 });
        // The first room has no segment before it to close, so there is no split.
        Assert.Null(splits.Enter("A", 0));
        // Entering B closes A: 3.8 against 4 is 0.2 s ahead, but not gold, as the best A took 3.5.
        // The difference is rounded because 3.8 - 4 is not exact in binary.
        var a = splits.Enter("B", 3.8)!.Value;
        Assert.Equal(("A", -0.2, false), (a.Room, Math.Round(a.Delta!.Value, 6), a.Gold));
        // Back into a room already entered (a respawn): no split.
        Assert.Null(splits.Enter("A", 5));
        Assert.Null(splits.Enter("B", 6));
        // B's segment runs from its first entry at 3.8 to 8, the way back through A included. That
        // is 4.2 s against 2, so no gold, and the split is 1 s behind the best run's 7.
        var b = splits.Enter("C", 8)!.Value;
        Assert.Equal(("B", 1.0, false), (b.Room, b.Delta, b.Gold));
        var c = splits.Finish(10.5)!.Value;
        // Behind the best run, yet its fastest C (2.5 s against 3): gold.
        Assert.Equal(("C", 0.5, true), (c.Room, c.Delta, c.Gold));
        Assert.Equal(Run(("A", 3.8), ("B", 8), ("C", 10.5)), splits.Done);

        var fast = new LevelSplits(Run(("A", 4)), new Dictionary<string, double> { ["A"] = 3.5 });
        fast.Enter("A", 0);
        var gold = fast.Finish(3.2)!.Value;
        Assert.True(gold.Gold);
        Assert.Equal(-0.8, gold.Delta!.Value, 6);
        // A room the best run never went through has nothing to compare with.
        var other = new LevelSplits(Run(("A", 4)), null);
        other.Enter("Z", 0);
        Assert.Null(other.Finish(3)!.Value.Delta);
    }

    [Fact]
    public void The_same_run_again_ties_with_its_stored_record_instead_of_beating_it_by_a_rounding()
    {
        // A run's game time is summed from frame times, a sliver off the milliseconds the file keeps.
        static (LevelSplits Splits, double Time) Play(BestTimes times)
        {
            // Without rounding to milliseconds, the repeated 14.5599985 would beat the stored
            // 14.56. Both the splits and the final time must be rounded the same way as the file.
            var splits = new LevelSplits(times.LevelSplits("W1-1", false), times.BestSegments("W1-1", false));
            splits.Enter("Hangar", 0);
            var hangar = splits.Enter("Spike Pit", 5.4166671);
            var pit = splits.Enter("Launch Pad", 8.8766677);
            var pad = splits.Finish(14.5599985);
            // On the first play nothing is stored, so the differences are null and this check is
            // passed over. On the second, each room must show exactly 0 and no gold.
            foreach (var c in new[] { hangar, pit, pad })
                if (c is { Delta: not null } seen) Assert.Equal((seen.Room, 0.0, false), (seen.Room, seen.Delta!.Value, seen.Gold));
            return (splits, BestTimes.Kept(14.5599985));
        }

        var log = new GameLog(null, echoToConsole: false);
        var first = new BestTimes(FilePath, log);
        var (run, time) = Play(first);
        Assert.True(first.RecordLevel("W1-1", time, false, run.Done));

        var times = new BestTimes(FilePath, log);
        var (again, sameTime) = Play(times);
        Assert.False(times.RecordLevel("W1-1", sameTime, false, again.Done));
        // Segments are differences of rounded splits, 5.417, 8.877 and 14.56: 8.877 - 5.417 = 3.46
        // and 14.56 - 8.877 = 5.683. That way they add up to the run's own time again.
        Assert.Equal(new Dictionary<string, double> { ["Hangar"] = 5.417, ["Spike Pit"] = 3.46, ["Launch Pad"] = 5.683 }, times.BestSegments("W1-1", false));
        double sumOfBest = LevelSplits.SumOfBest(times.LevelSplits("W1-1", false)!, times.BestSegments("W1-1", false));
        Assert.Equal("0:14.56", BestTimes.Format(sumOfBest));
        Assert.Equal(BestTimes.Format(times.Level("W1-1")!.Value.Seconds), BestTimes.Format(sumOfBest));
    }

    /// <summary>
    /// Zero takes a plus sign, and minutes appear just when needed: 62.5 reads +1:02.50, while 0.4
    /// has no leading minutes.
    /// </summary>
    [Theory]
    [InlineData(-1.25, "-1.25")]
    [InlineData(0.4, "+0.40")]
    [InlineData(0, "+0.00")]
    [InlineData(62.5, "+1:02.50")]
    public void A_delta_reads_as_signed_seconds_and_hundredths(double delta, string text) =>
        Assert.Equal(text, SpeedrunTimer.FormatDelta(delta));

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a shade and the test turns it into
    /// the timer's colour. The enum is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Shade { Ahead, Behind, Gold }

    /// <summary>
    /// The colour follows what is displayed: 0.004 reads as +0.00 and still counts as a tie, while
    /// 0.01 is behind. Gold wins over both, even at 2 s behind.
    /// </summary>
    [Theory]
    [InlineData(-0.5, false, Shade.Ahead)]
    [InlineData(0, false, Shade.Ahead)]
    [InlineData(0.004, false, Shade.Ahead)]
    [InlineData(0.01, false, Shade.Behind)]
    [InlineData(2, false, Shade.Behind)]
    [InlineData(2, true, Shade.Gold)]
    public void A_tie_is_not_shown_as_behind(double delta, bool gold, Shade shade) =>
        Assert.Equal(shade switch { Shade.Ahead => SpeedrunTimer.Ahead, Shade.Behind => SpeedrunTimer.Behind, _ => SpeedrunTimer.BestSegment },
            SpeedrunTimer.DeltaColour(delta, gold));
}
