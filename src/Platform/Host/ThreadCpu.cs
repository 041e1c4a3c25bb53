/*
 * Reads the calling thread's CPU clock through libc, so only the difference between two readings
 * from the same thread is meaningful.
 */
using System.Runtime.InteropServices;

namespace Spindle.Platform.Host;

/// <summary>CPU time the calling thread has used, in nanoseconds (0 where the system cannot tell).</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool _unavailable;

    public static long Nanoseconds()
    {
        if (_unavailable) return 0;
        try
        {
            // A non-zero result gives 0 for this call only; 2 s and 5 ns give 2,000,000,005.
            return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Remembered for the process, so later calls skip the failing import and its
            // exception.
            _unavailable = true;
            return 0;
        }
    }
}
