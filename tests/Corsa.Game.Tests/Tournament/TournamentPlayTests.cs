/*
 * Plays tournaments from the name panels to the ranking and checks what is stored, shown and
 * carried from turn to turn. A test drives its own `TorneoSession`: `Start` enters the names,
 * picks the mode and presses "Play", `Touch` makes contacts with gates, gems or obstacles, and
 * `Turn` bundles a turn's contacts with the press for the next one. An obstacle contact ends a
 * turn, stores its result under the player's key and lowers `gameLife`, which reaches 0 after the
 * last player. The tests then read the store, the labels and the ranking rows.
 */
using System.Numerics;
using Corsa.Game.Tournament;

namespace Corsa.Game.Tests.Tournament;

/// <summary>Whole tournaments, played through the buttons and the name fields.</summary>
[Collection("Game")]
public sealed class TournamentPlayTests
{
    [Fact]
    public void TwoPlayersInScoreModeHaveTheirGatesStoredAndRanked()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        Assert.True(s.Run.gameIsOn);
        Assert.Equal("Ann", s.NameLabel.text);
        // The first player's material is kept so that the change to `bluM` for the second can be
        // told from a ball that was blue all along.
        var firstLook = s.Body.sharedMaterial;

        s.Touch("Score", 7);
        Assert.Equal(": 7", s.Object("ScoreLabel").transform.Find("Value")!.gameObject.GetComponent<Text>()!.text);
        // One contact ends the turn: the 7 gates go to "ScoreP1", the counter returns to 0, and
        // name and material already belong to Bob before he presses "Play".
        s.Touch("Bloc");
        Assert.Equal(7, s.Store.GetInt("ScoreP1"));
        Assert.Equal(0, s.Score.score);
        Assert.False(s.Run.gameIsOn);
        Assert.True(s.Shown("PlayerStartPanel"));
        Assert.Equal("Bob", s.NameLabel.text);
        Assert.Equal("Bob", s.Object("NextName").GetComponent<Text>()!.text);
        Assert.Equal("PLAYER 2", s.Object("NextNumber").GetComponent<Text>()!.text);
        Assert.Same(s.Run.bluM, s.Body.sharedMaterial);
        Assert.NotSame(firstLook, s.Body.sharedMaterial);

        s.D.Click("Play");
        s.Touch("Score", 12);
        s.Touch("Bloc");
        Assert.Equal(12, s.Store.GetInt("ScoreP2"));
        // Nobody follows the last player, so the name and the material stay Bob's.
        Assert.Equal(0, s.Run.gameLife);
        Assert.Same(s.Run.bluM, s.Body.sharedMaterial);
        Assert.Equal("Bob", s.NameLabel.text);

