/*
 * Tests the log on disk: where it is written, that a later run adds to it, and that rotation
 * bounds its size. Both tests work in a temporary folder and run twice over the same files, with
 * the first run disposed before the second begins.
 */
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Services;

public class LogFileTests
{
    [Fact]
    public void TheLogFileSitsNextToTheStoreAndKeepsEachRunsLines()
    {
        using var dir = new TempFolder();
        // Nested folders that do not exist yet, so the host has to create them.
        var sub = System.IO.Path.Combine(dir.Path, "not", "there", "yet");
        for (int run = 1; run <= 2; run++)
        {
            // Damages the store between the runs, so that loading it in the second run logs a
            // warning.
            if (run == 2) File.WriteAllText(System.IO.Path.Combine(sub, "corsa-store.json"), "{ torn");
            using var d = new HeadlessDriver(new HostOptions { DataDir = sub, LogToConsole = false, BackgroundSave = false });
            d.Host.Scenes.Register("S", _ => { });
            d.Host.Start("S");
            d.Host.Log.Info($"We played {run} games");
            d.Host.Store.SetInt("gamesPlayed", run);
            d.Step();
        }
        Assert.True(File.Exists(System.IO.Path.Combine(sub, "corsa-store.json")));
        var lines = File.ReadAllLines(System.IO.Path.Combine(sub, "corsa.log"));
        // Finding the first run's line exactly once shows that the second run neither cleared the
        // file nor repeated it.
        Assert.Single(lines, l => l.EndsWith(" We played 1 games", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith(" We played 2 games", StringComparison.Ordinal));
        // The store's own warning reaches the file, not only the console.
        Assert.Single(lines, l => l.Contains("warning: The settings file", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLogFileIsRotatedAndOnlyAFewBoundedFilesAreKept()
    {
        using var dir = new TempFolder();
        var line = new string('x', 200);
        // A little over five files' worth, across two runs.
        for (int run = 0; run < 2; run++)
        {
            using var log = new Log(dir.Path, toConsole: false);
            // The extra 40 is an allowance for what the log puts around each line. Each run writes
            // about two and a half files' worth.
            for (long written = 0; written < Log.MaxFileBytes * 5 / 2; written += line.Length + 40) log.Info(line);
            log.Info("last line of run " + run);
        }
        var names = dir.Names();
        // Five files' worth went in, yet only the current file and three older ones may remain.
        Assert.Equal(new[] { "corsa.log", "corsa.log.1", "corsa.log.2", "corsa.log.3" }, names);
        // The slack of 300 bytes leaves room for the one line that takes a file past the limit.
        foreach (var n in names) Assert.True(new FileInfo(dir.File(n)).Length <= Log.MaxFileBytes + 300, n);
        Assert.EndsWith(" last line of run 1", File.ReadAllLines(dir.File("corsa.log"))[^1]);
    }
}
