
/*
 * Drives level 1, and once level 3, through its menus by button label and checks which panels
 * show, whether a run is on and what was stored. Tests usually step some frames to let the scene
 * settle, click, then read the state through Shown, Pressable and OnlyShown. Much of the class
 * turns on the start panel: after Play it stays active and merely slides away, so tests must tell
 * a panel that is active from one whose buttons answer. Frame counts matter, because fades, slides
 * and the delay after Resume are still going on during some of the presses.
 */
namespace Corsa.Game.Tests.Levels;

/// <summary>A real level's own menus: the start panel's row, the level panel, credits, shop, pause and sound.</summary>
[Collection("Game")]
public sealed class LevelPanelTests
{
    /// <summary>
    /// FindButton throws InvalidOperationException when it has no button to give for the label, and
    /// that becomes false here. Any other exception still fails the test.
    /// </summary>
    static bool Pressable(LevelSession s, string label)
    {
        try { s.D.FindButton(label); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// Needs the whole parent chain active, so a panel under a hidden parent counts as hidden. A
    /// path that finds nothing also gives false.
    /// </summary>
    static bool Shown(LevelSession s, string name) => s.Scene.Find(name) is { } go && go.activeInHierarchy;

    static readonly string[] Panels = { "LevelPanel", "CreditsPanel", "ShopPanel", "PausePanel" };

    /// <summary>
    /// Passing null for the panel demands that all four in the list are hidden. The start panel is
    /// checked apart from them, because after Play it stays active, while opening another panel
    /// hides it.
    /// </summary>
    static void OnlyShown(LevelSession s, string? panel, bool start)
    {
        foreach (var p in Panels) Assert.True(Shown(s, "Canvas/" + p) == (p == panel), p);
        Assert.Equal(start, Shown(s, "Canvas/StartPanel"));
    }

    [Theory]
    [InlineData("Levels", "LevelPanel")]
    [InlineData("Credits", "CreditsPanel")]
    [InlineData("Shop", "ShopPanel")]
    public void EachStartPanelButtonShowsItsPanelAloneAndBackReturnsToTheStartPanel(string button, string panel)
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        OnlyShown(s, null, start: true);
        s.D.Click(button);
        OnlyShown(s, panel, start: false);
        Assert.False(s.Run.gameIsOn);
        s.D.Click("Back");
        OnlyShown(s, null, start: true);
        Assert.True(Pressable(s, "Play"));
        Assert.False(s.Run.gameIsOn);
    }

    /// <summary>For a moment after Play the start panel, easing away, is still under the finger: its row must not
    /// open a panel over the run that goes on behind it.</summary>
    [Theory]
    [InlineData("Levels")]
    [InlineData("Credits")]
    [InlineData("Shop")]
    [InlineData("Menu")]
    public void OnceARunHasBegunTheSlidingStartPanelsRowOpensNothing(string button)
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        // Looked up before Play, because once the run has begun the lookup by label no longer
        // yields the row's buttons.
        var row = s.D.FindButton(button);
        s.Play();
        s.D.Step(2);
        var at = s.D.ScreenRectOf(row.gameObject).center;
        // These two checks give the tap its meaning: the button is still on the screen, yet the UI
        // hands a press at its centre to something else.
        Assert.True(UiSystem.OnScreen(at, s.Host.Screen.width, s.Host.Screen.height), "the row is still under the finger");
        Assert.False(ReferenceEquals(row, s.Host.Ui.HandlerAt(at)), "the sliding row takes the press");
        s.D.Tap(row.gameObject);
        s.D.Step(30);
        // The start panel still counts as shown: the animation moves it without deactivating it.
        OnlyShown(s, null, start: true);
        Assert.True(s.Run.gameIsOn);
        Assert.True(Shown(s, "Canvas/GameLabels"));
        Assert.Equal("Level1", s.Host.Scenes.activeSceneName);
        // Matters for the Menu case: a fade towards the menu would have raised the fader's alpha
        // by now.
        Assert.False(s.Object("Fader").GetComponent<Image>()!.color.a > 0.01f);
    }

