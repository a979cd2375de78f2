using System.Diagnostics;
using System.Globalization;

namespace Slingjet.Desktop.Runner;

/// <summary>Per-frame logic cost and allocations, reported as one JSON line at exit (--stats).</summary>
public sealed class FrameStats
{
    /// <summary>Frames left out at the start, while scenes load and caches fill.</summary>
    public const int WarmUpFrames = 60;

    private readonly List<double> updateMs = new(4096);
    private long frames;
    private long allocStart = -1;
    private long allocEnd;
    private long timestamp;
    private long allocBefore;

    public void BeginFrame()
    {
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        timestamp = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;
        long allocAfter = GC.GetAllocatedBytesForCurrentThread();
        frames++;
        if (frames <= WarmUpFrames) return;
        if (allocStart < 0) allocStart = allocBefore;
        allocEnd = allocAfter;
        if (updateMs.Count < updateMs.Capacity) updateMs.Add(ms);
    }

    public string ToJson()
    {
        var sorted = updateMs.ToArray();
        Array.Sort(sorted);
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        long measured = Math.Max(0, frames - WarmUpFrames);
        double allocPerFrame = measured == 0 || allocStart < 0 ? 0 : (double)(allocEnd - allocStart) / measured;
        double peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "{{\"frames\":{0},\"update_ms_p50\":{1:0.####},\"update_ms_p99\":{2:0.####},\"alloc_bytes_per_frame\":{3:0.##},\"peak_mb\":{4:0.#}}}",
            frames, P(0.5), P(0.99), allocPerFrame, peakMb);
    }
}
