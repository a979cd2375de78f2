using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Per-frame cost reported as one JSON line at exit (--stats): the game's own work per frame and its
/// allocations; in the window also the presented frame rate, the intervals between presents, and CPU per
/// presented frame of the main thread and of the whole process, from the kernel's accounting.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out at the start, while scenes load and caches fill.</summary>
    public const int WarmUpFrames = 60;

    // Enough for four and a half minutes at 60 fps; kept small, as it counts in the memory it measures.
    private const int MaxSamples = 1 << 14;

    private readonly double[] updateMs = new double[MaxSamples];
    private readonly double[] intervalMs = new double[MaxSamples];
    private int updateCount, intervalCount;
    private long frames;
    private long allocStart = -1;
    private long allocEnd;
    private long timestamp;
    private long allocBefore;
    private long lastPresent;
    private long measureStart;
    private double threadCpuStart, processCpuStart, threadCpuEnd, processCpuEnd;

    /// <summary>Bytes the physics library allocated so far (headless runs), to tell its share of the allocations from the game's.</summary>
    public Func<long>? PhysicsAllocatedBytes { get; init; }
    private long physicsStart = -1, physicsEnd;

    /// <summary>The start-up breakdown, filled by the window as it comes up (null in headless runs).</summary>
    public StartupTimes? Startup { get; init; }

    public void BeginFrame()
    {
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        timestamp = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
        long allocAfter = GC.GetAllocatedBytesForCurrentThread();
        frames++;
        if (frames < WarmUpFrames) { lastPresent = now; return; }
        if (frames == WarmUpFrames)
        {
            // The measured stretch starts at the end of the last warm-up frame.
            measureStart = lastPresent = now;
            threadCpuStart = CpuTime.ThreadMilliseconds();
            processCpuStart = CpuTime.ProcessMilliseconds();
            allocStart = allocAfter;
            physicsStart = PhysicsAllocatedBytes?.Invoke() ?? -1;
            return;
        }
        allocEnd = allocAfter;
        if (physicsStart >= 0) physicsEnd = PhysicsAllocatedBytes!();
        if (updateCount < MaxSamples) updateMs[updateCount++] = ms;
        if (intervalCount < MaxSamples) intervalMs[intervalCount++] = Stopwatch.GetElapsedTime(lastPresent, now).TotalMilliseconds;
        lastPresent = now;
        threadCpuEnd = CpuTime.ThreadMilliseconds();
        processCpuEnd = CpuTime.ProcessMilliseconds();
    }

    private long Measured => Math.Max(0, frames - WarmUpFrames);

    /// <summary>The headless figures: frames, update_ms_p50/p99, alloc_bytes_per_frame (and of it the physics library's), peak_mb.</summary>
    public string ToJson()
    {
        if (physicsStart < 0) return "{" + CoreFields() + "}";
        long measured = Measured;
        double physics = measured == 0 ? 0 : (double)(physicsEnd - physicsStart) / measured;
        return "{" + CoreFields() + string.Format(CultureInfo.InvariantCulture, ",\"alloc_bytes_per_frame_physics\":{0:0.##}", physics) + "}";
    }

    /// <summary>The window's figures: the headless ones, then presents, CPU, draw calls and the start-up breakdown.</summary>
    public string ToWindowJson(int drawCalls, int drawCallsMax, int tilePicturesRedrawn = 0, int worldPassesReused = 0)
    {
        var c = CultureInfo.InvariantCulture;
        var json = new StringBuilder("{").Append(CoreFields());
        long measured = Measured;
        double seconds = measured == 0 ? 0 : Stopwatch.GetElapsedTime(measureStart, lastPresent).TotalSeconds;
        json.Append(c, $",\"fps\":{(seconds > 0 ? measured / seconds : 0):0.#}");
        json.Append(c, $",\"interval_ms_p50\":{Percentile(intervalMs, intervalCount, 0.5):0.###},\"interval_ms_p99\":{Percentile(intervalMs, intervalCount, 0.99):0.###}");
        double thread = threadCpuStart < 0 || measured == 0 ? -1 : (threadCpuEnd - threadCpuStart) / measured;
        double process = measured == 0 ? 0 : (processCpuEnd - processCpuStart) / measured;
        json.Append(c, $",\"cpu_main_ms_per_frame\":{thread:0.###},\"cpu_process_ms_per_frame\":{process:0.###}");
        json.Append(c, $",\"draw_calls\":{drawCalls},\"draw_calls_max\":{drawCallsMax},\"tile_pictures_redrawn\":{tilePicturesRedrawn},\"world_passes_reused\":{worldPassesReused}");
        json.Append(",\"memory_mb\":").Append(MemoryJson());
        // Methods compiled at run time (not ahead) and their compile time: what ReadyToRun did not cover.
        json.Append(c, $",\"jit\":{{\"methods\":{System.Runtime.JitInfo.GetCompiledMethodCount()},\"ms\":{System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0.#}}}");
        if (Startup != null) json.Append(",\"startup\":").Append(Startup.ToJson());
        return json.Append('}').ToString();
    }

    /// <summary>
    /// What the resident memory is made of at exit: anonymous memory (managed heap, native heaps, the GL driver's
    /// copies of textures), mapped files (the runtime, the assemblies, native libraries) and shared memory (the
    /// window's pixels), and the managed heap's own share.
    /// </summary>
    private static string MemoryJson()
    {
        var c = CultureInfo.InvariantCulture;
        var json = new StringBuilder("{");
        // The managed heap as allocated so far (garbage not yet collected included), without forcing a collection.
        json.Append(c, $"\"gc_heap\":{GC.GetTotalMemory(false) / 1048576.0:0.#}");
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                string? key = line.StartsWith("VmRSS:", StringComparison.Ordinal) ? "rss"
                    : line.StartsWith("RssAnon:", StringComparison.Ordinal) ? "rss_anon"
                    : line.StartsWith("RssFile:", StringComparison.Ordinal) ? "rss_file"
                    : line.StartsWith("RssShmem:", StringComparison.Ordinal) ? "rss_shmem" : null;
                if (key == null) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, c, out long kb))
                    json.Append(c, $",\"{key}\":{kb / 1024.0:0.#}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return json.Append('}').ToString();
    }

    private string CoreFields()
    {
        long measured = Measured;
        double allocPerFrame = measured == 0 || allocStart < 0 ? 0 : (double)(allocEnd - allocStart) / measured;
        double peakMb;
        using (var self = Process.GetCurrentProcess()) peakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        return string.Format(CultureInfo.InvariantCulture,
            "\"frames\":{0},\"update_ms_p50\":{1:0.####},\"update_ms_p99\":{2:0.####},\"alloc_bytes_per_frame\":{3:0.##},\"peak_mb\":{4:0.#}",
            frames, Percentile(updateMs, updateCount, 0.5), Percentile(updateMs, updateCount, 0.99), allocPerFrame, peakMb);
    }

    private static double Percentile(double[] samples, int count, double q)
    {
        if (count == 0) return 0;
        var sorted = samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(count - 1, (int)Math.Ceiling(q * count) - 1)];
    }
}
