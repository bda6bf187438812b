using System.Runtime.InteropServices;

namespace Huebook.Bench;

/// <summary>
/// The calling thread's own CPU time (Linux and macOS), so a frame's figure counts the app's work and not the time
/// the thread waited for a core on a busy machine. Null where the clock is not there.
/// </summary>
public static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

#pragma warning disable SYSLIB1054 // a plain import keeps the benchmark free of unsafe code
    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);
#pragma warning restore SYSLIB1054

    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    static readonly bool available = Probe();

    static bool Probe()
    {
        try { return !OperatingSystem.IsWindows() && ClockGetTime(ThreadCpuClock, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Milliseconds of CPU this thread has used, or NaN.</summary>
    public static double Milliseconds()
    {
        if (!available || ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }
}
