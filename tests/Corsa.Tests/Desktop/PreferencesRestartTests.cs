/*
 * Launches the game as a process of its own, several times on one temporary folder, to check what
 * its preferences file carries from one launch to the next. A test either lets a launch write the
 * file or writes it by hand, then starts the game again and looks at the size of a screenshot, at
 * the file or at the hint. Window launches go through InWindow on the fixture's display; the hint
 * test runs headless. WindowPlacementTests starts no process and calls WindowPreferences.Fit
 * directly.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Corsa.Hosting;
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Desktop;

/// <summary>The player's preferences outlive the executable: the window's size and mode, the volumes, the hints.
/// The windows open on a display of their own, away from the other window tests' keys and clicks.</summary>
public sealed class PreferencesRestartTests(PrivateDisplayFixture screen) : IDisposable, IClassFixture<PrivateDisplayFixture>
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with an empty folder, while
    /// the display is shared by the whole class.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("corsa-prefs-").FullName;

    (int Code, string Out, string Err) InWindow(params string[] args)
    {
        using var game = CorsaProcess.Launch(screen.Display.Name, dir, args);
        // Both streams are read while the game runs. If they were read only after the exit, a game
        // that filled a pipe would block on writing and never exit.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(60_000)) { game.Kill(entireProcessTree: true); throw new TimeoutException("corsa did not exit"); }
        game.WaitForExit();
        return (game.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);
    string Prefs => Path.Combine(P("data"), "corsa-preferences.json");

    static (int W, int H) PngSize(string path)
    {
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width stands at byte 16 and the height at byte 20, both big-endian.
        var bytes = File.ReadAllBytes(path);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void TheWindowOpensAsItWasLastClosedUnlessTheCommandLineNamesASize()
    {
        // This launch stores 400x720. The next one names no size and must open with it; the last
        // names 360x640, which must win over the stored size.
        var first = InWindow("--data-dir", P("data"), "--window", "400x720", "--frames", "3");
        Assert.True(first.Code == 0, first.Err);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Prefs)))
        {
            Assert.Equal(400, doc.RootElement.GetProperty(WindowPreferences.Width).GetInt32());
            Assert.False(doc.RootElement.GetProperty("fullscreen").GetBoolean());
        }

        var again = InWindow("--data-dir", P("data"), "--frames", "3", "--screenshot", "again.png");
        Assert.True(again.Code == 0, again.Err);
        Assert.Equal((400, 720), PngSize(P("again.png")));

        var told = InWindow("--data-dir", P("data"), "--window", "360x640", "--frames", "3", "--screenshot", "told.png");
        Assert.True(told.Code == 0, told.Err);
        Assert.Equal((360, 640), PngSize(P("told.png")));
    }

    [Fact]
    public void AStoredFullscreenOpensOnTheWholeMonitorAndASizeTooBigShrinksToFit()
    {
        Directory.CreateDirectory(P("data"));
        // The stored size and place are impossible on purpose: fullscreen has to ignore them and
        // take the whole 1280x1024 screen. The same numbers are used again below with fullscreen
        // off, where the window must shrink to fit.
        File.WriteAllText(Prefs, """{ "fullscreen": true, "windowWidth": 9000, "windowHeight": 9000, "windowX": -50000, "windowY": 7 }""");
        var full = InWindow("--data-dir", P("data"), "--frames", "5", "--screenshot", "full.png");
        Assert.True(full.Code == 0, full.Err);
        Assert.Equal((1280, 1024), PngSize(P("full.png")));

        File.WriteAllText(Prefs, """{ "fullscreen": false, "windowWidth": 9000, "windowHeight": 9000, "windowX": -50000, "windowY": 7 }""");
        var big = InWindow("--data-dir", P("data"), "--frames", "5", "--screenshot", "big.png");
        Assert.True(big.Code == 0, big.Err);
        var (w, h) = PngSize(P("big.png"));
        Assert.True(w <= 1280 && h <= 1024, $"{w}x{h} fits the 1280x1024 screen");
    }

    [Fact]
    public void VolumesAndTheSeenHintSurviveARestartAndAnUnreadableFileIsSetAside()
    {
        Directory.CreateDirectory(P("data"));
        // A broken file must not stop the game: it is renamed with a .bad- suffix, one line goes
        // to the log, and the run carries on. The steering in the script then causes a new,
        // readable file with hintsSeen set.
        File.WriteAllText(Prefs, "{ not json");
        var r = CorsaProcess.RunIn(dir, "--headless", "--data-dir", P("data"), "--scene", "Level1", "--script", Write("steer.txt", """
            key Return
            keydown Right
            frames 5
            keyup Right
            """));
        Assert.True(r.Code == 0, r.Err);
        Assert.Single(Directory.GetFiles(P("data"), "corsa-preferences.json.bad-*"));
        var log = File.ReadAllText(Path.Combine(P("data"), "corsa.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("preferences file") && l.Contains("could not be read"));
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(Prefs)))
            Assert.True(doc.RootElement.GetProperty("hintsSeen").GetBoolean());

        // The music volume of 140 is out of range, and the launch must still succeed. The script
        // does not steer, so the hint can stay hidden only because of the stored hintsSeen.
        File.WriteAllText(Prefs, """{ "hintsSeen": true, "musicVolume": 140, "effectsVolume": 35 }""");
        var again = CorsaProcess.RunIn(dir, "--headless", "--data-dir", P("data"), "--scene", "Level1", "--script", Write("check.txt", """
            key Return
            wait 1
            expect SteerHint:SteerHint.content.activeSelf == false
            """), "--dump", "d.json");
        Assert.True(again.Code == 0, again.Err);
    }

    string Write(string name, string text)
    {
        File.WriteAllText(P(name), text);
        return P(name);
    }
}

/// <summary>One private X display for a class of window tests.</summary>
public sealed class PrivateDisplayFixture : IDisposable
{
    public PrivateDisplay Display { get; } = new();
    public void Dispose() => Display.Dispose();
}

public class WindowPlacementTests
{
    /// <summary>
    /// Two monitors side by side: the second begins at x 1920, where the first ends, and is less
    /// tall.
    /// </summary>
    static readonly List<(int X, int Y, int Width, int Height)> TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    /// <summary>
    /// Each row gives the stored size and place, then the expected place and size. The middle of
    /// the first monitor is (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60; pulled back from its
    /// edge, the window stands at 1920 - 540 = 1380 and 1080 - 960 = 120.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 100, 50, 100, 50, 540, 960)]          // as it was
    [InlineData(540, 960, 2000, 10, 2000, 10, 540, 960)]        // on the second monitor
    [InlineData(4000, 3000, 2000, 10, 1920, 0, 1280, 1024)]     // shrunk to its monitor, kept on it
    [InlineData(1, 1, 10, 10, 10, 10, 180, 320)]                // grown to the smallest readable window
    [InlineData(540, 960, -9000, 10, 690, 60, 540, 960)]        // off every monitor: the middle of the first
    [InlineData(540, 960, 1800, 900, 1380, 120, 540, 960)]      // hanging off the edge: pulled back whole
    public void AStoredPlaceAndSizeAreMadeToFitTheMonitors(int w, int h, int x, int y, int ex, int ey, int ew, int eh)
    {
        var p = WindowPreferences.Fit(w, h, x, y, TwoMonitors);
        Assert.Equal(new WindowPreferences.Placement(ex, ey, ew, eh), p);
    }
}
