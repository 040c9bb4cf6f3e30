/*
 * Starts the game as a separate headless process, sends it a signal with the system's kill
 * command, and checks its exit code and the files it leaves. Each test works in its own temporary
 * folder, waits until the store shows that the game is under way, signals, and waits for the exit
 * before reading anything. The first test lets the autopilot play, so the store keeps changing;
 * the second interrupts a script in its wait. GamesPlayedIn serves the first test's polling, and
 * Reaper ends a process that is still running when a test leaves early.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Desktop;

/// <summary>Ctrl+C, SIGTERM and SIGHUP end a session the way closing the window does: everything saved, exit 0.</summary>
public class ExitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignalDuringARunSavesTheLatestStoreAndPreferencesAndExitsZero(string signal)
    {
        var dir = Directory.CreateTempSubdirectory("corsa-signal-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            // The autopilot plays game after game as fast as the machine allows: the store changes all the time.
            using var proc = CorsaProcess.Launch("", dir, "--headless", "--data-dir", data, "--scene", "Level1", "--autopilot");
            // Declared after proc and so disposed before it, while the process can still be asked
            // whether it has exited.
            using var reaper = new Reaper(proc);
            // Both streams are read from the start: a child whose pipe fills up would block on
            // writing and never reach its exit.
            var stdout = proc.StandardOutput.ReadToEndAsync();
            var stderr = proc.StandardError.ReadToEndAsync();
            var store = Path.Combine(data, "corsa-store.json");
            // Waits for two counted games, but no longer than 60 s, and stops at once if the
            // process has ended.
            var sw = Stopwatch.StartNew();
            while (GamesPlayedIn(store) < 2 && sw.Elapsed < TimeSpan.FromSeconds(60) && !proc.HasExited) await Task.Delay(50);
            // The errors are awaited only if the process has exited; that read ends when the
            // stream closes, so awaiting it on a running game would hang.
            Assert.False(proc.HasExited, "exited early: " + (proc.HasExited ? await stderr : ""));

            using (var kill = Process.Start("kill", ["-" + signal, proc.Id.ToString()])) kill.WaitForExit();
            // Past 30 s the wait is cancelled and throws, so a game that ignores the signal fails
            // the test instead of hanging it.
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await proc.WaitForExitAsync(limit.Token);
            var errors = await stderr;
            Assert.True(proc.ExitCode == 0, errors);

            // The last game the log counted is the one the store holds.
            var log = File.ReadAllText(Path.Combine(data, "corsa.log"));
            // The log has a line for each count, so the last match is the newest; if it said 7 and
            // the store 6, the last game would have been lost.
            var counted = Regex.Matches(log, @"We played (\d+) games").Last().Groups[1].Value;
            using var saved = JsonDocument.Parse(File.ReadAllBytes(store));
            Assert.Equal(int.Parse(counted), saved.RootElement.GetProperty("gamesPlayed").GetInt32());
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
            var prefs = Path.Combine(data, "corsa-preferences.json");
            using var p = JsonDocument.Parse(File.ReadAllBytes(prefs));
            // Written during the run, at the autopilot's first steer.
            Assert.True(p.RootElement.GetProperty("hintsSeen").GetBoolean());
            await stdout;
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A script cut short fails (exit 1), as one cut by the frame limit does, and says what cut it; what
    /// it wrote is saved all the same.</summary>
    [Fact]
    public async Task AScriptCutShortByASignalSaysSoAndItsWritesAreSaved()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-signal-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var script = Path.Combine(dir, "long.txt");
            File.WriteAllText(script, "set int highCoin 42\nwait 3600\n");
            using var proc = CorsaProcess.Launch("", dir, "--headless", "--data-dir", data, "--scene", "Level1", "--script", script);
            using var reaper = new Reaper(proc);
            var stdout = proc.StandardOutput.ReadToEndAsync();
            var stderr = proc.StandardError.ReadToEndAsync();
            var store = Path.Combine(data, "corsa-store.json");
            // The store file's appearance is the sign that the game has begun saving; a signal
            // sent earlier could arrive before the script's write.
            var sw = Stopwatch.StartNew();
            while (!File.Exists(store) && sw.Elapsed < TimeSpan.FromSeconds(60) && !proc.HasExited) await Task.Delay(50);
            Assert.False(proc.HasExited, "exited early: " + (proc.HasExited ? await stderr : ""));

            using (var kill = Process.Start("kill", ["-TERM", proc.Id.ToString()])) kill.WaitForExit();
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await proc.WaitForExitAsync(limit.Token);
            var errors = await stderr;
            Assert.Equal(1, proc.ExitCode);
            Assert.Contains("long.txt:2: the session ended (a signal asked the game to end) before the script did", errors);
            // Exit code 1 reports the broken script, not lost data: the 42 from its first line
            // must still be there.
            using var saved = JsonDocument.Parse(File.ReadAllBytes(store));
            Assert.Equal(42, saved.RootElement.GetProperty("highCoin").GetInt32());
            await stdout;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Ends a game that a failed assertion left running.</summary>
    sealed class Reaper(Process proc) : IDisposable
    {
        public void Dispose()
        {
            // The process may end between the check and the kill; the exception is swallowed so
            // that it does not replace the assertion that failed.
            try { if (!proc.HasExited) proc.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
        }
    }

    /// <summary>
    /// Gives 0 for a store that is missing, locked, half written or without a count yet, so the
    /// polling loop just tries again.
    /// </summary>
    static int GamesPlayedIn(string store)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(store));
            return doc.RootElement.TryGetProperty("gamesPlayed", out var g) ? g.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { return 0; }
    }
}
