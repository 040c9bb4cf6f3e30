using System.Diagnostics;
using System.Globalization;

namespace Corsa.Hosting;

/// <summary>
/// What <c>--stats</c> prints at exit: how many frames ran, the frame time's median and tail, the CPU time of the
/// whole process per frame, the long frames, and the peak memory. Frame times go into a fixed histogram of buckets
/// about 1.6 % wide, so an hour's run costs no more memory than a second's and recording a frame allocates nothing.
/// A frame's work is its time without the window's wait for its turn: at the frame cap every frame takes the whole
/// period, and only the work tells how close one came to missing it. The slowest few are kept with the scene that
/// ran them and how many frames that scene had run before (0: the frame whose end built it).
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
    long workOver12, workOver16;
    readonly SlowFrame[] slowest = new SlowFrame[SlowestKept];
    int slowCount;
    Scene? lastScene;
    long sceneFrame;

    /// <summary>One of the slowest frames' work: its length in seconds, its number (from 1), its scene and that
    /// scene's frame (0 for the frame that built it).</summary>
    public readonly record struct SlowFrame(double Work, long Frame, string Scene, long SceneFrame);

    /// <summary>How many of the slowest frames are kept.</summary>
    public const int SlowestKept = 8;

    /// <summary>The frame period at the default cap of 60 frames a second, and the work that leaves a margin under it.</summary>
    public const double Period = 1.0 / 60, Margin = 0.012;

    /// <summary>Frames recorded (the first frame counts; its time does not, having no frame before it).</summary>
    public long Frames => frames;
    long Timed => frames - 1;

    /// <summary>Call right after each frame: <paramref name="workBegan"/> is the timestamp
    /// (<see cref="Stopwatch.GetTimestamp"/>) at which its work began, <paramref name="scene"/> the active scene after it.</summary>
    public void FrameEnded(long workBegan, Scene? scene)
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
        if (!ReferenceEquals(scene, lastScene)) { lastScene = scene; sceneFrame = 0; }
        else sceneFrame++;
        double work = Stopwatch.GetElapsedTime(workBegan, now).TotalSeconds;
        if (work > Margin) workOver12++;
        if (work > Period) workOver16++;
        KeepIfSlow(new SlowFrame(work, frames, scene?.name ?? "", sceneFrame));
    }

    void KeepIfSlow(SlowFrame f)
    {
        if (slowCount == SlowestKept && f.Work <= slowest[SlowestKept - 1].Work) return;
        int i = slowCount < SlowestKept ? slowCount++ : SlowestKept - 1;
        while (i > 0 && slowest[i - 1].Work < f.Work)
        {
            slowest[i] = slowest[i - 1];
            i--;
        }
        slowest[i] = f;
    }

    /// <summary>The slowest frames' work so far, slowest first.</summary>
    public ReadOnlySpan<SlowFrame> Slowest => slowest.AsSpan(0, slowCount);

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
        w.WriteLine(string.Format(c, "frame work: {0} over 12 ms, {1} over 16.7 ms", workOver12, workOver16));
        w.Write("slowest work:");
        for (int i = 0; i < slowCount; i++)
        {
            var f = slowest[i];
            w.Write(string.Format(c, "{0} {1:0.0} ms at frame {2} ({3} +{4})", i == 0 ? "" : ",", Ms(f.Work), f.Frame, f.Scene, f.SceneFrame));
        }
        w.WriteLine();
        if (firstFrameSeconds >= 0) w.WriteLine(string.Format(c, "first frame: {0:0.000} s after launch", firstFrameSeconds));
        w.WriteLine(string.Format(c, "peak memory: {0:0.0} MB", p.PeakWorkingSet64 / (1024.0 * 1024.0)));
        w.WriteLine(string.Format(c, "memory at exit: {0:0.0} MB", p.WorkingSet64 / (1024.0 * 1024.0)));
        return w.ToString();
    }
}
