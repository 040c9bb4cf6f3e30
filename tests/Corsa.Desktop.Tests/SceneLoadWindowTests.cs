using Corsa.Desktop;
using Corsa.Game.Scenes;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>What a scene's load leaves behind is collected in the window where the player sees no frame stand
/// still: while the picture on screen is the load frame's, which the fade has made black.</summary>
[Collection("Window")]
public sealed class SceneLoadWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-load-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void PlayFadesToBlackAndTheLoadIsCollectedOnceBehindTheBlackPicture()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Game(platform, GameScenes.DefaultScene);
        host.Run(70);
        // The launch's own garbage: collected once, a few frames into the menu's fade from black.
        Assert.Equal(1, platform.Collections);

        var play = host.ActiveScene!.Find("Canvas/MenuButtons/PlayButton")!.rectTransform.GetScreenRect(host.Screen);
        string id = Xdotool.CorsaWindow();
        Xdotool.Run($"mousemove --window {id} {(int)play.center.X} {(int)(platform.ScreenHeight - play.center.Y)}");
        host.Run(2);
        Xdotool.Run("mousedown 1");
        host.Run(2);
        Xdotool.Run("mouseup 1");
        // Frame by frame through the fade to the frame at whose end the level is built: nothing collected meanwhile.
        for (int frames = 0; host.Scenes.activeSceneName != "Level1"; frames++)
        {
            Assert.True(frames < 600, "Play leads to the first level");
            host.RunFrame();
            Assert.Equal(1, platform.Collections);
        }

        // That frame's picture is what the screen shows until the next frame has been drawn: black all over.
        var shot = Png.Shot(platform, dir, "load.png");
        var black = shot.Find(c => c.r <= 2 && c.g <= 2 && c.b <= 2);
        Assert.Equal(shot.Width * shot.Height, black.count);

        // The level's first frame starts with the collection, and none follows while the level fades in and waits.
        host.RunFrame();
        Assert.Equal(2, platform.Collections);
        host.Run(120);
        Assert.Equal(2, platform.Collections);
        Assert.Equal("Level1", host.Scenes.activeSceneName);
    }
}
