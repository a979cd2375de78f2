using System.Globalization;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// The header of a replay: what a run needs besides its input to be played again exactly. Lines "version N" (the
/// replay format), "game TEXT" (the game's version that recorded it), "seed N", "scene NAME" or "map FILE",
/// "size WxH" (the screen), "dt S" (the frame time of frames before the first "dt" step), "frames N" (how long the
/// run lasted), and "save BASE64" and "prefs BASE64": the save file and the preferences the run started from, so
/// that it plays the same on a machine with other progress or settings; "maphash HEX", the hash of the level's
/// map it was played on (a best run kept as a ghost names it, so a changed level refuses it); "levelfile PATH BASE64"
/// for each file of the player's own levels (the data folder's "levels", PATH relative to it), which a run may
/// list and play and a replay's folders hold none of otherwise.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The replay format written today; a file of a newer format is refused rather than misread.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// How far "frames" may run past the last step (one minute at 60 frames a second): the recorder writes a step at
    /// the end of a longer quiet tail, so a header claiming more was not written by the game and is refused.
    /// </summary>
    public const long MaxFramesPastLastStep = 3600;

    public int? Version { get; init; }
    public string? Game { get; init; }
    public uint? Seed { get; init; }
    public string? Scene { get; init; }
    public string? Map { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public float? FrameSeconds { get; init; }
    public long? Frames { get; init; }
    /// <summary>The bytes of the save file and of the preferences at the start (null: none there).</summary>
    public byte[]? Save { get; init; }
    public byte[]? Prefs { get; init; }
    public string? MapHash { get; init; }
    /// <summary>The files of the player's own levels at the start, by path relative to their folder ('/' between folders).</summary>
    public IReadOnlyList<LevelFile> LevelFiles { get; init; } = Array.Empty<LevelFile>();
    /// <summary>Set when the player's own levels were too large to carry: the replay then plays without them.</summary>
    public bool LevelFilesLeftOut { get; init; }

    /// <summary>One file of the player's own levels carried in a replay.</summary>
    public sealed record LevelFile(string Path, byte[] Bytes);

    /// <summary>The most bytes of the player's own levels a replay carries (read back, replays are at most 16 MB of text).</summary>
    public const long MaxLevelFileBytes = 8L << 20;

    /// <summary>The most files of the player's own levels a replay carries (the game lists at most 100 maps).</summary>
    public const int MaxLevelFiles = 1000;

    /// <summary>The game's own version, as a replay records it.</summary>
    public static string GameVersion => Program.Version.Text;

    /// <summary>The header lines, in the order a replay writes them.</summary>
    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return $"version {Version ?? FormatVersion}";
        if (Game != null) yield return $"game {Game}";
        if (Seed != null) yield return string.Create(c, $"seed {Seed}");
        if (Scene != null) yield return $"scene {Scene}";
        if (Map != null) yield return $"map {Map}";
        if (Width != null && Height != null) yield return string.Create(c, $"size {Width}x{Height}");
        if (FrameSeconds != null) yield return $"dt {FormatSeconds(FrameSeconds.Value)}";
        if (Frames != null) yield return string.Create(c, $"frames {Frames}");
        if (Save != null) yield return $"save {Convert.ToBase64String(Save)}";
        if (Prefs != null) yield return $"prefs {Convert.ToBase64String(Prefs)}";
        if (MapHash != null) yield return $"{Slingjet.Game.Progression.BestRuns.HashHeader} {MapHash}";
        foreach (var file in LevelFiles) yield return $"levelfile {file.Path} {Convert.ToBase64String(file.Bytes)}";
    }

    /// <summary>
    /// Why a path of a carried level file is refused, or null: it comes from the replay's text and is written into
    /// the replay's own folder, so it must stay inside it (relative, no "..", no control characters).
    /// </summary>
    public static string? LevelFileProblem(string path)
    {
        if (path.Length == 0 || path.Length > 1024) return "is empty or too long";
        if (path.AsSpan().ContainsAnyInRange('\0', '\u001f') || path.AsSpan().ContainsAnyInRange('\u007f', '\u009f')) return "holds a control character";
        if (path.StartsWith('/') || path.Contains('\\') || path.Contains(':')) return "is not a relative path with '/' between folders";
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return "names a folder above or beside the levels' own (\"..\", \".\" or an empty name)";
        return null;
    }

    /// <summary>Seconds written so that reading them back gives the same float, bit for bit.</summary>
    public static string FormatSeconds(float seconds) => seconds.ToString("R", CultureInfo.InvariantCulture);

    internal static ReplayHeader ParseLine(ReplayHeader header, string[] parts, string line, string where)
    {
        string key = parts[0].ToLowerInvariant();
        // The rest of the line, so scene names and paths may hold spaces.
        string rest = parts.Length > 1 ? line.Substring(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal)).Trim() : "";
        UsageException Bad(string what) => new($"{where}: \"{key}\" needs {what} (line \"{line}\")");
        switch (key)
        {
            case "version":
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1) throw Bad("a format number");
                if (version > FormatVersion)
                    throw new UsageException($"{where}: the replay is of format {version}, newer than this game reads ({FormatVersion}); play it with the game that recorded it");
                return header with { Version = version };
            case "game":
                if (rest.Length == 0) throw Bad("the game's version");
                return header with { Game = rest };
            case "seed":
                if (!uint.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) throw Bad("a whole number");
                return header with { Seed = seed };
            case "scene":
                if (rest.Length == 0) throw Bad("a scene name");
                return header with { Scene = rest };
            case "map":
                if (rest.Length == 0) throw Bad("a map file");
                return header with { Map = rest };
            case "size":
                if (!TryParseSize(rest, out var w, out var h)) throw Bad("a size like 1280x720");
                return header with { Width = w, Height = h };
            case "dt":
                if (!TryParseFrameTime(rest, out var dt)) throw Bad("a frame time in seconds between 0 and 1");
                return header with { FrameSeconds = dt };
            case "frames":
                if (!long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1) throw Bad("a positive whole number");
                return header with { Frames = frames };
            case Slingjet.Game.Progression.BestRuns.HashHeader:
                if (rest.Length == 0 || rest.Length > 128 || rest.AsSpan().IndexOfAnyExcept("0123456789abcdefABCDEF") >= 0) throw Bad("the map's hash in hexadecimal");
                return header with { MapHash = rest.ToLowerInvariant() };
            case "levelfile":
            {
                int space = rest.LastIndexOf(' ');
                if (space <= 0) throw Bad("a path and the file's bytes in base64");
                string path = rest[..space];
                if (LevelFileProblem(path) is { } problem) throw new UsageException($"{where}: \"levelfile\" path \"{Slingjet.Engine.Json.JsonWriter.Escape(path)}\" {problem} (the replay was not written by the game)");
                byte[] file;
                try { file = Convert.FromBase64String(rest[(space + 1)..]); }
                catch (FormatException) { throw Bad("a path and the file's bytes in base64"); }
                if (header.LevelFiles.Count >= MaxLevelFiles) throw Bad($"at most {MaxLevelFiles} files");
                foreach (var known in header.LevelFiles)
                    if (string.Equals(known.Path, path, StringComparison.OrdinalIgnoreCase)) throw Bad($"each file once (\"{path}\" comes twice)");
                return header with { LevelFiles = [.. header.LevelFiles, new LevelFile(path, file)] };
            }
            case "save" or "prefs":
                byte[] bytes;
                try { bytes = Convert.FromBase64String(rest); }
                catch (FormatException) { throw Bad("the file's bytes in base64"); }
                return key == "save" ? header with { Save = bytes } : header with { Prefs = bytes };
            default:
                throw new UsageException($"{where}: unknown header line \"{line}\" (expected version, game, seed, scene, map, size, dt, frames, save, prefs, maphash or levelfile, or a frame number)");
        }
    }

    public static bool TryParseFrameTime(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0 && seconds <= 1;

    /// <summary>A recorded frame's real time: any length the window measured (0 for its first frame, long after a stall).</summary>
    public static bool TryParseRecordedFrameTime(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0;

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width >= 64 && height >= 64 && width <= 16384 && height <= 16384;
    }
}
