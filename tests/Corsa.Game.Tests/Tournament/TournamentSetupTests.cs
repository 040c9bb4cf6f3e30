/*
 * Drives the tournament scene through its buttons, fields and keys, and checks what is shown, what
 * the store holds and what the manager and run components have taken over. Each setup test builds
 * its own TorneoSession, which opens the scene, and acts through its driver, s.D. The scene change
 * test starts the host itself, because it begins in the default scene and crosses into others.
 * Keys and taps are followed by stepped frames before anything is checked. Both classes belong to
 * the "Game" collection, so xUnit does not run them at the same time over the game's statics.
 */
using Corsa.Game.Tournament;

namespace Corsa.Game.Tests.Tournament;

/// <summary>The setup's panels: the player count, the names each panel confirms, the mode.</summary>
[Collection("Game")]
public sealed class TournamentSetupTests
{
    [Fact]
    public void TheSceneOpensOnThePlayerCountWithEverythingElseHidden()
    {
        // A name from an earlier tournament is in the store before the scene opens, so the missing
        // key checked below shows that opening removes it.
        using var s = new TorneoSession(store => store.SetString("Player3", "old"));
        Assert.True(s.Shown("StartPanel1") && s.Shown("StartPanel2"));
        foreach (var hidden in new[] { "TwoPlayerPanel", "ThreePlayerPanel", "FourPlayerPanel", "ModePanel", "InfoPanel",
                     "GameOverPanel", "PlayerStartPanel", "PausePanel", "ScoreLabel", "GemLabel", "GemSpawner", "ObstacleSpawner",
                     "HighscoreTable", "HighgemTable" })
            Assert.False(s.Shown(hidden), hidden);
        Assert.False(s.Store.HasKey("Player3"));
        Assert.Equal(0, s.Manager.PlayerCount);
        Assert.Equal(new[] { 0f, 72f }, new[] { s.Object("Ground").transform.position.Z, s.Object("Ground2").transform.position.Z });
        Assert.Equal("Ground2", s.Object("Ground2").tag);
    }

    [Fact]
    public void NextWaitsForEveryNameOfThePanel()
    {
        using var s = new TorneoSession();
        s.D.Click("3 Players");
        // Name types a name and confirms it. Only 1 and 3 are confirmed here, so the gap in the
        // middle has to hold "Next" back; a check of the last name alone would let it through.
        s.Name(3, 1, "Ann");
        s.Name(3, 3, "Cy");
        s.D.Click("Next");
        Assert.True(s.Shown("InfoPanel"));
        Assert.True(s.Shown("ThreePlayerPanel"));
        Assert.False(s.Shown("ModePanel"));

        s.Name(3, 2, "Bo");
        Assert.Equal("Welcome: Bo", s.Greeting(3, 2));
        s.D.Click("Next");
        Assert.False(s.Shown("InfoPanel"));
        Assert.False(s.Shown("ThreePlayerPanel"));
        Assert.True(s.Shown("ModePanel"));
        Assert.Equal(new[] { "Ann", "Bo", "Cy" }, new[] { 1, 2, 3 }.Select(k => s.Store.GetString("Player" + k)));
    }

    [Fact]
    public void GoingBackFromTwoToFourPlayersAsksForAllFourNamesAgain()
    {
        using var s = new TorneoSession();
        s.Names("Ann", "Bob");
        s.D.Click("Back");
        Assert.True(s.Shown("StartPanel1"));
        Assert.False(s.Shown("TwoPlayerPanel"));
        // "Back" leaves the count at 2; it changes only when another count is picked, as the 4
        // below shows.
        Assert.Equal(2, s.Run.gameLife);

        s.D.Click("4 Players");
        Assert.True(s.Manager.fourP && !s.Manager.twoP && !s.Manager.treeP);
        Assert.Equal(4, s.Run.gameLife);
        // Ann was confirmed as player 1 in the two-player panel, yet nobody is greeted here. Were
        // that confirmation still counted, "Next" would open the mode before all four names are
        // in.
        Assert.Equal("", s.Greeting(4, 1));
        for (int k = 1; k <= 3; k++)
        {
            s.Name(4, k, "P" + k);
            s.D.Click("Next");
            Assert.True(s.Shown("InfoPanel"), $"after {k} names");
        }
        s.Name(4, 4, "P4");
        s.D.Click("Next");
        Assert.True(s.Shown("ModePanel"));
    }

