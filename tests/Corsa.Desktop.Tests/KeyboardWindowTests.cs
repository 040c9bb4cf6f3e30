/*
 * Sends real keys and clicks to a desktop window through Xdotool and checks the game's own state,
 * not pixels. Each test makes sure of the display and the tool, opens a platform and a focused
 * host on one scene, then alternates input with stepped frames. The game takes input in only while
 * frames run, so a RunUntil, RunFor or Run must stand between an input and the check of its
 * effect. The host is declared after the platform and is therefore disposed before it.
 */
using System.Diagnostics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>A level played with real key presses in the window: Enter, held arrows, Space, Esc and P, and the
/// window losing the keyboard focus; and a mouse click quicker than a frame.</summary>
[Collection("Window")]
public sealed class KeyboardWindowTests(Display display)
{
    /// <summary>
    /// Looks in the scene active at the time of the call, so the result must be fetched again after
    /// a scene is loaded.
    /// </summary>
    static PlayerScript Run(GameHost host) => host.ActiveScene!.FindWithTag("Player")!.GetComponent<PlayerScript>()!;

    [SkippableFact]
    public void EnterPlaysHeldArrowsSteerSpaceJumpsAndEscAndPPauseAndResume()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Focused(platform, "Level2", out _);
        var run = Run(host);
        var ball = run.transform;

        Xdotool.Run("key Return");
        Assert.True(host.RunUntil(() => run.gameIsOn), "Enter pressed Play");
        host.RunFor(0.3);

        // Down and up are sent apart so that the key stays held for as many frames as the ball
        // needs to pass x = 2.
        Xdotool.Run("keydown Right");
        Assert.True(host.RunUntil(() => ball.position.X > 2f), $"held Right steered right (x = {ball.position.X})");
        Xdotool.Run("keyup Right");
        // Gives the release time to arrive before x is sampled; the ball must then keep that x for
        // another 0.3 seconds, to three decimals.
        host.RunFor(0.1);
        float x = ball.position.X;
        host.RunFor(0.3);
        Assert.Equal(x, ball.position.X, 3);

        // The height is taken before the key is sent, so the jump is measured from where the ball
        // really rests.
        float ground = ball.position.Y;
        Xdotool.Run("key space");
        Assert.True(host.RunUntil(() => ball.position.Y > ground + 0.2f), "Space jumped");

