using System.Globalization;
using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Desktop.Window;

/// <summary>
/// The window's size and mode, remembered in the config folder (window.json). A missing file gives the defaults;
/// a damaged one gives the defaults and one warning, and is replaced at the next save.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    // Smaller than this the UI's reference height no longer fits; larger than any display we expect.
    public const int MinSize = 64;
    /// <summary>
    /// Both bounds are inclusive, and a file with a size outside them counts as damaged.
    /// </summary>
    public const int MaxSize = 16384;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;
    /// <summary>The frame cap: <see cref="FramePacing.CapRefresh"/>, <see cref="FramePacing.CapUnlimited"/> or frames per second.</summary>
    public int FrameCap { get; set; } = FramePacing.CapRefresh;

    /// <summary>The largest settings file read: the game writes about a hundred bytes.</summary>
    public const long MaxBytes = 64L << 10;

    public static string PathIn(string configFolder) => Path.Combine(configFolder, FileName);

    /// <summary>Reads the settings; never throws for a bad file.</summary>
    public static WindowSettings Load(string path, GameLog log)
    {
        var settings = new WindowSettings();
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return settings;
            text = BoundedFile.ReadAllText(path, MaxBytes);
        }
        catch (Exception ex) when (ex is FileTooLargeException or NotUtf8Exception)
        {
            log.Warning($"Window settings \"{path}\" are damaged ({ex.Message}); using {DefaultWidth}x{DefaultHeight} in a window.");
            return settings;
        }
        catch (NotAFileException ex)
        {
            // A pipe, a device or a folder would be refused at every save and start: moved aside once, so the next
            // save writes a file in its place.
            string kept = PlayerFile.SetAside(path, PlayerFile.UnreadableSuffix, out string? why);
            log.Warning($"Window settings \"{path}\" cannot be read ({ex.Message}); using {DefaultWidth}x{DefaultHeight} in a window. " +
                        (why == null ? $"It is kept as {kept}." : $"It could not be moved aside ({why})."));
            return settings;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window settings \"{path}\" cannot be read ({ex.Message}); using {DefaultWidth}x{DefaultHeight} in a window.");
            return settings;
        }
        if (!TryParse(text, settings, out var problem))
        {
            log.Warning($"Window settings \"{path}\" are damaged ({problem}); using {DefaultWidth}x{DefaultHeight} in a window.");
            return new WindowSettings();
        }
        return settings;
    }

    /// <summary>
    /// All or nothing: the target changes only when the whole text is good. On failure the problem
    /// holds a phrase for the log, on success it is empty. Properties it does not know are ignored.
    /// </summary>
    internal static bool TryParse(string text, WindowSettings into, out string problem)
    {
        try
        {
            var doc = JsonDocument.Parse(text);
            var root = doc.Root;
            if (root.Kind != JsonKind.Object) { problem = "not a JSON object"; return false; }
            // Both sizes are required, and the first bad one ends the parse, so its message is the
            // one reported.
            if (!ReadSize(root, "width", out int w, out problem) || !ReadSize(root, "height", out int h, out problem)) return false;
            bool full = false;
            // The remaining properties are optional: a missing one takes its default, but one of
            // the wrong kind makes the whole file count as damaged.
            if (root.TryGetProperty("fullscreen", out var f))
            {
                if (f.Kind is not (JsonKind.True or JsonKind.False)) { problem = "\"fullscreen\" is not true or false"; return false; }
                full = f.GetBoolean();
            }
            bool vsync = true;
            if (root.TryGetProperty("vsync", out var v))
            {
                if (v.Kind is not (JsonKind.True or JsonKind.False)) { problem = "\"vsync\" is not true or false"; return false; }
                vsync = v.GetBoolean();
            }
            int cap = FramePacing.CapRefresh;
            // A missing cap skips TryReadCap and keeps the refresh default set above.
            if (root.TryGetProperty("frameCap", out var c) && !TryReadCap(c, out cap))
            {
                problem = "\"frameCap\" is not \"refresh\", 30, 60, 120, 144 or \"unlimited\"";
                return false;
            }
            // Nothing can be refused after this point, so the target is never left half filled.
            into.Width = w;
            into.Height = h;
            into.Fullscreen = full;
            into.Vsync = vsync;
            into.FrameCap = cap;
            problem = "";
            return true;
        }
        catch (JsonReadException ex)
        {
            problem = $"not valid JSON: {ex.Message}";
            return false;
        }
    }

    private static bool TryReadCap(JsonValue e, out int cap)
    {
        cap = FramePacing.CapRefresh;
        if (e.Kind == JsonKind.String)
        {
            if (!e.TryGetString(out var name)) return false;
            if (name == "refresh") return true;
            if (name == "unlimited") { cap = FramePacing.CapUnlimited; return true; }
            return false;
        }
        return e.Kind == JsonKind.Number && e.TryGetInt32(out cap) && cap > 0 && FramePacing.IsChoice(cap);
    }

    private static bool ReadSize(JsonValue root, string name, out int value, out string problem)
    {
        value = 0;
        if (!root.TryGetProperty(name, out var e)) { problem = $"\"{name}\" is missing"; return false; }
        // The kind is tested before the number is read. 63 is refused, 64 and 16384 are accepted.
        if (e.Kind != JsonKind.Number || !e.TryGetInt32(out value) || value < MinSize || value > MaxSize)
        {
            problem = $"\"{name}\" is not a whole number of pixels from {MinSize} to {MaxSize}";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Doubled braces stand for single ones in the format string. A positive cap is written bare
    /// and the others in quotes, which is the form TryReadCap expects, so 60 comes back as a number
    /// and a named cap as a string.
    /// </summary>
    public string ToJson() => string.Format(CultureInfo.InvariantCulture,
        "{{\n  \"width\": {0},\n  \"height\": {1},\n  \"fullscreen\": {2},\n  \"vsync\": {3},\n  \"frameCap\": {4}\n}}\n",
        Width, Height, Fullscreen ? "true" : "false", Vsync ? "true" : "false",
        FrameCap > 0 ? FramePacing.CapName(FrameCap) : "\"" + FramePacing.CapName(FrameCap) + "\"");

    /// <summary>Writes atomically; a failure costs only the remembered size, so it is a warning.</summary>
    public void Save(string path, GameLog log)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            // A bare file name has an empty folder part, which CreateDirectory would refuse.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Other kinds of exception go on to the caller.
            log.Warning($"Window settings \"{path}\" cannot be saved ({ex.Message}).");
        }
    }
}
