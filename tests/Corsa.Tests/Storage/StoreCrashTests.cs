using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Corsa.Tests.Storage;

/// <summary>
/// The game killed (SIGKILL, no chance to clean up) while it saves, again and again on one data folder: every
/// store it leaves is whole (it parses, and its values come from one moment: "tag" always names the "count"
/// beside it), and no value ever goes back. Each game starts from what the last one left and only counts up.
/// CORSA_CRASH_KILLS sets how many games are killed (16 in CI).
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static Process Start(string dataDir, string script)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "corsa.dll");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, "--headless", "--data-dir", dataDir, "--scene", "Sandbox", "--script", script }) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static (int count, string tag) Read(string store)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store));
        var root = doc.RootElement;
        return (root.GetProperty("count").GetInt32(), root.GetProperty("tag").GetString()!);
    }

    // The store holds a count past the one the game started from. It is whole whenever it is read, mid-save too.
    static bool Saving(string store, int from)
    {
        try { return File.Exists(store) && Read(store).count > from; }
        catch (IOException) { return false; }
    }

    [Fact]
    public async Task KillingTheGameWhileItSavesNeverLeavesABrokenOrOlderStore()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("CORSA_CRASH_KILLS"), out var k) ? k : 16;
        var data = Path.Combine(dir, "data");
        var store = Path.Combine(data, "corsa-store.json");
        var rng = new Random(7);
        int onDisk = 0, killedWhileSaving = 0;
        for (int round = 0; round < kills; round++)
        {
            // Counts up from what is on disk, a save every frame, "tag" written with each "count".
            var script = new StringBuilder();
            for (int n = onDisk + 1; n <= onDisk + 20_000; n++)
                script.Append($"set int count {n}\nset string tag \"v{n}\"\nframes 1\n");
            var file = Path.Combine(dir, $"round{round}.txt");
            File.WriteAllText(file, script.ToString());

            using var game = Start(data, file);
            var stderr = game.StandardError.ReadToEndAsync();
            // Once it has begun to save, at a random moment of its saving.
            var waited = Stopwatch.StartNew();
            while (!game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20) && !Saving(store, onDisk)) await Task.Delay(1);
            await Task.Delay(rng.Next(0, 40));
            bool killed = !game.HasExited;
            if (killed) game.Kill();
            await game.WaitForExitAsync();

            if (!File.Exists(store)) { Assert.Equal(0, onDisk); continue; }
            var (count, tag) = Read(store);
            Assert.True(count >= onDisk, $"round {round}: the count went back from {onDisk} to {count}");
            Assert.Equal($"v{count}", tag);
            Assert.Empty(Directory.GetFiles(data, "corsa-store.json.bad-*"));
            // Killed after it had saved some of its counting: the kill came while it was saving.
            if (killed && count > onDisk) killedWhileSaving++;
            onDisk = count;
            _ = await stderr;
        }
        Assert.True(killedWhileSaving >= kills / 2, $"only {killedWhileSaving} of {kills} games were killed while saving");
        Assert.True(onDisk > 0, "nothing was ever saved");

        // What the last one left is what the next game starts from.
        var check = Path.Combine(dir, "check.txt");
        File.WriteAllText(check, $"expect store.int count == {onDisk}\nexpect store.string tag == \"v{onDisk}\"\n");
        using var last = Start(data, check);
        var err = await last.StandardError.ReadToEndAsync();
        await last.WaitForExitAsync();
        Assert.True(last.ExitCode == 0, err);
    }
}
