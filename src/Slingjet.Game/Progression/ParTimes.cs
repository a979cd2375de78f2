using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// content/par-times.json: for each level (by scene name) the time the speedrun timer gives the level solver's
/// stored run (content/replays/), to the centisecond the clock shows. The speedrun row of the finish screen shows
/// it as the level's par. Written by tools/Slingjet.Solver; a missing file means no par anywhere, a damaged one
/// gives one warning and no par.
/// </summary>
public sealed class ParTimes
{
    public const string FileName = "par-times.json";

    private readonly IReadOnlyDictionary<string, double> times;

    public ParTimes(IReadOnlyDictionary<string, double> times) => this.times = times;

    /// <summary>The runtime's table, read once from its content folder.</summary>
    public static ParTimes Of(GameRuntime runtime)
    {
        var known = runtime.Services.Get<ParTimes>();
        if (known != null) return known;
        string path = Path.Combine(runtime.Paths.ContentFolder, FileName);
        string? problem;
        Dictionary<string, double>? read;
        try { read = TryRead(ContentFile.Confine(runtime.Paths, FileName), out problem); }
        catch (ContentException ex) { (read, problem) = (null, ex.Problem); }
        var table = new ParTimes(read ?? new Dictionary<string, double>());
        if (problem != null) runtime.Log.Warning($"{path}: {problem}; no par times are shown.");
        runtime.Services.Set(table);
        return table;
    }

    /// <summary>The level's par in game seconds, or null when the solver has none for it.</summary>
    public double? For(string? scene) => scene != null && times.TryGetValue(scene, out var t) ? t : null;

    /// <summary>The table in a file, or null with the problem (a missing file is no problem: an empty table).</summary>
    public static Dictionary<string, double>? TryRead(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path) && !Directory.Exists(path)) return new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            var document = JsonDocument.Parse(ContentFile.ReadAllText(path, ContentFile.MaxCatalogueBytes));
            if (document.Root.Kind != JsonKind.Object) { problem = "it holds no table"; return null; }
            var read = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var entry in document.Root.EnumerateObject())
            {
                if (!entry.NameValue.TryGetString(out _)) { problem = $"the level name \"{entry.Name}\" {JsonValue.NoTextProblem}"; return null; }
                if (entry.Value.Kind != JsonKind.Number || !entry.Value.TryGetDouble(out double seconds) || !double.IsFinite(seconds) || seconds <= 0)
                {
                    problem = $"the par of \"{entry.Name}\" is not a positive number of seconds";
                    return null;
                }
                read[entry.Name] = seconds;
            }
            return read;
        }
        catch (Exception ex) when (ex is JsonReadException or IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// A run's time as the finish screen shows it: kept to the millisecond as the best times are, then cut to the
    /// centisecond (the clock truncates). The par run played again then shows the same figure as its par, neither
    /// a hundredth above nor below it.
    /// </summary>
    public static double AsClockShows(double seconds) => BestTimes.Centiseconds(BestTimes.Kept(seconds)) / 100.0;

    /// <summary>Writes a table (the solver's), levels in name order, atomically.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, double> table)
    {
        var sorted = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (level, seconds) in table) sorted[level] = AsClockShows(seconds);
        var w = new JsonWriter(indented: true);
        w.WriteStartObject();
        foreach (var (level, seconds) in sorted) w.WriteNumber(level, seconds);
        w.WriteEndObject();
        AtomicFile.WriteAllText(path, w + "\n");
    }
}
