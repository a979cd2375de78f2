/*
 * Integer settings live in a dictionary that is filled from disk once, in the constructor, and
 * answers reads from then on. SetInt and DeleteKey change the dictionary first and then call Save,
 * which rewrites the whole file from it. Read and Write are the two halves of the JSON form and
 * touch no state of the store. With a null path both loading and saving are skipped, so the same
 * calls work in memory alone.
 */
using Slingjet.Engine.Json;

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
        // Removing an absent key changes nothing, so the file is not rewritten.
        if (values.Remove(key)) Save();
    }

    public void Save()
    {
        if (path == null) return;
        try
        {
            AtomicFile.WriteAllText(path, Write(values));
        }
        catch (Exception ex)
        {
            // A failed write costs only persistence: the dictionary keeps the new value, and the
            // next Save writes all of it again.
            log.Warning($"Cannot write the preferences file {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// Throws at the first member that is not a 32-bit integer, so {"a": 1, "b": "x"} is rejected
    /// whole and "a" is lost with it.
    /// </summary>
    internal static Dictionary<string, int> Read(byte[] utf8)
    {
        var root = JsonDocument.Parse(utf8).Root;
        if (root.IsNull) throw new JsonReadException("the file holds null");
        if (!root.IsObject) throw new JsonReadException($"it holds {JsonValue.KindName(root.Kind)}, not an object");
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (!member.NameValue.TryGetString(out var key)) throw new JsonReadException("a key is no text (half of a surrogate pair)");
            if (!member.Value.TryGetInt32(out int value)) throw new JsonReadException($"\"{key}\" is not a whole number");
            read[key] = value;
        }
        return read;
    }

    internal static string Write(Dictionary<string, int> values)
    {
        var writer = new JsonWriter();
        writer.WriteStartObject();
        foreach (var (k, v) in values) writer.WriteNumber(k, v);
        writer.WriteEndObject();
        return writer.ToString();
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            // Read returns only once the whole file has passed, so no part of a damaged file
            // reaches the dictionary.
            foreach (var (k, v) in Read(File.ReadAllBytes(path))) values[k] = v;
        }
        catch (Exception ex) when (ex is JsonReadException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The copy has to be made here, because the next Save replaces the file at path.
            string kept = path + ".damaged";
            try { File.Copy(path, kept, overwrite: true); } catch (Exception) { kept = "(could not keep a copy)"; }
            log.Warning($"The preferences file {path} is damaged ({ex.Message}); using defaults. The damaged file is kept as {kept}.");
            values.Clear();
        }
    }
}
