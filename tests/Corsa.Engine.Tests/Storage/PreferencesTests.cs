/*
 * Checks the preferences that a host keeps as one JSON file in its data folder: typed values, the
 * file's text, recovery from bad contents, and when the file is written. Tests that touch the disk
 * make a temporary folder, let Started run a headless driver on it, change values and step a
 * frame, which is what saves them. A second driver on the same folder plays the part of a restart,
 * so the first has to be disposed before the second one opens the file.
 */
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Storage;

public class PreferencesTests
{
    const string PrefsFile = "corsa-preferences.json";

    /// <summary>
    /// The write callback runs once the scene has started but before any frame, so its changes are
    /// still only in memory when the driver is returned. The caller owns the driver: a Step or the
    /// final Dispose brings the values to disk.
    /// </summary>
    static HeadlessDriver Started(string dir, Action<Preferences>? write = null, bool background = false)
    {
        var d = new HeadlessDriver(new HostOptions { DataDir = dir, LogToConsole = false, BackgroundSave = background });
        d.Host.Scenes.Register("S", _ => { });
        d.Host.Start("S");
        write?.Invoke(d.Host.Preferences);
        return d;
    }

    [Fact]
    public void EveryKindOfValueSurvivesARestartAndReadsAsItsDefaultUnderAnotherKind()
    {
        using var dir = new TempFolder();
        using (var d = Started(dir.Path, p =>
        {
            p.SetInt("windowWidth", 720);
            p.SetFloat("musicVolume", 0.35f);
            p.SetBool("fullscreen", true);
            p.SetString("skin", "Glass \"clear\" 🏁");
            p.SetStrings("ownedSkins", new[] { "Classic", "Ruby", "Glass" });
            p.SetStrings("empty", Array.Empty<string>());
            // Set and deleted before the first save, so the key must not turn up in the file at
            // all.
            p.SetInt("gone", 1);
            p.DeleteKey("gone");
        }))
        {
            d.Step();
        }

        using var again = Started(dir.Path);
        var prefs = again.Host.Preferences;
        Assert.Equal(720, prefs.GetInt("windowWidth"));
        // Conversion goes one way: the whole number 720 can be read as a float, while 0.35 read as
        // an int gives the default -1 further down.
        Assert.Equal(720f, prefs.GetFloat("windowWidth"));
        Assert.Equal(0.35f, prefs.GetFloat("musicVolume"));
        Assert.True(prefs.GetBool("fullscreen"));
        Assert.Equal("Glass \"clear\" 🏁", prefs.GetString("skin"));
        Assert.Equal(new[] { "Classic", "Ruby", "Glass" }, prefs.GetStrings("ownedSkins"));
        Assert.True(prefs.HasKey("empty"));
        Assert.Empty(prefs.GetStrings("empty"));
        Assert.False(prefs.HasKey("gone"));

        // Asked for as another kind, a value gives the caller's default.
        Assert.Equal(-1, prefs.GetInt("musicVolume", -1));
        Assert.Equal(-1, prefs.GetInt("fullscreen", -1));
        Assert.Equal("none", prefs.GetString("ownedSkins", "none"));
        Assert.Empty(prefs.GetStrings("skin"));
        Assert.True(prefs.GetBool("skin", true));
        Assert.Equal(0.5f, prefs.GetFloat("absent", 0.5f));

        // A file the host wrote itself must load without a single skipped value, which would be
        // logged above Info level.
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
        // The progress store is not touched by preferences, nor they by it.
        Assert.Empty(again.Host.Store.Entries());
    }

    [Fact]
    public void TheFileIsReadableJsonInKeyOrderBesideTheStore()
    {
        using var dir = new TempFolder();
        // The keys are set as skin, ownedSkins, a, so the sorted text expected below cannot come
        // from insertion order. 0.8f must appear as 0.8 and not as its widened double,
        // 0.800000011920929.
        using (var d = Started(dir.Path, p => { p.SetString("skin", "Ruby"); p.SetStrings("ownedSkins", new[] { "Ruby" }); p.SetFloat("a", 0.8f); }))
        {
            // Gives the store something to save; without it the store's file might not exist when
            // it is read at the end.
            d.Host.Store.SetInt("highCoin", 3);
            d.Step();
        }
        var text = File.ReadAllText(dir.File(PrefsFile)).Replace("\r\n", "\n");
        Assert.Equal("{\n  \"a\": 0.8,\n  \"ownedSkins\": [\n    \"Ruby\"\n  ],\n  \"skin\": \"Ruby\"\n}\n", text);
        Assert.DoesNotContain("skin", File.ReadAllText(dir.File(SettingsStore.FileName)));
    }

