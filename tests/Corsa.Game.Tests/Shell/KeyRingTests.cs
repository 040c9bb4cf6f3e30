using Corsa.Engine.Hosting;
using Corsa.Engine.UI;
using Corsa.Game.Scenes;
using Corsa.Game.Shell;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Shell;

/// <summary>The keyboard's focus ring over the game's own panels, driven headless by key presses.</summary>
[Collection("Game")]
public sealed class KeyRingTests : IDisposable
{
    readonly HeadlessDriver d;

    public KeyRingTests()
    {
        GameStatics.Reset();
        d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        GameScenes.RegisterAll(d.Host.Scenes);
    }

    public void Dispose() => d.Dispose();

    void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys) { d.PressKey(k); d.Step(3); }
    }

    static bool Inside(Component c, GameObject panel)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, panel)) return true;
        return false;
    }

    /// <summary>A button pressed by the keyboard that opens a panel over its own (the menu's settings and level
    /// selector, the pause panel's settings) leaves no ring on itself, drawn over the panel now covering it; the
    /// next Tab lands on the new panel's default.</summary>
    [Theory]
    [InlineData("Menu", 4, "SettingsPanel", "Back")]
    [InlineData("Menu", 2, "LevelsPanel", "Level 1")]
    [InlineData("Level1", 2, "SettingsPanel", "Back")]
    public void AButtonThatOpensAPanelOverItsOwnTakesTheRingOffItself(string scene, int tabs, string opened, string next)
    {
        d.Host.Start(scene);
        d.Step(60);
        if (scene != "Menu")
        {
            Keys(KeyCode.Return);          // Play
            Keys(KeyCode.Escape);          // pause
        }
        for (int i = 0; i < tabs; i++) Keys(KeyCode.Tab);
        var pressed = d.Host.Ui.FocusedButton!;
        Keys(KeyCode.Return);
        var panel = d.Scene.Find(opened);
        Assert.True(panel != null && panel.activeInHierarchy, $"{pressed.gameObject.name} opened {opened}");
        var ring = d.Host.Ui.FocusedControl;
        Assert.True(ring == null || Inside(ring, panel!), $"the ring stays on {ring?.gameObject.name} under {opened}");
        Keys(KeyCode.Tab);
        Assert.Equal(next, d.Host.Ui.FocusedButton?.GetComponentInChildren<Text>()?.text);
    }
    /// <summary>Enter on the game-over card presses the button that can be pressed: "Restart" after an ordinary
    /// game; on every third game, while "Restart" waits for a video, "Watch video", and once the video has been
    /// watched, "Restart".</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void EnterOnTheGameOverCardPressesTheLiveButton(int gamesBefore, bool offer)
    {
        d.Host.Store.SetInt("gamesPlayed", gamesBefore);
        var ads = (SimulatedAdService)d.Host.Ads;
        ads.VideoSeconds = 0.5f;
        d.Host.Start("Level1");
        d.Step(60);
        var run = d.Scene.FindWithTag("Player")!.GetComponent<Corsa.Game.Run.PlayerScript>()!;
        Keys(KeyCode.Return);
        Assert.True(run.gameIsOn, "Enter pressed Play");
        Assert.True(d.StepUntil(() => !run.gameIsOn, 6000), "nobody steers: the ball runs into a row");
        d.Step(60);
        var scene = d.Scene;
        Keys(KeyCode.Return);
        if (offer)
        {
            Assert.True(ads.IsShowing, "Enter asked for the video");
            Assert.True(d.StepUntil(() => !ads.IsShowing && run.reloadButton!.GetComponent<Button>()!.IsInteractable(), 200), "the video unlocked Restart");
            Assert.Same(scene, d.Scene);
            Keys(KeyCode.Return);
        }
        Assert.False(ads.IsShowing);
        Assert.True(d.StepUntil(() => !ReferenceEquals(scene, d.Host.ActiveScene), 300), "Enter restarted the level");
    }
    /// <summary>A video is skipped by Esc as by its "Skip" (the reward is lost: "Restart" stays locked).</summary>
    [Fact]
    public void EscSkipsAVideo()
    {
        d.Host.Store.SetInt("gamesPlayed", 2);
        var ads = (SimulatedAdService)d.Host.Ads;
        d.Host.Start("Level1");
        d.Step(60);
        var run = d.Scene.FindWithTag("Player")!.GetComponent<Corsa.Game.Run.PlayerScript>()!;
        Keys(KeyCode.Return);
        Assert.True(d.StepUntil(() => !run.gameIsOn, 6000), "nobody steers: the ball runs into a row");
        d.Step(60);
        Keys(KeyCode.Return);
        Assert.True(ads.IsShowing, "Enter asked for the video");
        Keys(KeyCode.Escape);
        Assert.False(ads.IsShowing, "Esc skipped it");
        d.Step(30);
        Assert.False(run.reloadButton!.GetComponent<Button>()!.IsInteractable(), "a skipped video unlocks nothing");
    }
}
