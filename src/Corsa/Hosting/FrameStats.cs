using System.Diagnostics;
using System.Globalization;

namespace Corsa.Hosting;

/// <summary>
/// What <c>--stats</c> prints at exit: how many frames ran, the frame time's median and tail, the CPU time of the
/// whole process per frame, and the peak memory. Frame times go into a fixed histogram of buckets about 1.6 %
/// wide, so an hour's run costs no more memory than a second's and recording a frame allocates nothing.
/// </summary>
public sealed class FrameStats
{
    // A time in ticks of 1/16 µs is bucketed by its highest set bit and the 6 bits below it.
    const int SubBits = 6;
    const int Sub = 1 << SubBits;
    const double TicksPerSecond = 16_000_000.0;
    readonly long[] counts = new long[64 * Sub];
    long lastStamp;
    TimeSpan cpuAtFirst;
    long frames;
    double firstFrameSeconds = -1;

    /// <summary>Frames recorded (the first frame counts; its time does not, having no frame before it).</summary>
    public long Frames => frames;
    long Timed => frames - 1;

    /// <summary>Call right after each frame.</summary>
    public void FrameEnded()
    {
        long now = Stopwatch.GetTimestamp();
        if (frames == 0)
        {
            cpuAtFirst = Process.GetCurrentProcess().TotalProcessorTime;
            firstFrameSeconds = SinceLaunch();
        }
        else Add(Stopwatch.GetElapsedTime(lastStamp, now).TotalSeconds);
        lastStamp = now;
        frames++;
    }

    void Add(double seconds)
    {
        long t = Math.Max(1L, (long)(seconds * TicksPerSecond));
        counts[Bucket(t)]++;
    }

    static int Bucket(long ticks)
    {
        int high = 63 - (int)long.LeadingZeroCount(ticks);
        if (high < SubBits) return (int)ticks;
        int mantissa = (int)(ticks >> (high - SubBits)) & (Sub - 1);
        return (high - SubBits + 1) * Sub + mantissa;
    }

    /// <summary>The middle of a bucket, in seconds.</summary>
    static double Value(int bucket)
    {
        if (bucket < Sub) return bucket / TicksPerSecond;
        int high = bucket / Sub + SubBits - 1;
        long low = (long)(Sub + bucket % Sub) << (high - SubBits);
        long width = 1L << (high - SubBits);
        return (low + width / 2.0) / TicksPerSecond;
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the timed frames fall, in seconds.</summary>
    public double Percentile(double fraction)
    {
        if (Timed <= 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * Timed));
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Value(i);
        }
        return 0;
    }

    /// <summary>CPU time of all the process's threads from the first frame to the last, per timed frame, in seconds.</summary>
    public double CpuPerFrame => Timed <= 0 ? 0 : (Process.GetCurrentProcess().TotalProcessorTime - cpuAtFirst).TotalSeconds / Timed;

    static double SinceLaunch()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return -1; }
    }

    /// <summary>The lines printed at exit.</summary>
    public string Report()
    {
        var c = CultureInfo.InvariantCulture;
        static double Ms(double s) => s * 1000.0;
        var p = Process.GetCurrentProcess();
        var w = new StringWriter(c);
        w.WriteLine($"frames: {frames}");
        w.WriteLine(string.Format(c, "frame time: median {0:0.000} ms, p95 {1:0.000} ms, p99 {2:0.000} ms",
            Ms(Percentile(0.5)), Ms(Percentile(0.95)), Ms(Percentile(0.99))));
        w.WriteLine(string.Format(c, "cpu per frame: {0:0.000} ms (all threads)", Ms(CpuPerFrame)));
        if (firstFrameSeconds >= 0) w.WriteLine(string.Format(c, "first frame: {0:0.000} s after launch", firstFrameSeconds));
        w.WriteLine(string.Format(c, "peak memory: {0:0.0} MB", p.PeakWorkingSet64 / (1024.0 * 1024.0)));
        w.WriteLine(string.Format(c, "memory at exit: {0:0.0} MB", p.WorkingSet64 / (1024.0 * 1024.0)));
        return w.ToString();
    }
}
