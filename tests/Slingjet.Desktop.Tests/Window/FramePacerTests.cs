using System.Diagnostics;
using Slingjet.Desktop.Window;
using Slingjet.Engine;

namespace Slingjet.Desktop.Tests;

/// <summary>The limiter's schedule and its vsync check, on made-up present times (no real waiting).</summary>
public sealed class FramePacerTests
{
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Theory]
    [InlineData(FramePacing.CapRefresh, 0, 60)]
    [InlineData(FramePacing.CapRefresh, 144, 144)]
    [InlineData(FramePacing.CapUnlimited, 60, 0)]
    [InlineData(30, 144, 30)]
    [InlineData(120, 60, 120)]
    public void A_cap_aims_at_the_refresh_rate_sixty_when_unknown_or_its_number(int cap, int refresh, int expected) =>
        Assert.Equal(expected, FramePacer.TargetFor(cap, refresh));

    [Fact]
    public void Deadlines_keep_an_even_cadence_through_a_late_frame_and_restart_after_a_stall()
    {
        var pacer = new FramePacer();
        pacer.Configure(50, vsyncRequested: false, refreshHz: 60);
        Assert.True(pacer.Limiting);
        long t = Ms(1000);

        long first = pacer.AfterPresent(t);
        Assert.Equal(t + Ms(20), first, Ms(0.01));
        // Presented 5 ms late: the next deadline stays on the cadence, so the average holds.
        long second = pacer.AfterPresent(first + Ms(5));
        Assert.Equal(first + Ms(20), second, Ms(0.01));
        // A stall of half a second: no burst of catch-up frames, the schedule starts again from now.
        long late = second + Ms(500);
        Assert.Equal(late + Ms(20), pacer.AfterPresent(late), Ms(0.01));
    }

    // Frames of the given drawing times (ms from start to present), one after the other at 60 per second; the
    // holds the pacer gives each present, in ms.
    private static double[] Holds(bool limiting, params double[] works)
    {
        var pacer = new FramePacer();
        pacer.Configure(60, vsyncRequested: !limiting, refreshHz: 60);
        var holds = new double[works.Length];
        long start = Ms(1000);
        for (int i = 0; i < works.Length; i++)
        {
            long now = start + Ms(works[i]);
            holds[i] = (pacer.PresentTime(start, now) - now) * 1000.0 / Stopwatch.Frequency;
            start = pacer.AfterPresent(now + Ms(holds[i]));
        }
        return holds;
    }

    [Theory]
    // A quick frame after a slow one presents about when it did (less a frame's fading); a slow one is never held.
    [InlineData(true, new[] { 3.0, 1.5, 3.0, 1.5 }, new[] { 0.0, 1.333, 0.0, 1.333 })]
    // The held-to time shrinks a sixth of a millisecond a frame, so a long frame's mark fades.
    [InlineData(true, new[] { 3.0, 1.0, 1.0, 1.0 }, new[] { 0.0, 1.833, 1.667, 1.5 })]
    // Never held longer than the cap, however slow the frame before (a load).
    [InlineData(true, new[] { 40.0, 1.0 }, new[] { 0.0, 2.0 })]
    // Vsync pacing (the limiter out of the way): presents go at once.
    [InlineData(false, new[] { 3.0, 1.5 }, new[] { 0.0, 0.0 })]
    public void A_quick_frame_holds_its_present_to_the_slower_frames_before_it(bool limiting, double[] works, double[] expected)
    {
        var holds = Holds(limiting, works);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], holds[i], 0.01);
    }

    [Theory]
    [InlineData(3.0, true)]     // frames far faster than the display: vsync is not held, the limiter takes over
    [InlineData(16.7, false)]   // frames at the refresh period: vsync paces, the limiter stays out of the way
    public void With_vsync_requested_the_limiter_engages_only_when_presents_outrun_the_display(double intervalMs, bool limits)
    {
        var pacer = new FramePacer();
        pacer.Configure(60, vsyncRequested: true, refreshHz: 60);
        Assert.False(pacer.Limiting);
        long t = Ms(1000);
        for (int i = 0; i < 60; i++)
        {
            long until = pacer.AfterPresent(t);
            t = Math.Max(until, t + Ms(intervalMs));
        }
        Assert.Equal(limits, pacer.Limiting);
    }

    [Fact]
    public void Slow_first_frames_do_not_switch_the_watch_off_so_faster_ones_later_are_still_caught()
    {
        var pacer = new FramePacer();
        pacer.Configure(60, vsyncRequested: true, refreshHz: 60);
        long t = Ms(1000);
        // A busy start: 25 ms frames for a second, then 4 ms ones.
        for (int i = 0; i < 60; i++) { pacer.AfterPresent(t); t += Ms(25); }
        Assert.False(pacer.Limiting);
        for (int i = 0; i < 60; i++) { t = Math.Max(pacer.AfterPresent(t), t + Ms(4)); }
        Assert.True(pacer.Limiting);
    }

    [Fact]
    public void A_cap_below_the_refresh_rate_limits_at_once_even_with_vsync_and_no_limit_never_waits()
    {
        var pacer = new FramePacer();
        pacer.Configure(30, vsyncRequested: true, refreshHz: 60);
        Assert.True(pacer.Limiting);

        pacer.Configure(0, vsyncRequested: false, refreshHz: 60);
        Assert.False(pacer.Limiting);
        Assert.Equal(Ms(5), pacer.AfterPresent(Ms(5)));
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(2.5)]
    [InlineData(12)]
    public void AWaitEndsAtItsDeadlineNeverBefore(double milliseconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long deadline = start + (long)(milliseconds * System.Diagnostics.Stopwatch.Frequency / 1000);
        FramePacer.WaitUntil(deadline);
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        Assert.True(end >= deadline, "returned before its deadline");
        // A loose bound, not a timing check: a sleep worked out in the wrong unit would be seconds late.
        Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(deadline, end).TotalMilliseconds < 500, "slept far past its deadline");
    }
}
