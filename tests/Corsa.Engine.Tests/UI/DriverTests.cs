/*
 * Checks the gestures and button lookups that tests and scripts use to play through the driver.
 * FingerTrail notes the first touch as game code sees it, so gestures given in different terms can
 * be compared frame by frame. The second test covers finding a button by its label and refusing a
 * click that another element would catch.
 */
using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.UI;

/// <summary>Records where the first finger is on every frame, as the game reads it.</summary>
public sealed class FingerTrail : Behaviour
{
    public readonly List<string> trail = new();
    protected internal override void Update()
    {
        if (Input.touchCount == 0) return;
        var t = Input.GetTouch(0);
        trail.Add($"{t.phase}@{t.position.X:0.#},{t.position.Y:0.#}");
    }
}

public class DriverTests
{
    [Fact]
    public void ADragCountedInFramesAndOneInSecondsAreTheSameGesture()
    {
        // Each gesture gets a driver and scene of its own, so no touch or frame count carries over
        // between trails.
        List<string> Trail(Action<HeadlessDriver> gesture)
        {
            using var d = UiBuild.Driver();
            FingerTrail f = null!;
            d.Host.Scenes.Register("S", s => f = s.Create("F").AddComponent<FingerTrail>());
            d.Host.Start("S");
            gesture(d);
            return f.trail;
        }
        var byFrames = Trail(d => d.Drag(new Vector2(100, 100), new Vector2(300, 100), frames: 4));
        var bySeconds = Trail(d => d.Drag(new Vector2(100, 100), new Vector2(300, 100), seconds: 4 * 0.02));
        // Four frames move the finger 200 / 4 = 50 pixels each; the press and the release take a
        // frame of their own at the end points.
        Assert.Equal(["Began@100,100", "Moved@150,100", "Moved@200,100", "Moved@250,100", "Moved@300,100", "Ended@300,100"], byFrames);
        Assert.Equal(byFrames, bySeconds);

        // A swipe is the same drag the scripts make: a fifth of the screen through its middle, in 0.1 s.
        var up = Trail(d => d.Swipe(SwipeDirection.Up));
        // On the 540x960 screen the swipe runs from 40% to 60% of the height, 384 to 576. At 0.02
        // s a frame, 0.1 s is five moves of 38.4 pixels.
        Assert.Equal(["Began@270,384", "Moved@270,422.4", "Moved@270,460.8", "Moved@270,499.2", "Moved@270,537.6", "Moved@270,576", "Ended@270,576"], up);
    }

    [Fact]
    public void AButtonIsFoundByItsShownLabelBlanksAsideAndAClickOnACoveredOneFails()
    {
        using var d = UiBuild.Driver();
        var clicks = new List<string>();
        d.Host.Scenes.Register("S", s =>
        {
            var c = UiBuild.Canvas(s);
            UiBuild.Button(s, c.transform, "GoButton", new Vector2(0.5f, 0.7f), new Vector2(300, 150), "  Go!\n", () => clicks.Add("go"));
            UiBuild.Button(s, c.transform, "Hidden", new Vector2(0.5f, 0.3f), new Vector2(300, 150), "Hidden", () => clicks.Add("hidden"));
            // A sheet over the second button catches its presses.
            var sheet = UiBuild.Element(s, c.transform, "Sheet", new Vector2(0.5f, 0.3f), new Vector2(400, 200));
            // Added after the button, so it lies on top, and its image is what catches the press.
            sheet.AddComponent<Image>();
        });
        d.Host.Start("S");

        Assert.Same(d.FindButton("Go!"), UiReach.FindButton(d.Host, "Go!"));
        d.Click("Go!");
        Assert.Equal(["go"], clicks);

        var hidden = UiReach.FindButton(d.Host, "Hidden")!;
        Assert.False(UiReach.CanPress(d.Host, hidden), "the sheet covers it");
        // The gesture reports the path of the element that took the press, here the sheet.
        Assert.Equal("Canvas/Sheet", Gestures.Click(d, hidden));
        // The driver's own Click throws instead, so a test cannot go on after a click that missed
        // its button.
        var e = Assert.Throws<InvalidOperationException>(() => d.Click("Hidden"));
        Assert.Contains("covered", e.Message);
        Assert.Equal(["go"], clicks);
    }
}
