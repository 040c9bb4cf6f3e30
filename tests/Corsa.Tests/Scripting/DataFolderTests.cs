/*
 * Runs the game on data folders that are locked, blocked, read-only or filled with bad values, and
 * checks its messages, its exit code and what is left on disk. Tests using CorsaRun call the entry
 * point in this process; those that need a folder without write permission go through
 * Unprivileged, which has to be given its folders explicitly. In these tests, exit code 2 means
 * the run was refused, 3 that progress was lost, and 0 that all went well, even if a warning was
 * printed.
 */
using Corsa.Testing;

namespace Corsa.Tests.Scripting;

/// <summary>What the player is told about the data folder: another game on it, progress that cannot be
/// saved, and stored values the game cannot use.</summary>
[Collection("Game")]
public class DataFolderTests
{
    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndExitsTwo()
    {
        using var run = new CorsaRun();
        Directory.CreateDirectory(run.PathOf("data"));
        // The test itself plays the first game by holding the lock. The block's end releases it,
        // which the last run below depends on.
        using (var first = DataFolderLock.Take(run.PathOf("data"), out var busy))
        {
            Assert.NotNull(first);
            var r = run.Run("--scene", "Yard", "--frames", "3");
            Assert.Equal(2, r.Code);
            Assert.Equal($"corsa: the game already runs on the data folder {run.PathOf("data")}; a second game there would overwrite its progress (another folder: --data-dir DIR)\n", r.Err);
            // The refused run must not leave a store behind in a folder that belongs to the other
            // game.
            Assert.False(File.Exists(run.PathOf("data/corsa-store.json")));
        }
        // Once the first game has ended the folder is free again.
        var again = run.Run("--scene", "Yard", "--frames", "3");
        Assert.True(again.Code == 0, again.Err);
    }

