using System.Numerics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>The menu and a level's own menus in a real window, clicked through with a real mouse.</summary>
[Collection("Window")]
public sealed class MenuWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-menu-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static bool IsGreenButton((byte r, byte g, byte b) c) => c.g > 150 && c.r < 90 && c.b > 80 && c.b < 150;
    static bool IsQuitRed((byte r, byte g, byte b) c) => c.r > 190 && c.g < 90 && c.b > 50 && c.b < 110;
    static bool IsCyan((byte r, byte g, byte b) c) => c.b > 190 && c.g > 170 && c.r < 120;
    static bool IsFullRed((byte r, byte g, byte b) c) => c.r > 240 && c.g < 20 && c.b < 20;

    sealed class Window(DesktopPlatform platform, GameHost host)
    {
        readonly string id = Xdotool.CorsaWindow();

        public Scene Scene => host.ActiveScene!;

        /// <summary>A real press and release of the left button in the middle of <paramref name="path"/>.</summary>
        public void Click(string path)
        {
            var go = Scene.Find(path) ?? throw new InvalidOperationException($"no active '{path}'");
            var r = go.rectTransform.GetScreenRect(host.Screen);
            Xdotool.Run($"mousemove --window {id} {(int)r.center.X} {(int)(platform.ScreenHeight - r.center.Y)}");
            host.Run(2);
            Xdotool.Run("mousedown 1");
            host.Run(2);
            Xdotool.Run("mouseup 1");
            host.Run(2);
        }


        public bool Shown(string path) => Scene.Find(path) is { activeInHierarchy: true };
    }

    [SkippableFact]
    public void APlayerClicksFromTheMenuIntoALevelThroughItsPanelsAndBackToTheMenu()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Game(platform, GameScenes.DefaultScene);
        host.Run(70);
        var w = new Window(platform, host);

        // The menu: the green Play and the red Quit in the middle, over the track.
        var menu = Png.Shot(platform, dir, "menu.png");
        Assert.Equal("Menu", host.Scenes.activeSceneName);
        var play = menu.Find(IsGreenButton);
        Assert.True(play.count > 10_000, $"Play seen ({play.count} px)");
        var quit = menu.Find(IsQuitRed);
        Assert.True(quit.count > 10_000 && quit.centre.Y > play.centre.Y, $"Quit seen below Play ({quit.count} px)");

        w.Click("Canvas/MenuButtons/LevelsButton");
        Assert.True(w.Shown("Canvas/LevelsPanel"));
        w.Click("Canvas/LevelsPanel/BackButton");
        Assert.False(w.Shown("Canvas/LevelsPanel"));

        w.Click("Canvas/MenuButtons/PlayButton");
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneName == "Level1"), "Play leads to the first level");
        host.Run(70);

        w.Click("Canvas/StartPanel/StartButtons/ShopButton");
        Assert.True(w.Shown("Canvas/ShopPanel"));
        host.Run(3);
        // Without coins every priced skin is red.
        var shop = Png.Shot(platform, dir, "shop.png");
        Assert.True(shop.Find(IsFullRed).count > 20_000, "the skins too dear are red");

        // One of them clicked: the not-enough-coins card covers the list, none of the skins showing through it
        // beside its message. Its band below the message (card rows 525 to 570, inside its rounded ends) is one colour.
        w.Click(UiReach.FindButton(host, "Ruby")!.gameObject.Path);
        Assert.True(w.Shown("Canvas/NoMoneyPanel"));
        host.Run(30);
        var card = Png.Shot(platform, dir, "no-money.png");
        int lo = 255, hi = 0;
        for (int y = 525; y <= 570; y++)
            for (int x = 80; x <= 460; x++)
            {
                var c = card[x, y];
                lo = Math.Min(lo, Math.Min(c.r, Math.Min(c.g, c.b)));
                hi = Math.Max(hi, Math.Max(c.r, Math.Max(c.g, c.b)));
            }
        Assert.True(hi - lo < 24, $"the skins show through the card (channels from {lo} to {hi})");
        w.Click("Canvas/NoMoneyPanel/NoMoneyOkButton");
        w.Click("Canvas/ShopPanel/ShopBackButton");
        w.Click("Canvas/StartPanel/StartButtons/CreditsButton");
        Assert.True(w.Shown("Canvas/CreditsPanel"));
        w.Click("Canvas/CreditsPanel/CreditsBackButton");
        Assert.True(w.Shown("Canvas/StartPanel"));

        w.Click("Canvas/StartPanel/PlayButton");
        var run = w.Scene.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        Assert.True(run.gameIsOn);
        // A moment of the run, in game time: frames of a loaded machine are long, and forty of them would reach a row.
        host.RunFor(0.6);

        // The world is bent, but where the ball runs the picture and the camera's projection agree.
        var shot = Png.Shot(platform, dir, "run.png");
        var ball = shot.Find(IsCyan);
        Assert.True(ball.count > 1500, $"the ball is seen ({ball.count} px)");
        var projected = w.Scene.mainCamera!.WorldToScreenPoint(run.transform.position);
        Assert.InRange(ball.centre.X, projected.X - 8, projected.X + 8);
        Assert.InRange(ball.centre.Y, platform.ScreenHeight - projected.Y - 8, platform.ScreenHeight - projected.Y + 8);

        w.Click("Canvas/GameLabels/PauseToggle/PauseButton");
        Assert.True(w.Shown("Canvas/PausePanel"));
        Assert.False(run.gameIsOn);
        w.Click("Canvas/PausePanel/PauseMenuButton");
        Assert.True(host.RunUntil(() => host.Scenes.activeSceneName == "Menu"), "Menu leads back to the menu");
        Assert.Empty(host.ComponentErrors);
    }
}
