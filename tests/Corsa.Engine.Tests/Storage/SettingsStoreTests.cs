/*
 * Checks the settings store, which holds whole numbers and texts by key and saves them as a sorted
 * JSON file in the data folder. Started runs a headless driver whose scene may hold a Writer that
 * sets values as it starts; stepping a frame then saves them, in place or through a background
 * writer, and disposing the driver saves what is left. Tests reopen the same folder with a second
 * driver to see what a restart would find. Others prepare broken files, blocked paths or odd file
 * kinds first and check that the game still runs, keeps the old contents and reports the trouble.
 */
using System.Text.Json;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Storage;

public class SettingsStoreTests
{
    /// <summary>
    /// Spelled out here, so a change to the name the engine uses makes these tests fail, as it
    /// would leave existing saves unread.
    /// </summary>
    const string StoreFileName = "corsa-store.json";

    /// <summary>Writes its values on start, the way the game's components do.</summary>
    sealed class Writer : Behaviour
    {
        /// <summary>
        /// Has to be assigned before Start runs, as there is no null check.
        /// </summary>
        public Action<SettingsStore> write = null!;
        protected internal override void Start() => write(Store);
    }

    static HeadlessDriver Host(string dir, bool background = false) =>
        new(new HostOptions { DataDir = dir, LogToConsole = false, BackgroundSave = background });

    /// <summary>
    /// Without a write callback the scene stays empty, so the store changes only through the test
    /// itself. The caller must dispose the driver, which also saves anything still pending.
    /// </summary>
    static HeadlessDriver Started(string dir, Action<SettingsStore>? write = null, bool background = false)
    {
        var d = Host(dir, background);
        // The callback is assigned after AddComponent has returned, so this relies on the
        // component's Start being called later and not from within AddComponent.
        d.Host.Scenes.Register("S", s => { if (write != null) s.Create("W").AddComponent<Writer>().write = write; });
        d.Host.Start("S");
        return d;
    }

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        using var dir = new TempFolder();
        using (var d = Started(dir.Path, s =>
        {
            s.SetInt("gamesPlayed", 3);
            // The lowest int is the edge of the range: a reader that parsed the digits first and
            // negated them afterwards would overflow here.
            s.SetInt("highCoin", int.MinValue);
            s.SetString("Player1", "Zoë \"Z\" \\ 🏁");
            s.SetString("Player2", "");
            s.SetString("Player3", "42");
            s.SetInt("ScoreP1", 7);
            s.DeleteKey("ScoreP1");
            // The same key is set as a text and then as a number. The last call decides the kind
            // too, so after the restart it reads as 5, and as an empty text when asked for as a
            // string.
            s.SetString("levelReached", "x");
            s.SetInt("levelReached", 5);
        }))
        {
            d.Step(2);
        }

