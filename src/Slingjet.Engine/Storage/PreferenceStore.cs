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
            AtomicFile.WriteAllText(path, Write(values));
        }
        catch (Exception ex)
        {
            log.Warning($"Cannot write the preferences file {path}: {ex.Message}");
        }
    }

    // The plain reader and writer: the serializer's first use costs tens of milliseconds of start-up.
    internal static Dictionary<string, int> Read(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null) throw new JsonException("the file holds null");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"it holds {reader.TokenType}, not an object");
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                throw new JsonException($"\"{key}\" is not a whole number");
            read[key] = value;
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object is not closed");
        if (reader.Read()) throw new JsonException("there is more after the object");
        return read;
    }

    internal static string Write(Dictionary<string, int> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in values) writer.WriteNumber(k, v);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            foreach (var (k, v) in Read(File.ReadAllBytes(path))) values[k] = v;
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
