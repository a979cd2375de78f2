using System.Globalization;
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Scripted input: lines "FRAME down X Y", "FRAME move X Y", "FRAME up" (the pointer, in window pixels with the
/// origin at the top-left), "FRAME key NAME" (a tap), "FRAME keydown NAME", "FRAME keyup NAME", "FRAME pad BUTTON"
/// (a tap), "FRAME paddown BUTTON", "FRAME padup BUTTON" and "FRAME stick X Y" (the left stick, -1..1, y up).
/// Blank lines and lines starting with '#' are skipped. Frames count from 0; a line applies before the logic of
/// its frame, through the same input queue as the devices.
/// A replay (what --record writes) is such a script with header lines before the steps ("version", "game",
/// "seed", "scene" or "map", "size", "dt") and steps for everything else the run depended on: "FRAME dt S" (the
/// frame time from that frame on), "FRAME focus on|off" (the window gained or lost the focus) and
/// "FRAME size WxH" (the window was resized).
/// </summary>
public sealed class InputScript
{
    public enum Kind { Down, Move, Up, Key, KeyDown, KeyUp, Pad, PadDown, PadUp, Stick, PadConnect, FrameTime, Focus, Size }

    public readonly record struct Step(long Frame, Kind Kind, Vector2 WindowPosition, Key Key, PadButton Button = PadButton.None, float Value = 0f);

    private readonly List<Step> steps;
    private int next;
    private Vector2 lastPosition;

    private InputScript(List<Step> steps, ReplayHeader header)
    {
        this.steps = steps;
        Header = header;
    }

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>What the header lines said (all absent in a plain script).</summary>
    public ReplayHeader Header { get; }

    /// <summary>The frame time the latest "dt" step set, or null while none has applied.</summary>
    public float? FrameSeconds { get; private set; }

    /// <summary>The focus the latest "focus" step set, or null while none has applied.</summary>
    public bool? Focused { get; private set; }

    /// <summary>A script made in code (the solver's runs): steps in frame order; more may be appended as it plays.</summary>
    public static InputScript FromSteps(List<Step> steps, ReplayHeader? header = null) => new(steps, header ?? new ReplayHeader());

    /// <summary>
    /// The largest script or replay read: hours of recorded play, yet small enough that its steps stay well within
    /// the game's memory however short its lines are.
    /// </summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>
    /// The most steps a script holds: a window recording takes about one a frame (its frame times), so this is over
    /// four hours of play at 60 frames a second, and the steps of the shortest lines still take little memory.
    /// </summary>
    public const int MaxSteps = 1 << 20;

    public static InputScript Load(string path)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--input: cannot read \"{path}\": {ex.Message}");
        }
        return Parse(SplitLines(text), path);
    }

    /// <summary>The lines of a text one at a time, so a script's lines are never all held at once.</summary>
    private static IEnumerable<string> SplitLines(string text)
    {
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line) yield return line;
    }

    public static InputScript Parse(IEnumerable<string> lines, string source)
    {
        var steps = new List<Step>();
        var header = new ReplayHeader();
        long lastFrame = -1;
        int n = -1;
        foreach (var raw in lines)
        {
            n++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = $"{source}:{n + 1}";
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (char.IsLetter(parts[0][0]))
            {
                if (lastFrame >= 0) throw new UsageException($"{where}: header line \"{line}\" after the first step; header lines come first");
                header = ReplayHeader.ParseLine(header, parts, line, where);
                continue;
            }
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw new UsageException($"{where}: \"{parts[0]}\" is not a frame number (line \"{line}\")");
            if (frame < lastFrame)
                throw new UsageException($"{where}: frame {frame} comes after frame {lastFrame}; lines must be in frame order");
            lastFrame = frame;
            if (parts.Length < 2) throw new UsageException($"{where}: missing the action after the frame number");
            string action = parts[1].ToLowerInvariant();
            switch (action)
            {
                case "down" or "move" or "stick":
                    if (parts.Length != 4
                        || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                        || !float.IsFinite(x) || !float.IsFinite(y))
                        throw new UsageException($"{where}: \"{action}\" needs two numbers X Y (line \"{line}\")");
                    if (action == "stick" && (MathF.Abs(x) > 1 || MathF.Abs(y) > 1))
                        throw new UsageException($"{where}: \"stick\" needs X and Y from -1 to 1 (line \"{line}\")");
                    var kind = action switch { "down" => Kind.Down, "move" => Kind.Move, _ => Kind.Stick };
                    steps.Add(new Step(frame, kind, new Vector2(x, y), Key.None));
                    break;
                case "up":
                    if (parts.Length != 2) throw new UsageException($"{where}: \"up\" takes no values (line \"{line}\")");
                    steps.Add(new Step(frame, Kind.Up, default, Key.None));
                    break;
                case "key" or "keydown" or "keyup":
                    if (parts.Length != 3 || !InputState.TryParseKey(parts[2], out var key))
                        throw new UsageException($"{where}: \"{action}\" needs a known key name (line \"{line}\")");
                    steps.Add(new Step(frame, action == "key" ? Kind.Key : action == "keydown" ? Kind.KeyDown : Kind.KeyUp, default, key));
                    break;
                case "pad" or "paddown" or "padup":
                    if (parts.Length != 3 || !InputState.TryParsePadButton(parts[2], out var button))
                        throw new UsageException($"{where}: \"{action}\" needs a controller button (A, B, X, Y, Start, Back, DPadUp...) (line \"{line}\")");
                    steps.Add(new Step(frame, action == "pad" ? Kind.Pad : action == "paddown" ? Kind.PadDown : Kind.PadUp, default, Key.None, button));
                    break;
                case "dt":
                    if (parts.Length != 3 || !ReplayHeader.TryParseRecordedFrameTime(parts[2], out var seconds))
                        throw new UsageException($"{where}: \"dt\" needs a frame time in seconds, 0 or more (line \"{line}\")");
                    steps.Add(new Step(frame, Kind.FrameTime, default, Key.None, Value: seconds));
                    break;
                case "padconnect":
                    if (parts.Length != 3 || parts[2] is not ("on" or "off"))
                        throw new UsageException($"{where}: \"padconnect\" needs on or off (line \"{line}\")");
                    steps.Add(new Step(frame, Kind.PadConnect, default, Key.None, Value: parts[2] == "on" ? 1f : 0f));
                    break;
                case "focus":
                    if (parts.Length != 3 || parts[2] is not ("on" or "off"))
                        throw new UsageException($"{where}: \"focus\" needs on or off (line \"{line}\")");
                    steps.Add(new Step(frame, Kind.Focus, default, Key.None, Value: parts[2] == "on" ? 1f : 0f));
                    break;
                case "size":
                    if (parts.Length != 3 || !ReplayHeader.TryParseSize(parts[2], out var w, out var h))
                        throw new UsageException($"{where}: \"size\" needs a size like 1280x720 (line \"{line}\")");
                    steps.Add(new Step(frame, Kind.Size, new Vector2(w, h), Key.None));
                    break;
                default:
                    throw new UsageException($"{where}: unknown action \"{parts[1]}\" (expected down, move, up, key, keydown, keyup, pad, paddown, padup, stick, padconnect, dt, focus or size)");
            }
            if (steps.Count > MaxSteps)
                throw new UsageException($"{where}: more than {MaxSteps} steps; the game plays scripts and replays of up to that many");
        }
        if (header.Frames is long frames && frames > lastFrame + 1 + ReplayHeader.MaxFramesPastLastStep)
            throw new UsageException($"{source}: \"frames {frames}\" runs past the last step (frame {lastFrame}) by more than " +
                                     $"{ReplayHeader.MaxFramesPastLastStep} frames; a recording ends within that of its last step");
        return new InputScript(steps, header);
    }

    /// <summary>Back to before the first frame, to be played again from the start.</summary>
    public void Rewind()
    {
        next = 0;
        lastPosition = default;
        FrameSeconds = null;
        Focused = null;
    }

    /// <summary>
    /// Applies the steps of a frame to the runtime's input, converting to bottom-left pixels at the current screen
    /// height. Frame-time and focus steps only set <see cref="FrameSeconds"/> and <see cref="Focused"/>: the host
    /// owns the clock and the focus.
    /// </summary>
    public void Apply(long frame, GameRuntime runtime)
    {
        var input = runtime.Input;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next++];
            int screenHeight = (int)input.ScreenSize.Y;
            switch (s.Kind)
            {
                case Kind.FrameTime:
                    FrameSeconds = s.Value;
                    break;
                case Kind.Focus:
                    Focused = s.Value != 0;
                    break;
                case Kind.Size:
                    input.ScreenSize = s.WindowPosition;
                    break;
                case Kind.Down:
                    lastPosition = ToBottomLeft(s.WindowPosition, screenHeight);
                    input.SetPointer(true, lastPosition);
                    break;
                case Kind.Move:
                    lastPosition = ToBottomLeft(s.WindowPosition, screenHeight);
                    input.MovePointer(lastPosition);
                    break;
                case Kind.Up:
                    input.SetPointer(false, lastPosition);
                    break;
                case Kind.Key:
                    input.TapKey(s.Key);
                    break;
                case Kind.KeyDown: input.PressKey(s.Key); break;
                case Kind.KeyUp: input.ReleaseKey(s.Key); break;
                case Kind.Pad:
                    input.Enqueue(InputEvent.PadDown(s.Button));
                    input.Enqueue(InputEvent.PadUp(s.Button));
                    break;
                case Kind.PadDown: input.Enqueue(InputEvent.PadDown(s.Button)); break;
                case Kind.PadUp: input.Enqueue(InputEvent.PadUp(s.Button)); break;
                case Kind.Stick: input.Enqueue(InputEvent.PadStick(s.WindowPosition)); break;
                case Kind.PadConnect: input.Enqueue(InputEvent.PadConnection(s.Value != 0)); break;
            }
        }
    }

    /// <summary>The steps as script lines, numbers written so that reading them back gives the same values.</summary>
    public static IEnumerable<string> Format(IEnumerable<Step> steps)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var s in steps)
        {
            string frame = s.Frame.ToString(c);
            yield return s.Kind switch
            {
                Kind.Down => $"{frame} down {Number(s.WindowPosition.X)} {Number(s.WindowPosition.Y)}",
                Kind.Move => $"{frame} move {Number(s.WindowPosition.X)} {Number(s.WindowPosition.Y)}",
                Kind.Up => $"{frame} up",
                Kind.Key => $"{frame} key {s.Key}",
                Kind.KeyDown => $"{frame} keydown {s.Key}",
                Kind.KeyUp => $"{frame} keyup {s.Key}",
                Kind.Pad => $"{frame} pad {s.Button}",
                Kind.PadDown => $"{frame} paddown {s.Button}",
                Kind.PadUp => $"{frame} padup {s.Button}",
                Kind.Stick => $"{frame} stick {Number(s.WindowPosition.X)} {Number(s.WindowPosition.Y)}",
                Kind.PadConnect => $"{frame} padconnect {(s.Value != 0 ? "on" : "off")}",
                Kind.FrameTime => $"{frame} dt {ReplayHeader.FormatSeconds(s.Value)}",
                Kind.Focus => $"{frame} focus {(s.Value != 0 ? "on" : "off")}",
                Kind.Size => string.Create(c, $"{frame} size {(int)s.WindowPosition.X}x{(int)s.WindowPosition.Y}"),
                _ => throw new ArgumentOutOfRangeException(nameof(steps), s.Kind, "unknown step"),
            };
        }
    }

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static Vector2 ToBottomLeft(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
