/*
 * Runs the real menu scene headless and checks its buttons, level locks, fades into a level,
 * quitting, links and memory use. The constructor resets the game's statics and creates the
 * driver, but a test must call Open before it touches the scene, as Open seeds the store,
 * registers the scenes and starts the menu. After that, clicks go through the driver and frames
 * advance only by stepping, so the tests wait for a fade by counting frames.
 */
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Game.Shell;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Shell;

/// <summary>The main menu, driven headless through its own buttons.</summary>
[Collection("Game")]
public sealed class MenuTests : IDisposable
{
    readonly HeadlessDriver d;

    public MenuTests()
    {
        // Statics survive from one test to the next in the same process, so they are reset before
        // a new host is built.
        GameStatics.Reset();
        // Component errors are rethrown, so an exception in a script fails the test instead of
        // only being recorded. At 0.02 seconds a frame, 60 steps are 1.2 seconds of game time.
        d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
    }

    /// <summary>
    /// Seeds the store before the scene starts, so the menu finds the values when it sets up its
    /// buttons.
    /// </summary>
    void Open(Action<SettingsStore>? store = null)
    {
        store?.Invoke(d.Host.Store);
        GameScenes.RegisterAll(d.Host.Scenes);
        d.Host.Start(GameScenes.DefaultScene);
        d.Step(60); // faded in
    }

    public void Dispose() => d.Dispose();

    string Scene => d.Host.Scenes.activeSceneName;

    /// <summary>
    /// FindButton throws InvalidOperationException when it has no button to press under that label,
    /// and that is turned into false here. Hidden and locked buttons both count as not pressable.
    /// </summary>
    bool Pressable(string label)
    {
        try { d.FindButton(label); return true; }
        catch (InvalidOperationException) { return false; }
    }

