using System.Globalization;
using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>A best time: seconds of game time, and whether an assist was on during the run.</summary>
public readonly record struct BestTime(double Seconds, bool Assisted);

/// <summary>The end of a room's segment in a level run: the room and the game time since the run's first input.</summary>
public readonly record struct Split(string Room, double Seconds);

/// <summary>
/// Best times per level and per world in times.json in the data folder, apart from the save file (whose format is
/// fixed). Unassisted and assisted bests are kept apart, so an assisted run never takes an unassisted record.
/// Written atomically after each new best. A damaged file gives one warning and an empty table; it is kept aside
/// (times.json.damaged-TIME) before the next write replaces it, so nothing is lost. One per runtime; level
/// selection reads <see cref="Level"/> / <see cref="World"/>.
/// Beside each level's best time are its splits (the segment ends of that run, one per room: "levelSplits") and
/// the best time of each room's segment over every run ("bestSegments"), assisted runs again apart; a file
/// without them (written before splits were kept) reads as having none.
/// </summary>
public sealed class BestTimes
{
    public const string FileName = "times.json";

    /// <summary>The largest table read: every level's and world's times, splits included, take far less.</summary>
    public const long MaxBytes = 16L << 20;

    private readonly Dictionary<string, double> levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> levelsAssisted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> worlds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> worldsAssisted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Split>> splits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Split>> splitsAssisted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, double>> segments = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, double>> segmentsAssisted = new(StringComparer.Ordinal);
    private readonly RecordsFile file;

    public BestTimes(string path, GameLog log)
    {
        file = new RecordsFile(path, MaxBytes, log, "Best times", "no best times", "the next new best");
        Load();
    }

    public static BestTimes Of(GameRuntime runtime) =>
        runtime.Services.GetOrAdd(runtime, static r => new BestTimes(Path.Combine(r.Paths.DataFolder, FileName), r.Log));

    public string FilePath => file.FilePath;

    /// <summary>The level's best (unassisted first; the assisted best when there is no other), or null.</summary>
    public BestTime? Level(string levelName) => Best(levels, levelsAssisted, levelName);

    public BestTime? World(string worldName) => Best(worlds, worldsAssisted, worldName);

    /// <summary>
    /// The world's best: under its name, or under a name it had before (a file written before the world was
    /// renamed), the fastest of each kind counting.
    /// </summary>
    public BestTime? World(WorldInfo world)
    {
        if (BestOfNames(worlds, world) is { } plain) return new BestTime(plain, false);
        if (BestOfNames(worldsAssisted, world) is { } assisted) return new BestTime(assisted, true);
        return null;
    }

    /// <summary>Records a finished level's time; true when it is a new best of its kind (and then saved).</summary>
    public bool RecordLevel(string levelName, double seconds, bool assisted) =>
        Record(assisted ? levelsAssisted : levels, levelName, seconds);

