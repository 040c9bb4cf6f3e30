/*
 * Checks the report that --stats prints at exit by running the game as a separate process and
 * reading its output back with regular expressions. AssertReport holds the rules that any report
 * must meet, whatever the machine's speed: the frame count, the order of the figures and wide
 * ranges for time and memory. The tests supply runs whose number of frames is known beforehand,
 * and one of them goes on to check the slowest frames by scene.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Corsa.Tests.Scripting;

public class StatsTests
{
    static double Number(string text, string pattern)
    {
        // Multiline lets ^ and $ match at each line of the report, not just at the ends of the
        // whole text.
        var m = Regex.Match(text, pattern, RegexOptions.Multiline);
        Assert.True(m.Success, $"'{pattern}' in:\n{text}");
        // The invariant culture reads '.' as the decimal point whatever the machine's regional
        // settings are.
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
        // A frame over 16.7 ms is also over 12 ms, so the second count can never exceed the first.
        double over12 = Number(text, @"^frame work: (\d+) over 12 ms"), over16 = Number(text, @"^frame work: \d+ over 12 ms, (\d+) over 16\.7 ms$");
        Assert.True(over16 <= over12 && over12 <= frames, $"long frames counted within the frames: {over12} {over16}");
        var slowest = Slowest(text);
        // The report lists at most 8 frames: a run of 300 shows 8, a run of 6 shows all 6.
        Assert.Equal(Math.Min(frames, 8), slowest.Count);
        for (int i = 1; i < slowest.Count; i++) Assert.True(slowest[i].ms <= slowest[i - 1].ms, "slowest first");
        Assert.All(slowest, f => Assert.InRange(f.frame, 1, frames));
        Assert.InRange(Number(text, @"^first frame: ([\d.]+) s after launch$"), 0.001, 60);
        Assert.InRange(Number(text, @"^peak memory: ([\d.]+) MB$"), 5, 10_000);
        Assert.InRange(Number(text, @"^memory at exit: ([\d.]+) MB$"), 5, 10_000);
    }

    /// <summary>The slowest frames' work as printed: milliseconds, frame number, and the scene with its frame.</summary>
    static List<(double ms, long frame, string scene)> Slowest(string text)
    {
        var line = Regex.Match(text, @"^slowest work:(.*)$", RegexOptions.Multiline);
        Assert.True(line.Success, $"slowest work in:\n{text}");
        var list = new List<(double, long, string)>();
        // An entry such as " 3.2 ms at frame 4 (Level1 +1)" gives (3.2, 4, "Level1 +1"). Text that
        // does not fit the pattern is skipped silently; the count check in AssertReport is what
        // notices a lost entry.
        foreach (Match m in Regex.Matches(line.Groups[1].Value, @" ([\d.]+) ms at frame (\d+) \((\w+ \+\d+)\)"))
            list.Add((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[3].Value));
        return list;
    }

    [Fact]
    public void TheSlowestFramesAreNamedByTheirSceneAndItsFrameCountedFromTheLoad()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-stats-").FullName;
        try
        {
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, "frames 2\nload Level1\nframes 3\n");
            var run = CorsaProcess.Run("--headless", "--data-dir", dir, "--script", script, "--stats");
            Assert.True(run.Code == 0, run.Err);
            // Loading takes one frame of its own: 2 + 1 + 3 = 6.
            AssertReport(run.Out, 6);
            // Six frames, all kept: the menu's two, then the one whose end built the level, then the level's own.
            var named = Slowest(run.Out).Select(f => (f.frame, f.scene)).OrderBy(f => f.frame);
            // The list is printed by duration, which varies from run to run, so it is sorted by
            // frame number before comparing. Frame 3 is the level's +0, hence frame 6 is +3.
            Assert.Equal([(1L, "Menu +0"), (2L, "Menu +1"), (3L, "Level1 +0"), (4L, "Level1 +1"), (5L, "Level1 +2"), (6L, "Level1 +3")], named);
        }
        finally { Directory.Delete(dir, true); }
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
            // Without --frames the end of the script ends the session. The expect adds no frame,
            // so exactly 40 are reported.
            var scripted = CorsaProcess.Run("--headless", "--data-dir", dir, "--script", script, "--stats");
            Assert.True(scripted.Code == 0, scripted.Err);
            AssertReport(scripted.Out, 40);

            // Without --stats the report must stay out of the output.
            var quiet = CorsaProcess.Run("--headless", "--data-dir", dir, "--frames", "5");
            Assert.DoesNotContain("frames:", quiet.Out);
        }
        finally { Directory.Delete(dir, true); }
    }
}
