namespace Slingjet.Engine;

/// <summary>Scaled and real clocks of the runtime. Scaled time drives physics, scaled waits and tweens.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest real frame taken into account, so a stall does not trigger a burst of catch-up steps.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>Real (unscaled) seconds since start.</summary>
    public float RealTime { get; private set; }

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

    internal void BeginFrame(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0) realSeconds = 0;
        realSeconds = MathF.Min(realSeconds, MaxFrameSeconds);
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        RealTime += realSeconds;
        FrameDelta = realSeconds * timeScale * speedFactor;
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
