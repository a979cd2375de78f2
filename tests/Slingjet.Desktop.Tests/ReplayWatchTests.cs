using System.Diagnostics;
using Slingjet.Desktop.Runner;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The clock of a replay watched in the window: frames fall due at their recorded times over the speed, a pause
/// or a new speed goes on from where the replay is (no jump, no rush), and a stall is not made up for by rushing.
/// </summary>
public class ReplayWatchTests
{
    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);

    [Theory]
    [InlineData(2, 1.0)]
    [InlineData(0, 4.0)]
    [InlineData(4, 0.25)]
    public void Frames_fall_due_at_their_recorded_times_over_the_speed(int speed, double wallPerRecorded)
    {
        var watch = new ReplayWatch();
        watch.SetSpeed(speed);
        long start = Ticks(100), now = start;
        float[] recorded = { 0f, 0.016f, 0.02f, 0.1f, 0.016f };
        double sum = 0;
        foreach (var dt in recorded)
        {
            long due = watch.DueAt(dt, now);
            sum += dt;
            Assert.Equal(start + Ticks(sum * wallPerRecorded), due, Ticks(0.0001));
            now = due;
            watch.Ran(dt);
        }
        Assert.Equal(sum, watch.PlayedSeconds, 5);
    }

    [Fact]
    public void A_pause_or_a_new_speed_goes_on_from_where_the_replay_is()
    {
        var watch = new ReplayWatch();
        long now = Ticks(10);
        for (int i = 0; i < 60; i++) { now = watch.DueAt(1 / 60f, now); watch.Ran(1 / 60f); }
        watch.TogglePause();
        Assert.True(watch.Paused);
        Assert.False(watch.TakeStep());
        watch.StepOne();
        Assert.True(watch.TakeStep());
        Assert.False(watch.TakeStep());
        watch.Ran(1 / 60f);

        // Ten seconds later the viewer plays on at twice the speed: the next frame comes one half frame on, not at once.
        now += Ticks(10);
        watch.TogglePause();
        watch.SetSpeed(3);
        Assert.Equal(now + Ticks(1 / 120.0), watch.DueAt(1 / 60f, now), Ticks(0.0001));
    }

    [Fact]
    public void The_line_says_what_Space_does_now()
    {
        var watch = new ReplayWatch();
        Assert.Contains("Space: pause", watch.StatusText(10, 100, ended: false));
        watch.TogglePause();
        string paused = watch.StatusText(10, 100, ended: false);
        Assert.Contains("paused at frame 10/100", paused);
        Assert.Contains("Space: play", paused);
        watch.TogglePause();
        Assert.Contains("Space: pause", watch.StatusText(11, 100, ended: false));
    }

    [Fact]
    public void A_stall_is_not_made_up_for_by_rushing_through_the_frames_after_it()
    {
        var watch = new ReplayWatch();
        long now = watch.DueAt(1 / 60f, Ticks(5));
        watch.Ran(1 / 60f);
        now += Ticks(3);
        long due = watch.DueAt(1 / 60f, now);
        Assert.Equal(now, due);
        watch.Ran(1 / 60f);
        Assert.Equal(now + Ticks(1 / 60.0), watch.DueAt(1 / 60f, now), Ticks(0.0001));
    }

    [Theory]
    [InlineData(new[] { "--input", "REPLAY" }, true)]
    [InlineData(new[] { "--input", "REPLAY", "--frames", "10" }, false)]
    [InlineData(new[] { "--input", "REPLAY", "--fps", "0" }, false)]
    [InlineData(new[] { "--input", "REPLAY", "--screenshot", "shot.png" }, false)]
    [InlineData(new[] { "--input", "SCRIPT" }, false)]
    public void A_replay_in_the_window_is_watched_unless_the_command_line_bounds_or_paces_it(string[] args, bool watched)
    {
        var script = args[1] == "REPLAY"
            ? InputScript.Parse(new[] { "version 1", "scene PlayRoom", "frames 100", "3 key Space" }, "replay")
            : InputScript.Parse(new[] { "3 key Space" }, "script");
        var options = RunnerOptions.Parse(args);
        options.TakeDefaultsFrom(script.Header);
        Assert.Equal(watched, SlingjetGame.WatchesReplay(options, script));
    }
}
