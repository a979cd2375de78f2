using System.Numerics;
using Slingjet.Engine;
using Step = Slingjet.Desktop.Runner.InputScript.Step;
using Kind = Slingjet.Desktop.Runner.InputScript.Kind;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Records a run from its first frame as a replay: after each frame, the input events the frame took (from the
/// input queue, so an edge shorter than a frame is kept as the game saw it), the frame time when it changed, the
/// screen size and the window's focus. Played back with "--input", the run repeats exactly. Kept in memory and
/// written whole, so a replay file is never left half written.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly ReplayHeader header;
    private readonly List<Step> steps = new(4096);
    private float lastSeconds = float.NaN;
    private Vector2 lastSize;
    private bool? lastFocus;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private long frames;

    /// <param name="header">What the run started from: seed, scene or map, save and preferences.</param>
    public ReplayRecorder(ReplayHeader header)
    {
        this.header = header;
        lastSize = new Vector2(header.Width ?? 0, header.Height ?? 0);
    }

    /// <summary>The frame (counted from 0) at which a player asked for a recording; written as a comment.</summary>
    public long? MarkedFrame { get; set; }

    /// <summary>
    /// The header of a run about to start: the game's version, the seed, the start scene or map, the screen and
    /// the save, the preferences and the player's own levels as they are now (read before the game loads them; without <paramref name="paths"/>,
    /// for a run that is never recorded, nothing is read).
    /// </summary>
    public static ReplayHeader HeaderFor(RunnerOptions options, GamePaths? paths, uint seed, string? startScene)
    {
        bool levelsLeftOut = false;
        return new ReplayHeader
        {
            Version = ReplayHeader.FormatVersion,
            Game = ReplayHeader.GameVersion,
            Seed = seed,
            Scene = options.MapFile == null ? startScene : null,
            Map = options.MapFile != null ? Path.GetFullPath(options.MapFile) : null,
            Width = options.Width,
            Height = options.Height,
            Save = paths == null ? null : ReadIfThere(Path.Combine(paths.DataFolder, Slingjet.Game.Progression.SaveStore.FileName), Slingjet.Game.Progression.SaveStore.MaxBytes),
            Prefs = paths == null ? null : ReadIfThere(Path.Combine(paths.ConfigFolder, PreferenceStore.FileName), PreferenceStore.MaxBytes),
            LevelFiles = paths == null ? Array.Empty<ReplayHeader.LevelFile>() : ReadLevelFiles(paths, out levelsLeftOut),
            LevelFilesLeftOut = levelsLeftOut,
        };
    }

    /// <summary>The kinds of file a player's level is made of: maps, tilesets, pictures.</summary>
    private static readonly string[] LevelFileKinds = { ".tmj", ".tmx", ".tsj", ".tsx", ".json", ".png" };

    /// <summary>
    /// The files of the player's own levels, which the run may list and play (sorted, so a replay's text is the
    /// same for the same folder); none when there are more than a replay carries (<paramref name="leftOut"/> then set).
    /// Links are left out, as the game leaves them out.
    /// </summary>
    private static List<ReplayHeader.LevelFile> ReadLevelFiles(GamePaths paths, out bool leftOut)
    {
        leftOut = false;
        var files = new List<ReplayHeader.LevelFile>();
        string folder = Slingjet.Game.Levels.LevelMapLoader.CustomLevelsFolder(paths);
        try
        {
            if (!Directory.Exists(folder)) return files;
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, AttributesToSkip = FileAttributes.ReparsePoint };
            var found = new List<FileInfo>();
            long total = 0;
            foreach (var entry in new DirectoryInfo(folder).EnumerateFiles("*", options))
            {
                if (Array.IndexOf(LevelFileKinds, entry.Extension.ToLowerInvariant()) < 0 || entry.LinkTarget != null) continue;
                total += entry.Length;
                found.Add(entry);
                if (total > ReplayHeader.MaxLevelFileBytes || found.Count > ReplayHeader.MaxLevelFiles) { leftOut = true; return files; }
            }
            found.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
            foreach (var entry in found)
            {
                string relative = Path.GetRelativePath(folder, entry.FullName).Replace(Path.DirectorySeparatorChar, '/');
                if (ReplayHeader.LevelFileProblem(relative) != null) continue;
                if (ReadIfThere(entry.FullName, ReplayHeader.MaxLevelFileBytes) is { } bytes) files.Add(new(relative, bytes));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return files;
    }

    // What cannot be read (a damaged or special file) is recorded as absent: the game itself reports it.
    private static byte[]? ReadIfThere(string path, long maxBytes)
    {
        try { return File.Exists(path) ? BoundedFile.ReadAllBytes(path, maxBytes) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Records the frame just run: <paramref name="frame"/> took <paramref name="seconds"/> of real time.</summary>
    public void Capture(long frame, GameRuntime runtime, float seconds, bool? focused)
    {
        frames = frame + 1;
        var input = runtime.Input;
        var size = input.ScreenSize;
        if (size != lastSize)
        {
            lastSize = size;
            steps.Add(new Step(frame, Kind.Size, size, Key.None));
        }
        if (focused != null && focused != lastFocus)
        {
            lastFocus = focused;
            steps.Add(new Step(frame, Kind.Focus, default, Key.None, Value: focused.Value ? 1f : 0f));
        }
        if (BitConverter.SingleToInt32Bits(seconds) != BitConverter.SingleToInt32Bits(lastSeconds))
        {
            lastSeconds = seconds;
            steps.Add(new Step(frame, Kind.FrameTime, default, Key.None, Value: seconds));
        }
        int height = (int)size.Y;
        foreach (var e in input.FrameEvents) Add(frame, e, height);
    }

    private void Add(long frame, InputEvent e, int height)
    {
        var window = InputScript.ToBottomLeft(e.Position, height);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                lastPointer = window;
                steps.Add(new Step(frame, Kind.Down, window, Key.None));
                break;
            case InputEventKind.PointerMove:
                lastPointer = window;
                steps.Add(new Step(frame, Kind.Move, window, Key.None));
                break;
            case InputEventKind.PointerUp:
                // The script's release happens where the pointer last was; a release elsewhere moves there first.
                if (window != lastPointer) steps.Add(new Step(frame, Kind.Move, window, Key.None));
                lastPointer = window;
                steps.Add(new Step(frame, Kind.Up, default, Key.None));
                break;
            case InputEventKind.KeyDown: steps.Add(new Step(frame, Kind.KeyDown, default, e.Key)); break;
            case InputEventKind.KeyUp: steps.Add(new Step(frame, Kind.KeyUp, default, e.Key)); break;
            case InputEventKind.PadButtonDown: steps.Add(new Step(frame, Kind.PadDown, default, Key.None, e.Button)); break;
            case InputEventKind.PadButtonUp: steps.Add(new Step(frame, Kind.PadUp, default, Key.None, e.Button)); break;
            case InputEventKind.PadStick: steps.Add(new Step(frame, Kind.Stick, e.Position, Key.None)); break;
            case InputEventKind.PadConnection: steps.Add(new Step(frame, Kind.PadConnect, default, Key.None, Value: e.Value)); break;
        }
    }

    /// <summary>The replay's text: header (with the frames recorded), then the steps.</summary>
    public IEnumerable<string> Lines()
    {
        yield return "# Slingjet replay: play it with --input FILE (add --headless to play it without a window).";
        if (MarkedFrame is long marked) yield return $"# Recording asked for at frame {marked}; the replay holds the whole run from its start.";
        if (header.LevelFilesLeftOut)
            yield return $"# Your own levels (the data folder's levels) hold more than {ReplayHeader.MaxLevelFileBytes >> 20} MB or {ReplayHeader.MaxLevelFiles} files: " +
                         "the replay carries none of them, and a run that played or listed them may not play back the same.";
        foreach (var line in (header with { Frames = Math.Max(1, frames) }).Lines()) yield return line;
        foreach (var line in InputScript.Format(steps)) yield return line;
        // A long quiet end (the player left the game standing) is closed by restating the frame time at the last
        // frame, which changes nothing, so the header's length stays within reach of a step.
        long lastStep = steps.Count > 0 ? steps[^1].Frame : -1;
        if (frames - 1 - lastStep > ReplayHeader.MaxFramesPastLastStep / 2 && !float.IsNaN(lastSeconds))
            foreach (var line in InputScript.Format([new Step(frames - 1, Kind.FrameTime, default, Key.None, Value: lastSeconds)])) yield return line;
    }

    /// <summary>Writes the replay atomically; a failure is returned as a message, never thrown (the run's end must not crash).</summary>
    public string? TryWrite(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, string.Join("\n", Lines()) + "\n");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the replay \"{path}\": {ex.Message}";
        }
    }
}
