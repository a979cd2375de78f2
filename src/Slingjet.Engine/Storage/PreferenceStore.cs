using System.Text.Json;

namespace Slingjet.Engine;

/// <summary>
/// String key to integer settings, kept in a small JSON file in the config folder. A missing file gives
/// defaults; a damaged one gives defaults with one warning (the damaged file is kept aside, not overwritten).
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly GameLog log;

    /// <param name="path">The preferences file, or null for a store kept in memory only.</param>
    public PreferenceStore(string? path, GameLog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public static PreferenceStore InFolder(string configFolder, GameLog log) => new(Path.Combine(configFolder, FileName), log);

    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Sets a value and writes the file (atomically).</summary>
    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void Save()
    {
        if (path == null) return;
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(values, EngineJsonContext.Default.DictionaryStringInt32));
        }
        catch (Exception ex)
        {
            log.Warning($"Cannot write the preferences file {path}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var loaded = JsonSerializer.Deserialize(File.ReadAllText(path), EngineJsonContext.Default.DictionaryStringInt32);
            if (loaded == null) throw new JsonException("the file holds null");
            foreach (var (k, v) in loaded) values[k] = v;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string kept = path + ".damaged";
            try { File.Copy(path, kept, overwrite: true); } catch (Exception) { kept = "(could not keep a copy)"; }
            log.Warning($"The preferences file {path} is damaged ({ex.Message}); using defaults. The damaged file is kept as {kept}.");
            values.Clear();
        }
    }
}
