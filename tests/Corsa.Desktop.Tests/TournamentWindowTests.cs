using Corsa.Desktop;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Game.Tournament;
using Corsa.Testing;
using Raylib_cs;

namespace Corsa.Desktop.Tests;

/// <summary>A player's name typed into the tournament's name field with real key presses, edited with the caret
/// keys and completed from the clipboard.</summary>
[Collection("Window")]
public sealed class TournamentWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-tournament-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static bool IsInk((byte r, byte g, byte b) c) => c.r < 70 && c.g < 70 && c.b < 90;

    [SkippableFact]
    public void ANameTypedEditedAndPastedInTheWindowIsTheNameStoredAndGreeted()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Focused(platform, Torneo.SceneName, out var window);

        // Enter presses the opening panel's first choice.
        Xdotool.Run("key Return");
        host.Run(3);
        var panel = host.ActiveScene!.Find("TwoPlayerPanel");
        Assert.NotNull(panel);

        Click(host, window, panel.transform.Find("Name1")!.gameObject);
        var field = panel.transform.Find("Name1")!.gameObject.GetComponent<InputField>()!;
        Assert.True(field.isFocused);
        Xdotool.Run("type --delay 30 Annx");
        host.Run(3);
        Keys(host, "BackSpace", "Left", "Left");
        Xdotool.Run("type --delay 30 i");
        host.Run(3);
        Assert.Equal("Ainn", field.text);
        Keys(host, "Home", "Delete", "End");
        Assert.Equal("inn", field.text);

        // Ctrl+V puts the clipboard's text in at the caret, its line break left out, cut at sixteen characters.
        Raylib.SetClipboardText(" Zoë 😀\nand a long tail");
        Xdotool.Run("key ctrl+v");
        host.Run(3);
        Assert.Equal("inn Zoë 😀and a l", field.text);
        Assert.Equal(field.text.Length, field.caretPosition);

        // What the field shows is dark ink on its light face.
        var shot = Png.Shot(platform, dir, "name.png");
        var rect = Rect(host, field.gameObject);
        var ink = shot.Find(IsInk, (int)(960 - rect.y - rect.height), (int)(960 - rect.y));
        Assert.True(ink.count > 300, $"the typed name is drawn ({ink.count} px)");

        Click(host, window, panel.transform.Find("Confirm1")!.gameObject);
        Assert.False(field.isFocused);
        Assert.Equal("inn Zoë 😀and a l", host.Store.GetString("Player1"));
        Assert.Equal("Welcome: inn Zoë 😀and a l", panel.transform.Find("Greeting1")!.gameObject.GetComponent<Text>()!.text);
    }

    static bool IsRing((byte r, byte g, byte b) c) => c.r > 225 && c.g > 185 && c.g < 240 && c.b < 120;

    /// <summary>With real keys only: Tab walks the ring onto the first name field, which is framed by the ring and
    /// takes the typing; Return confirms the name; Tab goes on to its "OK".</summary>
    [SkippableFact]
    public void TabPutsTheRingOnANameFieldThatTakesTheTypingAndReturnConfirmsIt()
    {
        display.Require();
        Display.RequireTool(Xdotool.Path);
        using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960, Audio = false });
        using var host = TestHosts.Focused(platform, Torneo.SceneName, out _);
        Xdotool.Run("key Return");
        host.Run(30);
        var panel = host.ActiveScene!.Find("TwoPlayerPanel")!;
        var field = panel.transform.Find("Name1")!.gameObject.GetComponent<InputField>()!;
        var rect = Rect(host, field.gameObject);
        int top = (int)(960 - rect.y - rect.height) - 12, bottom = (int)(960 - rect.y) + 12;

        // "Next", then the music toggle at the top: no ring about the field yet.
        Keys(host, "Tab", "Tab");
        Assert.Equal("AudioButton", host.Ui.FocusedControl?.gameObject.name);
        int before = Png.Shot(platform, dir, "before.png").Find(IsRing, top, bottom).count;
        Keys(host, "Tab");
        Assert.Same(field, host.Ui.FocusedControl);
        Assert.True(field.isFocused);
        int ringed = Png.Shot(platform, dir, "ringed.png").Find(IsRing, top, bottom).count;
        Assert.True(ringed > before + 300, $"the ring frames the field ({before} px before, {ringed} px with it)");

        Xdotool.Run("type --delay 30 Ann");
        host.Run(3);
        Keys(host, "Return");
        Assert.False(field.isFocused);
        Assert.Equal("Ann", host.Store.GetString("Player1"));
        Keys(host, "Tab");
        Assert.Equal("Confirm1", host.Ui.FocusedControl?.gameObject.name);
    }

    /// <summary>Each key pressed and let go on a frame of its own, as a player's fingers would.</summary>
    static void Keys(GameHost host, params string[] keys)
    {
        foreach (var k in keys)
        {
            Xdotool.Run("key " + k);
            host.Run(2);
        }
    }

    static Engine.UI.Rect Rect(GameHost host, GameObject go)
    {
        var graphic = go.GetComponent<Graphic>();
        foreach (var item in host.Ui.BuildDrawList()) if (item.graphic == graphic) return item.screenRect;
        throw new InvalidOperationException($"'{go.name}' is not drawn");
    }

    static void Click(GameHost host, string window, GameObject go)
    {
        var r = Rect(host, go);
        Xdotool.Run($"mousemove --window {window} {(int)r.center.X} {(int)(960 - r.center.Y)}");
        host.Run(2);
        Xdotool.Run("mousedown 1");
        host.Run(2);
        Xdotool.Run("mouseup 1");
        host.Run(2);
    }
}