    [Fact]
    public void TheGameOpensOnTheMenuWhosePlayFadesOutIntoTheFirstLevelWithTheCurvedLook()
    {
        Open();
        Assert.Equal("Menu", Scene);
        Assert.Equal(2.0f, d.Host.Shaders.GetGlobalFloat("_Curvature"));
        Assert.Equal(0.1f, d.Host.Shaders.GetGlobalFloat("_Trimming"));
        Assert.Equal("CORSA", d.Scene.Find("Canvas/Title")!.GetComponent<Text>()!.text);
        foreach (var label in new[] { "Play", "Levels", "Quit", "Instagram", "Facebook", "YouTube" })
            Assert.True(Pressable(label), label);
        // Anything above or beside Info, such as a warning about a missing reference, fails the
        // opening of the menu.
        Assert.DoesNotContain(d.Host.Log.Entries, e => e.Level != LogLevel.Info);

        // The backdrop lives: the camera glides along the track.
        float z = d.Scene.mainCamera!.transform.position.Z;
        d.Step(10);
        Assert.NotEqual(z, d.Scene.mainCamera!.transform.position.Z);

        d.Click("Play");
        // Pressed again during the fade: still one load, into the same level.
        d.Click("Play");
        Assert.Equal("Menu", Scene);
        Assert.True(d.StepUntil(() => Scene == "Level1", 70), "waited 70 frames for: Scene == \"Level1\"");
        // Runs on past the first load, so that a second one caused by the repeated press would
        // have time to show.
        d.Step(60);
        Assert.Equal("Level1", Scene);
        // The level keeps the look, and has its own manager of it.
        Assert.NotNull(d.Scene.Find("GameManager")!.GetComponent<GameManagerScript>());
        Assert.Equal(2.0f, d.Host.Shaders.GetGlobalFloat("_Curvature"));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 6)]
    [InlineData(0, 0)]
    public void TheLevelSelectorLocksTheLevelsNotReached(int? reached, int open)
    {
        // With null the key is never written, which must open level 1 alone. A stored 7 opens all
        // six, as there are no more, and a stored 0 opens none.
        Open(store => { if (reached is { } r) store.SetInt("levelReached", r); });
        Assert.False(Pressable("Level 1"), "the level panel is closed at first");
        d.Click("Levels");
        for (int n = 1; n <= 6; n++)
        {
            var button = d.Scene.Find($"Canvas/LevelsPanel/LevelButtons/LevelButton{n}")!;
            bool unlocked = n <= open;
            Assert.Equal(unlocked, Pressable($"Level {n}"));
            Assert.Equal(unlocked, button.GetComponent<Button>()!.interactable);
            // The lock shows on the locked ones only.
            Assert.Equal(!unlocked, button.transform.Find("Icon")!.GetComponent<Image>()!.enabled);
            // The name stands beside the lock, or in the middle of the button once the lock is gone.
            var face = d.ScreenRectOf(button);
            var name = d.ScreenRectOf(button.transform.Find("Label")!.gameObject);
            if (unlocked) Assert.Equal(face.center.X, name.center.X, 0.5f);
            else Assert.True(name.xMin >= d.ScreenRectOf(button.transform.Find("Icon")!.gameObject).xMax, $"Level {n}'s name overlaps its lock");
        }

        // A tap on a locked level does nothing.
        if (open < 6)
        {
            // Tapped by object, since Click needs a pressable button and this is the first locked
            // one: with 3 open, level 4.
            d.Tap(d.Scene.Find($"Canvas/LevelsPanel/LevelButtons/LevelButton{open + 1}")!);
            // As long as the other tests wait for a load, so a fade started by the tap would have
            // reached its level by now.
            d.Step(70);
            Assert.Equal("Menu", Scene);
        }
        d.Click("Back");
        Assert.False(Pressable("Back"));
        Assert.True(Pressable("Play"));
    }

    [Fact]
    public void ALevelChosenInTheMenuIsLoadedAfterTheFade()
    {
        Open(store => store.SetInt("levelReached", 4));
        d.Click("Levels");
        d.Click("Level 4");
        Assert.True(d.StepUntil(() => Scene == "Level4", 70), "waited 70 frames for: Scene == \"Level4\"");
    }

    [Fact]
    public void QuitLogsItsErrorFirstAndThenQuitsEvenDuringAFade()
    {
        Open();
        d.Click("Play");
        // Ten frames in, the fade to the level is still under way when Quit is clicked.
        d.Step(10);
        // Only entries logged after this point are searched, so the error must come from the Quit
        // click, and exactly once.
        int before = d.Host.Log.Entries.Count;
        d.Click("Quit");
        Assert.True(d.Host.QuitRequested);
        var error = Assert.Single(d.Host.Log.Entries.Skip(before), e => e.Level == LogLevel.Error);
        Assert.Equal("Exciting...", error.Message);
    }

    [Fact]
    public void TheSocialButtonsOpenOurHttpsPagesAndAHeadlessRunOnlySaysSo()
    {
        Open();
        d.Click("Instagram");
        d.Click("Facebook");
        d.Click("YouTube");
        // The order counts as well: the addresses must appear in the order of the clicks.
        Assert.Equal(new[] { GameSettings.InstagramUrl, GameSettings.FacebookUrl, GameSettings.YoutubeUrl }, d.Host.App.OpenedUrls);
        Assert.All(d.Host.App.OpenedUrls, u => Assert.StartsWith("https://", u));
        foreach (var url in d.Host.App.OpenedUrls)
            Assert.Contains(d.Host.Log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(url, StringComparison.Ordinal));
        Assert.Equal("Menu", Scene);
    }

    [Fact]
    public void TheMenuAndItsLevelPanelAllocateNothingInSteadyFrames()
    {
        Open();
        // Lets one-off work finish first, so that only steady frames are measured. The counter
        // covers this thread alone, which is the one that steps the frames.
        d.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        d.Click("Levels");
        d.Step(30);
        // Read again after the click and its settling frames, because opening the panel may itself
        // allocate.
        before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
