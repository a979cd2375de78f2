using System.Diagnostics;
using System.Globalization;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Watching a replay in the window: each frame is shown when its recorded frame time has passed (at the chosen
/// speed), as the player saw the run, and the viewer may pause, step one frame, change the speed or ask for a
/// restart. Only the clock and the controls: the window runs the frames.
/// </summary>
public sealed class ReplayWatch
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    private const int NormalSpeed = 2;

    // Behind the recorded pace by more than this (a stall, the window dragged): go on from now instead of rushing.
    private const double MostBehindSeconds = 0.25;

    /// <summary>The most frames run in one window update to keep up at high speed where presents are held to vsync.</summary>
    public const int MostFramesPerUpdate = 8;

    private int speedIndex = NormalSpeed;
    private double played;
    private long anchor;
    private bool anchored;
    private bool stepAsked;

    public float Speed => Speeds[speedIndex];
    public bool Paused { get; private set; }
    public bool RestartAsked { get; private set; }

    /// <summary>Replay seconds of the frames run so far (their recorded frame times summed).</summary>
    public double PlayedSeconds => played;

    public void TogglePause()
    {
        Paused = !Paused;
        anchored = false;
    }

    /// <summary>Runs one frame and holds there (pausing first when playing).</summary>
    public void StepOne()
    {
        Paused = true;
        stepAsked = true;
    }

    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        anchored = false;
    }

    public void Faster() => SetSpeed(speedIndex + 1);
    public void Slower() => SetSpeed(speedIndex - 1);

    public void AskRestart() => RestartAsked = true;

    /// <summary>After a restart: from the start, at the same speed, playing.</summary>
    public void Restarted()
    {
        RestartAsked = false;
        played = 0;
        anchored = false;
        Paused = false;
        stepAsked = false;
    }

    /// <summary>True once when a single step was asked for while paused.</summary>
    public bool TakeStep()
    {
        bool asked = stepAsked;
        stepAsked = false;
        return asked;
    }

    /// <summary>
    /// The timestamp (<see cref="Stopwatch"/> ticks) at which the next frame, recorded as <paramref name="seconds"/>
    /// long, is due: when the frames before it and its own time have passed at the current speed.
    /// </summary>
    public long DueAt(float seconds, long now)
    {
        if (!anchored)
        {
            anchor = now - Ticks(played / Speed);
            anchored = true;
        }
        long due = anchor + Ticks((played + seconds) / Speed);
        if (now - due > Ticks(MostBehindSeconds))
        {
            anchor += now - due;
            due = now;
        }
        return due;
    }

    /// <summary>A frame of <paramref name="seconds"/> was run.</summary>
    public void Ran(float seconds) => played += Math.Max(0f, seconds);

    private string status = "";
    private string? statusEscape;
    private (int Speed, int State, long Shown) statusKey = (-1, -1, -1);

    /// <summary>
    /// The overlay's line: speed, state, the time played (the frame, when paused or at the end), and the keys.
    /// Made again only when something shown changes.
    /// </summary>
    /// <param name="escape">What Esc does: "close" (the window) or "back" (to the game).</param>
    public string StatusText(long frame, long frames, bool ended, string escape = "close")
    {
        int state = ended ? 2 : Paused ? 1 : 0;
        long shown = state == 0 ? (long)played : frame;
        if (statusKey == (speedIndex, state, shown) && ReferenceEquals(statusEscape, escape)) return status;
        statusEscape = escape;
        statusKey = (speedIndex, state, shown);
        var c = CultureInfo.InvariantCulture;
        string where = state == 0
            ? string.Create(c, $"playing {shown / 60}:{shown % 60:00}")
            : string.Create(c, $"{(ended ? "end" : "paused")} at frame {frame}/{frames}");
        // Space names what it does now: a paused viewer looks for how to play on.
        string space = state == 1 ? "Space: play" : "Space: pause";
        status = $"Replay {SpeedText} {where}   {space}  Right: one frame  1-5, Up, Down: speed  R: again  Esc: {escape}";
        return status;
    }

    private string SpeedText => Speed switch { 0.25f => "1/4x", 0.5f => "1/2x", _ => string.Create(CultureInfo.InvariantCulture, $"{Speed:0}x") };

    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);
}
