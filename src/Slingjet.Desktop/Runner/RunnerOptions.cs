/*
 * Turns the command-line arguments into one object that a run reads its settings from. Parse walks
 * the arguments once, checks each value as it meets it, then checks the options against each
 * other, and throws UsageException at the first fault. TakeDefaultsFrom may afterwards fill what
 * is still open from a replay's header. ResolveSeed reads the seed, frame limit and mode as they
 * stand, so the header has to be taken first if its values are to count. The setters are private,
 * so changes go through these methods, and WithFrames works on a copy.
 */
using System.Globalization;

namespace Slingjet.Desktop.Runner;

/// <summary>The command line of the game and of its scripted runs.</summary>
public sealed class RunnerOptions
{
    /// <summary>
    /// Set by --headless and also by --soak, so the checks and the seed choice that look at it
    /// cover soaks too.
    /// </summary>
    public bool Headless { get; private set; }
    public float FrameSeconds { get; private set; } = 1f / 60f;
    /// <summary>
    /// Needed because FrameSeconds holds a default from the start: a typed 1/60 could not be told
    /// from no --dt at all, and a replay's header would replace it.
    /// </summary>
    public bool FrameSecondsGiven { get; private set; }
    /// <summary>
    /// Null means no limit was chosen, and a soak then uses its own default. Any number here, even
    /// one from a replay's header, makes the run count as bounded in ResolveSeed.
    /// </summary>
    public long? Frames { get; private set; }
    /// <summary>Whether --frames was given (a replay's header may also set <see cref="Frames"/>).</summary>
    public bool FramesGiven { get; private set; }
    public string? Scene { get; private set; }
    public string? InputScript { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Also turned on when the size came from a replay's header, so it means "chosen somewhere",
    /// not "typed".
    /// </summary>
    public bool SizeGiven { get; private set; }
    public string? TraceFile { get; private set; }
    public string? DataDir { get; private set; }
    public string? ConfigDir { get; private set; }
    public bool Stats { get; private set; }
    /// <summary>Draws every tile map cell by cell each frame instead of from its picture (to check the pictures against).</summary>
    public bool TilesDirect { get; private set; }
    public bool RedrawWorld { get; private set; }
    public string? Screenshot { get; private set; }
    public string? MapFile { get; private set; }
    /// <summary>
    /// Null means not chosen. 0 is a seed like any other, so it cannot stand for "none".
    /// </summary>
    public uint? Seed { get; private set; }
    public string? RecordFile { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>Seed of a random-input soak over every catalogue level (headless); null for a normal run.</summary>
    public int? Soak { get; private set; }
    /// <summary>Frames per second the window holds (0: no limit); null leaves it to the settings.</summary>
    public int? Fps { get; private set; }
    /// <summary>--export-splits WORLD FILE: the world and the split file to write (then the game exits).</summary>
    public string? ExportWorld { get; private set; }
    /// <summary>
    /// Set in the same case as ExportWorld, which throws when either value is missing: after a
    /// successful parse both are null or both are set.
    /// </summary>
    public string? ExportFile { get; private set; }

    /// <summary>
    /// The defaults are written out by hand: 1/60 and 1280x720 repeat the initial values above,
    /// 20000 repeats SoakRunner.DefaultFramesPerLevel. Change them together.
    /// </summary>
    public const string Usage = """
        Usage: Slingjet [options]
          --headless            run without a window, at a fixed frame time
          --dt S                frame time in seconds for headless runs (default 1/60)
          --frames N            exit with code 0 after N frames
          --scene NAME|INDEX    start in this scene instead of build index 0
          --map FILE            play a Tiled map file directly as a level; in the window, each save of the
                                file (or of a tileset it names) reloads the level at the nearest checkpoint
          --input FILE          input script: lines "FRAME down X Y", "FRAME move X Y", "FRAME up" (window pixels,
                                origin top-left), "FRAME key|keydown|keyup NAME", "FRAME pad|paddown|padup BUTTON",
                                "FRAME stick X Y"; or a replay written by --record
          --record FILE         write a replay of the run (input, frame times, seed, scene) to FILE
          --seed N              seed of the run's random numbers (default: the replay's, else a fixed one for
                                headless, bounded and scripted runs and a fresh one for play)
          --size WxH            virtual screen size for headless runs and scripts (default 1280x720)
          --trace FILE          write one JSON object per frame
          --data-dir DIR        folder of the save file and the log
          --config-dir DIR      folder of the settings
          --stats               print frame statistics as one JSON line at exit
          --tiles-direct        draw tile maps cell by cell every frame rather than from cached pictures
                                (the same image, slower; for checking the pictures)
          --redraw-world        draw the world every frame, also when it is what its target already shows
                                (the same image, slower; for checking the reuse)
          --fps N               hold the window at N frames per second (0: no limit); --frames runs are
                                otherwise unlimited, play follows window.json's vsync and frameCap
          --screenshot FILE     render the frames in the window, save a PNG of the last one and exit
          --soak SEED           headless: play every catalogue level with seeded random presses, drags, taps
                                and Escape (--frames per level, default 20000); one JSON line per level with
                                the memory it grew by, exit 1 if anything failed
          --version             print the game's version and exit
          --export-splits WORLD FILE
                                write the world's best splits (WORLD: its number, "W1" or its name) as a
                                LiveSplit split file (.lss) and exit; the data folder's times.json is read
          --help                show this text
        """;

    /// <summary>The same options with another frame limit (a soak runs each level for its own count).</summary>
    public RunnerOptions WithFrames(long frames)
    {
        // A shallow copy is enough, as the fields are plain values and immutable strings: setting
        // Frames on the copy leaves the caller's options as they were. FramesGiven keeps its old
        // value.
        var copy = (RunnerOptions)MemberwiseClone();
        copy.Frames = frames;
        return copy;
    }

    /// <summary>Parses arguments; throws <see cref="UsageException"/> naming the faulty argument.</summary>
    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunnerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Held apart from args[i], because Value moves i on: the messages must still name the
            // option, not its value.
            string a = args[i];
            string Value()
            {
                // An argument starting with "--" counts as the next option, so "--frames --stats"
                // fails here. A single dash passes: "--frames -5" gets as far as that option's own
                // number check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                // Moves the loop's own index past the value. With "--frames 5 --stats", i goes
                // from 0 to 1 here and the loop's step takes it to 2, the next option.
                return args[++i];
            }
            // A path the system cannot use at all (empty, or with a NUL byte) is the caller's mistake, said as such.
            string PathValue()
            {
                string v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{a} needs a file or folder name, not an empty text");
                if (v.Contains('\0')) throw new UsageException($"{a}: \"{v.Replace("\0", "\\0")}\" holds a NUL character, which no path may");
                return v;
            }
            // Names match exactly, case included, and "--frames=5" ends in the default case as
            // unknown. An option given twice keeps its last value.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--stats": o.Stats = true; break;
                case "--tiles-direct": o.TilesDirect = true; break;
                case "--redraw-world": o.RedrawWorld = true; break;
                // Only sets the flag: parsing goes on, so a faulty argument elsewhere on the line
                // still throws.
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--dt":
                {
                    string v = Value();
                    // The accepted range is above 0 up to and including 1. NaN fails !(dt > 0),
                    // since every ordering comparison with it is false, and infinity fails dt > 1.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0) || dt > 1 || float.IsNaN(dt))
                        throw new UsageException($"--dt: \"{v}\" is not a frame time in seconds between 0 and 1");
                    o.FrameSeconds = dt;
                    o.FrameSecondsGiven = true;
                    break;
                }
                case "--frames":
                {
                    string v = Value();
                    // NumberStyles.None takes digits only: a sign, a space or a thousands
                    // separator fails the parse, and n < 1 is left to refuse 0.
                    if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new UsageException($"--frames: \"{v}\" is not a positive whole number");
                    o.Frames = n;
                    o.FramesGiven = true;
                    break;
                }
                case "--fps":
                {
                    string v = Value();
                    // No lower bound is tested because "-1" already fails the parse; 0 passes and
                    // means no limit.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000)
                        throw new UsageException($"--fps: \"{v}\" is not a whole number of frames per second from 0 (no limit) to 1000");
                    o.Fps = fps;
                    break;
                }
                case "--size":
                {
                    string v = Value();
                    if (!ReplayHeader.TryParseSize(v, out var w, out var h))
                        throw new UsageException($"--size: \"{v}\" is not a size like 1280x720 (64 to 16384 pixels each way)");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                }
                case "--seed":
                {
                    string v = Value();
                    if (!uint.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed: \"{v}\" is not a whole number of 0 or more");
                    o.Seed = seed;
                    break;
                }
                case "--record": o.RecordFile = PathValue(); break;
                case "--export-splits":
                    // The two calls each use up one argument, so their order is the order on the
                    // command line: the world, then the file.
                    o.ExportWorld = Value();
                    o.ExportFile = PathValue();
                    break;
                case "--soak":
                {
                    string v = Value();
                    // Digits only, so the seed lies between 0 and 2147483647 although the type is
                    // signed.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--soak: \"{v}\" is not a whole number seed");
                    o.Soak = seed;
                    o.Headless = true;
                    break;
                }
                // Read with Value, not PathValue, as this is a scene's name or index and not a
                // path.
                case "--scene": o.Scene = Value(); break;
                case "--map": o.MapFile = PathValue(); break;
                case "--input": o.InputScript = PathValue(); break;
                case "--trace": o.TraceFile = PathValue(); break;
                case "--data-dir": o.DataDir = PathValue(); break;
                case "--config-dir": o.ConfigDir = PathValue(); break;
                case "--screenshot": o.Screenshot = PathValue(); break;
                default: throw new UsageException($"unknown argument \"{a}\"");
            }
        }
        // The checks between options wait until the loop has ended, so the order of the options
        // does not matter. Full paths are compared so that "run.txt" and "./run.txt" count as one
        // file; PathValue has already refused the empty and NUL names GetFullPath would throw on.
        if (o.RecordFile != null && o.InputScript != null && Path.GetFullPath(o.RecordFile) == Path.GetFullPath(o.InputScript))
            throw new UsageException("--record would overwrite the --input file it plays");
        if (o.Scene != null && o.MapFile != null) throw new UsageException("--scene and --map cannot be used together");
        // Stands before the --screenshot check below: a soak is headless by itself, and its user
        // would otherwise be told to leave out a --headless never typed.
        if (o.Soak != null && (o.Scene != null || o.MapFile != null || o.InputScript != null || o.Screenshot != null))
            throw new UsageException("--soak plays every catalogue level with its own input; leave out --scene, --map, --input and --screenshot");
        if (o.Fps != null && o.Headless) throw new UsageException("--fps paces the window; headless runs step at --dt");
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window; leave out --headless");
        return o;
    }

    /// <summary>Fills what the command line left open from a replay's header: the command line wins.</summary>
    public void TakeDefaultsFrom(ReplayHeader header)
    {
        // Either option on the command line shuts out both header values. Filling them one by one
        // could join a typed --map with the header's scene, a pair Parse refuses.
        if (Scene == null && MapFile == null)
        {
            Scene = header.Scene;
            // The header's map counts only when it names no scene, so at most one of the two is
            // set.
            MapFile = header.Scene == null ? header.Map : null;
        }
        Seed ??= header.Seed;
        // Width and height are taken as a pair or not at all: a header with only one of them
        // leaves the size alone rather than mixing it with a default.
        if (!SizeGiven && header.Width is int w && header.Height is int h)
        {
            Width = w;
            Height = h;
            SizeGiven = true;
        }
        // Unlike the size, this leaves its Given flag false, so FrameSecondsGiven still means that
        // --dt was typed.
        if (!FrameSecondsGiven && header.FrameSeconds is float dt) FrameSeconds = dt;
        // A recording plays for as long as it was recorded.
        Frames ??= header.Frames;
    }

    /// <summary>The run's seed: chosen, else fixed for runs that must repeat (headless, bounded, scripted), else fresh.</summary>
    public uint ResolveSeed(bool scripted) =>
        Seed ?? (Headless || Frames != null || Screenshot != null || scripted ? Slingjet.Engine.GameRandom.DefaultSeed : Slingjet.Engine.GameRandom.FreshSeed());
}

/// <summary>A bad command line or script; the message names what was wrong. Exit code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
