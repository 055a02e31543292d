using System.Runtime.InteropServices;

namespace Vantorel.Engine.Raylib;

/// <summary>The CPU time of the calling thread, for measuring what drawing a frame costs the thread that draws it.</summary>
public static partial class ThreadClock
{
    /// <summary>Microseconds of CPU the calling thread has used; 0 where the system cannot say (only Linux is asked).</summary>
    public static double CpuMicroseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var ts);
        return ts.Seconds * 1e6 + ts.Nanoseconds / 1e3;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec ts);
}