    /// <summary>
    /// Records a finished level's time with its splits: a new best keeps the splits as the level's; every run
    /// improves the best segments it beats. True when the time is a new best. Saved when anything changed.
    /// </summary>
    public bool RecordLevel(string levelName, double seconds, bool assisted, IReadOnlyList<Split> runSplits)
    {
        if (!IsTime(seconds)) return false;
        var table = assisted ? levelsAssisted : levels;
        bool best = !table.TryGetValue(levelName, out var old) || seconds < old;
        bool changed = best;
        if (best)
        {
            table[levelName] = seconds;
            (assisted ? splitsAssisted : splits)[levelName] = new List<Split>(runSplits);
        }
        var bests = assisted ? segmentsAssisted : segments;
        if (!bests.TryGetValue(levelName, out var rooms)) bests[levelName] = rooms = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (room, segment) in Slingjet.Game.World.LevelSplits.Segments(runSplits))
        {
            if (!(segment > 0) || rooms.TryGetValue(room, out var b) && b <= segment) continue;
            rooms[room] = segment;
            changed = true;
        }
        if (changed) Save();
        return best;
    }

    /// <summary>The splits of the level's best run of its kind, or null.</summary>
    public IReadOnlyList<Split>? LevelSplits(string levelName, bool assisted) =>
        (assisted ? splitsAssisted : splits).TryGetValue(levelName, out var s) ? s : null;

    /// <summary>The best segment of each room of the level over runs of its kind, or null.</summary>
    public IReadOnlyDictionary<string, double>? BestSegments(string levelName, bool assisted) =>
        (assisted ? segmentsAssisted : segments).TryGetValue(levelName, out var s) ? s : null;

    public bool RecordWorld(string worldName, double seconds, bool assisted) =>
        Record(assisted ? worldsAssisted : worlds, worldName, seconds);

    /// <summary>
    /// Records a world's time under its present name. A record under a former name counts as the world's: only a
    /// faster run replaces it, and then the former name's entry, slower than the new one, goes with it.
    /// </summary>
    public bool RecordWorld(WorldInfo world, double seconds, bool assisted)
    {
        if (!IsTime(seconds)) return false;
        var table = assisted ? worldsAssisted : worlds;
        if (BestOfNames(table, world) is { } old && old <= seconds) return false;
        foreach (var former in world.FormerNames) table.Remove(former);
        table[world.WorldName] = seconds;
        Save();
        return true;
    }

    private static double? BestOfNames(Dictionary<string, double> table, WorldInfo world)
    {
        double? best = table.TryGetValue(world.WorldName, out var s) ? s : null;
        foreach (var former in world.FormerNames)
            if (table.TryGetValue(former, out var f) && !(best <= f)) best = f;
        return best;
    }

    private static BestTime? Best(Dictionary<string, double> plain, Dictionary<string, double> assisted, string name)
    {
        if (plain.TryGetValue(name, out var s)) return new BestTime(s, false);
        if (assisted.TryGetValue(name, out var a)) return new BestTime(a, true);
        return null;
    }

    private bool Record(Dictionary<string, double> table, string name, double seconds)
    {
        if (!IsTime(seconds)) return false;
        if (table.TryGetValue(name, out var old) && old <= seconds) return false;
        table[name] = seconds;
        Save();
        return true;
    }

    /// <summary>A time worth keeping: a positive, finite number of seconds (a NaN is none).</summary>
    private static bool IsTime(double seconds) => seconds > 0 && !double.IsInfinity(seconds);

    private static bool TryGetTime(JsonValue value, out double seconds)
    {
        seconds = 0;
        return value.Kind == JsonKind.Number && value.TryGetDouble(out seconds) && IsTime(seconds);
    }

    /// <summary>
    /// A time as the file keeps it, to the millisecond. A run's times are compared with stored ones only once
    /// kept so: the same run again then ties instead of beating its own rounded record by a sliver (a "gold"
    /// segment, or a sum of best under the only run's time).
    /// </summary>
    public static double Kept(double seconds) => Math.Round(seconds, 3);

    /// <summary>A best as menus show it: its time, marked when an assist was on.</summary>
    public static string Format(BestTime time) => Format(time.Seconds) + (time.Assisted ? " (assisted)" : "");

    /// <summary>
    /// The whole hundredths of a time as the clock shows it: cut, not rounded, as a stopwatch shows it, with a
    /// hair of slack so a time kept as 1.23 never shows as 1.22 for the float below it.
    /// </summary>
    public static long Centiseconds(double seconds) => (long)Math.Floor(seconds * 100 + 1e-6);

    /// <summary>"m:ss.cc" (or "h:mm:ss.cc" past an hour).</summary>
    public static string Format(double seconds)
    {
        if (!(seconds >= 0)) seconds = 0;
        long centis = Centiseconds(seconds);
        long h = centis / 360000, m = centis / 6000 % 60, s = centis / 100 % 60, c = centis % 100;
        return h > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}.{3:00}", h, m, s, c)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", m, s, c);
    }

    private void Save() => file.Write(ToJson());

    private string ToJson()
    {
        var w = new JsonWriter(indented: true);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        Table(w, "levels", levels);
        Table(w, "levelsAssisted", levelsAssisted);
        Table(w, "worlds", worlds);
        Table(w, "worldsAssisted", worldsAssisted);
        SplitTable(w, "levelSplits", splits);
        SplitTable(w, "levelSplitsAssisted", splitsAssisted);
        SegmentTable(w, "bestSegments", segments);
        SegmentTable(w, "bestSegmentsAssisted", segmentsAssisted);
        w.WriteEndObject();
        return w + "\n";
    }

    /// <summary>A table's names in a fixed order, so the file changes only where a time did.</summary>
    private static List<string> SortedNames<T>(Dictionary<string, T> table)
    {
        var names = new List<string>(table.Keys);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static void Table(JsonWriter w, string name, Dictionary<string, double> table)
    {
        w.WriteStartObject(name);
        foreach (var key in SortedNames(table)) w.WriteNumber(key, Kept(table[key]));
        w.WriteEndObject();
    }

    private static void SplitTable(JsonWriter w, string name, Dictionary<string, List<Split>> table)
    {
        w.WriteStartObject(name);
        foreach (var level in SortedNames(table))
        {
            w.WriteStartArray(level);
            foreach (var split in table[level])
            {
                w.WriteStartObject();
                w.WriteString("room", split.Room);
                w.WriteNumber("seconds", Kept(split.Seconds));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void SegmentTable(JsonWriter w, string name, Dictionary<string, Dictionary<string, double>> table)
    {
        w.WriteStartObject(name);
        // Each level's rooms keep no order of their own here: a table of times like any other.
        foreach (var level in SortedNames(table)) Table(w, level, table[level]);
        w.WriteEndObject();
    }

    private void Load()
    {
        if (file.Read() is not { } text) return;
        string? problem = Parse(text);
        if (problem == null) return;
        levels.Clear(); levelsAssisted.Clear(); worlds.Clear(); worldsAssisted.Clear();
        splits.Clear(); splitsAssisted.Clear(); segments.Clear(); segmentsAssisted.Clear();
        file.Damaged(problem);
    }

    private string? Parse(string text)
    {
        try
        {
            var doc = JsonDocument.Parse(text);
            var root = doc.Root;
            if (root.Kind != JsonKind.Object) return "not a JSON object";
            foreach (var (name, table) in new[] { ("levels", levels), ("levelsAssisted", levelsAssisted), ("worlds", worlds), ("worldsAssisted", worldsAssisted) })
            {
                if (!root.TryGetProperty(name, out var e)) continue;
                if (e.Kind != JsonKind.Object) return $"\"{name}\" is not an object";
                foreach (var p in e.EnumerateObject())
                {
                    if (!p.NameValue.TryGetString(out _)) return $"\"{name}\": the name \"{p.Name}\" {JsonValue.NoTextProblem}";
                    if (!TryGetTime(p.Value, out var s))
                        return $"\"{name}\".\"{p.Name}\" is not a positive number of seconds";
                    table[p.Name] = s;
                }
            }
            foreach (var (name, table) in new[] { ("levelSplits", splits), ("levelSplitsAssisted", splitsAssisted) })
                if (ParseSplits(root, name, table) is { } problem) return problem;
            foreach (var (name, table) in new[] { ("bestSegments", segments), ("bestSegmentsAssisted", segmentsAssisted) })
                if (ParseSegments(root, name, table) is { } problem) return problem;
            return null;
        }
        catch (JsonReadException ex)
        {
            return $"not valid JSON: {ex.Message}";
        }
    }

    private static string? ParseSplits(JsonValue root, string name, Dictionary<string, List<Split>> table)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.Kind != JsonKind.Object) return $"\"{name}\" is not an object";
        foreach (var level in e.EnumerateObject())
        {
            if (level.Value.Kind != JsonKind.Array) return $"\"{name}\".\"{level.Name}\" is not a list of splits";
            var list = new List<Split>();
            double last = 0;
            foreach (var item in level.Value.EnumerateArray())
            {
                if (item.Kind != JsonKind.Object
                    || !item.TryGetProperty("room", out var room) || room.Kind != JsonKind.String || string.IsNullOrEmpty(room.GetString())
                    || !item.TryGetProperty("seconds", out var at) || at.Kind != JsonKind.Number || !at.TryGetDouble(out var s)
                    || !(s >= last) || double.IsInfinity(s))
                    return $"\"{name}\".\"{level.Name}\" holds a split that is not a room and a time after the one before";
                list.Add(new Split(room.GetString()!, s));
                last = s;
            }
            table[level.Name] = list;
        }
        return null;
    }

    private static string? ParseSegments(JsonValue root, string name, Dictionary<string, Dictionary<string, double>> table)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.Kind != JsonKind.Object) return $"\"{name}\" is not an object";
        foreach (var level in e.EnumerateObject())
        {
            if (level.Value.Kind != JsonKind.Object) return $"\"{name}\".\"{level.Name}\" is not an object";
            var rooms = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var room in level.Value.EnumerateObject())
            {
                if (!TryGetTime(room.Value, out var s))
                    return $"\"{name}\".\"{level.Name}\".\"{room.Name}\" is not a positive number of seconds";
                rooms[room.Name] = s;
            }
            table[level.Name] = rooms;
        }
        return null;
    }
}