    [Theory]
    [InlineData("torn", "{ \"skin\": \"Ru")]
    [InlineData("not a map", "[\"Ruby\"]")]
    [InlineData("empty", "")]
    [InlineData("garbage", "\u0000\u00ff{")]
    public void AnUnreadableFileIsSetAsideAndTheGameStartsWithDefaults(string kind, string contents)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefsFile), contents);
        // A healthy store file next to the broken preferences shows that one file's failure leaves
        // the other's values alone.
        File.WriteAllText(dir.File(SettingsStore.FileName), "{ \"highCoin\": 40 }");
        using (var d = Started(dir.Path))
        {
            Assert.Empty(d.Host.Preferences.Entries());
            Assert.Equal(40, d.Host.Store.GetInt("highCoin"));
            var aside = Assert.Single(dir.Names(), n => n.StartsWith(PrefsFile + ".bad-", StringComparison.Ordinal));
            // The player's broken file has to survive unchanged under its new name, so nothing is
            // lost by starting with defaults.
            Assert.Equal(contents, File.ReadAllText(dir.File(aside)));
            var warning = Assert.Single(d.Host.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(dir.File(PrefsFile), warning.Message);
            Assert.Contains("default preferences", warning.Message);
            d.Host.Preferences.SetString("skin", "Glass");
            d.Step();
        }
        using var again = Started(dir.Path);
        Assert.Equal("Glass", again.Host.Preferences.GetString("skin"));
        // The fresh file replaced the broken one, so the second start has nothing left to warn
        // about.
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        _ = kind;
    }

    /// <summary>
    /// Four of the seven values are dropped: a list holding a number, a null, a map, and 1e300,
    /// which is valid JSON but beyond the largest float, about 3.4e38. They share one warning that
    /// names each key.
    /// </summary>
    [Fact]
    public void UnusableValuesAreSkippedWithOneWarning()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefsFile), """
            { "skin": "Ruby", "volume": 0.5, "mixed": ["a", 1], "nothing": null, "map": {}, "huge": 1e300, "ok": false }
            """);
        using var d = Started(dir.Path);
        var prefs = d.Host.Preferences;
        Assert.Equal(new[] { "ok", "skin", "volume" }, prefs.Entries().Select(e => e.Key));
        var warning = Assert.Single(d.Host.Log.Entries, e => e.Level == LogLevel.Warning);
        foreach (var key in new[] { "mixed", "nothing", "map", "huge" }) Assert.Contains(key, warning.Message);
    }

    [Fact]
    public void NothingIsWrittenUntilAPreferenceChangesAndALeftoverTemporaryIsRemoved()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefsFile), "{ \"skin\": \"Ruby\" }");
        File.WriteAllText(dir.File(PrefsFile + ".tmp"), "{ \"skin\": \"Gl");
        var before = File.GetLastWriteTimeUtc(dir.File(PrefsFile));
        using (var d = Started(dir.Path))
        {
            Assert.False(File.Exists(dir.File(PrefsFile + ".tmp")));
            // Setting the value already held must not count as a change: after three frames
            // IsSaved is true and the file's time stamp is the same as before.
            d.Host.Preferences.SetString("skin", "Ruby");
            d.Step(3);
            Assert.True(d.Host.Preferences.IsSaved);
            Assert.Equal(before, File.GetLastWriteTimeUtc(dir.File(PrefsFile)));
        }
        // The exact list also rules out a set-aside copy and a new temporary file.
        Assert.Equal(new[] { PrefsFile, "corsa.log" }, dir.Names());
    }

    [Fact]
    public void TheBackgroundWriterSavesAndExitSavesTheRest()
    {
        using var dir = new TempFolder();
        using var saved = new ManualResetEventSlim();
        var d = Started(dir.Path, background: true);
        try
        {
            var prefs = d.Host.Preferences;
            // Subscribed before the value is set and the frame stepped, since the writer could
            // otherwise finish before anyone listens and the wait would time out.
            prefs.SavedInBackground += saved.Set;
            prefs.SetString("skin", "Ruby");
            d.Step();
            Assert.True(saved.Wait(TimeSpan.FromSeconds(10)), "the writer did not save");
            Assert.Contains("Ruby", File.ReadAllText(dir.File(PrefsFile)));
            // No frame follows this change, so only Dispose can bring it to disk. That is why the
            // driver is disposed in the finally block, ahead of the last assertions, and not by a
            // using.
            prefs.SetString("skin", "Glass");
        }
        finally { d.Dispose(); }
        Assert.Contains("Glass", File.ReadAllText(dir.File(PrefsFile)));
        Assert.False(File.Exists(dir.File(PrefsFile + ".tmp")));
    }

    [Fact]
    public void NumbersJsonCannotHoldAreRefused()
    {
        // No data folder is needed, as the refusal comes from SetFloat itself and not from a later
        // save. The rejected call must leave no key behind.
        using var d = new HeadlessDriver();
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Host.Preferences.SetFloat("volume", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Host.Preferences.SetFloat("volume", float.PositiveInfinity));
        Assert.False(d.Host.Preferences.HasKey("volume"));
    }
}
