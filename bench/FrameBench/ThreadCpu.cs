/*
 * Gives a running CPU total that means something only as a difference: read it before and after
 * the work, on the same thread.
 */
using System.Runtime.InteropServices;

namespace FrameBench;

/// <summary>The CPU time of the calling thread (on Linux; elsewhere the process's, which includes other threads).</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool isThreadClock => OperatingSystem.IsLinux();

    public static TimeSpan Now()
    {
        // A non-zero result means the call failed, and the process time below is used. One tick is
        // 100 ns, so 1,500 ns adds 15.
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var t) == 0)
            return TimeSpan.FromTicks(t.seconds * TimeSpan.TicksPerSecond + t.nanoseconds / 100);
        return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    }
}
