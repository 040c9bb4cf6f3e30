using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.UI;

public class KeyNavigationTests
{
    /// <summary>A menu panel of three buttons in a column ("Play" the default) with a "Back" button at the
    /// bottom left, over a bar of in-run buttons that has no default; each click is noted.</summary>
    static (HeadlessDriver d, List<string> clicks, GameObject menu) Menu(bool withField = false)
    {
        var d = UiBuild.Driver();
        var clicks = new List<string>();
        GameObject menu = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            UiBuild.Button(s, c.transform, "Pause", new Vector2(0.9f, 0.95f), new Vector2(80, 80), onClick: () => clicks.Add("Pause"));
            menu = UiBuild.Panel(s, c.transform, "Menu");
            var play = UiBuild.Button(s, menu.transform, "Play", new Vector2(0.5f, 0.7f), new Vector2(300, 100), onClick: () => clicks.Add("Play"));
            play.isDefault = true;
            UiBuild.Button(s, menu.transform, "Levels", new Vector2(0.5f, 0.5f), new Vector2(300, 100), onClick: () => clicks.Add("Levels"));
            UiBuild.Button(s, menu.transform, "Shop", new Vector2(0.5f, 0.3f), new Vector2(300, 100), onClick: () => clicks.Add("Shop"));
            UiBuild.Button(s, menu.transform, "Back", new Vector2(0.1f, 0.1f), new Vector2(100, 100), onClick: () => clicks.Add("Back")).isCancel = true;
            if (withField)
            {
                var f = UiBuild.Element(s, menu.transform, "Name", new Vector2(0.5f, 0.9f), new Vector2(300, 80));
                f.AddComponent<Image>();
                f.AddComponent<InputField>();
            }
        });
        d.Host.Start("S");
        return (d, clicks, menu);
    }

    static void Key(HeadlessDriver d, KeyCode key, bool shift = false)
    {
        if (shift) d.HoldKey(KeyCode.LeftShift, true);
        d.PressKey(key);
        d.Step();
        if (shift) d.HoldKey(KeyCode.LeftShift, false);
    }

    static string? Ring(HeadlessDriver d) => d.Host.Ui.FocusedButton?.gameObject.name;

    [Fact]
    public void EnterPressesTheDefaultButtonWithoutAFocusRing()
    {
        var (d, clicks, _) = Menu();
        using var _d = d;
        Key(d, KeyCode.Return);
        Assert.Equal(["Play"], clicks);
        Assert.Null(Ring(d));
    }

    /// <summary>Alt+Enter switches the window to the whole monitor: it never also plays.</summary>
    [Theory]
    [InlineData("held", false)]
    [InlineData("pressed with Enter", false)]
    [InlineData("let go in Enter's frame", false)]
    [InlineData("held", true)]
    public void AltEnterPressesNoButton(string alt, bool ring)
    {
        var (d, clicks, _) = Menu();
        using var _d = d;
        if (ring) Key(d, KeyCode.Tab);
        if (alt != "pressed with Enter") { d.HoldKey(KeyCode.LeftAlt, true); d.Step(); }
        if (alt == "pressed with Enter") d.PressKey(KeyCode.LeftAlt);
        if (alt == "let go in Enter's frame") d.HoldKey(KeyCode.LeftAlt, false);
        d.PressKey(KeyCode.Return);
        d.Step();
        d.HoldKey(KeyCode.LeftAlt, false);
        d.Step();
        Assert.Empty(clicks);
        // Enter alone still presses.
        Key(d, KeyCode.Return);
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void TabWalksThePanelInReadingOrderAColumnsArrowsToo()
    {
        var (d, clicks, _) = Menu();
        using var _d = d;
        var seen = new List<string?>();
        Key(d, KeyCode.Tab); seen.Add(Ring(d));
        Key(d, KeyCode.Tab); seen.Add(Ring(d));
        Key(d, KeyCode.DownArrow); seen.Add(Ring(d));
        Key(d, KeyCode.Tab); seen.Add(Ring(d));
        Key(d, KeyCode.Tab); seen.Add(Ring(d));
        Key(d, KeyCode.Tab, shift: true); seen.Add(Ring(d));
        Key(d, KeyCode.UpArrow); seen.Add(Ring(d));
        // The in-run bar's button is covered by the panel: never in the ring.
        Assert.Equal(["Play", "Levels", "Shop", "Back", "Play", "Back", "Shop"], seen);
        Key(d, KeyCode.Return);
        Key(d, KeyCode.UpArrow);
        Key(d, KeyCode.Space);
        Assert.Equal(["Shop", "Levels"], clicks);
    }

    /// <summary>A panel of four buttons in two rows of two ("A" the default), as "Levels", "Shop", "Credits" and
    /// "Menu" stand on a level's start panel.</summary>
    static HeadlessDriver Grid()
    {
        var d = UiBuild.Driver();
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            var p = UiBuild.Panel(s, c.transform, "Grid");
            UiBuild.Button(s, p.transform, "A", new Vector2(0.3f, 0.6f), new Vector2(200, 100)).isDefault = true;
            UiBuild.Button(s, p.transform, "B", new Vector2(0.7f, 0.6f), new Vector2(200, 100));
            UiBuild.Button(s, p.transform, "C", new Vector2(0.3f, 0.4f), new Vector2(200, 100));
            UiBuild.Button(s, p.transform, "D", new Vector2(0.7f, 0.4f), new Vector2(200, 100));
        });
        d.Host.Start("S");
        return d;
    }

    /// <summary>An arrow goes to the nearest control that way on the screen; with none that way it goes on in
    /// reading order, coming round at the end, as Tab does.</summary>
    [Theory]
    [InlineData("B", KeyCode.DownArrow, "D")]
    [InlineData("B", KeyCode.LeftArrow, "A")]
    [InlineData("C", KeyCode.UpArrow, "A")]
    [InlineData("C", KeyCode.RightArrow, "D")]
    [InlineData("D", KeyCode.UpArrow, "B")]
    [InlineData("A", KeyCode.DownArrow, "C")]
    [InlineData("D", KeyCode.DownArrow, "A")]
    [InlineData("A", KeyCode.UpArrow, "D")]
    [InlineData("B", KeyCode.RightArrow, "C")]
    [InlineData("C", KeyCode.LeftArrow, "B")]
    public void TheArrowsGoByPlace(string from, KeyCode key, string to)
    {
        using var d = Grid();
        Key(d, KeyCode.Tab);
        for (int i = 0; i < 4 && Ring(d) != from; i++) Key(d, KeyCode.Tab);
        Assert.Equal(from, Ring(d));
        Key(d, key);
        Assert.Equal(to, Ring(d));
    }

    [Fact]
    public void EscPressesTheBackButtonAndSaysSo()
    {
        var (d, clicks, _) = Menu();
        using var _d = d;
        Key(d, KeyCode.Escape);
        Assert.Equal(["Back"], clicks);
        Assert.True(d.Host.Ui.CancelUsedThisFrame);
        d.Step();
        Assert.False(d.Host.Ui.CancelUsedThisFrame);
    }

    [Fact]
    public void WithoutAPanelTheKeysAreLeftToTheGame()
    {
        var (d, clicks, menu) = Menu();
        using var _d = d;
        menu.SetActive(false);
        foreach (var k in new[] { KeyCode.Tab, KeyCode.Return, KeyCode.Space, KeyCode.Escape, KeyCode.RightArrow }) Key(d, k);
        Assert.Empty(clicks);
        Assert.Null(Ring(d));
        Assert.False(d.Host.Ui.CancelUsedThisFrame);
    }

    [Fact]
    public void ATapHidesTheRingAndAHiddenPanelTakesItAway()
    {
        var (d, clicks, menu) = Menu();
        using var _d = d;
        Key(d, KeyCode.Tab);
        Key(d, KeyCode.Tab);
        Assert.Equal("Levels", Ring(d));
        d.Tap(d.At(0.5f, 0.3f));
        Assert.Null(Ring(d));
        Key(d, KeyCode.Return);
        Assert.Equal(["Shop", "Play"], clicks);

        Key(d, KeyCode.Tab);
        menu.SetActive(false);
        Assert.Null(Ring(d));
    }

    [Fact]
    public void ATextFieldBeingEditedTakesTheKeysFirst()
    {
        var (d, clicks, _) = Menu(withField: true);
        using var _d = d;
        d.Tap(d.At(0.5f, 0.9f));
        var field = d.Scene.Find("Name")!.GetComponent<InputField>()!;
        d.Type(" a"); d.PressKey(KeyCode.Space); d.Step();
        Key(d, KeyCode.Escape);
        Key(d, KeyCode.LeftArrow);
        Assert.Equal(" a", field.text);
        Assert.Equal(1, field.caretPosition);
        // Return ends the editing and presses nothing.
        Key(d, KeyCode.Return);
        Assert.Empty(clicks);
        Assert.False(field.isFocused);
        Assert.Null(Ring(d));
        Key(d, KeyCode.Return);
        Assert.Equal(["Play"], clicks);
    }

    static string? Control(HeadlessDriver d) => d.Host.Ui.FocusedControl?.gameObject.name;

    /// <summary>A text field is in the ring like a button: the ring landing on it gives it the typing, Tab, Shift+Tab,
    /// Up and Down move on from it (ending the editing, which Return alone submits), and Enter or Space on a ringed
    /// field takes up the typing again. A field tapped into is where Tab starts from.</summary>
    [Theory]
    [InlineData(KeyCode.Tab, false, "Play")]
    [InlineData(KeyCode.Tab, true, "Back")]
    [InlineData(KeyCode.DownArrow, false, "Play")]
    [InlineData(KeyCode.UpArrow, false, "Back")]
    public void TheRingWalksOntoATextFieldAndOnFromIt(KeyCode leave, bool shift, string next)
    {
        var (d, clicks, _) = Menu(withField: true);
        using var _d = d;
        var field = d.Scene.Find("Name")!.GetComponent<InputField>()!;
        int ended = 0, submitted = 0;
        field.onEndEdit.AddListener(_ => ended++);
        field.onSubmit.AddListener(_ => submitted++);

        Key(d, KeyCode.Tab);
        Key(d, KeyCode.Tab, shift: true);
        Assert.Equal("Name", Control(d));
        Assert.Null(Ring(d));
        Assert.True(field.isFocused);
        d.Type("Jo"); d.PressKey(KeyCode.Space); d.Step();
        Key(d, leave, shift);
        Assert.Equal(next, Control(d));
        Assert.False(field.isFocused);
        Assert.Equal(("Jo", 1, 0), (field.text, ended, submitted));

        // Back onto it, Return submits and leaves the ring there; Enter takes up the typing again, Space too.
        if (leave == KeyCode.Tab) Key(d, KeyCode.Tab, !shift);
        else Key(d, leave == KeyCode.UpArrow ? KeyCode.DownArrow : KeyCode.UpArrow);
        Assert.Equal("Name", Control(d));
        Assert.True(field.isFocused);
        Key(d, KeyCode.Return);
        Assert.Equal(("Name", false, 1), (Control(d), field.isFocused, submitted));
        Key(d, KeyCode.Return);
        Assert.True(field.isFocused);
        d.Type("e"); d.Step();
        Key(d, KeyCode.Return);
        Key(d, KeyCode.Space);
        Assert.True(field.isFocused);
        Assert.Equal(("Joe", 2), (field.text, submitted));
        Assert.Empty(clicks);

        // Tapped into, the field is where the ring starts from.
        d.Tap(d.At(0.5f, 0.5f));
        d.Tap(d.At(0.5f, 0.9f));
        Assert.True(field.isFocused);
        Key(d, KeyCode.Tab);
        Assert.Equal("Play", Control(d));
        Assert.Equal(["Levels"], clicks);
    }
}
