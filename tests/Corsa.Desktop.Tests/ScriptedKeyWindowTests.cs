using Corsa.Cli;
using Corsa.Hosting;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>A script's keys reach the window's own keys as a player's do (the frame figures, the whole monitor),
/// and a window session with them recorded replays without a window to the same end.</summary>
[Collection("Window")]
public sealed class ScriptedKeyWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-scripted-keys-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    /// <summary>Shows the screen the game lays out on, for the script to wait on.</summary>
    public sealed class SizeProbe : Behaviour
    {
        public string size = "";
        protected override void Update() => size = $"{Screen.width}x{Screen.height}";
    }

    const string Scene = "Keys";

    static void Scenes(SceneManager scenes) =>
        scenes.Register(Scene, s => s.Create("Probe").AddComponent<SizeProbe>());

    (int Code, string Err) Play(string script, params string[] args)
    {
        File.WriteAllText(P("script.txt"), script);
        var all = new List<string> { "--data-dir", P("data"), "--no-antialias", "--scene", Scene, "--script", P("script.txt") };
        all.AddRange(args);
        var err = new StringWriter();
        int code = CorsaApp.Run(all.ToArray(), TextWriter.Null, err, Scenes);
        return (code, err.ToString());
    }

    static bool IsWhite((byte r, byte g, byte b) c) => c.r > 230 && c.g > 230 && c.b > 230;

    // The figures stand in the top left corner, white on a dark box; the scene itself is black there.
    int WhiteTopLeft(string shot)
    {
        var png = Png.Read(P(shot));
        int n = 0;
        for (int y = 0; y < 60; y++) for (int x = 0; x < 110; x++) if (IsWhite(png[x, y])) n++;
        return n;
    }

    [SkippableFact]
    public void F3InAScriptShowsTheFrameFiguresAndAgainHidesThemAndTheRecordingReplaysTheSame()
    {
        display.Require();
        var (code, err) = Play($"""
            frames 5
            screenshot {P("before.png")}
            key F3
            frames 40
            screenshot {P("shown.png")}
            key F3
            frames 3
            screenshot {P("hidden.png")}
            """, "--record", P("keys.rec"), "--dump", P("window.json"));
        Assert.True(code == 0, err);
        int before = WhiteTopLeft("before.png"), shown = WhiteTopLeft("shown.png"), hidden = WhiteTopLeft("hidden.png");
        Assert.True(shown > before + 300, $"the figures are painted top left ({before} -> {shown} white px)");
        Assert.True(hidden == before, $"F3 again takes them away ({before} before, {hidden} after)");

        // The keys are in the recording as the game was given them; the window's figures change nothing of the game.
        Assert.Equal(0, CorsaApp.Run(["--headless", "--replay", P("keys.rec"), "--dump", P("replayed.json")], TextWriter.Null, TextWriter.Null, Scenes));
        Assert.Equal(File.ReadAllText(P("window.json")), File.ReadAllText(P("replayed.json")));
    }

    [SkippableFact]
    public void F11AndAltReturnInAScriptCoverTheMonitorAndBringTheWindowBack()
    {
        display.Require();
        // The window takes its new size when X has resized it, some frames after the key.
        var (code, err) = Play($"""
            until Probe:SizeProbe.size == "540x960" within 5
            key F11
            until Probe:SizeProbe.size != "540x960" within 10
            frames 2
            screenshot {P("full.png")}
            key Alt+Return
            until Probe:SizeProbe.size == "540x960" within 10
            frames 2
            screenshot {P("back.png")}
            """);
        Assert.True(code == 0, err);
        var full = Png.Read(P("full.png"));
        Assert.True(full.Width > 540 && full.Height > 960, $"F11 covers the monitor ({full.Width} x {full.Height})");
        var back = Png.Read(P("back.png"));
        Assert.Equal((540, 960), (back.Width, back.Height));
    }

    [SkippableFact]
    public void WhileAScriptDrivesThePlayersF3StillReachesTheWindowButNotTheGame()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var desktop = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false, Antialiasing = AntialiasMode.Off });
        using var host = TestHosts.On(new DrivenPlatform(desktop) { Injecting = true });
        Scenes(host.Scenes);
        host.Start(Scene);
        host.Run(3);
        var window = Xdotool.CorsaWindow();
        // Keys go to the window under the pointer when no window manager runs.
        Xdotool.Run($"mousemove --window {window} 50 50");
        Xdotool.Run($"windowfocus --sync {window}");

        bool gameHeard = false;
        Xdotool.Run("key F3");
        Assert.True(host.RunUntil(() => (gameHeard |= host.Input.GetKey(KeyCode.F3)) || desktop.OverlayVisible), "the player's F3 shows the figures");
        host.Run(3);
        Assert.False(gameHeard || host.Input.GetKey(KeyCode.F3), "the game hears only the script's keys");
    }
}
