/*
 * Checks which button, if any, a press at a screen point clicks when canvases, siblings, panels
 * and nested graphics overlap, and what the driver reports when a button cannot be clicked. Each
 * test registers a scene "S" built with UiBuild, starts it, then presses through a HeadlessDriver;
 * the buttons' listeners count or list the clicks that the assertions read. Sizes are in canvas
 * units but taps are in pixels: on the default 540 x 960 screen a unit is half a pixel, so a
 * 300-unit button reaches 75 pixels from its centre.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void TheTopmostButtonUnderTheFingerIsClickedOnce()
    {
        using var d = UiBuild.Driver();
        var clicks = new List<string>();
        d.Host.Scenes.Register("S", s =>
        {
            // Go by the sorting order, not the variable: low holds the canvas with order 5, which
            // lies above high with order 0.
            var low = UiBuild.Canvas(s, "High", sortingOrder: 5);
            var high = UiBuild.Canvas(s, "Low", sortingOrder: 0);
            // Created first but sorted above: the canvas with the higher order wins.
            UiBuild.Button(s, low.transform, "Sorted", UiBuild.Middle, new Vector2(300, 300), onClick: () => clicks.Add("Sorted"));
            UiBuild.Button(s, high.transform, "Under", UiBuild.Middle, new Vector2(600, 600), onClick: () => clicks.Add("Under"));
            // Siblings: the later one is drawn on top.
            UiBuild.Button(s, high.transform, "First", new Vector2(0.5f, 0.2f), new Vector2(200, 200), onClick: () => clicks.Add("First"));
            UiBuild.Button(s, high.transform, "Second", new Vector2(0.5f, 0.2f), new Vector2(200, 200), onClick: () => clicks.Add("Second"));
        });
        d.Host.Start("S");

        d.Tap(d.At(0.5f, 0.5f));
        // First and Second share one rectangle on one canvas, so only their sibling order decides
        // this tap.
        d.Tap(d.At(0.5f, 0.2f));
        // Away from the small top button but inside the big one.
        d.Tap(d.At(0.5f, 0.5f) + new Vector2(120, 120));
        // The third tap is 120 pixels off the middle on both axes: past Sorted's 75-pixel reach,
        // within Under's 150.
        Assert.Equal(new[] { "Sorted", "Second", "Under" }, clicks);

        // A finger held down clicks only on the frame it lands.
        d.Down(d.At(0.5f, 0.5f));
        d.Step(5);
        d.Up();
        d.Step();
        // Three taps and one press held over five frames make four clicks; a click repeated while
        // held, or another on release, would raise the count.
        Assert.Equal(4, clicks.Count);
    }

    /// <summary>
    /// Each case makes Top unusable in its own way after the scene has started, then taps where Top
    /// lies over Below; the two counters tell a press that was swallowed from one that fell
    /// through.
    /// </summary>
    [Theory]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    public void AButtonThatCannotBeUsedIsNotClicked(string why)
    {
        using var d = UiBuild.Driver();
        int top = 0, below = 0;
        Button button = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            UiBuild.Button(s, c.transform, "Below", UiBuild.Middle, new Vector2(500, 500), onClick: () => below++);
            var holder = s.CreateUI("Holder", c.transform);
            // The holder fills the canvas, so Top's middle anchor is also the screen's middle,
            // right over Below. It has no image of its own to catch a press.
            holder.rectTransform.Stretch();
            button = UiBuild.Button(s, holder.transform, "Top", UiBuild.Middle, new Vector2(300, 300), onClick: () => top++);
        });
        d.Host.Start("S");
        switch (why)
        {
            case "not interactable": button.interactable = false; break;
            case "disabled": button.enabled = false; break;
            case "object inactive": button.gameObject.SetActive(false); break;
            case "parent inactive": button.transform.parent!.gameObject.SetActive(false); break;
        }

        d.Tap(d.At(0.5f, 0.5f));

        Assert.Equal(0, top);
        // A visible button that cannot be used still covers what lies below it; a hidden one covers nothing.
        // A disabled button's image still covers too: the press lands on that image and stops at its object.
        Assert.Equal(why.Contains("inactive") ? 1 : 0, below);
        // The driver's lookup refuses the button in all four cases, whether it still covers Below
        // or not.
        Assert.Throws<InvalidOperationException>(() => d.FindButton("Top"));
    }

    [Fact]
    public void AnActivePanelBlocksWhatIsUnderItAndAnInactiveOneBlocksNothing()
    {
        using var d = UiBuild.Driver();
        int clicks = 0;
        GameObject panel = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            UiBuild.Button(s, c.transform, "Play", UiBuild.Middle, new Vector2(300, 300), "Play", () => clicks++);
            panel = UiBuild.Panel(s, c.transform, "Pause");
            panel.SetActive(false);
        });
        d.Host.Start("S");

        d.Click("Play");
        Assert.Equal(1, clicks);

        // The same spot is pressed in two ways: a plain tap just lands on the panel and clicks
        // nothing, while Click by name throws and names the object in the way.
        panel.SetActive(true);
        d.Tap(d.At(0.5f, 0.5f));
        Assert.Equal(1, clicks);
        var e = Assert.Throws<InvalidOperationException>(() => d.Click("Play"));
        Assert.Contains("covered", e.Message);
        Assert.Contains("Pause", e.Message);

        // A panel image that is not a raycast target lets presses through.
        panel.GetComponent<Image>()!.raycastTarget = false;
        d.Click("Play");
        Assert.Equal(2, clicks);
    }

    // A button reaching past the top edge of a 540 x 960 screen (the canvas is 1080 x 1920 units here: its upper
    // half lies beyond the edge) under a full-screen panel that ends at the edge.
    [Theory]
    [InlineData(270f, 950f, true)]
    [InlineData(270f, 960f, false)]
    [InlineData(270f, 1050f, false)]
    [InlineData(-1f, 955f, false)]
    [InlineData(540f, 955f, false)]
    public void APressOffTheScreenReachesNothingThoughAControlStandsThere(float x, float y, bool clicked)
    {
        using var d = UiBuild.Driver();
        int clicks = 0;
        Button button = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            // At half a pixel per unit the button spans x from -30 to 570 and y from 860 to 1060,
            // so every tested point lies inside it and only the screen's bounds can refuse the
            // press. Pixels run from 0 up to but not including the width and height: y = 950
            // clicks, y = 960 and x = 540 do not.
            button = UiBuild.Button(s, c.transform, "Edge", new Vector2(0.5f, 1f), new Vector2(1200, 400), onClick: () => clicks++);
        });
        d.Host.Start("S");

        d.Tap(new Vector2(x, y));

        Assert.Equal(clicked ? 1 : 0, clicks);
        // HandlerAt has to agree with the tap: the button on the screen, null off it.
        Assert.Equal(clicked ? button : null, d.Host.Ui.HandlerAt(new Vector2(x, y)));
    }

    [Fact]
    public void PersistentCanvasesAreAboveTheActiveScene()
    {
        using var d = UiBuild.Driver();
        int scene = 0, overlay = 0;
        d.Host.Scenes.Register("S", s =>
        {
            // The scene's canvas gets order 1000 and the persistent one keeps 0, so the overlay
            // can win only because persistent canvases come first, whatever the sorting order.
            var c = UiBuild.Canvas(s, sortingOrder: 1000);
            UiBuild.Button(s, c.transform, "Play", UiBuild.Middle, new Vector2(300, 300), "Play", () => scene++);
        });
        d.Host.Start("S");
        var p = d.Host.Persistent;
        var top = UiBuild.Canvas(p, "Overlay");
        UiBuild.Button(p, top.transform, "Skip", UiBuild.Middle, new Vector2(200, 200), "Skip", () => overlay++);

        d.Tap(d.At(0.5f, 0.5f));
        Assert.Equal((0, 1), (scene, overlay));
        // Outside the overlay's button the scene's button is reached.
        d.Tap(d.At(0.5f, 0.5f) + new Vector2(60, 60));
        // The tap 60 pixels off the middle on both axes is outside Skip, which reaches 50, and
        // inside Play, which reaches 75.
        Assert.Equal((1, 1), (scene, overlay));
    }

    [Fact]
    public void APressOnAGraphicInsideAButtonClicksTheButton()
    {
        using var d = UiBuild.Driver();
        int clicks = 0;
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            var b = UiBuild.Button(s, c.transform, "Sound", UiBuild.Middle, new Vector2(300, 300), onClick: () => clicks++);
            var icon = UiBuild.Element(s, b.transform, "Icon", UiBuild.Middle, new Vector2(100, 100));
            // The icon's image is the topmost graphic at the tapped point but has no Button, so
            // the press has to climb to the parent to count.
            icon.AddComponent<Image>().sprite = new Sprite("soundOn", SpriteShape.SoundOn);
        });
        d.Host.Start("S");

        d.Tap(d.Scene.Find("Canvas/Sound/Icon")!);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClickFindsButtonsByLabelOrNameAndExplainsWhenThereIsNone()
    {
        using var d = UiBuild.Driver();
        var clicks = new List<string>();
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            UiBuild.Button(s, c.transform, "PlayButton", new Vector2(0.5f, 0.7f), new Vector2(300, 150), "Play", () => clicks.Add("play"));
            UiBuild.Button(s, c.transform, "reloadButton", new Vector2(0.5f, 0.3f), new Vector2(300, 150), onClick: () => clicks.Add("reload"));
        });
        d.Host.Start("S");

        d.Click("Play");
        d.Click("reloadButton");
        // This button is found by its label "Play" and by its object name alike; reloadButton has
        // no label and is found by name only.
        d.Click("PlayButton");
        Assert.Equal(new[] { "play", "reload", "play" }, clicks);

        var e = Assert.Throws<InvalidOperationException>(() => d.Click("Shop"));
        Assert.Contains("\"Shop\"", e.Message);
        // The message gives the text looked for and also names a button that does exist.
        Assert.Contains("reloadButton", e.Message);
        Assert.Equal(d.ScreenRectOf(d.FindButton("Play").gameObject).center, d.At(0.5f, 0.7f));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void PressesAreRoutedOnAWindowOfAnySizeAlsoAfterAResize(int w, int h)
    {
        using var d = UiBuild.Driver();
        var clicks = new List<string>();
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            // Corners of the canvas: they stay in the window's corners whatever its shape.
            foreach (var (name, x, y) in new[] { ("BottomLeft", 0f, 0f), ("TopRight", 1f, 1f) })
            {
                var b = UiBuild.Button(s, c.transform, name, new Vector2(x, y), new Vector2(200, 200), onClick: () => clicks.Add(name));
                // With the pivot in the same corner as the anchor, the whole button lies inside
                // the canvas; a centred pivot would leave three quarters of it outside.
                b.gameObject.rectTransform.pivot = new Vector2(x, y);
            }
        });
        d.Host.Start("S");
        // One frame runs at the starting 540 x 960, so the new size arrives as a resize of a
        // running scene. In the first case the size stays the same.
        d.Step();
        d.Platform.ScreenWidth = w;
        d.Platform.ScreenHeight = h;

        // The canvas scale is the smaller of the two ratios to 1080 x 1920: for 1920 x 1080 it is
        // min(1.78, 0.5625) = 0.5625. The taps then land 56.25 pixels in from the corner, the
        // centre of a 200-unit button.
        float k = Math.Min(w / 1080f, h / 1920f);
        d.Tap(new Vector2(w - 100 * k, h - 100 * k));
        d.Tap(new Vector2(100 * k, 100 * k));
        // The middle holds no button, so this tap must add nothing to the list.
        d.Tap(new Vector2(w / 2f, h / 2f));
        d.Click("TopRight");
        Assert.Equal(new[] { "TopRight", "BottomLeft", "TopRight" }, clicks);
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedWithItsButton()
    {
        using var d = UiBuild.Driver();
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            UiBuild.Button(s, c.transform, "Broken", UiBuild.Middle, new Vector2(300, 300), onClick: () => throw new InvalidOperationException("boom"));
        });
        d.Host.Start("S");

        // UiBuild's driver has RethrowComponentErrors on, so the listener's exception comes out of
        // Click, wrapped in one that names the button and keeps the inner message.
        var e = Assert.Throws<Corsa.Engine.Hosting.ComponentException>(() => d.Click("Broken"));
        Assert.Contains("'Broken'", e.Message);
        Assert.Contains("boom", e.Message);
    }

    [Fact]
    public void FramesWithAndWithoutPressesAllocateNothing()
    {
        using var d = UiBuild.Driver();
        int clicks = 0;
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            var panel = UiBuild.Panel(s, c.transform, "Panel");
            for (int i = 0; i < 10; i++)
                UiBuild.Button(s, panel.transform, "B" + i, new Vector2(0.5f, 0.05f + i * 0.09f), new Vector2(400, 120), "Button " + i, () => clicks++);
            var field = UiBuild.Element(s, c.transform, "Name", new Vector2(0.5f, 0.95f), new Vector2(600, 100));
            field.AddComponent<Image>();
            field.AddComponent<InputField>().textComponent = field.AddComponent<Text>();
        });
        d.Host.Start("S");
        var at = d.At(0.5f, 0.05f);
        // Two taps and a few idle frames come first, so that one-time allocations are over before
        // measuring starts; these taps count as clicks too.
        d.Tap(at); d.Tap(at);
        d.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(50);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        // Each round is a full press over two frames: down, then up.
        for (int i = 0; i < 20; i++) { d.Down(at); d.Step(); d.Up(at); d.Step(); }
        long presses = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, idle);
        Assert.Equal(0, presses);
        // 2 warm-up taps and 20 measured presses: the count proves that the measured frames really
        // clicked.
        Assert.Equal(22, clicks);
    }
}
