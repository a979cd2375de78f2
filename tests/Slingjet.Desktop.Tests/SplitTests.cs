using System.Text.Json;
using Slingjet.Desktop;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// A level's splits, from a whole run of its solution: each room's split is the timed game time at the frame the
/// trace shows the room change (the finish's at the finish), with every conversation's frames left out.
/// </summary>
[Collection("Runner")]
public sealed class SplitTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-splits-" + Guid.NewGuid().ToString("N"));

    public SplitTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    // Solutions whose rooms are each entered once: W1-2 and W1-5 hold a conversation after the first input.
    [Theory]
    [InlineData("W1-2")]
    [InlineData("W1-5")]
    [InlineData("W2-1")]
    public void Splits_are_the_timed_game_time_at_the_traces_room_changes(string level)
    {
        // Played as a script in these folders (without the replay's own throw-away ones), so times.json stays to be read.
        string script = Path.Combine(folder, "run.txt"), trace = Path.Combine(folder, "trace.jsonl"), data = Path.Combine(folder, "data");
        File.WriteAllLines(script, File.ReadLines(Path.Combine(Content, "replays", level + ".txt")).Where(l => !l.StartsWith("version", StringComparison.Ordinal)));
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", script, "--trace", trace, "--data-dir", data, "--config-dir", Path.Combine(folder, "config") }));

        var frames = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        bool Has(int f, string e) => frames[f].GetProperty("events").EnumerateArray().Any(x => x.GetString() == e);
        double Time(int f) => frames[f].GetProperty("time").GetDouble();
        // Timed: from the first press, each frame's game time unless a conversation runs (from its start to its end).
        var timed = new double[frames.Count + 1];
        bool talking = false, started = false;
        for (int f = 0; f < frames.Count; f++)
        {
            talking |= Has(f, "OnStartDialog");
            started |= frames[f].GetProperty("pointer").GetProperty("held").GetBoolean();
            timed[f + 1] = timed[f] + (started && !talking && f > 0 ? Time(f) - Time(f - 1) : 0);
            if (Has(f, "OnEndDialog")) talking = false;
        }
        // An event of frame f happens in its physics steps, before that frame's time is counted.
        var expected = Enumerable.Range(0, frames.Count).Where(f => Has(f, "OnCurrentRoomChanged")).Skip(1)
            .Concat(Enumerable.Range(0, frames.Count).Where(f => Has(f, "OnLevelFinished")).Take(1))
            .Select(f => timed[f]).ToArray();

        using var times = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "times.json")));
        var splits = times.RootElement.GetProperty("levelSplits").GetProperty(level).EnumerateArray()
            .Select(s => (Room: s.GetProperty("room").GetString()!, Seconds: s.GetProperty("seconds").GetDouble())).ToArray();
        Assert.Equal(expected.Length, splits.Length);
        for (int i = 0; i < splits.Length; i++) Assert.Equal(expected[i], splits[i].Seconds, 0.0015);
        Assert.Equal(splits.Length, splits.Select(s => s.Room).Distinct().Count());
        Assert.Equal(splits[^1].Seconds, times.RootElement.GetProperty("levels").GetProperty(level).GetDouble(), 0.0015);
        // The best segments of a first run are its own.
        var segments = times.RootElement.GetProperty("bestSegments").GetProperty(level);
        Assert.Equal(splits[^1].Seconds, segments.EnumerateObject().Sum(p => p.Value.GetDouble()), 0.005);
    }

    [Fact]
    public void The_exported_split_file_is_xml_with_a_segment_per_room_whose_times_add_up_to_the_run()
    {
        string data = Path.Combine(folder, "data"), config = Path.Combine(folder, "config");
        foreach (var level in new[] { "W1-1", "W1-2" })
        {
            string script = Path.Combine(folder, level + ".txt");
            File.WriteAllLines(script, File.ReadLines(Path.Combine(Content, "replays", level + ".txt")).Where(l => !l.StartsWith("version", StringComparison.Ordinal)));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--input", script, "--data-dir", data, "--config-dir", config }));
        }
        string lss = Path.Combine(folder, "out", "world 1.lss");
        Assert.Equal(0, Program.Main(new[] { "--export-splits", "W1", lss, "--data-dir", data, "--config-dir", config }));

        using var times = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "times.json")));
        var rooms = new List<(string Level, string Room, double Seconds)>();
        foreach (var level in new[] { "W1-1", "W1-2" })
            foreach (var s in times.RootElement.GetProperty("levelSplits").GetProperty(level).EnumerateArray())
                rooms.Add((level, s.GetProperty("room").GetString()!, s.GetProperty("seconds").GetDouble()));
        double run = times.RootElement.GetProperty("levels").GetProperty("W1-1").GetDouble() + times.RootElement.GetProperty("levels").GetProperty("W1-2").GetDouble();

        var doc = System.Xml.Linq.XDocument.Load(lss);
        var segments = doc.Root!.Element("Segments")!.Elements("Segment").ToList();
        Assert.Equal("Run", doc.Root.Name.LocalName);
        Assert.Equal(rooms.Count, segments.Count);
        double previous = 0, sum = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            string name = segments[i].Element("Name")!.Value;
            bool closesLevel = i == rooms.Count - 1 || rooms[i + 1].Level != rooms[i].Level;
            Assert.Equal(closesLevel ? $"{{{rooms[i].Level}}} {rooms[i].Room}" : "-" + rooms[i].Room, name);
            double split = TimeSpan.Parse(segments[i].Element("SplitTimes")!.Element("SplitTime")!.Element("GameTime")!.Value, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
            double best = TimeSpan.Parse(segments[i].Element("BestSegmentTime")!.Element("GameTime")!.Value, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
            Assert.True(split > previous, $"segment {name} ends at {split}, before the one before it ({previous})");
            Assert.Equal(split - previous, best, 0.0005);
            sum += split - previous;
            previous = split;
        }
        Assert.Equal(run, sum, 0.002);

        // A world without a finished level has nothing to export; a world that does not exist is named as such.
        Assert.Equal(1, Program.Main(new[] { "--export-splits", "2", Path.Combine(folder, "w2.lss"), "--data-dir", data, "--config-dir", config }));
        Assert.Equal(2, Program.Main(new[] { "--export-splits", "W9", Path.Combine(folder, "w9.lss"), "--data-dir", data, "--config-dir", config }));
        Assert.False(File.Exists(Path.Combine(folder, "w2.lss")));
    }
}