        using var again = Started(dir.Path);
        var store = again.Host.Store;
        Assert.Equal(3, store.GetInt("gamesPlayed"));
        Assert.Equal(int.MinValue, store.GetInt("highCoin"));
        Assert.Equal("Zoë \"Z\" \\ 🏁", store.GetString("Player1"));
        Assert.True(store.HasKey("Player2"));
        Assert.Equal("", store.GetString("Player2"));
        // A text that looks like a number stays a text.
        Assert.Equal("42", store.GetString("Player3"));
        // Asking for a text as a number gives the default 0, not a parsed 42.
        Assert.Equal(0, store.GetInt("Player3"));
        Assert.False(store.HasKey("ScoreP1"));
        Assert.Equal(5, store.GetInt("levelReached"));
        Assert.Equal("", store.GetString("levelReached"));
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
        // The order is by character code, in which capitals come before small letters, so Player3
        // precedes gamesPlayed.
        Assert.Equal(new[] { "Player1", "Player2", "Player3", "gamesPlayed", "highCoin", "levelReached" }, store.Entries().Select(e => e.Key));
    }

    [Fact]
    public void TheFileIsReadableJsonInKeyOrder()
    {
        using var dir = new TempFolder();
        // Set out of order on purpose of the check: highScore2 comes first here but last in the
        // file, because C sorts before S.
        using (var d = Started(dir.Path, s => { s.SetInt("highScore2", 12); s.SetString("Player1", "Ann"); s.SetInt("highCoin", 40); }))
            d.Step();
        var text = File.ReadAllText(dir.File(StoreFileName));
        Assert.Equal("{\n  \"Player1\": \"Ann\",\n  \"highCoin\": 40,\n  \"highScore2\": 12\n}\n", text.Replace("\r\n", "\n"));
    }

    [Fact]
    public void AWriteReachesTheDiskAtTheEndOfTheFrame()
    {
        using var dir = new TempFolder();
        using var d = Started(dir.Path);
        d.Host.Store.SetInt("highCoin", 25);
        // Setting a value touches only memory. With background saving off, Step does the write
        // before it returns, so the file can be read right after it without waiting.
        Assert.False(File.Exists(dir.File(StoreFileName)));
        d.Step();
        Assert.Contains("\"highCoin\": 25", File.ReadAllText(dir.File(StoreFileName)));
    }

    /// <summary>
    /// Contents are given as bytes and not as strings, so that a case can hold invalid UTF-8.
    /// Several cases are valid JSON that still has to be refused because the root is not a map,
    /// such as 42 or null. With two documents, the first is a good map on its own, so the reader
    /// must look past its end to notice the problem.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "blank", "  \n\t"u8.ToArray() },
        { "torn", "{\n  \"gamesPlayed\": 3,\n  \"highCo"u8.ToArray() },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x7B, 0x00 } },
        { "not a map", "[1, 2, 3]"u8.ToArray() },
        { "a number", "42"u8.ToArray() },
        { "a text", "\"highCoin\""u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "bad utf-8 in a text", new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' } },
        { "two documents", "{\"a\": 1}{\"b\": 2}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsSetAsideAndTheGameStartsEmpty(string kind, byte[] contents)
    {
        using var dir = new TempFolder();
        var path = dir.File(StoreFileName);
        File.WriteAllBytes(path, contents);

        using (var d = Started(dir.Path))
        {
            var store = d.Host.Store;
            Assert.Empty(store.Entries());
            // With nothing loaded, the caller's default is returned, here 1 and not 0.
            Assert.Equal(1, store.GetInt("levelReached", 1));

            var aside = Assert.Single(dir.Names(), n => n.StartsWith(StoreFileName + ".bad-", StringComparison.Ordinal));
            // Compared byte by byte: decoding and writing the text again would already have
            // altered the invalid sequences.
            Assert.Equal(contents, File.ReadAllBytes(dir.File(aside)));
            var warning = Assert.Single(d.Host.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(path, warning.Message);
            // The warning has to name both the original path and the copy, so that a player can
            // find the old data.
            Assert.Contains(dir.File(aside), warning.Message);

            // The game goes on and saves afresh.
            store.SetInt("highCoin", 5);
            d.Step();
        }
        using var again = Started(dir.Path);
        Assert.Equal(5, again.Host.Store.GetInt("highCoin"));
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        _ = kind; // names the case in the test list
    }

    [Fact]
    public void EachBadFileIsKeptUnderItsOwnName()
    {
        using var dir = new TempFolder();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(dir.File(StoreFileName), "broken " + i);
            // Disposed at the end of each turn, before the next broken file is written. The three
            // starts follow each other quickly, so a name for the copy that could repeat within
            // that time would lose one of them.
            using var d = Started(dir.Path);
        }
        var aside = dir.Names().Where(n => n.Contains(".bad-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, aside.Length);
        // The contents are sorted after reading, so the test does not depend on the names of the
        // copies sorting by age.
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, aside.Select(n => File.ReadAllText(dir.File(n))).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Six of the nine values cannot be held as an int or a text. The number 3000000000 is whole
    /// but above the int limit of 2147483647, so it is skipped and not wrapped round; -12 shows
    /// that a negative number is kept.
    /// </summary>
    [Fact]
    public void ValuesOfOtherTypesAreSkippedWithOneWarningAndTheRestIsKept()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoreFileName), """
            {
              "highCoin": 40,
              "fraction": 1.5,
              "flag": true,
              "nothing": null,
              "list": [1],
              "map": { "x": 1 },
              "huge": 3000000000,
              "Player1": "Ann",
              "negative": -12
            }
            """);
        using var d = Started(dir.Path);
        var store = d.Host.Store;
        Assert.Equal(new[] { "Player1", "highCoin", "negative" }, store.Entries().Select(e => e.Key));
        Assert.Equal(40, store.GetInt("highCoin"));
        Assert.Equal(-12, store.GetInt("negative"));
        Assert.Equal("Ann", store.GetString("Player1"));
        var warning = Assert.Single(d.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        foreach (var key in new[] { "fraction", "flag", "nothing", "list", "map", "huge" }) Assert.Contains(key, warning.Message);
        // The next save drops those values: the file as it was is kept beside it first.
        var copy = Assert.Single(dir.Names(), n => n.Contains(".bad-", StringComparison.Ordinal));
        Assert.Contains(dir.File(copy), warning.Message);
        Assert.Contains("\"fraction\": 1.5", File.ReadAllText(dir.File(copy)));
        store.SetInt("highCoin", 41);
        d.Step();
        // The save has now dropped the six values from the store's file, so the copy is the only
        // place they remain. It must be neither rewritten nor joined by a second one.
        Assert.Contains("\"fraction\": 1.5", File.ReadAllText(dir.File(copy)));
        Assert.Single(dir.Names(), n => n.Contains(".bad-", StringComparison.Ordinal));
    }

    public static TheoryData<string> NotRegularFiles => new() { "fifo", "link to an endless device", "over 1 MB" };

    /// <summary>A pipe at the store's path would hang the game on reading, a device would never end: only a
    /// regular file of a sane size is read; anything else is set aside like a broken file.</summary>
    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task OnlyARegularFileOfASaneSizeIsRead(string kind)
    {
        using var dir = new TempFolder();
        var path = dir.File(StoreFileName);
        // The first two cases need a Unix-like system, for the mkfifo command and for /dev/zero.
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!) await mkfifo.WaitForExitAsync();
                // File.Exists is true for a pipe as well, so an existence check alone would not
                // keep the store from opening it.
                Assert.True(File.Exists(path));
                break;
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // MaxBytes letters plus the nine characters around them make well-formed JSON just
            // over the limit, so only its size can be the reason to refuse it.
            default: File.WriteAllText(path, "{\"a\": \"" + new string('x', DataFile.MaxBytes) + "\"}"); break;
        }
        // Opening runs on another thread, so a read that never ends shows up as a timeout after 20
        // seconds and does not hang the whole test run. Single also fails the task unless exactly
        // one warning was logged.
        var opened = Task.Run(() =>
        {
            using var d = Started(dir.Path, s => s.SetInt("highCoin", 5));
            d.Step();
            return d.Host.Log.Entries.Single(e => e.Level == LogLevel.Warning).Message;
        });
        var message = await opened.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains(kind == "over 1 MB" ? "it is larger than 1 MB" : "it is not a regular file", message);
        Assert.Single(dir.Names(), n => n.StartsWith(StoreFileName + ".bad-", StringComparison.Ordinal));
        // The game saved afresh in place of what was set aside.
        Assert.Contains("\"highCoin\": 5", File.ReadAllText(path));
    }

    /// <summary>
    /// The marker {dir} stands for the temporary folder, whose path is known only once the test
    /// runs, and is replaced there before the comparison.
    /// </summary>
    public static TheoryData<string, string> SaveProblems => new()
    {
        { "the data folder is a file", "the data folder {dir}/data cannot be made" },
        { "a folder at the store's path", "a folder is in the way at {dir}/data/corsa-store.json" },
        { "a folder at the temporary file's path", "a folder is in the way at {dir}/data/corsa-store.json.tmp" },
    };

    /// <summary>Whatever stops saving is found when the store opens, and again by every save that fails.</summary>
    [Theory]
    [MemberData(nameof(SaveProblems))]
    public void WhatStopsSavingIsNamedFromTheStart(string kind, string problem)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The data folder is a path inside the temporary one. The first case puts a file in its
        // place; the others create it along with the folder that blocks the store's path or the
        // temporary file's path.
        switch (kind)
        {
            case "the data folder is a file": File.WriteAllText(data, "x"); break;
            case "a folder at the store's path": Directory.CreateDirectory(System.IO.Path.Combine(data, StoreFileName)); break;
            default: Directory.CreateDirectory(System.IO.Path.Combine(data, StoreFileName + ".tmp")); break;
        }
        using var d = Started(data);
        var store = d.Host.Store;
        // Checked before anything is set, so the problem must be found on opening and not by a
        // first failed save. Only the start of the message is fixed; more detail may follow.
        Assert.StartsWith(problem.Replace("{dir}", dir.Path), store.SaveProblem);
        store.SetInt("highCoin", 4);
        d.Step();
        Assert.False(store.IsSaved);
        Assert.NotNull(store.SaveProblem);
        // A failed save costs nothing in memory: the new value stays readable while IsSaved
        // remains false.
        Assert.Equal(4, store.GetInt("highCoin"));
    }

    [Fact]
    public void ASaveThatWorksAgainClearsTheProblem()
    {
        using var dir = new TempFolder();
        // A folder at the temporary file's path blocks saving, and unlike a wrong data folder it
        // can be removed while the store is open.
        var blocker = dir.File(StoreFileName + ".tmp");
        Directory.CreateDirectory(blocker);
        using var d = Started(dir.Path);
        var store = d.Host.Store;
        var seen = new List<string?>();
        // Subscribed after the start, so the problem found on opening is not in the list. The one
        // entry expected at the end is the null that reports the recovery.
        store.SaveProblemChanged += seen.Add;
        Assert.NotNull(store.SaveProblem);
        Directory.Delete(blocker);
        // Removing the obstacle alone reports nothing here; a changed value gives the next frame
        // something to save, and that save clears the problem.
        store.SetInt("highCoin", 4);
        d.Step();
        Assert.Null(store.SaveProblem);
        Assert.True(store.IsSaved);
        Assert.Equal(new string?[] { null }, seen);
    }

    [Fact]
    public void ALeftoverTemporaryFileIsIgnoredAndRemoved()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(StoreFileName), "{ \"highCoin\": 40 }");
        // Torn and with a different number, so taking anything from it would show: the store must
        // read 40 from the whole file, not 99.
        File.WriteAllText(dir.File(StoreFileName + ".tmp"), "{ \"highCoin\": 99, \"hig");
        using (var d = Started(dir.Path))
        {
            Assert.Equal(40, d.Host.Store.GetInt("highCoin"));
            // The prefix leaves out the log file, which also lies in the folder. The temporary
            // must be gone before any save has taken place.
            Assert.Equal(new[] { StoreFileName }, dir.Names().Where(n => n.StartsWith("corsa-store", StringComparison.Ordinal)));
            d.Host.Store.SetInt("highCoin", 41);
            d.Step();
        }
        // Only the whole file is there after a save: no temporary, nothing torn.
        Assert.Equal(new[] { StoreFileName, "corsa.log" }, dir.Names());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File(StoreFileName)));
        Assert.Equal(41, doc.RootElement.GetProperty("highCoin").GetInt32());
    }

    [Fact]
    public void TheBackgroundWriterSavesAndDisposeSavesTheRestSynchronously()
    {
        using var dir = new TempFolder();
        var path = dir.File(StoreFileName);
        using var saved = new ManualResetEventSlim();
        // Not held by a using, because the file is examined after Dispose. The finally block still
        // ends the background writer if an assertion fails.
        var d = Started(dir.Path, background: true);
        try
        {
            var store = d.Host.Store;
            // The handler has to be in place before the frame that hands the value over, or the
            // event could fire unheard.
            store.SavedInBackground += saved.Set;
            store.SetInt("highCoin", 25);
            Assert.False(store.IsSaved);
            d.Step();
            // The writer works on its own time, so the file may be read only after this signal.
            // The limit turns a writer that never saves into a failure with a message.
            Assert.True(saved.Wait(TimeSpan.FromSeconds(10)), "the writer did not save");
            Assert.True(store.IsSaved);
            Assert.Contains("\"highCoin\": 25", File.ReadAllText(path));

            // Written after the last frame: only the exit can save it.
            store.SetString("Player1", "Bo");
            store.SetInt("highCoin", 50);
        }
        finally { d.Dispose(); }

        var text = File.ReadAllText(path);
        Assert.Contains("\"highCoin\": 50", text);
        Assert.Contains("\"Player1\": \"Bo\"", text);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void ManyFramesOfWritesEndWithTheLastValuesOnDisk()
    {
        using var dir = new TempFolder();
        using (var d = Started(dir.Path, background: true))
        {
            // Frames may come faster than the writer can save, so values in between may never
            // reach the disk. What counts is that disposing leaves the last pair, 200 and p200,
            // and not an older one.
            for (int i = 1; i <= 200; i++)
            {
                d.Host.Store.SetInt("highCoin", i);
                d.Host.Store.SetString("Player1", "p" + i);
                d.Step();
            }
        }
        using var again = Started(dir.Path);
        Assert.Equal(200, again.Host.Store.GetInt("highCoin"));
        Assert.Equal("p200", again.Host.Store.GetString("Player1"));
    }

    [Fact]
    public void AFolderThatCannotBeMadeLeavesTheStoreInMemoryWithOneWarning()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("taken"), "a file where the folder should be");
        // The data folder lies beneath a regular file, so it cannot be created. Values are then
        // set twice, over four frames in all, and the log must still hold one warning and not one
        // for each failed attempt.
        using var d = Started(System.IO.Path.Combine(dir.File("taken"), "corsa"), s => s.SetInt("highCoin", 3));
        d.Step(3);
        d.Host.Store.SetInt("highCoin", 4);
        d.Step();
        Assert.Equal(4, d.Host.Store.GetInt("highCoin"));
        Assert.Single(d.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        // The file in the way belongs to someone else and must not be removed or replaced to make
        // room.
        Assert.Equal("a file where the folder should be", File.ReadAllText(dir.File("taken")));
    }

    [Fact]
    public void AStoreWithoutFolderKeepsValuesInMemoryOnly()
    {
        // Without options there is no data folder, so FilePath is null and stepping after a change
        // must work with nowhere to save.
        using var d = new HeadlessDriver();
        d.Host.Scenes.Register("S", _ => { });
        d.Host.Start("S");
        d.Host.Store.SetInt("highCoin", 3);
        d.Step();
        Assert.Null(d.Host.Store.FilePath);
        Assert.Equal(3, d.Host.Store.GetInt("highCoin"));
    }

    [Fact]
    public void FramesThatOnlyReadAllocateNothing()
    {
        using var dir = new TempFolder();
        // Allocations are counted for the calling thread only, so what the background writer
        // allocates does not enter the result.
        using var d = Started(dir.Path, s => s.SetInt("highCoin", 10), background: true);
        // Lets the scene start, the first value be handed over and one-time allocations happen
        // before the count begins.
        d.Step(5);
        var store = d.Host.Store;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 200; i++)
        {
            if (store.HasKey("highCoin")) sum += store.GetInt("highCoin");
            // Player1 was never set, so this adds 0 each time, while covering the path that
            // returns the default text.
            sum += store.GetString("Player1").Length;
            d.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 200 rounds of 10 make 2000, which proves that the reads found the value and did not pass
        // the allocation check by doing nothing.
        Assert.Equal(2000, sum);
    }

    [Fact]
    public void TheDefaultFolderFollowsXdgDataHome()
    {
        // The lookup is passed in as a function, so the result does not depend on the environment
        // of the machine running the test.
        string? Env(string name, string? xdg) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => "/home/ann", _ => null };
        Assert.Equal("/data/corsa", DataFolders.Default(n => Env(n, "/data")));
        Assert.Equal("/home/ann/.local/share/corsa", DataFolders.Default(n => Env(n, null)));
        Assert.Equal("/home/ann/.local/share/corsa", DataFolders.Default(n => Env(n, "")));
        // Only an absolute XDG_DATA_HOME is used. A relative one is treated like an unset or empty
        // one, as it would otherwise move the saves with the working directory.
        Assert.Equal("/home/ann/.local/share/corsa", DataFolders.Default(n => Env(n, "relative/dir")));
    }
}
