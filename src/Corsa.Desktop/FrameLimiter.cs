using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corsa.Desktop;

/// <summary>
/// Holds the window to its frame cap by sleeping until each frame's turn, never by spinning: the thread gives
/// its core back while it waits. Turns are kept on a fixed beat, so a late wake-up is made up on the next frame
/// instead of slowing the game down; a frame that ran over a whole beat starts the beat afresh.
/// </summary>
internal sealed partial class FrameLimiter(int fps)
{
    readonly long period = fps > 0 ? Stopwatch.Frequency / fps : 0;
    long next;

    public bool Capped => period > 0;

    /// <summary>Sleeps until the next frame may begin.</summary>
    public void Wait()
    {
        if (period == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (next == 0 || now - next > period) next = now;
        long ahead = next - now;
        if (ahead > 0) Sleep(ahead * (1_000_000_000.0 / Stopwatch.Frequency));
        next += period;
    }

    static void Sleep(double nanoseconds)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var ts = new TimeSpec { seconds = (nint)(nanoseconds / 1e9), nanoseconds = (nint)(nanoseconds % 1e9) };
            // Interrupted by a signal: the rest of the wait is simply skipped.
            _ = nanosleep(in ts, IntPtr.Zero);
        }
        else Thread.Sleep(TimeSpan.FromTicks((long)(nanoseconds / 100)));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint seconds;
        public nint nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int nanosleep(in TimeSpec request, IntPtr remaining);
}
