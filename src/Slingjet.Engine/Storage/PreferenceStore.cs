using Slingjet.Engine.Json;

namespace Slingjet.Engine;

/// <summary>
/// String key to integer settings, kept in a small JSON file in the config folder. A missing file gives
/// defaults; a damaged or unreadable one gives defaults with one warning and is moved aside
/// (preferences.json.damaged-TIME, .unreadable-TIME), so it is neither overwritten nor reported again at the next start.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>The largest preferences file read: a few hundred keys take a few kilobytes.</summary>
    public const long MaxBytes = 1L << 20;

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
        // A file that could be neither read nor moved aside is never written over.
        if (path == null || writesNothing) return;
        try
        {
            AtomicFile.WriteAllText(path, Write(values));
        }
        catch (Exception ex)
        {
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

    private bool writesNothing;

    private void Load()
    {
        if (path == null || !File.Exists(path) && !Directory.Exists(path)) return;
        try
        {
            foreach (var (k, v) in Read(BoundedFile.ReadAllBytes(path, MaxBytes))) values[k] = v;
        }
        catch (Exception ex) when (ex is JsonReadException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            values.Clear();
            if (ex is FileNotFoundException or DirectoryNotFoundException) return;
            // Damaged text, or something that cannot be read at all (a folder, a pipe, another user's file).
            bool damaged = ex is JsonReadException or FileTooLargeException or NotUtf8Exception;
            string what = damaged ? "is damaged" : "cannot be read";
            string kept = PlayerFile.SetAside(path, damaged ? PlayerFile.DamagedSuffix : PlayerFile.UnreadableSuffix, out string? why);
            if (why != null) writesNothing = true;
            log.Warning($"The preferences file {path} {what} ({ex.Message}); using defaults. " +
                        (why == null ? $"It is kept as {kept}." : $"It could not be moved aside ({why}), so settings changed now are not saved."));
        }
    }
}
