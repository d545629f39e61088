using System.Runtime.InteropServices;

namespace Offroad.Bench;

/// <summary>The processor time the calling thread has used, from the C library's per-thread clock.</summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    public static double Milliseconds() => ClockGetTime(ThreadCpuTime, out var spec) == 0 ? (spec.Seconds * 1000.0) + (spec.Nanoseconds / 1e6) : 0;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec spec);

    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
