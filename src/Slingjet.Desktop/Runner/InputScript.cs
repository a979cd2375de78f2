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
/// </summary>
public sealed class InputScript
{
    public enum Kind { Down, Move, Up, Key, KeyDown, KeyUp, Pad, PadDown, PadUp, Stick }

    public readonly record struct Step(long Frame, Kind Kind, Vector2 WindowPosition, Key Key, PadButton Button = PadButton.None);

    private readonly List<Step> steps;
    private int next;
    private Vector2 lastPosition;

    private InputScript(List<Step> steps) => this.steps = steps;

    public IReadOnlyList<Step> Steps => steps;

    public static InputScript Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--input: cannot read \"{path}\": {ex.Message}");
        }
        return Parse(lines, path);
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string source)
    {
        var steps = new List<Step>();
        long lastFrame = -1;
        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = $"{source}:{n + 1}";
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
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
                default:
                    throw new UsageException($"{where}: unknown action \"{parts[1]}\" (expected down, move, up, key, keydown, keyup, pad, paddown, padup or stick)");
            }
        }
        return new InputScript(steps);
    }

    /// <summary>Applies the steps of a frame to the input state, converting to bottom-left pixels.</summary>
    public void Apply(long frame, InputState input, int screenHeight)
    {
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next++];
            switch (s.Kind)
            {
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
            }
        }
    }

    public static Vector2 ToBottomLeft(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