    [Fact]
    public void TheLastModeChosenHoldsAndGoingBackKeepsIt()
    {
        using var s = new TorneoSession();
        s.Names("Ann", "Bob");
        s.D.Click("Next");
        // Each choice has to undo the other: after Score and then Gem, the gem spawner and label
        // are on while the score component and label are off.
        s.D.Click("Score");
        s.D.Click("Gem");
        Assert.True(s.Manager.gemGame && !s.Manager.scoreGame);
        Assert.Equal(TorneoManager.GemModeText, s.Object("ModeTextPanel").GetComponent<Engine.UI.Text>()!.text);
        Assert.True(s.Shown("GemSpawner"));
        Assert.False(s.Score.enabled);
        Assert.True(s.Shown("GemLabel") && !s.Shown("ScoreLabel"));

        // The panels are left and entered again without touching a mode button, so the chosen mode
        // must outlive its hidden panel.
        s.D.Click("Back");
        Assert.True(s.Shown("TwoPlayerPanel"));
        s.D.Click("Next");
        Assert.True(s.Shown("ModePanel"));
        Assert.True(s.Manager.gemGame && !s.Manager.scoreGame);
        s.D.Click("Score");
        Assert.True(s.Score.enabled);
        Assert.False(s.Shown("GemSpawner"));
    }

    [Theory]
    [InlineData("Zoë 😀", "Zoë 😀")]
    [InlineData("Ünal e\u0301", "Ünal e\u0301")]
    [InlineData("Margherita Bianchi Rossi", "Margherita Bianc")]
    [InlineData("Андрей 👍🏽👨‍👩‍👧‍👦", "Андрей 👍🏽👨‍👩‍👧‍👦")]
    public void ANameIsKeptExactlyAndCutAtSixteenCharacters(string typed, string stored)
    {
        // The third name is cut after ten letters, a space and five more, 16 in all. The last one
        // is 22 UTF-16 units but 16 code points and stays whole, so cutting by string length would
        // fail it. The combining accent must stay a code point of its own: the strings are
        // compared ordinally, and a composed form would not match.
        using var s = new TorneoSession();
        s.D.Click("2 Players");
        s.Name(2, 1, typed);
        Assert.Equal(stored, s.Store.GetString("Player1"));
        Assert.Equal(NameTransfer.Greeting + stored, s.Greeting(2, 1));
    }

    /// <summary>Return, which ends the editing of a name, confirms it as its OK does; a tap elsewhere ends the
    /// editing and confirms nothing. With both names confirmed by Return, the next Return goes on to the mode.</summary>
    [Theory]
    [InlineData("return", true)]
    [InlineData("tap", false)]
    public void ReturnAtTheEndOfANameConfirmsIt(string end, bool confirmed)
    {
        using var s = new TorneoSession();
        s.D.Click("2 Players");
        var field = s.Child("TwoPlayerPanel", "Name1").GetComponent<InputField>()!;
        s.D.Tap(field.gameObject);
        s.D.Type("Ann");
        s.D.Step();
        if (end == "return") s.D.PressKey(KeyCode.Return);
        else s.D.Tap(s.D.At(0.5f, 0.55f));
        s.D.Step(2);
        // Both endings take the focus from the field; only the store and the greeting tell them
        // apart.
        Assert.False(field.isFocused);
        Assert.Equal(confirmed, s.Store.HasKey("Player1"));
        Assert.Equal(confirmed ? NameTransfer.Greeting + "Ann" : "", s.Greeting(2, 1));
        if (!confirmed) return;

        s.D.Tap(s.Child("TwoPlayerPanel", "Name2"));
        s.D.Type("Bob");
        s.D.Step();
        s.D.PressKey(KeyCode.Return);
        s.D.Step(2);
        Assert.Equal("Bob", s.Store.GetString("Player2"));
        // The Return before this one only confirmed Bob; this one finds no name being edited and
        // so acts as "Next".
        s.D.PressKey(KeyCode.Return);
        s.D.Step(30);
        Assert.True(s.Shown("ModePanel"));
    }

