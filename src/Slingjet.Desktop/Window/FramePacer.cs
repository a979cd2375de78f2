using System.Diagnostics;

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
    /// <summary>The last part of a wait that is spun rather than slept.</summary>
    public const double SpinMilliseconds = 1.0;

    // Presents watched before deciding whether vsync holds (after a few to let the window settle).
    private const int SettleFrames = 10;
    private const int ProbeFrames = 30;
    // Frames faster than this share of the refresh period mean vsync is not held.
    private const double VsyncHeldShare = 0.8;

    private readonly double[] probe = new double[ProbeFrames];
    private int probed;
    private int settled;
    private long periodTicks;
    private long refreshPeriodTicks;
    private long deadline;
    private long lastPresent;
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
            if (remaining > spinTicks)
                Thread.Sleep(Math.Max(1, (int)((remaining - spinTicks) * 1000 / Stopwatch.Frequency)));
            else if (!Thread.Yield()) Thread.SpinWait(16);
        }
    }
}
