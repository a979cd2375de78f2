using System.Globalization;
using System.Text;
using System.Xml;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// A world's best splits as the split file the common speedrun timers read (LiveSplit's ".lss" XML): one segment
/// per room of each level in play order, its personal-best time (from the start of the world's first level, the
/// levels' best runs laid end to end) and its best segment. The rooms of a level are subsplits ("-Room"), its last
/// room closes the level ("{W1-2} Room"), as LiveSplit's subsplits layout groups them. Unassisted runs only.
/// </summary>
public static class SplitsExport
{
    /// <summary>The file made, the levels it holds and the levels left out for having no splits yet.</summary>
    public sealed record Result(string Xml, IReadOnlyList<string> Levels, IReadOnlyList<string> Missing, double Seconds);

    /// <summary>The world named by its number (1, 2...), its level prefix ("W1") or its name (or one it had before); null when none is.</summary>
    public static WorldInfo? FindWorld(WorldCatalogue worlds, string name)
    {
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number >= 1 && number <= worlds.Worlds.Count)
            return worlds.Worlds[number - 1];
        foreach (var world in worlds.Worlds)
        {
            if (world.IsNamed(name, StringComparison.OrdinalIgnoreCase)) return world;
            if (world.LevelPrefix is { } prefix && string.Equals(prefix.TrimEnd('-'), name.TrimEnd('-'), StringComparison.OrdinalIgnoreCase)) return world;
        }
        return null;
    }

    /// <summary>The world's split file from the best times, or null when none of its levels has splits yet.</summary>
    public static Result? Build(WorldInfo world, IReadOnlyList<Level> catalogue, BestTimes times)
    {
        var levels = new List<string>();
        var missing = new List<string>();
        foreach (var level in WorldCatalogue.LevelsOf(world, catalogue))
        {
            if (level.sceneName == null) continue;
            if (times.LevelSplits(level.sceneName, assisted: false) is { Count: > 0 }) levels.Add(level.sceneName);
            else missing.Add(level.sceneName);
        }
        if (levels.Count == 0) return null;

        // Written as UTF-8 bytes, so the declaration says what the file is.
        var bytes = new MemoryStream();
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        double total = 0;
        using (var xml = XmlWriter.Create(bytes, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("Run");
            xml.WriteAttributeString("version", "1.7.0");
            xml.WriteElementString("GameIcon", "");
            xml.WriteElementString("GameName", "Slingjet");
            xml.WriteElementString("CategoryName", world.WorldName);
            xml.WriteElementString("Offset", "00:00:00");
            xml.WriteElementString("AttemptCount", "0");
            xml.WriteElementString("AttemptHistory", "");
            xml.WriteStartElement("Segments");
            foreach (var level in levels)
            {
                var splits = times.LevelSplits(level, assisted: false)!;
                var best = times.BestSegments(level, assisted: false);
                double start = 0;
                for (int i = 0; i < splits.Count; i++)
                {
                    var split = splits[i];
                    string name = i == splits.Count - 1 ? $"{{{level}}} {split.Room}" : "-" + split.Room;
                    double segment = split.Seconds - start;
                    start = split.Seconds;
                    Segment(xml, name, total + split.Seconds, World.LevelSplits.BestSegment(split.Room, segment, best));
                }
                total += splits[^1].Seconds;
            }
            xml.WriteEndElement();
            xml.WriteElementString("AutoSplitterSettings", "");
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        return new Result(Encoding.UTF8.GetString(bytes.ToArray()) + "\n", levels, missing, total);
    }

    private static void Segment(XmlWriter xml, string name, double personalBest, double bestSegment)
    {
        xml.WriteStartElement("Segment");
        xml.WriteElementString("Name", name);
        xml.WriteElementString("Icon", "");
        xml.WriteStartElement("SplitTimes");
        xml.WriteStartElement("SplitTime");
        xml.WriteAttributeString("name", "Personal Best");
        // The timer's is game time: pauses, loads and conversations left out.
        xml.WriteElementString("GameTime", Time(personalBest));
        xml.WriteEndElement();
        xml.WriteEndElement();
        xml.WriteStartElement("BestSegmentTime");
        xml.WriteElementString("GameTime", Time(bestSegment));
        xml.WriteEndElement();
        xml.WriteElementString("SegmentHistory", "");
        xml.WriteEndElement();
    }

    /// <summary>"00:01:02.5000000", as LiveSplit writes its times.</summary>
    public static string Time(double seconds) =>
        TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)).ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes every world's split file that has splits into <c>splits/</c> in the data folder (the options
    /// screen's export); returns a short line for the button saying what was written, or that nothing was.
    /// </summary>
    public static string ExportAll(GameRuntime runtime)
    {
        var levels = ProgressionManager.Instance(runtime)?.progression.levels ?? LevelCatalogue.For(runtime).Read() ?? new List<Level>();
        var times = BestTimes.Of(runtime);
        string folder = Path.Combine(runtime.Paths.DataFolder, "splits");
        var written = new List<string>();
        try
        {
            foreach (var world in WorldCatalogue.For(runtime).Worlds)
            {
                if (Build(world, levels, times) is not { } result) continue;
                Directory.CreateDirectory(folder);
                string file = Path.Combine(folder, FileName(world));
                AtomicFile.WriteAllText(file, result.Xml);
                written.Add(Path.GetFileName(file));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Splits cannot be exported to \"{folder}\": {ex.Message}");
            return "Export failed (see the log)";
        }
        if (written.Count == 0) return "No splits yet";
        runtime.Log.Info($"Splits exported to {folder}: {string.Join(", ", written)}.");
        return written.Count == 1 ? "Saved splits/" + written[0] : $"Saved {written.Count} files in splits/";
    }

    /// <summary>A file name for the world: its level prefix ("W1.lss"), else its name with only letters and digits.</summary>
    public static string FileName(WorldInfo world)
    {
        string name = world.LevelPrefix?.TrimEnd('-') ?? world.WorldName;
        var safe = new StringBuilder();
        foreach (char c in name) safe.Append(char.IsLetterOrDigit(c) ? c : '_');
        return (safe.Length > 0 ? safe.ToString() : "world") + ".lss";
    }
}