        Assert.True(s.Shown("GameOverPanel"));
        Assert.True(s.Shown("HighscoreTable"));
        Assert.False(s.Shown("HighgemTable"));
        Assert.Equal(new[] { ("1ST", "12", "Bob", 0f), ("2ND", "7", "Ann", -60f) }, s.Ranking("HighscoreTable"));
        Assert.Equal("The Winner is: Bob", s.Winner);
        Assert.False(s.Shown("ScoreLabel"));
    }

    [Fact]
    public void FourPlayersInGemModeRunInTheirOwnColoursAndNames()
    {
        using var s = new TorneoSession();
        s.Start("Gem", "Ann", "Bea", "Cris", "Dan");
        Assert.True(s.Shown("GemSpawner"));
        Assert.False(s.Score.enabled);
        var seen = new List<(string name, Material? look)> { (s.NameLabel.text, s.Body.sharedMaterial) };

        // Numbers of "Gem" contacts per turn. Bea's 0 is made up by one "GemX", which counts 10,
        // so the stored results are 3, 10, 2 and 5 and she wins.
        int[] small = { 3, 0, 2, 5 };
        for (int k = 0; k < 4; k++)
        {
            s.Touch("Gem", small[k]);
            if (k == 1)
            {
                s.Touch("GemX");
                Assert.Equal(": 10", s.Object("GemLabel").transform.Find("Value")!.gameObject.GetComponent<Text>()!.text);
            }
            s.Touch("Bloc");
            if (k < 3)
            {
                s.D.Click("Play");
                // The gem counter starts again from 0 for the next player, so results do not add
                // up across turns.
                Assert.Equal(": 0", s.Object("GemLabel").transform.Find("Value")!.gameObject.GetComponent<Text>()!.text);
                seen.Add((s.NameLabel.text, s.Body.sharedMaterial));
            }
        }
        Assert.Equal(new[] { "Ann", "Bea", "Cris", "Dan" }, seen.ConvertAll(x => x.name));
        Assert.Same(s.Run.bluM, seen[1].look);
        Assert.Same(s.Run.greenM, seen[2].look);
        Assert.Same(s.Run.orangeM, seen[3].look);
        Assert.Equal(new[] { 3, 10, 2, 5 }, new[] { 1, 2, 3, 4 }.Select(k => s.Store.GetInt("GemP" + k)));
        Assert.False(s.Store.HasKey("ScoreP1"));
        Assert.True(s.Shown("HighgemTable"));
        Assert.False(s.Shown("HighscoreTable"));
        Assert.Equal("The Winner is: Bea", s.Winner);
    }

    [Fact]
    public void PlayBeforeAModeAsksForOneAndTheFirstTurnStartsOnceChosen()
    {
        using var s = new TorneoSession();
        s.Names("Ann", "Bob");
        s.D.Click("Next");
        var notice = s.Object("ModeTextPanel");
        var text = notice.GetComponent<Text>()!;
        // Without a mode, "Play" starts no turn and counts no game; it turns the notice red,
        // enables its animator and leaves the mode panel open.
        s.D.Click("Play");
        Assert.False(s.Run.gameIsOn);
        Assert.Equal(PlayerTorneo.ChooseModeText, text.text);
        Assert.Equal(s.Run.red, text.color);
        Assert.True(notice.GetComponent<Animator>()!.enabled);
        Assert.True(s.Shown("ModePanel"));
        Assert.Equal(0, s.Store.GetInt("gamesPlayed"));

        s.D.Click("Score");
        Assert.Equal(TorneoManager.ScoreModeText, text.text);
        s.D.Click("Play");
        Assert.True(s.Run.gameIsOn);
        // A successful start also undoes the warning's colour and animation.
        Assert.Equal(s.Run.blu, text.color);
        Assert.False(notice.GetComponent<Animator>()!.enabled);
        Assert.False(s.Shown("ModePanel"));
        Assert.Equal(1, s.Store.GetInt("gamesPlayed"));
        s.D.Step(30);
        Assert.True(s.Player.transform.position.Z > 5f, "the avatar runs");
    }

    /// <summary>The box at the top that names the running player is drawn while there is a name in it.</summary>
    static bool NameBoxDrawn(TorneoSession s)
    {
        var box = s.Object("PlayerNameBacking").GetComponent<Image>();
        return s.Host.Ui.BuildDrawList(s.Host.Screen.width, s.Host.Screen.height).Exists(d => ReferenceEquals(d.graphic, box));
    }

    /// <summary>
    /// `FindButton` reports a button it cannot offer by throwing `InvalidOperationException`, which
    /// becomes false here; other exceptions still fail the test.
    /// </summary>
    static bool Pressable(TorneoSession s, string button)
    {
        try { s.D.FindButton(button); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The pause toggle is there while a turn runs, as in a level: not over the setup, the pause panel,
    /// the panel between turns or the end, where a press on it would set the avatar going without a turn.</summary>
    [Fact]
    public void ThePauseToggleIsThereOnlyWhileATurnRuns()
    {
        using var s = new TorneoSession();
        s.D.Step();
        var toggle = s.Object("PauseButton");
        Assert.False(toggle.activeInHierarchy, "over the setup");
        s.Start("Score", "Ann", "Bob");
        s.D.Step();
        Assert.True(Pressable(s, "PauseButton"));
        s.D.Click("PauseButton");
        Assert.True(s.Shown("PausePanel"));
        Assert.False(toggle.activeInHierarchy, "over the pause panel");
        s.D.Click("Resume");
        Assert.True(Pressable(s, "PauseButton"));
        // `playNext: false` leaves the panel between turns open so the toggle can be checked under
        // it. The later `Turn(gates: 1)` needs no such argument: it is the last turn, `gameLife`
        // is 0 and "Play" is not pressed.
        s.Turn(gates: 2, playNext: false);
        s.D.Step();
        Assert.False(toggle.activeInHierarchy, "between turns");
        s.D.Click("Play");
        Assert.True(Pressable(s, "PauseButton"));
        s.Turn(gates: 1);
        s.D.Step();
        Assert.False(toggle.activeInHierarchy, "at the end");
        Assert.False(s.Run.gameIsOn);
    }

    [Fact]
    public void AnEmptyNameIsGreetedStoredAndCanWin()
    {
        using var s = new TorneoSession();
        s.D.Step();
        Assert.False(NameBoxDrawn(s), "an empty name box over the setup");
        s.Names("Ann", null);
        Assert.Equal("Welcome: ", s.Greeting(2, 2));
        // The default "absent" separates a stored empty name from a missing key, which would both
        // look empty with an empty default.
        Assert.Equal("", s.Store.GetString("Player2", "absent"));
        Assert.True(s.Store.HasKey("Player2"));
        s.D.Click("Next");
        s.D.Click("Score");
        s.D.Click("Play");
        s.D.Step();
        Assert.True(NameBoxDrawn(s), "Ann's name box");
        s.Turn(gates: 1);
        Assert.Equal("", s.NameLabel.text);
        s.D.Step();
        Assert.False(NameBoxDrawn(s), "an empty name box over the second turn");
        s.Turn(gates: 4);
        Assert.Equal(new[] { ("1ST", "4", "", 0f), ("2ND", "1", "Ann", -60f) }, s.Ranking("HighscoreTable"));
        Assert.Equal("The Winner is: ", s.Winner);
    }

    [Fact]
    public void ASecondVisitFindsNoNamesAndNoResultsOfTheFirst()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        s.Turn(gates: 2);
        s.Turn(gates: 3);
        Assert.True(s.Store.HasKey("Player1") && s.Store.HasKey("ScoreP2"));

        s.SkipVideo();
        s.D.Click("Home");
        s.D.Step();
        Assert.True(s.Shown("StartPanel1"));
        foreach (var key in new[] { "Player1", "Player2", "Player3", "Player4", "ScoreP1", "ScoreP2", "GemP1" })
            Assert.False(s.Store.HasKey(key), key);
        Assert.False(s.Manager.twoP || s.Manager.scoreGame);

        // "Restart" fades out and loads the tournament afresh too.
        s.Start("Gem", "Cy", "Di");
        s.Turn(gems: 1);
        s.Turn(gems: 2);
        s.SkipVideo();
        s.D.Click("Restart");
        // "Restart" fades before it loads, so the wait allows 200 frames, 4 seconds at 0.02 a
        // frame. The start panel must be active and the old gem result gone before the keys are
        // checked.
        s.D.StepUntil(() => s.Host.ActiveScene!.Find("StartPanel1") is { } p && p.activeInHierarchy && !s.Store.HasKey("GemP1"), 200);
        Assert.False(s.Store.HasKey("Player1"));
        Assert.False(s.Store.HasKey("GemP2"));
    }

    [Fact]
    public void SpeedGainedByOnePlayerCarriesToTheNext()
    {
        using var s = new TorneoSession();
        s.Start("Score", "Ann", "Bob");
        // Nine gates leave the speed at 800 and the tenth adds 20. The crash clears the score but
        // not the speed, so Bob runs at 820 * 0.02 = 16.4 units a second.
        s.Touch("Score", 9);
        Assert.Equal(800f, s.Run.playerSpeed);
        s.Touch("Score");
        Assert.Equal(820f, s.Run.playerSpeed);
        s.Touch("Bloc");
        s.D.Click("Play");
        s.D.Step(3);
        Assert.Equal(820f, s.Run.playerSpeed);
        Assert.Equal(820f * 0.02f, s.Player.GetComponent<Rigidbody>()!.velocity.Z, 3);
    }

    [Fact]
    public void InGemModeTheDisabledScoreCounterHearsNoGates()
    {
        using var s = new TorneoSession();
        s.Start("Gem", "Ann", "Bob");
        // Ten gates would raise the speed to 820 in score mode; with the counter disabled both
        // score and speed stay as they were.
        s.Touch("Score", 10);
        Assert.Equal(0, s.Score.score);
        Assert.Equal(800f, s.Run.playerSpeed);
    }

    [Fact]
    public void TheEndAsksForAVideoAndASecondRequestWhileItShowsBreaksNothing()
    {
        using var s = new TorneoSession();
        var ads = (SimulatedAdService)s.Host.Ads;
        s.Start("Score", "Ann", "Bob");
        s.Turn(gates: 1);
        Assert.False(ads.IsShowing);
        s.Turn(gates: 2);
        Assert.True(ads.IsShowing);

        // One more obstacle contact after the end: the end runs again and asks again while the video shows.
        s.Player.GetComponent<SphereCollider>()!.enabled = true;
        s.Touch("Bloc");
        s.D.Step(3);
        Assert.Equal(-1, s.Run.gameLife);
        Assert.True(ads.IsShowing);
        Assert.Contains(s.Host.Log.Entries, e => e.Message == PlayerTorneo.AdErrorWarning);
        Assert.Equal(2, s.Ranking("HighscoreTable").Count);
        Assert.True(s.Shown("GameOverPanel"));
        Assert.Empty(s.Host.ComponentErrors);
    }

    [Fact]
    public void AVideoWatchedDuringTheTournamentSparesTheOneAtItsEnd()
    {
        using var s = new TorneoSession();
        var ads = (SimulatedAdService)s.Host.Ads;
        // A tenth of a second is about five frames, well within the 100 allowed for `AdSeen` to
        // become true.
        ads.VideoSeconds = 0.1f;
        s.Start("Score", "Ann", "Bob");
        s.Run.ShowRewardForCoin();
        s.D.StepUntil(() => s.Run.AdSeen, 100);
        Assert.True(s.Run.AdSeen);
        s.Turn(gates: 1);
        s.Turn(gates: 2);
        Assert.False(ads.IsShowing);
        Assert.True(s.Shown("GameOverPanel"));
    }
}
