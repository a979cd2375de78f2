using Slingjet.Engine;
using Slingjet.Engine.Json;

namespace Slingjet.Game.Progression;

/// <summary>What a player achieved in one of their own levels: finished at all, and the best of its finished runs.</summary>
public sealed record CustomLevelRecord(bool Completed, int Stars, int Coins, int FewestDeaths, int Finishes);

/// <summary>
/// The records of the players' own levels, by map file name, in custom-levels.json in the data folder: apart from
/// the save file (whose format is fixed and stays byte for byte what it was), written atomically after each
/// finish. Their best times go to <see cref="BestTimes"/> with every level's. A damaged file gives one warning and
/// no records; it is kept aside (custom-levels.json.damaged-TIME) before the next write replaces it.
/// </summary>
public sealed class CustomLevelRecords
{
    public const string FileName = "custom-levels.json";

    /// <summary>The largest file read: a record is a few dozen bytes, and at most a hundred levels are listed.</summary>
    public const long MaxBytes = 1L << 20;

    private readonly Dictionary<string, CustomLevelRecord> records = new(StringComparer.Ordinal);
    private readonly RecordsFile file;

    public CustomLevelRecords(string path, GameLog log)
    {
        file = new RecordsFile(path, MaxBytes, log, "Custom level records", "none", "the next finish");
        Load();
    }

    public static CustomLevelRecords Of(GameRuntime runtime) =>
        runtime.Services.GetOrAdd(runtime, static r => new CustomLevelRecords(Path.Combine(r.Paths.DataFolder, FileName), r.Log));

    public string FilePath => file.FilePath;

    public CustomLevelRecord? For(string mapFileName) => records.TryGetValue(mapFileName, out var r) ? r : null;

    /// <summary>A finished run: the level counts as completed and keeps the most stars and coins and the fewest deaths of its runs.</summary>
    public void RecordFinish(string mapFileName, int stars, int coins, int deaths)
    {
        var old = For(mapFileName);
        records[mapFileName] = old == null
            ? new CustomLevelRecord(true, stars, coins, deaths, 1)
            : new CustomLevelRecord(true, Math.Max(old.Stars, stars), Math.Max(old.Coins, coins), Math.Min(old.FewestDeaths, deaths), old.Finishes + 1);
        Save();
    }

    private void Save() => file.Write(ToJson());

    private string ToJson()
    {
        var w = new JsonWriter(indented: true);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("levels");
        var names = new List<string>(records.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var r = records[name];
            w.WriteStartObject(name);
            w.WritePropertyName("completed");
            w.WriteBooleanValue(r.Completed);
            w.WriteNumber("stars", r.Stars);
            w.WriteNumber("coins", r.Coins);
            w.WriteNumber("fewestDeaths", r.FewestDeaths);
            w.WriteNumber("finishes", r.Finishes);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        return w + "\n";
    }

    private void Load()
    {
        if (file.Read() is not { } text) return;
        if (Parse(text) is not { } problem) return;
        records.Clear();
        file.Damaged(problem);
    }

    private string? Parse(string text)
    {
        try
        {
            var root = JsonDocument.Parse(text).Root;
            if (root.Kind != JsonKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("levels", out var levels)) return null;
            if (levels.Kind != JsonKind.Object) return "\"levels\" is not an object";
            foreach (var level in levels.EnumerateObject())
            {
                var e = level.Value;
                if (e.Kind != JsonKind.Object
                    || !e.TryGetProperty("completed", out var completed) || completed.Kind is not (JsonKind.True or JsonKind.False)
                    || Count(e, "stars") is not int stars || Count(e, "coins") is not int coins
                    || Count(e, "fewestDeaths") is not int deaths || Count(e, "finishes") is not int finishes)
                    return $"\"levels\".\"{level.Name}\" is not a record of completed, stars, coins, fewestDeaths and finishes";
                records[level.Name] = new CustomLevelRecord(completed.GetBoolean(), stars, coins, deaths, finishes);
            }
            return null;
        }
        catch (JsonReadException ex) { return $"not valid JSON: {ex.Message}"; }
    }

    private static int? Count(JsonValue e, string name) =>
        e.TryGetProperty(name, out var v) && v.Kind == JsonKind.Number && v.TryGetInt32(out int n) && n >= 0 ? n : null;
}