    /// <summary>
    /// What stands in the way, and the reason expected for it. The test fills in {data} once its
    /// folder is known.
    /// </summary>
    public static TheoryData<string, string> Blocked => new()
    {
        { "file", "the data folder {data} cannot be made" },
        { "folder at the store", "a folder is in the way at {data}/corsa-store.json" },
        { "folder at the temporary file", "a folder is in the way at {data}/corsa-store.json.tmp" },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void ProgressThatCannotBeSavedIsToldAtTheStartAndAHeadlessRunFails(string blocker, string reason)
    {
        using var run = new CorsaRun();
        var data = run.PathOf("data");
        switch (blocker)
        {
            // A regular file takes the data folder's own path, so no folder can be made there.
            case "file": File.WriteAllText(data, "x"); break;
            case "folder at the store": Directory.CreateDirectory(Path.Combine(data, "corsa-store.json")); break;
            default: Directory.CreateDirectory(Path.Combine(data, "corsa-store.json.tmp")); break;
        }
        var why = reason.Replace("{data}", data);
        // The set line gives the game a value to save; without it the run would end with 0, like
        // the idle run below.
        var r = run.Script("set int gamesPlayed 3\nframes 2\n");
        Assert.Equal(3, r.Code);
        var lines = r.Err.TrimEnd('\n').Split('\n');
        Assert.StartsWith($"corsa: progress will not be saved: {why}", lines[0]);
        // Only the first and last lines are checked, as the warning opens the output and the
        // failure to save closes it.
        Assert.StartsWith($"corsa: progress was not saved: ", lines[^1]);

        // Nothing to save is no failure; the warning still comes first.
        var idle = run.Run("--scene", "Yard", "--frames", "2");
        Assert.Equal(0, idle.Code);
        Assert.StartsWith($"corsa: progress will not be saved: {why}", idle.Err);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADataFolderTheGameMayNotWriteIsToldAtTheStartAndKeepsWhatItHolds(bool earlierProgress)
    {
        using var game = new Unprivileged();
        // Comes before the folder is made: if it throws, the cleanup below has not been entered
        // and has nothing to remove.
        game.Require();
        var dir = Unprivileged.OpenFolder();
        var data = Path.Combine(dir, "data");
        try
        {
            Directory.CreateDirectory(data);
            const string stored = """{ "gamesPlayed": 5 }""";
            if (earlierProgress) File.WriteAllText(Path.Combine(data, "corsa-store.json"), stored);
            var script = Path.Combine(dir, "script.txt");
            // Expecting 5 shows that a folder which may not be written is still read; without a
            // store the value is 0. The click on Play then changes the progress, so that there is
            // something to save at the end.
            File.WriteAllText(script, $"expect store.int gamesPlayed == {(earlierProgress ? 5 : 0)}\nclick \"Play\"\nframes 2\n");
            // Has to come after the store is written, since the test may be unable to write there
            // afterwards.
            Unprivileged.ReadOnly(data);

            // Stops at the open bracket, so the cause given inside it is not compared.
            var why = $"corsa: progress will not be saved: the data folder {data} cannot be written (";
            var played = game.Run(dir, "--headless", "--data-dir", data, "--scene", "Level1", "--script", script);
            Assert.True(played.Code == 3, $"exit {played.Code}: {played.Err}");
            var lines = played.Err.TrimEnd('\n').Split('\n');
            Assert.StartsWith(why, lines[0]);
            Assert.StartsWith("corsa: progress was not saved: ", lines[^1]);

            // Nothing to save is no failure; the warning still comes first.
            var idle = game.Run(dir, "--headless", "--data-dir", data, "--scene", "Menu", "--frames", "2");
            Assert.True(idle.Code == 0, $"exit {idle.Code}: {idle.Err}");
            Assert.StartsWith(why, idle.Err);
            Assert.Single(idle.Err.TrimEnd('\n').Split('\n'));

            // The folder is as it was: what it held is still there, nothing was added.
            Assert.Equal(earlierProgress ? ["corsa-store.json"] : [], Directory.GetFiles(data).Select(Path.GetFileName).ToArray());
            // The text must be unchanged to the character, so rewriting the same value in another
            // layout would fail too.
            if (earlierProgress) Assert.Equal(stored, File.ReadAllText(Path.Combine(data, "corsa-store.json")));
        }
        finally
        {
            // Permissions are given back first, because files in a read-only folder cannot be
            // deleted. The folder may be missing if the test failed before making it.
            if (Directory.Exists(data)) Unprivileged.Open(data);
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void TheWindowSaysProgressWillNotBeSavedOnlyWhileTheDataFolderMayNotBeWritten()
    {
        using var game = new Unprivileged();
        game.Require();
        var dir = Unprivileged.OpenFolder();
        var readOnly = Path.Combine(dir, "read-only");
        try
        {
            // The screenshots need a writable folder of their own, as one of the two data folders
            // may not be written.
            var shots = Unprivileged.WritableFolder(dir, "shots");
            var writable = Unprivileged.WritableFolder(dir, "writable");
            Directory.CreateDirectory(readOnly);
            Unprivileged.ReadOnly(readOnly);

            // The notice's line stands 20 pixels above the bottom of the menu, in amber letters.
            (int pixels, string err) Notice(string data)
            {
                var shot = Path.Combine(shots, Path.GetFileName(data) + ".png");
                var r = game.RunInWindow(dir, "--data-dir", data, "--scene", "Menu", "--frames", "30", "--screenshot", shot);
                Assert.True(r.Code == 0, $"exit {r.Code}: {r.Err}");
                var png = Png.Read(shot);
                // Counts amber pixels in a band near the bottom. In a picture 960 high that is
                // from 925 to 952, around the notice at 940. A colour like (200, 150, 50) passes
                // all four conditions; white fails because its blue is not below 110.
                return (png.Find(c => c.r > 170 && c.g > 130 && c.b < 110 && c.r - c.b > 90, png.Height - 35, png.Height - 8).count, r.Err);
            }
            var (shown, told) = Notice(readOnly);
            var (none, quiet) = Notice(writable);
            Assert.True(shown > 150, $"{shown} amber pixels on the notice's line while progress cannot be saved");
            // The writable folder is the counter-check: without it, anything else amber in that
            // band could pass for the notice.
            Assert.True(none == 0, $"{none} amber pixels on the notice's line while progress is saved");
            Assert.Contains($"corsa: progress will not be saved: the data folder {readOnly} cannot be written (", told);
            Assert.DoesNotContain("progress will not be saved", quiet);
        }
        finally
        {
            if (Directory.Exists(readOnly)) Unprivileged.Open(readOnly);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void CountersOutOfRangeAreRepairedWithAWarningAndNeverWrapRound()
    {
        using var run = new CorsaRun(gameScenes: true);
        Directory.CreateDirectory(run.PathOf("data"));
        // One value for each rule: a counter at the largest int, two below 0, a text in place of a
        // number, and a negative levelReached, which is left as it is.
        File.WriteAllText(run.PathOf("data/corsa-store.json"),
            """{ "gamesPlayed": 2147483647, "highCoin": -40, "highScore": -1, "highScore2": "12", "levelReached": -3 }""");
        // Play would normally raise gamesPlayed; one more than 2147483647 would wrap to
        // -2147483648, so it has to stay where it is.
        var r = run.Script("""
            expect store.int highCoin == 0
            expect store.int highScore == 0
            expect store.int levelReached == -3
            click "Play"
            expect store.int gamesPlayed == 2147483647
            """);
        Assert.True(r.Code == 0, r.Err);
        var log = File.ReadAllText(run.PathOf("data/corsa.log"));
        Assert.Contains("warning: The stored \"highCoin\" was -40, below 0; it is 0 now", log);
        Assert.Contains("warning: The stored \"highScore\" was -1, below 0; it is 0 now", log);
        Assert.Contains("warning: The stored \"highScore2\" is the text \"12\", not a number; it counts as 0 (the file as it was is kept as ", log);
        // Exactly one copy of the old file may be kept, and it must still hold the text that the
        // game counted as 0.
        var copy = Assert.Single(Directory.GetFiles(run.PathOf("data"), "corsa-store.json.bad-*"));
        Assert.Contains("\"highScore2\": \"12\"", File.ReadAllText(copy));
        // A value that was not repaired must not be mentioned in the log.
        Assert.DoesNotContain("levelReached", log);
    }
}
