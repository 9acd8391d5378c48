using System.Runtime.InteropServices;

namespace Herdlands.Bench;

/// <summary>
/// The processor time the calling thread has used, in milliseconds (Linux; NaN elsewhere). On a shared machine a
/// step's wall time includes the waits for a free core; the thread's own time does not, so growth with size can be
/// read even when other work crowds the machine.
/// </summary>
static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long userSec, userMicro, sysSec, sysMicro;
        public long maxrss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, out RUsage usage);

    const int ForThread = 1;
    static bool broken = !OperatingSystem.IsLinux();

    public static double Milliseconds
    {
        get
        {
            if (broken) return double.NaN;
            try
            {
                if (getrusage(ForThread, out var u) != 0) { broken = true; return double.NaN; }
                return (u.userSec + u.sysSec) * 1000.0 + (u.userMicro + u.sysMicro) / 1000.0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; return double.NaN; }
        }
    }
}