        Xdotool.Run("key Escape");
        Assert.True(host.RunUntil(() => run.isPaused), "Esc paused");
        // Sampled once the pause has taken hold; an unchanged Z over 0.3 seconds shows that the
        // ball has stopped running forward.
        float z = ball.position.Z;
        host.RunFor(0.3);
        Assert.Equal(z, ball.position.Z, 3);
        // The keys are crossed on purpose: P resumes what Esc paused, then Esc resumes what P
        // paused, so either must work on the other's pause.
        Xdotool.Run("key p");
        Assert.True(host.RunUntil(() => run.gameIsOn), "P resumed");
        Xdotool.Run("key p");
        Assert.True(host.RunUntil(() => run.isPaused), "P paused");
        Xdotool.Run("key Escape");
        Assert.True(host.RunUntil(() => run.gameIsOn), "Esc resumed");
    }

    [SkippableFact]
    public void LosingTheKeyboardFocusPausesTheRunAndGettingItBackLeavesItPaused()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Focused(platform, "Level1", out _);
        var run = Run(host);
        Xdotool.Run("key Return");
        Assert.True(host.RunUntil(() => run.gameIsOn), "Enter pressed Play");
        host.RunFor(0.15);

        // Another program's window takes the keyboard, as a click on it would.
        Display.RequireTool("/usr/bin/xmessage");
        // DISPLAY is set so that the window opens on the display under test. Redirecting output
        // and setting the environment both require UseShellExecute to be false.
        using var other = Process.Start(new ProcessStartInfo("/usr/bin/xmessage", "-geometry +0+0 -name corsa-focus-thief elsewhere")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["DISPLAY"] = display.Name },
        })!;
        try
        {
            // With --sync the search waits until the window exists, since the process has only
            // just started. It prints one id per line, and the first is taken.
            var thief = Xdotool.Run("search --sync --classname corsa-focus-thief").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool.Run($"windowfocus --sync {thief}");
            Assert.True(host.RunUntil(() => run.isPaused), "the run paused when the window lost the focus");
            Xdotool.Run($"windowfocus --sync {Xdotool.CorsaWindow()}");
            Assert.True(host.RunUntil(() => host.Input.hasFocus), "the window got the focus back");
            // Thirty frames with the focus back give a mistaken resume the time to show.
            host.Run(30);
            Assert.True(run.isPaused, "coming back does not resume the run");
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the other window would stay on the
            // display that later tests share.
            other.Kill();
            other.WaitForExit(5000);
        }
    }

    [SkippableFact]
    public void TabEnterAndEscWalkTheMenuItsPanelsAndALevel()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Focused(platform, "Menu", out _);
        var canvas = host.ActiveScene!.Find("Canvas")!.transform;
        var levels = canvas.Find("LevelsPanel")!.gameObject;
        var settings = canvas.Find("SettingsPanel")!.gameObject;

        // One key a few frames apart, as a player presses them.
        void Keys(params string[] keys)
        {
            // The frames between keys let each press be handled before the next is sent, such as a
            // panel opening before Escape should close it.
            foreach (var k in keys) { Xdotool.Run($"key {k}"); host.Run(3); }
        }

        // The ring starts on "Play"; the next Tab is "Levels".
        Keys("Tab");
        Assert.Equal("PlayButton", host.Ui.FocusedButton?.gameObject.name);
        Keys("Tab", "Return");
        Assert.True(levels.activeSelf, "Tab and Enter opened the levels");
        Keys("Escape");
        Assert.False(levels.activeSelf, "Esc closed the levels");

        // Settings, by the ring: "Play", "Levels", "Tournament", "Settings"; Shift+Tab steps back.
        Keys("Tab", "Tab", "Tab", "Tab", "Tab", "shift+Tab", "Return");
        // With the ring starting afresh, five Tabs go one past Settings, the fourth button, and
        // Shift+Tab steps back onto it, so one check covers both directions.
        Assert.True(settings.activeSelf, "the ring reached Settings");
        Keys("Escape");
        Assert.False(settings.activeSelf, "Esc closed the settings");

        Xdotool.Run("key Return");
        // ActiveScene is read anew on each frame, so the wait ends once the level has replaced the
        // menu.
        Assert.True(host.RunUntil(() => host.ActiveScene!.name == "Level1"), "Enter played the first level");
    }

    [SkippableFact]
    public void AClickQuickerThanAFramePressesPlay()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Focused(platform, "Level1", out _);
        var run = Run(host);
        var face = host.ActiveScene!.Find("Canvas/StartPanel/PlayButton")!;
        var rect = host.Ui.ScreenRectOf(face.transform);
        var window = Xdotool.CorsaWindow();
        // The screen rectangle counts Y from the bottom and the mouse from the top, hence the
        // subtraction: a centre at Y 500 is clicked at 460. The 960 must match the Height given to
        // the platform.
        Xdotool.Run($"mousemove --window {window} {(int)rect.center.X} {(int)(960 - rect.center.Y)}");
        host.Run(2);
        // Press and release reach the window between two frames.
        Xdotool.Run("click 1");
        Assert.True(host.RunUntil(() => run.gameIsOn), "the quick click pressed Play");
        // A few more frames, so that a second handling of the same click would show in the count.
        host.Run(10);
        Assert.Equal(1, host.Store.GetInt("gamesPlayed"));

        // A click held over a few frames is seen by the window itself, and is still one click, not two.
        host.Scenes.LoadScene("Level1");
        // Leaves time for the load. The pointer has not moved and still rests on the Play button
        // of the reloaded level.
        host.Run(60);
        // The earlier PlayerScript belonged to the scene that was replaced.
        run = Run(host);
        Xdotool.Run("mousedown 1");
        host.Run(3);
        Xdotool.Run("mouseup 1");
        Assert.True(host.RunUntil(() => run.gameIsOn), "the slow click pressed Play");
        host.Run(10);
        // The store outlives the reload: one game from the quick click and one from the held click
        // make two.
        Assert.Equal(2, host.Store.GetInt("gamesPlayed"));
    }
}