    /// <summary>A player with only a keyboard sets up two players and starts: Enter takes the default count, Tab
    /// walks onto each name field (which takes the typing), Return confirms the name as its OK does, Tab leaves the
    /// field for its OK, and the ring goes on to "Next", the mode and "Play".</summary>
    [Fact]
    public void AKeyboardAloneSetsUpTwoPlayersAndStartsTheTournament()
    {
        using var s = new TorneoSession();
        // Press and frames go together, since the ring and the field's focus are read right after
        // the call.
        void Key(KeyCode key, int frames = 2) { s.D.PressKey(key); s.D.Step(frames); }
        string? Ring() => s.Host.Ui.FocusedControl?.gameObject.name;
        InputField Field(int k) => s.Child("TwoPlayerPanel", "Name" + k).GetComponent<InputField>()!;

        Key(KeyCode.Return, 30);
        Assert.True(s.Shown("TwoPlayerPanel"));
        var walked = new List<string?>();
        // From the default round past the music toggle at the top onto the first name.
        for (int i = 0; i < 3; i++) { Key(KeyCode.Tab); walked.Add(Ring()); }
        Assert.True(Field(1).isFocused);
        s.D.Type("Ann");
        Key(KeyCode.Return);
        Assert.False(Field(1).isFocused);
        Assert.Equal("Ann", s.Store.GetString("Player1"));
        Assert.Equal(NameTransfer.Greeting + "Ann", s.Greeting(2, 1));
        // Return ends the editing but leaves the ring where it was, which is why Name1 stands
        // twice in the expected walk.
        walked.Add(Ring());
        Key(KeyCode.Tab); walked.Add(Ring());
        Key(KeyCode.Tab); walked.Add(Ring());
        s.D.Type("Bob");
        s.D.Step();
        // Tab leaves the field and confirms nothing; its OK does.
        Key(KeyCode.Tab); walked.Add(Ring());
        Assert.False(Field(2).isFocused);
        Assert.False(s.Store.HasKey("Player2"));
        // The ring is on Confirm2, so Space presses that OK, and only now is Bob stored.
        Key(KeyCode.Space);
        Assert.Equal("Bob", s.Store.GetString("Player2"));
        Key(KeyCode.Tab); walked.Add(Ring());
        Key(KeyCode.Tab); walked.Add(Ring());
        Assert.Equal(["NextButton", "AudioButton", "Name1", "Name1", "Confirm1", "Name2", "Confirm2", "BackButton", "NextButton"], walked);

        Key(KeyCode.Return, 30);
        Assert.True(s.Shown("ModePanel"));
        // Shift+Tab from "Play" walks back over "Back" and "Gem" to "Score".
        for (int i = 0; i < 4; i++) { s.D.HoldKey(KeyCode.LeftShift, i > 0); Key(KeyCode.Tab); }
        // The loop's first Tab ran without Shift (i > 0 is false at 0) and reached "Play"; the
        // three with Shift went back to "Score". With Shift released, three Tabs lead forward to
        // "Play" again.
        s.D.HoldKey(KeyCode.LeftShift, false);
        Assert.Equal("ScoreButton", Ring());
        Key(KeyCode.Space);
        Key(KeyCode.Tab, 1);
        Key(KeyCode.Tab, 1);
        Key(KeyCode.Tab, 1);
        Assert.Equal("PlayButton", Ring());
        Key(KeyCode.Return, 30);
        Assert.True(s.Run.gameIsOn);
        Assert.Equal("Ann", s.NameLabel.text);
    }
}

/// <summary>The ways into the tournament and out of it.</summary>
[Collection("Game")]
public sealed class TournamentSceneChangeTests
{
    [Fact]
    public void TheMenusTournamentFadesIntoItItsMenuFadesBackAndExitLeavesForTheFirstLevel()
    {
        // Statics outlive a test, so they are reset before the host starts.
        GameStatics.Reset();
        using var d = new Engine.Hosting.HeadlessDriver(new Engine.Hosting.HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        Corsa.Game.Scenes.GameScenes.RegisterAll(d.Host.Scenes);
        d.Host.Start(Corsa.Game.Scenes.GameScenes.DefaultScene);
        d.Step(60);
        string Scene() => d.Host.Scenes.activeSceneName;

        d.Click("Tournament");
        // At 0.02 s a frame, 80 frames give a scene change 1.6 s; the 6000 further down give a
        // turn two minutes.
        Assert.True(d.StepUntil(() => Scene() == "Torneo", 80), "waited 80 frames for: Scene() == \"Torneo\"");
        Assert.NotNull(d.Scene.Find("GameManager")!.GetComponent<Corsa.Game.Shell.GameManagerScript>());
        d.Step(60);
        d.Click("Menu");
        Assert.True(d.StepUntil(() => Scene() == "Menu", 80), "waited 80 frames for: Scene() == \"Menu\"");
        d.Step(60);

        d.Click("Tournament");
        Assert.True(d.StepUntil(() => Scene() == "Torneo", 80), "waited 80 frames for: Scene() == \"Torneo\"");
        d.Step(60);
        // Taken only on the second visit: the scene of the first was left for the menu.
        var s = d.Scene;
        d.Click("2 Players");
        // Both names are confirmed without typing, so an untouched field must be accepted too for
        // "Next" to go on.
        d.Click("Confirm1");
        d.Click("Confirm2");
        d.Click("Next");
        d.Click("Score");
        d.Click("Play");
        var run = s.FindWithTag("Player")!.GetComponent<PlayerTorneo>()!;
        // gameLife starts at the number of players and drops as a turn ends. Nobody steers, so
        // each run has to end by itself: 2 to 1, "Play" for the second player, then 1 to 0.
        Assert.True(d.StepUntil(() => run.gameLife == 1, 6000), "waited 6000 frames for: run.gameLife == 1");
        d.Click("Play");
        Assert.True(d.StepUntil(() => run.gameLife == 0, 6000), "waited 6000 frames for: run.gameLife == 0");
        d.Click("Skip");
        d.Step();
        d.Click("Exit");
        d.Step();
        Assert.Equal("Level1", Scene());
    }
}
