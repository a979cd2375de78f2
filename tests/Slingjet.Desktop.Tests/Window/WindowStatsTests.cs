/*
 * Checks the start-up and frame figures from two sides. One test runs the real game as a process
 * with --stats, picks the JSON line out of its output and tests how the numbers relate to each
 * other, since their exact values depend on the machine. The other drives StartupTimes directly,
 * where the test itself decides what counts as content and when the first frame comes.
 */
using System.Text.Json;
using Slingjet.Desktop.Runner;

namespace Slingjet.Desktop.Tests;

/// <summary>--stats in the window: one JSON line with the presented-frame figures and the start-up breakdown.</summary>
[Collection("Window")]
public sealed class WindowStatsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so runs never share player data or settings.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-stats-" + Guid.NewGuid().ToString("N"));

    public WindowStatsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AWindowRunReportsPresentsCpuMemoryAndWhereStartUpWent()
    {
        var run = GameProcess.Run(new[]
        {
            "--scene", "W1-1", "--frames", "90", "--stats",
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        });
        Assert.True(run.ExitCode == 0, run.All);
        // Other output may surround the figures, so only lines opening with a brace are kept, and
        // exactly one must remain.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{')).ToArray();
        var stats = Assert.Single(lines);
        var root = JsonDocument.Parse(stats).RootElement;

        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
        Assert.True(root.GetProperty("interval_ms_p99").GetDouble() >= root.GetProperty("interval_ms_p50").GetDouble());
        double main = root.GetProperty("cpu_main_ms_per_frame").GetDouble();
        double process = root.GetProperty("cpu_process_ms_per_frame").GetDouble();
        Assert.True(main > 0 && process >= main, $"main {main}, process {process}");
        Assert.True(root.GetProperty("peak_mb").GetDouble() > 10);
        var memory = root.GetProperty("memory_mb");
        // The resident total must cover its anonymous and file-backed parts, with 1 of slack.
        Assert.True(memory.GetProperty("rss").GetDouble() >= memory.GetProperty("rss_anon").GetDouble() + memory.GetProperty("rss_file").GetDouble() - 1);
        Assert.True(memory.GetProperty("gc_heap").GetDouble() > 0);

        var startup = root.GetProperty("startup");
        double total = startup.GetProperty("total_ms").GetDouble();
        double sum = 0;
        foreach (var phase in new[] { "runtime_up_ms", "audio_device_ms", "game_setup_ms", "first_scene_ms", "window_and_device_ms", "first_frame_ms" })
            sum += startup.GetProperty(phase).GetDouble();
        var content = startup.GetProperty("content_ms");
        foreach (var kind in new[] { "atlas", "fonts", "sounds" })
            sum += content.GetProperty(kind).GetDouble();
        // The phases and the content loads cover the whole start, each millisecond once (rounding aside).
        Assert.InRange(sum, total - 1, total + 1);
    }

    [Fact]
    public void ContentLoadedInsideAPhaseIsCountedApartAndNothingAfterTheFirstFrame()
    {
        var times = new StartupTimes();
        // Of these 20 ms, 15 are reported as content, which leaves about 5 for the scene phase.
        // The wide upper bound of 200 allows for a slow machine.
        Thread.Sleep(20);
        times.AddContent("sounds", 15);
        times.Mark("scene");
        times.FirstFramePresented();
        // Comes after the first frame, so sounds must stay at 15 and not become 515, and the later
        // mark must add no phase.
        times.AddContent("sounds", 500);
        times.Mark("later");

        var root = JsonDocument.Parse(times.ToJson()).RootElement;
        Assert.Equal(15, root.GetProperty("content_ms").GetProperty("sounds").GetDouble());
        double scene = root.GetProperty("scene_ms").GetDouble();
        Assert.InRange(scene, 3, 200);
        Assert.False(root.TryGetProperty("later_ms", out _));
    }
}
