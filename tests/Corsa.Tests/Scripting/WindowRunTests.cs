using System.Buffers.Binary;

namespace Corsa.Tests.Scripting;

/// <summary>The executable in a real window (under Xvfb): scripts, screenshots, and a window session replayed headless.</summary>
public sealed class WindowRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-window-run-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    static (int W, int H) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 33 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{path} is a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    [Fact]
    public void AScriptPlaysInTheWindowTakesScreenshotsAndAReplayWithoutAWindowEndsTheSame()
    {
        File.WriteAllText(P("run.txt"), """
            frames 5
            screenshot start.png
            click "Play"
            drag 0.5 0.3 0.8 0.3 0.5
            wait 1
            expect #Player:PlayerScript.gameIsOn == true
            expect #Player.transform.position.x > 1
            screenshot running.png
            """);
        var r = CorsaProcess.RunInWindow(dir, "--data-dir", P("data"), "--scene", "Level1", "--script", "run.txt",
            "--screenshot", "end.png", "--record", "run.rec", "--dump", "window.json");
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal((540, 960), PngSize(P("start.png")));
        Assert.Equal((540, 960), PngSize(P("running.png")));
        Assert.Equal((540, 960), PngSize(P("end.png")));
        Assert.NotEqual(File.ReadAllBytes(P("start.png")), File.ReadAllBytes(P("running.png")));

        // The window's own frame times were recorded; fed back without a window they give the same game.
        var replay = CorsaProcess.RunIn(dir, "--headless", "--replay", "run.rec", "--dump", "replayed.json");
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Equal(File.ReadAllText(P("window.json")), File.ReadAllText(P("replayed.json")));
    }

    [Fact]
    public void AWindowRunStopsAfterItsFramesAndSavesTheStore()
    {
        // Uncapped, with the figures at exit.
        var r = CorsaProcess.RunInWindow(dir, "--data-dir", P("data"), "--window", "360x640", "--frames", "20", "--screenshot", "shot.png", "--fps", "0", "--stats");
        Assert.True(r.Code == 0, r.Err);
        StatsTests.AssertReport(r.Out, 20);
        Assert.Equal((360, 640), PngSize(P("shot.png")));
        Assert.True(File.Exists(Path.Combine(P("data"), "corsa.log")));

        var set = CorsaProcess.RunInWindow(dir, "--data-dir", P("data"), "--script", Write("set.txt", "set int tried 4\nframes 3\n"));
        Assert.True(set.Code == 0, set.Err);
        Assert.Contains("\"tried\": 4", File.ReadAllText(Path.Combine(P("data"), "corsa-store.json")).Replace("\"tried\":4", "\"tried\": 4"));
    }

    // Xvfb's GL is a software rasteriser: by default the window goes without multisampling there.
    [Theory]
    [InlineData("", "off (software renderer ")]
    [InlineData("--antialias", "4x (turned on)")]
    [InlineData("--no-antialias", "off (turned off)")]
    public void TheWindowSaysWhichAntialiasingItChoseAndWhy(string flag, string choice)
    {
        var args = new List<string> { "--data-dir", P("data"), "--frames", "3", "--stats" };
        if (flag != "") args.Add(flag);
        var r = CorsaProcess.RunInWindow(dir, args.ToArray());
        Assert.True(r.Code == 0, r.Err);
        // Once in the log, as it runs and in its file, and once in the figures at exit.
        var logged = r.Out.Split('\n').Where(l => l.StartsWith("Anti-aliasing: ", StringComparison.Ordinal)).ToList();
        Assert.True(logged.Count == 1 && logged[0].StartsWith("Anti-aliasing: " + choice, StringComparison.Ordinal), r.Out);
        Assert.Contains(logged[0].TrimEnd(), File.ReadAllText(Path.Combine(P("data"), "corsa.log")));
        Assert.Matches("(?m)^anti-aliasing: " + System.Text.RegularExpressions.Regex.Escape(choice), r.Out);
    }

    [Fact]
    public void QuitOnTheMenuClosesTheWindowSavesTheStoreAndExitsZero()
    {
        var r = CorsaProcess.RunInWindow(dir, "--data-dir", P("data"), "--script", Write("quit.txt", "expect scene == \"Menu\"\nset int gamesPlayed 3\nframes 30\nclick \"Quit\"\n"));
        Assert.True(r.Code == 0, r.Err);
        Assert.Contains("error: Exciting...", r.Err);
        Assert.Contains("\"gamesPlayed\": 3", File.ReadAllText(Path.Combine(P("data"), "corsa-store.json")).Replace("\"gamesPlayed\":3", "\"gamesPlayed\": 3"));
    }

    string Write(string name, string text)
    {
        File.WriteAllText(P(name), text);
        return P(name);
    }

    /// <summary>However the window goes: its close box, destroyed by another program (a window manager's kill,
    /// <c>xdotool windowclose</c>), or its client killed off the display (<c>xdotool windowkill</c>). A closed
    /// window's place is remembered; one that is gone cannot be read, and the place stored before stays.</summary>
    [Theory]
    [InlineData("close", 120, 90)]
    [InlineData("windowclose", 50, 40)]
    [InlineData("windowkill", 50, 40)]
    public async Task ClosingTheWindowSavesTheStoreAndExitsZero(string how, int x, int y)
    {
        using var display = new PrivateDisplay();
        Directory.CreateDirectory(P("data"));
        File.WriteAllText(Path.Combine(P("data"), "corsa-preferences.json"), """{ "windowX": 50, "windowY": 40 }""");
        // The autopilot presses Play: the run counter is in the store only if the window's exit saved it.
        using var game = CorsaProcess.Launch(display.Name, dir, "--data-dir", P("data"), "--autopilot");
        var stderr = game.StandardError.ReadToEndAsync();
        var window = display.FindWindow("Corsa");
        // Close only once a game has started, so that there is progress to save.
        Assert.Equal("We played 1 games", await ReadUntil(game.StandardOutput, "We played 1 games"));
        var stdout = game.StandardOutput.ReadToEndAsync();
        display.Xdotool("windowmove", window.ToString(System.Globalization.CultureInfo.InvariantCulture), "120", "90");
        if (how == "close") display.RequestClose(window);
        else display.Xdotool(how, window.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(timeout.Token);
        Assert.True(game.ExitCode == 0, await stderr);
        Assert.Contains("\"gamesPlayed\": 1", File.ReadAllText(Path.Combine(P("data"), "corsa-store.json")).Replace("\"gamesPlayed\":1", "\"gamesPlayed\": 1"));
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(P("data"), "corsa-preferences.json")));
        Assert.Equal((x, y), (prefs.RootElement.GetProperty("windowX").GetInt32(), prefs.RootElement.GetProperty("windowY").GetInt32()));
        await stdout;
    }

    static async Task<string?> ReadUntil(StreamReader r, string line)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await r.ReadLineAsync(timeout.Token) is { } l)
            if (l == line) return l;
        return null;
    }
}
