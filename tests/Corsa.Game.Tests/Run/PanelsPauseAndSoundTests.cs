/*
 * Drives the menu, pause and sound buttons of a level and checks which panels show, whether the
 * run is on and what the avatar's body and the music do. These states change separately: a panel
 * can hide while the run goes on, and gameIsOn flips at once on resume while the body is released
 * half a second later. The tests therefore check them one by one after each press.
 */
using System.Numerics;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Run;

[Collection("Game")]
public class PanelsPauseAndSoundTests
{
    /// <summary>
    /// The order is fixed by the expected strings below, whose characters are matched to these
    /// names by index.
    /// </summary>
    static readonly string[] Panels = { "CreditsPanel", "ShopPanel", "LevelPanel", "GameLabels", "PausePanel", "StartPanel" };

    // Expected state of each panel after the switch: '+' shown, '-' hidden, '.' as it was.
    [Theory]
    [InlineData("Levels", ".-+---")]
    [InlineData("Credits", "+-----")]
    [InlineData("Shop", ".+----")]
    public void PanelSwitchesShowTheirPanelAlone(string button, string expected)
    {
        using var fx = new LevelFixture();
        // Every panel shown first, so that the untouched ones are seen to stay as they were.
        foreach (var p in Panels) fx.Object(p).SetActive(true);
        // For Levels, \".-+---\" means CreditsPanel stays as it was, LevelPanel shows and the
        // other four hide.
        fx.Press(button);
        for (int i = 0; i < Panels.Length; i++)
            if (expected[i] != '.') Assert.True(fx.Shown(Panels[i]) == (expected[i] == '+'), Panels[i]);
            else Assert.True(fx.Shown(Panels[i]), Panels[i] + " should be untouched");
        Assert.False(fx.Run.gameIsOn);
        Assert.False(fx.Shown("GameOverPanel"));
    }

    [Fact]
    public void ReturnHomeDuringARunHidesTheLabelsButTheRunGoesOn()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.Object("CreditsPanel").SetActive(true);
        fx.Press("Home");
        Assert.True(fx.Shown("StartPanel"));
        foreach (var p in new[] { "CreditsPanel", "ShopPanel", "LevelPanel", "GameLabels", "PausePanel" })
            Assert.False(fx.Shown(p), p);
        // Going home changes panels only: gameIsOn stays true and the body keeps its forward speed
        // of 16.
        Assert.True(fx.Run.gameIsOn);
        Assert.Equal(16f, fx.Body.velocity.Z);
    }

    [Fact]
    public void ChoosingALevelStartsARunWithoutTheStartPanelAndCountsEachTime()
    {
        using var fx = new LevelFixture();
        fx.Press("Levels");
        fx.Press("ChoseLevel");
        Assert.True(fx.Run.gameIsOn);
        Assert.True(fx.Music.isPlaying);
        Assert.False(fx.Shown("StartPanel"));
        Assert.False(fx.Shown("LevelPanel"));
        Assert.True(fx.Shown("GameLabels"));
        // Called directly, with the level panel already hidden and a run on. It still counts,
        // which makes two games.
        fx.Run.ChoseLevel();
        Assert.Equal(2, fx.Host.Store.GetInt("gamesPlayed"));
        Assert.True(fx.Host.Log.Contains("We played 2 games"));
    }

    [Fact]
    public void PlayFromTheShopClosesItAndStartsARun()
    {
        using var fx = new LevelFixture();
        fx.Press("Shop");
        fx.Press("PlayFromShop");
        Assert.False(fx.Shown("ShopPanel"));
        Assert.True(fx.Run.gameIsOn);
        Assert.Equal(1, fx.Host.Store.GetInt("gamesPlayed"));
    }

    [Fact]
    public void SoundOffOnTheStartPanelThenPlayMusicPlaysButTheToggleStaysOff()
    {
        using var fx = new LevelFixture();
        var icon = fx.Object("AudioButton").GetComponent<Image>()!;
        fx.Press("AudioButton");
        Assert.False(fx.Music.isPlaying);
        Assert.Same(fx.AudioOff, icon.sprite);

        fx.Press("Play");
        // Play starts the music without consulting the toggle, so the icon and the actual sound
        // disagree from here until the next press.
        Assert.True(fx.Music.isPlaying);
        Assert.Same(fx.AudioOff, icon.sprite);

        // The toggle still believes the sound is off: its next press switches it on.
        fx.Press("AudioButton");
        Assert.True(fx.Music.isPlaying);
        Assert.Same(fx.AudioOn, icon.sprite);
    }

    [Fact]
    public void PauseFreezesTheAvatarAndResumeReleasesItHalfASecondLater()
    {
        using var fx = new LevelFixture();
        var icon = fx.Object("PauseButton").GetComponent<Image>()!;
        fx.Press("Play");
        fx.Press("PauseButton");
        Assert.False(fx.Run.gameIsOn);
        Assert.True(fx.Shown("PausePanel"));
        Assert.False(fx.Shown("GameLabels"));
        Assert.Equal(RigidbodyConstraints.FreezePosition, fx.Body.constraints);
        Assert.Same(fx.GameOff, icon.sprite);
        Assert.False(fx.Music.isPlaying);

        fx.Press("Resume");
        Assert.True(fx.Run.gameIsOn);
        Assert.False(fx.Shown("PausePanel"));
        Assert.True(fx.Shown("GameLabels"));
        Assert.Same(fx.GameOn, icon.sprite);
        Assert.True(fx.Music.isPlaying);
        // The run is on again but the body is still held; the release comes from a delayed step.
        Assert.Equal(RigidbodyConstraints.FreezePosition, fx.Body.constraints);

        fx.D.Wait(0.5f);
        Assert.Equal(RigidbodyConstraints.FreezePositionY, fx.Body.constraints);
    }

    [Fact]
    public void ThePendingReleaseStillComesWhenPausedAgain()
    {
        using var fx = new LevelFixture();
        fx.Press("Play");
        fx.Press("PauseButton");
        fx.Press("Resume");
        // Five frames are 0.1 s, so the release from the first resume is still pending when the
        // second pause comes.
        fx.D.Step(5);
        fx.Press("PauseButton");
        Assert.Equal(RigidbodyConstraints.FreezePosition, fx.Body.constraints);
        fx.D.Wait(0.5f);
        Assert.False(fx.Run.gameIsOn);
        // A second pause does not cancel the pending release: the constraints loosen although
        // gameIsOn is false.
        Assert.Equal(RigidbodyConstraints.FreezePositionY, fx.Body.constraints);
    }

    [Fact]
    public void PauseWhileWaitingStartsTheAvatarWithoutCountingAGame()
    {
        using var fx = new LevelFixture();
        // PauseGame works as a toggle on gameIsOn, so calling it before a run takes the resume
        // path. That path sets the avatar moving at 16 but leaves the game count unwritten, since
        // counting belongs to the play buttons.
        fx.Run.PauseGame();
        fx.D.Step();
        Assert.True(fx.Run.gameIsOn);
        Assert.False(fx.Host.Store.HasKey("gamesPlayed"));
        Assert.Equal(new Vector3(0, 0, 16), fx.Body.velocity);
    }
}
