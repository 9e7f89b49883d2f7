using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kerbside.Bench.Scenarios;

/// <summary>
/// This thread's CPU time. On a shared machine a busy neighbour stretches wall-clock time by
/// pre-empting the game, not by making its work larger; CPU time tells the two apart.
/// Falls back to the wall clock where the call is not there.
/// </summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static double NowMicroseconds()
    {
        if (!_unavailable)
        {
            try
            {
                if (ClockGetTime(ClockThreadCpuTime, out var ts) == 0)
                {
                    return (ts.Seconds * 1e6) + (ts.Nanoseconds / 1e3);
                }
            }
            catch (EntryPointNotFoundException)
            {
            }
            catch (DllNotFoundException)
            {
            }

            _unavailable = true;
        }

        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
