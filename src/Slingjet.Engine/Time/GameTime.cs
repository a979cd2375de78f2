namespace Slingjet.Engine;

/// <summary>Scaled and real clocks of the runtime. Scaled time drives physics, scaled waits and tweens.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest real frame taken into account, so a stall does not trigger a burst of catch-up steps.</summary>
    public const float MaxFrameSeconds = 0.25f;

    /// <summary>
    /// Seconds by which a clock may fall short of a wait's end and still count as there: frame times come in as
    /// floats, so six frames of 1/60 s or five of 0.02 s sum a hair off 0.1 s either way.
    /// </summary>
    internal const double WaitTolerance = 1e-6;

    private float timeScale = 1f;
    // Real time is summed in double: a float sum loses its last digits within a second (it reads 1.1166663 where
    // a wait is due at 1.1166664), and the tap window measured against it ended a frame late. Scaled time keeps its
    // float sum: every recorded route (the dash, the hit-stop's share of it) is timed on it frame for frame.
    private double realSeconds;

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>Real (unscaled) seconds since start.</summary>
    public float RealTime => (float)realSeconds;

    /// <summary>Real seconds since start, at full precision (what real-time waits are measured on).</summary>
    public double RealSeconds => realSeconds;

    /// <summary>Scaled duration of the current frame, or <see cref="FixedStep"/> inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;

    /// <summary>Scaled duration of the current frame.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public bool InFixedStep { get; internal set; }

    public long FrameCount { get; private set; }

    /// <summary>Scaled time at which the last physics step ended.</summary>
    public float FixedTime { get; private set; }

    /// <summary>How far scaled time has run past the last physics step, as a share of a step (render interpolation).</summary>
    public float StepBlend => Math.Clamp(accumulator / FixedStep, 0f, 1f);

    /// <summary>The global time scale; 0 stops scaled time and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a number of 0 or more.");
            timeScale = value;
        }
    }

    private float accumulator;
    private float speedFactor = 1f;

    /// <summary>
    /// A factor under every time scale the game sets (the game-speed assist): scaled time runs at
    /// <see cref="TimeScale"/> × this. Real time, and what <see cref="TimeScale"/> reads, are not changed.
    /// </summary>
    public float SpeedFactor
    {
        get => speedFactor;
        set
        {
            if (!(value > 0f) || value > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "Speed factor must be above 0 and at most 1.");
            speedFactor = value;
        }
    }

    internal void BeginFrame(float frameSeconds)
    {
        if (float.IsNaN(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        frameSeconds = MathF.Min(frameSeconds, MaxFrameSeconds);
        FrameCount++;
        UnscaledDeltaTime = frameSeconds;
        realSeconds += frameSeconds;
        FrameDelta = frameSeconds * timeScale * speedFactor;
        Time += FrameDelta;
        accumulator += FrameDelta;
    }

    /// <summary>Takes one physics step out of the accumulator when there is one.</summary>
    internal bool TryTakeStep()
    {
        // A small tolerance so 1/60 s frames at scale 1 do not drift into a missed step from rounding.
        if (accumulator + 1e-6f < FixedStep) return false;
        accumulator -= FixedStep;
        if (accumulator < 0) accumulator = 0;
        FixedTime += FixedStep;
        return true;
    }
}
