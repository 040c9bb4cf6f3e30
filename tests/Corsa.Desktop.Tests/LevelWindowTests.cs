using System.Diagnostics;
using System.Numerics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>The first level in a real window: what a newcomer sees before and during a run, started with a real mouse click.</summary>
[Collection("Window")]
public sealed class LevelWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-level-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static bool IsCyan((byte r, byte g, byte b) c) => c.b > 190 && c.g > 170 && c.r < 120;
    static bool IsRed((byte r, byte g, byte b) c) => c.r > 150 && c.g < 90 && c.b < 100;
    static bool IsGold((byte r, byte g, byte b) c) => c.r > 180 && c.g > 140 && c.b < 90;
    static bool IsGreenButton((byte r, byte g, byte b) c) => c.g > 150 && c.r < 90 && c.b > 80 && c.b < 150;
    static bool IsWhite((byte r, byte g, byte b) c) => c.r > 235 && c.g > 235 && c.b > 235;

    [SkippableFact]
    public void ANewcomerSeesPlayThenTheBallTheTrackTheBlocksTheCoinsAndTheScore()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Game(platform, "Level1");
        host.Run(90); // faded in

        // The start panel: a big green Play button in the middle of the screen.
        var start = Png.Shot(platform, dir, "start.png");
        var play = start.Find(IsGreenButton);
        Assert.True(play.count > 20_000, $"Play button seen ({play.count} px)");
        Assert.InRange(play.centre.Y, 300, 600);

        // A real click on it.
        var face = host.ActiveScene!.Find("Canvas/StartPanel/PlayButton")!.GetComponent<Image>()!;
        Rect rect = default;
        foreach (var item in host.Ui.BuildDrawList()) if (item.graphic == face) rect = item.screenRect;
        var window = Xdotool.CorsaWindow();
        Xdotool.Run($"mousemove --window {window} {(int)rect.center.X} {(int)(960 - rect.center.Y)}");
        host.Run(2);
        Xdotool.Run("mousedown 1");
        host.Run(2);
        Xdotool.Run("mouseup 1");
        host.Run(2);
        var run = host.ActiveScene!.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        Assert.True(run.gameIsOn, "the click started the run");
        Xdotool.Run($"mousemove --window {window} 270 900");
        // The curved world lets the first coins (55 units out) rise over the horizon once the run has begun. (Game
        // time: on a loaded machine seventy frames are seconds of play, and the ball would reach a row.)
        host.RunFor(1.15);

        var shot = Png.Shot(platform, dir, "run.png");
        // The ball: cyan, in the lower half, in the middle.
        var ball = shot.Find(IsCyan);
        Assert.True(ball.count > 1500, $"the ball is seen ({ball.count} px)");
        Assert.InRange(ball.centre.Y, 480, 760);
        Assert.InRange(ball.centre.X, 200, 340);
        // Red blocks and gold coins ahead of it, above it on the screen.
        var blocks = shot.Find(IsRed, 150, (int)ball.centre.Y);
        Assert.True(blocks.count > 300, $"blocks are seen ahead ({blocks.count} px)");
        var coins = shot.Find(IsGold, 200, 960);
        Assert.True(coins.count > 50, $"coins are seen ({coins.count} px)");
        // The score at the top: white digits on the dark score box.
        var digits = shot.Find(IsWhite, 0, 150);
        Assert.True(digits.count > 300, $"the score is written at the top ({digits.count} px)");
        Assert.InRange(digits.centre.X, 180, 360);
    }

    /// <summary>At the end of every third game "Restart" waits for a video: the button that cannot be pressed shows
    /// its label and icon dimmed with its face, so it does not read as a live button beside "Watch video".</summary>
    [SkippableFact]
    public void AButtonThatCannotBePressedShowsItsLabelDimmedToo()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        GameStatics.Reset();
        using var host = TestHosts.On(platform);
        host.Store.SetInt("gamesPlayed", 2);
        GameScenes.RegisterAll(host.Scenes);
        host.Start("Level1");
        host.Run(90);
        var run = host.ActiveScene!.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        var play = host.Ui.ScreenRectOf(host.ActiveScene!.Find("Canvas/StartPanel/PlayButton")!.transform);
        var window = Xdotool.CorsaWindow();
        Xdotool.Run($"mousemove --window {window} {(int)play.center.X} {(int)(960 - play.center.Y)}");
        host.Run(2);
        Xdotool.Run("click 1");
        Assert.True(host.RunUntil(() => run.gameIsOn), "the click started the run");
        Xdotool.Run($"mousemove --window {window} 5 5");
        // Nobody steers: the ball runs into a row.
        Assert.True(host.RunUntil(() => !run.gameIsOn && run.gameoverPanel!.activeInHierarchy, 6000), "the run ended");
        host.Run(90);
        Assert.False(run.reloadButton!.GetComponent<Button>()!.IsInteractable(), "the third game locks Restart");

        var shot = Png.Shot(platform, dir, "third-game.png");
        int White(GameObject button)
        {
            var r = host.Ui.ScreenRectOf(button.transform);
            int n = 0;
            for (int y = (int)(960 - r.y - r.height); y < (int)(960 - r.y); y++)
                for (int x = (int)r.x; x < (int)(r.x + r.width); x++)
                    if (IsWhite(shot[x, y])) n++;
            return n;
        }
        int live = White(run.adButton!), locked = White(run.reloadButton!);
        Assert.True(live > 300, $"the live button's label is white ({live} px)");
        Assert.True(locked < live / 10, $"the locked button's label is dimmed ({locked} white px against {live})");
    }
}
