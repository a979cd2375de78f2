using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Keeps presented frames evenly spaced at a target rate where vsync does not: after each present it waits for the
/// next deadline, sleeping most of the wait and spinning the last fraction (a sleep can overshoot by a
/// millisecond; a spin cannot). With vsync requested and a target at or above the refresh rate it first watches
/// the presents: when the driver holds vsync it stays out of the way (a limiter on top of vsync can miss a
/// retrace and halve the rate), and the moment frames come much faster than the display it takes over.
/// </summary>
public sealed class FramePacer
{
    /// <summary>
    /// The last part of a wait that is spun rather than slept. Linux sleeps to the microsecond (a tenth of a
    /// millisecond late at most, measured), so little is spun there; elsewhere a sleep is whole milliseconds.
    /// </summary>
    public static readonly double SpinMilliseconds = OperatingSystem.IsLinux() ? 0.25 : 1.0;

    // Presents watched before deciding whether vsync holds (after a few to let the window settle).
    private const int SettleFrames = 10;
    private const int ProbeFrames = 30;
    // Frames faster than this share of the refresh period mean vsync is not held.
    private const double VsyncHeldShare = 0.8;
    /// <summary>The longest a present is held for evenness (milliseconds).</summary>
    public const double MaxHoldMilliseconds = 2.0;
    // Share of the period the held-to time of presents shrinks by each frame.
    private const double HoldDecayShare = 0.01;

    private readonly double[] probe = new double[ProbeFrames];
    private int probed;
    private int settled;
    private long periodTicks;
    private long refreshPeriodTicks;
    private long deadline;
    private long lastPresent;
    // How long frames lately took from their start to their present (a decaying maximum).
    private long presentOffset;
    private bool probing;

    /// <summary>Frames per second aimed at (0: no limit).</summary>
    public int TargetFps { get; private set; }

    /// <summary>Whether the pacer is waiting between frames (otherwise vsync or nothing paces them).</summary>
    public bool Limiting { get; private set; }

    /// <summary>The rate a cap setting aims at: the refresh rate (60 when unknown), a number, or 0 for no limit.</summary>
    public static int TargetFor(int cap, int refreshHz) => cap switch
    {
        Engine.FramePacing.CapUnlimited => 0,
        Engine.FramePacing.CapRefresh => refreshHz > 0 ? refreshHz : 60,
        _ => cap,
    };

    /// <summary>Sets the target. <paramref name="alwaysLimit"/> skips the vsync check (an explicit --fps).</summary>
    public void Configure(int targetFps, bool vsyncRequested, int refreshHz, bool alwaysLimit = false)
    {
        TargetFps = Math.Max(0, targetFps);
        int refresh = refreshHz > 0 ? refreshHz : 60;
        periodTicks = TargetFps > 0 ? Stopwatch.Frequency / TargetFps : 0;
        refreshPeriodTicks = Stopwatch.Frequency / refresh;
        probed = 0;
        settled = 0;
        deadline = 0;
        presentOffset = 0;
        if (TargetFps == 0) { Limiting = probing = false; return; }
        // Below the refresh rate vsync alone cannot hold the target; without vsync nothing else paces.
        probing = vsyncRequested && !alwaysLimit && TargetFps >= refresh;
        Limiting = !probing;
    }

    /// <summary>
    /// Called right after each present, with its time (Stopwatch ticks); returns the time to wait for before the
    /// next frame starts, or <paramref name="now"/> when there is nothing to wait for.
    /// </summary>
    public long AfterPresent(long now)
    {
        if (probing) Probe(now);
        lastPresent = now;
        if (!Limiting) return now;
        long next = deadline == 0 ? now + periodTicks : deadline + periodTicks;
        // Far behind (a stall, a load): start the schedule again rather than rush to catch up.
        if (now - next > periodTicks) next = now + periodTicks;
        if (next < now) next = now;
        deadline = next;
        return next;
    }

    /// <summary>
    /// Called just before a present with the time its frame started (the end of the last wait) and now; returns
    /// the time to present at. Frames differ in how long they take to draw (a world already in its target is not
    /// drawn again), and since frames start evenly spaced a quicker one would present early and the next late;
    /// so a quick frame holds its present to the time the slower ones lately took, and presents stay evenly
    /// spaced at the latency the slower frames have anyway. That time decays by a small share of the period a
    /// frame, so one slow frame (a load) does not hold the ones after it for long, and a hold is never longer than
    /// <see cref="MaxHoldMilliseconds"/>.
    /// </summary>
    public long PresentTime(long frameStart, long now)
    {
        if (!Limiting || frameStart == 0 || now <= frameStart) return now;
        long work = now - frameStart;
        presentOffset = Math.Max(work, presentOffset - (long)(periodTicks * HoldDecayShare));
        long hold = Math.Min(presentOffset - work, (long)(MaxHoldMilliseconds * Stopwatch.Frequency / 1000.0));
        return hold > 0 ? now + hold : now;
    }

    /// <summary>Sleeps until the time without spinning: a present held for evenness can be a little late, and a spin would cost more than the drawing it saved.</summary>
    public static void SleepUntil(long time)
    {
        long remaining = time - Stopwatch.GetTimestamp();
        if (remaining > 0) Sleep(remaining);
    }

    private void Probe(long now)
    {
        if (lastPresent == 0 || settled++ < SettleFrames) return;
        probe[probed++] = now - lastPresent;
        if (probed < ProbeFrames) return;
        // Window by window: slow frames (a load, a busy machine) prove nothing about vsync, so the watch goes on
        // until frames come faster than the display could show them; then the limiter takes over for good.
        probed = 0;
        Array.Sort(probe);
        double median = probe[ProbeFrames / 2];
        if (median >= refreshPeriodTicks * VsyncHeldShare) return;
        probing = false;
        Limiting = true;
    }

    /// <summary>Waits until the deadline: sleeps while more than <see cref="SpinMilliseconds"/> remain, then spins.</summary>
    public static void WaitUntil(long deadline)
    {
        long spinTicks = (long)(SpinMilliseconds * Stopwatch.Frequency / 1000.0);
        while (true)
        {
            long remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0) return;
            if (remaining > spinTicks) Sleep(remaining - spinTicks);
            else if (!Thread.Yield()) Thread.SpinWait(16);
        }
    }

    // A spin burns the main thread's time (and a laptop's battery) for nothing, so it is kept short where the
    // system can sleep precisely: whole-millisecond sleeps left up to a millisecond to spin each frame.
    private static bool preciseSleep = OperatingSystem.IsLinux();

    private static void Sleep(long ticks)
    {
        if (preciseSleep)
        {
            long ns = ticks * 1_000_000_000 / Stopwatch.Frequency;
            var span = new Timespec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            try
            {
                // Woken early by a signal, it returns at once: the caller's loop sleeps again for what is left.
                nanosleep(in span, 0);
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { preciseSleep = false; }
        }
        Thread.Sleep(Math.Max(1, (int)(ticks * 1000 / Stopwatch.Frequency)));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int nanosleep(in Timespec duration, nint remaining);
}
