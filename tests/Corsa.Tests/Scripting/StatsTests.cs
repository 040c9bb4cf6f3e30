using System.Globalization;
using System.Text.RegularExpressions;

namespace Corsa.Tests.Scripting;

public class StatsTests
{
    static double Number(string text, string pattern)
    {
        var m = Regex.Match(text, pattern, RegexOptions.Multiline);
        Assert.True(m.Success, $"'{pattern}' in:\n{text}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>The figures --stats prints at exit, read back: the frames that ran, ordered percentiles, CPU and memory.</summary>
    internal static void AssertReport(string text, long frames)
    {
        Assert.Equal(frames, (long)Number(text, @"^frames: (\d+)$"));
        double median = Number(text, @"^frame time: median ([\d.]+) ms");
        double p95 = Number(text, @"p95 ([\d.]+) ms");
        double p99 = Number(text, @"p99 ([\d.]+) ms$");
        Assert.True(median > 0 && median <= p95 && p95 <= p99, $"percentiles in order: {median} {p95} {p99}");
        Assert.True(Number(text, @"^cpu per frame: ([\d.]+) ms \(all threads\)$") > 0);
        Assert.InRange(Number(text, @"^first frame: ([\d.]+) s after launch$"), 0.001, 60);
        Assert.InRange(Number(text, @"^peak memory: ([\d.]+) MB$"), 5, 10_000);
        Assert.InRange(Number(text, @"^memory at exit: ([\d.]+) MB$"), 5, 10_000);
    }

    [Fact]
    public void StatsArePrintedAtExitOfAHeadlessRunAndAScriptedOne()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-stats-").FullName;
        try
        {
            var plain = CorsaProcess.Run("--headless", "--data-dir", dir, "--autopilot", "--frames", "300", "--stats");
            Assert.True(plain.Code == 0, plain.Err);
            AssertReport(plain.Out, 300);

            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, "frames 40\nexpect scene == \"Menu\"\n");
            var scripted = CorsaProcess.Run("--headless", "--data-dir", dir, "--script", script, "--stats");
            Assert.True(scripted.Code == 0, scripted.Err);
            AssertReport(scripted.Out, 40);

            var quiet = CorsaProcess.Run("--headless", "--data-dir", dir, "--frames", "5");
            Assert.DoesNotContain("frames:", quiet.Out);
        }
        finally { Directory.Delete(dir, true); }
    }
}