    /// <summary>The start panel easing away after Play still covers the screen for a moment; the pause toggle and
    /// the sound toggle it passes over answer all the same, and the row's buttons still do not.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(20)]
    public void RightAfterPlayThePauseToggleUnderTheSlidingStartPanelPauses(int frames)
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        s.Play();
        s.D.Step(frames);
        s.D.Click("PauseButton");
        Assert.True(Shown(s, "Canvas/PausePanel"));
        Assert.False(s.Run.gameIsOn);
        s.D.Click("Resume");
        Assert.True(s.Run.gameIsOn);
        Assert.False(Pressable(s, "Shop"));
    }

    [Fact]
    public void ALevelStartWarnsOfNoPanelOrToggleAndTheCreditsNameTheFontAndTheLibraries()
    {
        using var s = new LevelSession(3);
        s.D.Step(5);
        // The field name is matched with its quotes, so a message about a longer name that merely
        // contains it does not count.
        foreach (var field in new[] { "audioButton", "audioOn", "audioOff", "pauseButton", "gameOn", "gameOff", "creditsPanel", "levelPanel", "pausePanel", "shopPanel" })
            Assert.DoesNotContain(s.Problems(), p => p.Message.Contains($"'{field}'", StringComparison.Ordinal));
        // If no object is called CreditsText the string stays empty and the first word checked
        // fails.
        string credits = "";
        foreach (var go in s.Scene.Objects) if (go.name == "CreditsText") credits = go.GetComponent<Text>()!.text;
        foreach (var word in new[] { "DejaVu", "licence", "Raylib", ".NET" }) Assert.Contains(word, credits);
    }

    [Fact]
    public void PlayPressedTwiceDuringTheFadeInThenPauseAndResumeLeaveARunThatGoesOn()
    {
        using var s = new LevelSession(1);
        s.D.Step(5);
        // Proves that the fade-in is still running, so the presses below really fall within it.
        Assert.True(s.Object("Fader").GetComponent<Image>()!.color.a > 0.5f);
        s.Play();
        // The second press lands where Play was; the panel is on its way out by then.
        var at = s.D.ScreenRectOf(s.Object("PlayButton")).center;
        s.D.Tap(at);
        Assert.True(s.Run.gameIsOn);
        // Either count is accepted: the second press may or may not reach Play while the panel
        // leaves.
        Assert.InRange(s.Store.GetInt("gamesPlayed"), 1, 2);
        s.D.Step(40);
        s.D.Click("PauseButton");
        s.D.Click("Resume");
        // This second pause comes before the half-second delay of the first Resume is over. The
        // one-second wait below outlasts that delay, so a ball left standing would show up in the
        // velocity check.
        s.D.Click("PauseButton");
        s.D.Click("Resume");
        s.D.Wait(1f);
        Assert.True(s.Run.gameIsOn);
        Assert.True(s.Body.velocity.Z > 0f);
        Assert.DoesNotContain(s.Problems(), p => p.Level == LogLevel.Error);
    }

    [Fact]
    public void ContinueOnTheLevelPanelStartsARunHereWithoutTheStartAnimation()
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        s.D.Click("Levels");
        s.D.Click("Continue");
        Assert.True(s.Run.gameIsOn);
        // Unlike Play, Continue deactivates the start panel, which is why its animator has no
        // current state below.
        OnlyShown(s, null, start: false);
        Assert.True(Shown(s, "Canvas/GameLabels"));
        Assert.Null(s.Run.startPanel!.GetComponent<Animator>()!.currentStateName);
        Assert.Equal(1, s.Store.GetInt("gamesPlayed"));
        s.D.Step(30);
        Assert.True(s.Position.Z > 5f);
    }

    [Fact]
    public void TheLevelPanelsSelectorLoadsAReachedLevelAndKeepsTheOthersLocked()
    {
        // With 2 stored as the level reached, Level 2 answers a press and Level 3 does not.
        using var s = new LevelSession(1, store => store.SetInt("levelReached", 2));
        s.D.Step(60);
        s.D.Click("Levels");
        Assert.False(Pressable(s, "Level 3"));
        s.D.Click("Level 2");
        Assert.True(s.D.StepUntil(() => s.Host.Scenes.activeSceneName == "Level2", 70), "waited 70 frames for: s.Host.Scenes.activeSceneName == \"Level2\"");
    }

    [Theory]
    [InlineData("start")]
    [InlineData("pause")]
    public void MenuFadesOutToTheMainMenu(string from)
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        if (from == "pause")
        {
            s.Play();
            s.D.Step(40);
            s.D.Click("PauseButton");
        }
        // The start panel and the pause panel both offer this label. During a run the start
        // panel's own row no longer answers, so the click goes to the pause panel.
        s.D.Click("Menu");
        // A press during the fade does no harm.
        if (from == "pause") s.D.Click("Resume");
        Assert.True(s.D.StepUntil(() => s.Host.Scenes.activeSceneName == "Menu", 70), "waited 70 frames for: s.Host.Scenes.activeSceneName == \"Menu\"");
        // A few frames in the new scene give errors from its start time to reach the log.
        s.D.Step(5);
        Assert.DoesNotContain(s.Problems(), p => p.Level == LogLevel.Error);
    }

    [Fact]
    public void AfterReturnHomeTheStartPanelStandsWhereItFirstStoodThoughTheStartAnimationSlidItAway()
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        var panel = s.Object("StartPanel");
        var rest = panel.rectTransform.anchoredPosition;
        s.Play();
        s.D.Step(60);
        // Without this check the comparison after ReturnHome would also pass if the animation had
        // never moved the panel.
        Assert.NotEqual(rest, panel.rectTransform.anchoredPosition);

        // What a control bound to ReturnHome does during a run.
        s.Run.ReturnHome();
        s.D.Step(2);
        Assert.Equal(rest, panel.rectTransform.anchoredPosition);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(s.Run.gameIsOn);
        // Its buttons can be pressed again: the shop during a run opens without a fault, and Play counts a game.
        s.D.Click("Shop");
        Assert.True(Shown(s, "Canvas/ShopPanel"));
        s.D.Click("Play");
        // The first Play counted one game and this press counts the second, although the run was
        // never ended in between.
        Assert.Equal(2, s.Store.GetInt("gamesPlayed"));
        Assert.DoesNotContain(s.Problems(), p => p.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AfterGameOverATapWhereTheSlidAwayPlayNowStandsOffTheScreenStartsNoRun(int width, int height)
    {
        using var s = new LevelSession(1, width: width, height: height);
        s.Play();
        var pilot = new Pilot(s) { CrashAt = 0 };
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 3000), "the run never ended");
        pilot.Lift();
        s.D.Step(30);
        var play = s.D.ScreenRectOf(s.Object("Canvas/StartPanel/PlayButton")).center;
        // The tap below is only a test of an off-screen press if Play's centre really lies past
        // the screen height, in portrait as well as in landscape.
        Assert.True(play.Y > height, $"the start animation left Play on the screen, at {play}");

        // A finger the platform reports beyond the screen's edge (no player's finger is ever there).
        s.D.Tap(play);
        s.D.Step(30);
        Assert.False(s.Run.gameIsOn);
        // Still the one game from the first Play; a run started by the tap would have made it two.
        Assert.Equal(1, s.Store.GetInt("gamesPlayed"));
        Assert.True(Shown(s, "Canvas/GameOverPanel"));
        Assert.Equal(RigidbodyConstraints.FreezeAll, s.Body.constraints);
        // The game-over panel's own buttons still work.
        s.D.Click("Restart");
        Assert.True(s.D.StepUntil(() => !Shown(s, "Canvas/GameOverPanel"), 200), "Restart did not load the level afresh");
    }

    [Fact]
    public void PauseThenResumeGoesOnWithTheMusicWhereItStoppedAndTheAvatarHalfASecondLater()
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        s.Play();
        s.D.Step(50);
        var music = s.Player.GetComponent<AudioSource>()!;
        s.D.Click("PauseButton");
        Assert.True(Shown(s, "Canvas/PausePanel"));
        Assert.False(s.Run.gameIsOn);
        float stoppedAt = music.time;
        // More than half a second must have played, so that a track restarted from zero would fall
        // outside the narrow range checked after Resume.
        Assert.True(stoppedAt > 0.5f);
        var z = s.Position.Z;
        s.D.Step(100);
        // Compared exactly: over a hundred paused frames neither the ball nor the music may move
        // at all.
        Assert.Equal(z, s.Position.Z);
        Assert.Equal(stoppedAt, music.time);

        s.D.Click("Resume");
        Assert.True(s.Run.gameIsOn);
        Assert.True(music.isPlaying);
        // Resumed, not restarted: the track goes on from where it was (one frame of the click later).
        Assert.InRange(music.time, stoppedAt, stoppedAt + 0.05f);
        Assert.Equal(z, s.Position.Z, 3);
        // The first wait ends at 0.4 seconds, inside the half-second delay, so the ball must not
        // have moved. The second brings the total to 0.9, which leaves about 0.4 seconds of
        // running to cover more than 4 units.
        s.D.Wait(0.4f);
        Assert.Equal(z, s.Position.Z, 3);
        s.D.Wait(0.5f);
        Assert.True(s.Position.Z > z + 4f);
    }

    [Fact]
    public void TheSoundToggleIsReachableBeforeAndDuringARunAndPlayStartsTheMusicWhateverItShows()
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        var music = s.Player.GetComponent<AudioSource>()!;
        var icon = s.Object("AudioButton").GetComponent<Image>()!;
        s.D.Click("AudioButton");
        Assert.Equal(SpriteShape.SoundOff, icon.sprite!.shape);
        // Play starts the music although the icon shows sound off, and leaves the icon as it is.
        // The next click therefore only turns the icon on while the music plays on, and it takes
        // one more click to silence it.
        s.Play();
        Assert.True(music.isPlaying);
        Assert.Equal(SpriteShape.SoundOff, icon.sprite!.shape);
        s.D.Step(20);
        s.D.Click("AudioButton");
        Assert.True(music.isPlaying);
        Assert.Equal(SpriteShape.SoundOn, icon.sprite!.shape);
        s.D.Click("AudioButton");
        Assert.False(music.isPlaying);
        Assert.True(s.Run.gameIsOn);
    }

    [Fact]
    public void ShownPanelsAllocateNothingInSteadyFrames()
    {
        using var s = new LevelSession(1);
        s.D.Step(60);
        // Twenty frames let the panel finish opening before the measurement, then 200 frames must
        // add no bytes. The counter covers the calling thread alone, so work done on another
        // thread would not be seen.
        void Quiet(string what)
        {
            s.D.Step(20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.D.Step(200);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before == 0, what);
        }
        foreach (var (open, panel) in new[] { ("Levels", "level panel"), ("Credits", "credits"), ("Shop", "shop") })
        {
            s.D.Click(open);
            Quiet(panel);
            s.D.Click("Back");
        }
        // The last Back in the loop has returned to the start panel, so that is what is measured
        // here.
        Quiet("start panel");
        s.Play();
        s.D.Step(40);
        s.D.Click("PauseButton");
        Quiet("pause panel");
    }
}
