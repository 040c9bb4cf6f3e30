using System.Numerics;
using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>The buttons' looks in a real window, under a real mouse: at rest on a lip, lighter under the pointer,
/// darker held down.</summary>
[Collection("Window")]
public sealed class ThemeWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-theme-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static int Brightness((byte r, byte g, byte b) c) => c.r + c.g + c.b;

    [SkippableFact]
    public void AButtonLightsUpUnderTheMouseAndDarkensWhileHeldOnItsLip()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Game(platform, Menu.Name);
        host.Run(90);

        Image? face = null;
        foreach (var go in host.ActiveScene!.Objects)
            if (go.name == "PlayButton" && go.activeInHierarchy) face = go.GetComponent<Image>();
        Assert.NotNull(face);
        Rect rect = default;
        foreach (var item in host.Ui.BuildDrawList()) if (item.graphic == face) rect = item.screenRect;
        // A point of the face clear of its icon and label, and one just under it, on the lip (window rows grow down).
        int x = (int)(rect.x + rect.width * 0.93f), y = (int)(960 - rect.center.Y);
        int lipY = (int)(960 - rect.y) + 2;

        var window = Xdotool.CorsaWindow();
        Xdotool.Run($"mousemove --window {window} 5 5");
        host.Run(3);
        var rest = Png.Shot(platform, dir, "rest.png");
        Xdotool.Run($"mousemove --window {window} {(int)rect.center.X} {y}");
        host.Run(3);
        var hover = Png.Shot(platform, dir, "hover.png");
        Xdotool.Run("mousedown 1");
        host.Run(3);
        var held = Png.Shot(platform, dir, "held.png");
        Xdotool.Run("mouseup 1");
        host.Run(2);

        Assert.True(Brightness(hover[x, y]) > Brightness(rest[x, y]) + 20, $"lighter under the mouse: {rest[x, y]} -> {hover[x, y]}");
        Assert.True(Brightness(held[x, y]) < Brightness(rest[x, y]) - 20, $"darker held down: {rest[x, y]} -> {held[x, y]}");
        // At rest the face sits on a lip darker than itself; held down the lip is gone.
        Assert.True(Brightness(rest[x, lipY]) < Brightness(rest[x, y]) - 40, $"a darker lip under the face: {rest[x, lipY]} under {rest[x, y]}");
        Assert.NotEqual(rest[x, lipY], held[x, lipY]);
    }

    static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>A scene of white labels on a plain backdrop, started in the window and drawn twice.</summary>
    static GameHost Words(DesktopPlatform platform, Corsa.Engine.Core.Color backdrop,
        params (Vector2 anchor, Vector2 box, Vector2 offset, string text, int size)[] labels)
    {
        var host = TestHosts.On(platform);
        host.Scenes.Register("Words", sc =>
        {
            var canvas = sc.CreateUI("Canvas");
            canvas.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);
            var back = sc.CreateUI("Back", canvas.transform);
            back.rectTransform.Stretch();
            back.AddComponent<Image>().color = backdrop;
            foreach (var (anchor, box, offset, text, size) in labels)
            {
                var go = sc.CreateUI("Words", canvas.transform);
                go.rectTransform.Place(anchor, box, offset);
                var t = go.AddComponent<Text>();
                t.text = text;
                t.fontSize = size;
                t.color = Corsa.Engine.Core.Color.white;
            }
        });
        host.Start("Words");
        host.Run(2);
        return host;
    }

    [SkippableFact]
    public void AWordTooWideForItsBoxShrinksToFitAndLightTextCastsAShadow()
    {
        display.Require();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        // A light grey backdrop, and on it a word far wider than its 300-unit box (150 pixels here), and a word that
        // fits, near the top.
        using var host = Words(platform, new Corsa.Engine.Core.Color(0.7f, 0.7f, 0.7f, 1f),
            (Middle, new Vector2(300, 200), Vector2.Zero, "Tournament", 120),
            (new Vector2(0.5f, 1f), new Vector2(1000, 200), new Vector2(0, -200), "Shadow", 120));
        var png = Png.Shot(platform, dir, "words.png");

        // White letters only inside the box: x from 195 to 345, rows 430 to 530.
        int white = 0, outside = 0, dark = 0;
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                var c = png[x, y];
                bool isWhite = c.r > 235 && c.g > 235 && c.b > 235;
                if (y > 300)
                {
                    if (!isWhite) continue;
                    white++;
                    if (x < 193 || x > 347 || y < 428 || y > 532) outside++;
                }
                else if (Brightness(c) < 3 * 140) dark++;
            }
        Assert.True(white > 300, $"the word is drawn ({white} white pixels)");
        Assert.True(outside == 0, $"{outside} white pixels outside the word's box");
        // Its shadow: pixels darker than the backdrop next to the letters.
        Assert.True(dark > 100, $"the light word casts a shadow ({dark} dark pixels)");
    }

    /// <summary>Words wrap onto the lines their box has room for; a label with room for one line only (a greeting
    /// under a name field) stays on it, smaller, instead of spilling over what lies above and below.</summary>
    [SkippableTheory]
    [InlineData(70, 1)]
    [InlineData(300, 2)]
    public void WrappedWordsKeepToTheirBoxsHeight(int boxHeight, int lines)
    {
        display.Require();
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = Words(platform, new Corsa.Engine.Core.Color(0.2f, 0.2f, 0.3f, 1f),
            (Middle, new Vector2(900, boxHeight), Vector2.Zero, "Welcome: WWWWWWWWWWWWWWWW", 46));
        var png = Png.Shot(platform, dir, "wrapped.png");

        // The box is 450 pixels wide and boxHeight / 2 high, in the middle of the window.
        int top = 480 - boxHeight / 4, bottom = 480 + boxHeight / 4;
        int outside = 0, bands = 0;
        bool inBand = false;
        for (int y = 0; y < 960; y++)
        {
            bool ink = false;
            for (int x = 0; x < 540; x++)
            {
                var c = png[x, y];
                if (c.r < 235 || c.g < 235 || c.b < 235) continue;
                ink = true;
                if (y < top - 1 || y > bottom + 1 || x < 44 || x > 496) outside++;
            }
            if (ink && !inBand) bands++;
            inBand = ink;
        }
        Assert.True(outside == 0, $"{outside} white pixels outside the box");
        Assert.Equal(lines, bands);
    }
}
