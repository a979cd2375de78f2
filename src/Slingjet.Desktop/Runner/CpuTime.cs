using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// CPU time spent so far by the calling thread and by the whole process, from the kernel's own accounting
/// (clock_gettime). Reading it allocates nothing, so it can be sampled every frame. Where the clocks cannot be
/// read the thread's figure is -1 and the process's comes from <see cref="Process.TotalProcessorTime"/>.
/// </summary>
public static class CpuTime
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // Linux numbers the clocks 2 (process) and 3 (thread); macOS 12 and 16.
    private static readonly int ProcessClock = OperatingSystem.IsMacOS() ? 12 : 2;
    private static readonly int ThreadClock = OperatingSystem.IsMacOS() ? 16 : 3;
    private static readonly bool Available = (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ThreadClock, out _) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Milliseconds of CPU used by the calling thread, or -1 when it cannot be read.</summary>
    public static double ThreadMilliseconds() => Available ? Read(ThreadClock) : -1;

    /// <summary>Milliseconds of CPU used by every thread of the process (runtime, GC, audio and driver threads too).</summary>
    public static double ProcessMilliseconds()
    {
        if (Available) return Read(ProcessClock);
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    private static double Read(int clock)
    {
        ClockGetTime(clock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1_000_000.0;
    }
}
