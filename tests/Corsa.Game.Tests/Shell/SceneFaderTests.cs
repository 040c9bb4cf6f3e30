/*
 * Checks the timing of scene fades frame by frame, with two small scenes, "A" and "B", built by
 * the tests themselves. The constructor resets the game's static state before it creates the
 * driver, and `Start` then sets the frame time, registers both scenes and starts "A". From there a
 * test steps the driver, presses a button that calls `FadeTo`, and reads the overlay's alpha and
 * the active scene's name. The first fade-in step has already happened when `Start` returns, so
 * expected values count from there.
 */
using Corsa.Engine.Hosting;
using Corsa.Game.Shell;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Shell;

[Collection("Game")]
public class SceneFaderTests : IDisposable
{
    readonly HeadlessDriver d;
    readonly Dictionary<string, int> builds = new();

    public SceneFaderTests()
    {
        GameStatics.Reset();
        d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true });
    }

    public void Dispose() => d.Dispose();

    /// <summary>Two scenes, each with a fader whose curve is the given one and a button that fades to the other.</summary>
    void Start(float frame, AnimationCurve curve)
    {
        d.Platform.FrameTime = frame;
        foreach (var (name, other) in new[] { ("A", "B"), ("B", "A") })
        {
            d.Host.Scenes.Register(name, s =>
            {
                // Counts builds per scene name, which reveals a reload that leaves the active
                // scene's name unchanged.
                builds[name] = builds.GetValueOrDefault(name) + 1;
                var canvas = s.CreateUI("Canvas");
                canvas.AddComponent<Canvas>();
                var go = s.CreateUI("Fader", canvas.transform);
                go.rectTransform.Stretch();
                var img = go.AddComponent<Image>();
                img.raycastTarget = false;
                var fader = go.AddComponent<SceneFader>();
                fader.img = img;
                fader.curve = curve;
                // The button to the other scene sits at a quarter of the width and the one to the
                // scene itself at three quarters, so a press at a button's centre hits one of
                // them.
                foreach (var target in new[] { other, name })
                {
                    var button = s.CreateUI("To" + target, canvas.transform);
                    button.rectTransform.Place(new(target == other ? 0.25f : 0.75f, 0.5f), new(300, 200), default);
                    button.AddComponent<Image>();
                    button.AddComponent<Button>().onClick.AddListener(() => fader.FadeTo(target));
                }
            });
        }
        d.Host.Start("A");
    }

    /// <summary>The frame on which a finger lands on the button (the click happens in that frame); it lifts next frame.</summary>
    void PressDown(string button)
    {
        var at = d.ScreenRectOf(d.FindButton(button).gameObject).center;
        d.Down(at);
        d.Step();
        d.Up(at);
    }

    float Alpha => d.Scene.Find("Fader")!.GetComponent<Image>()!.color.a;
    string Active => d.Host.Scenes.activeSceneName;

    [Fact]
    public void TheSceneFadesInFromBlackOverOneSecond()
    {
        // With quarter-second frames the curve is read at 0.75, 0.5, 0.25 and 0. The first value
        // is there before any step, so three steps complete the list.
        Start(0.25f, AnimationCurve.Linear(0, 0, 1, 1));
        var seen = new List<float> { Alpha };
        for (int i = 0; i < 3; i++) { d.Step(); seen.Add(Alpha); }
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, seen);
        Assert.Equal(Color.black.WithAlpha(0f), d.Scene.Find("Fader")!.GetComponent<Image>()!.color);

        // The routine has ended: nothing writes the overlay any more.
        d.Step();
        d.Scene.Find("Fader")!.GetComponent<Image>()!.color = Color.red;
        d.Step(3);
        Assert.Equal(Color.red, d.Scene.Find("Fader")!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void FadingOutWritesEachStepThenLoadsOneFrameAfterTheLast()
    {
        Start(0.25f, AnimationCurve.Linear(0, 0, 1, 1));
        // Three steps finish the fade-in; five leave it over, so the fade-out starts from a clear
        // overlay.
        d.Step(5);
        PressDown("ToB");
        Assert.Equal(0.25f, Alpha);
        d.Step();
        Assert.Equal(0.5f, Alpha);
        d.Step();
        Assert.Equal(0.75f, Alpha);
        d.Step();
        Assert.Equal(1f, Alpha);
        Assert.Equal("A", Active);
        // The load and the new scene's first fade-in step share this frame, hence "B" at 0.75
        // rather than 1.
        d.Step();
        Assert.Equal("B", Active);
        Assert.Equal(0.75f, Alpha);
    }

    [Fact]
    public void FadingToTheActiveSceneBuildsItAfresh()
    {
        Start(0.25f, AnimationCurve.Linear(0, 0, 1, 1));
        var first = SceneFader.current;
        d.Click("ToA");
        Assert.True(d.StepUntil(() => builds["A"] == 2, 20), "waited 20 frames for: builds[\"A\"] == 2");
        Assert.Equal("A", Active);
        Assert.NotSame(first, SceneFader.current);
        Assert.Same(d.Scene.Find("Fader")!.GetComponent<SceneFader>(), SceneFader.current);
    }

    [Fact]
    public void AFrameLongerThanASecondTakesEachFadeInOneStep()
    {
        // A curve that is the identity beyond [0, 1] shows where it was read.
        Start(1.5f, AnimationCurve.Linear(-2, -2, 2, 2));
        Assert.Equal(-0.5f, Alpha, 4);
        d.Step();
        Assert.Equal(-0.5f, Alpha, 4);

        PressDown("ToB");
        Assert.Equal(1.5f, Alpha, 4);
        Assert.Equal("A", Active);
        d.Step();
        Assert.Equal("B", Active);
    }
}
