/*
 * Plays the game's levels by script and lets the script do most of the checking: an expect that
 * does not hold, or an until that runs out of time, ends the run with a non-zero code, and the
 * tests then show its error text. Conditions address objects with #, static members with @ and
 * saved values with store. Each test makes its own CorsaRun, so saved data passes only between
 * runs inside one test. The count gamesPlayed serves as a crash detector, since a restart adds one
 * to it.
 */
using System.Text.Json;
using Corsa.Testing;

namespace Corsa.Tests.Scripting;

/// <summary>Scripts, replays and the autopilot on the real first level.</summary>
[Collection("Game")]
public class LevelScriptTests
{
    /// <summary>A window can be dragged down to a pixel or two (the command line keeps to 16 and more): the
    /// autopilot keeps playing there.</summary>
    [Theory]
    [InlineData(1, 960)]
    [InlineData(2, 2)]
    [InlineData(3, 500)]
    public void TheAutopilotPlaysInAWindowOfAPixelOrTwo(int width, int height)
    {
        using var run = new CorsaRun(gameScenes: true);
        var err = new StringWriter();
        // The options are built by hand because the command line would refuse windows this small.
        var options = new Corsa.Cli.SessionOptions
        {
            Headless = true, DataDir = run.PathOf("data"), Width = width, Height = height, Autopilot = true, Frames = 600,
            Scene = "Level1", Dump = run.PathOf("d.json"),
        };
        // The session runs in this process, so static state left by an earlier test has to be
        // cleared before it starts.
        GameStatics.Reset();
        int code = Corsa.Hosting.Session.Run(options, Corsa.Hosting.SceneCatalog.RegisterAll, new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        // Reaching frame 600 shows that the session ran its full length and did not stop early.
        Assert.Contains("\"frame\": 600,", File.ReadAllText(run.PathOf("d.json")));
    }

    /// <summary>The hostile tester's run: a jump on the start panel, "Play" while in the air, a free lane.</summary>
    [Theory]
    [InlineData("Level2")]
    [InlineData("Level4")]
    [InlineData("Level6")]
    public void ABallThrownUpBeforePlayNeverSinksThroughTheTrack(string level)
    {
        using var run = new CorsaRun(gameScenes: true);
        // The swipe comes before Play and 0.3 seconds later the ball is still in the air when the
        // game starts. The drag then moves it to the left edge. After 120 seconds the game must be
        // over and the ball still above -1, so it ended without falling through. The fixed seed
        // makes the track repeatable.
        var r = run.Script("""
            swipe up
            wait 0.3
            click "Play"
            drag 0.5 0.3 0.05 0.3 0.3
            wait 120
            expect #Player.transform.position.y > -1
            expect #Player:PlayerScript.gameIsOn == false
            """, "--scene", level, "--seed", "1");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void QuitOnTheMenuSavesTheStoreSaysSoAtErrorLevelAndExitsZero()
    {
        using var run = new CorsaRun(gameScenes: true);
        var r = run.Script("""
            expect scene == "Menu"
            set int gamesPlayed 4
            click "Play"
            click "Quit"
            """, "--scene", "Menu");
        Assert.True(r.Code == 0, r.Err);
        // Text on standard error does not mean failure: this run exits with 0 and still writes
        // there.
        Assert.Contains("Exciting...", r.Err);
        // Reads the store file itself, not a dump, so the value is known to have reached the disk.
        Assert.Contains("\"gamesPlayed\": 4", File.ReadAllText(Path.Combine(run.PathOf("data"), "corsa-store.json")));
    }

    [Fact]
    public void AScriptBuysASkinByItsNameAndTheNextGameStillWearsIt()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Glass takes the coins from 300 to 50, so it costs 250. Nova costs more than the 50 left:
        // the click opens the no-money panel and the balance stays as it was.
        var r = run.Script("""
            set int highCoin 300
            load Level1
            click "Shop"
            expect ShopList/Nova:Image.color.r == 255
            click "Glass"
            expect store.int highCoin == 50
            expect #Player:MeshRenderer.material.name == "glass"
            click "Nova"
            expect NoMoneyPanel.activeSelf == true
            click "OK"
            expect store.int highCoin == 50
            """);
        Assert.True(r.Code == 0, r.Err);
        // A second run on the same data folder, with nothing set beforehand: the skin and the
        // balance can only come from what the first run saved.
        var again = run.Script("""
            expect #Player:MeshRenderer.material.name == "glass"
            expect store.int highCoin == 50
            """);
        Assert.True(again.Code == 0, again.Err);
    }

    [Fact]
    public void AScriptedRunPlaysSteersCrashesAndRestarts()
    {
        using var run = new CorsaRun(gameScenes: true);
        // No --scene is passed, and the first line shows that such a run starts on Level1 here.
        // The drags check that the avatar follows the finger and stops at 2.5. The crash is
        // awaited with until because its moment depends on the track; only then do the game-over
        // checks make sense. After the reload the start panel is back and the avatar stands at z 0
        // again.
        var r = run.Script("""
            expect scene == "Level1"
            expect #Player:PlayerScript.gameIsOn == false
            expect #Player:PlayerScript.startPanel.activeSelf == true
            click "Play"
            expect #Player:PlayerScript.gameIsOn == true
            expect #Player:PlayerScript.gameLabels.activeSelf == true
            expect store.int gamesPlayed == 1
            # a finger dragged to the right brings the avatar to the right edge, never past it
            drag 0.5 0.3 0.95 0.3 0.5
            expect #Player.transform.position.x > 2
            expect #Player.transform.position.x <= 2.5
            drag 0.95 0.3 0.05 0.3 0.5
            expect #Player.transform.position.x < -2
            expect #Player.transform.position.z > 5
            # left alone the avatar runs into a row sooner or later
            until #Player:PlayerScript.gameIsOn == false within 60
            expect #Player:PlayerScript.gameoverPanel.activeSelf == true
            expect #Player:PlayerScript.gameLabels.activeSelf == false
            expect #Player:PlayerScript.scoreText.text == @ScoreScript.current.score
            expect store.int HighScore >= 0
            expect #Player:PlayerScript.reloadButton:Button.interactable == true
            expect #Player:PlayerScript.adButton:Button.enabled == false
            expect #Player:PlayerScript.adButton:Image.color.a ~= 0.5 0.001
            click #Player:PlayerScript.reloadButton
            # the fader fades out and loads the level afresh
            until #Player:PlayerScript.gameoverPanel.activeSelf == false within 5
            expect #Player:PlayerScript.startPanel.activeSelf == true
            expect #Player:PlayerScript.gameIsOn == false
            expect #Player.transform.position.z == 0
            expect scene == "Level1"
            """, "--dump", run.PathOf("end.json"));
        Assert.True(r.Code == 0, r.Err);

        // The dump is taken after the script's last line, so it shows the reloaded level: no game
        // running and the player at z 0, while the store still counts the one game played.
        using var doc = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        var root = doc.RootElement;
        Assert.Equal("Level1", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("store").GetProperty("gamesPlayed").GetInt32());
        var player = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("tag").GetString() == "Player");
        var controller = player.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "PlayerScript");
        var fields = controller.GetProperty("fields");
        Assert.False(fields.GetProperty("gameIsOn").GetBoolean());
        Assert.Equal("Level1", fields.GetProperty("level").GetString());
        // The value ends with the object's name and has no colon and type after it, so the field
        // refers to an object and not to its Button component.
        Assert.EndsWith("ReloadButton", fields.GetProperty("reloadButton").GetString());
        Assert.Equal(0f, player.GetProperty("position")[2].GetSingle());
    }

    [Fact]
    public void ARecordedLevelRunReplaysToTheSameDump()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Mixes a drag, the autopilot switched on and off, and waits whose length depends on the
        // game, so the replay must reproduce input from several sources at the right frames.
        var rec = run.Script("""
            click "Play"
            drag 0.5 0.3 0.8 0.3 1
            autopilot on
            until @ScoreScript.current.score >= 4 within 30
            autopilot off
            swipe left
            until #Player:PlayerScript.gameIsOn == false within 60
            wait 0.5
            """, "--seed", "11", "--record", run.PathOf("run.rec"), "--dump", run.PathOf("recorded.json"));
        Assert.True(rec.Code == 0, rec.Err);

        // Neither seed nor script is passed, so both have to come from the recording. The store
        // now holds gamesPlayed 1; a replay that started from it would press Play and end at 2,
        // and the dumps would differ.
        var rep = run.Run("--replay", run.PathOf("run.rec"), "--dump", run.PathOf("replayed.json"));
        Assert.True(rep.Code == 0, rep.Err);
        var recorded = File.ReadAllText(run.PathOf("recorded.json"));
        Assert.Contains("\"gamesPlayed\": 1", recorded);
        Assert.Equal(recorded, File.ReadAllText(run.PathOf("replayed.json")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheAutopilotPassesThirtyScoreGatesBeforeItsFirstCrash(int seed)
    {
        using var run = new CorsaRun(gameScenes: true);
        // The autopilot presses Play itself, hence the short wait for gameIsOn. Score alone would
        // not prove a clean run, as one crash and restart could still reach 30 later; gamesPlayed
        // would then be 2.
        var r = run.Script("""
            autopilot on
            until #Player:PlayerScript.gameIsOn == true within 5
            until @ScoreScript.current.score >= 30 within 200
            expect #Player:PlayerScript.gameIsOn == true
            # one game only: no crash and restart on the way
            expect store.int gamesPlayed == 1
            """, "--seed", seed.ToString());
        Assert.True(r.Code == 0, r.Err);
    }

    [Theory]
    [InlineData("Level2", "ScoreScript_L2")]
    [InlineData("Level3", "ScoreScript_L3")]
    [InlineData("Level4", "ScoreScript_L4")]
    [InlineData("Level5", "ScoreScript_L5")]
    [InlineData("Level6", "ScoreScript_L6")]
    public void TheAutopilotGetsThroughEveryLevel(string level, string scoreClass)
    {
        using var run = new CorsaRun(gameScenes: true);
        // The levels keep their score in different classes, so the class name is put into the
        // condition.
        var r = run.Script($"""
            autopilot on
            until #Player:PlayerScript.gameIsOn == true within 5
            until @{scoreClass}.current.score >= 30 within 200
            expect store.int gamesPlayed == 1
            """, "--scene", level, "--seed", "5");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void TheAutopilotTakesTheShieldOfTheLastLevel()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The shield shows in three places that must agree at the same moment: the visible mesh,
        // its collider and the protection flag. The game must still be running as well.
        var r = run.Script("""
            autopilot on
            until #Difesa:MeshRenderer.enabled == true within 120
            expect #Difesa:SphereCollider.enabled == true
            expect #Shield:ShieldScript.protection == true
            expect #Player:PlayerScript.gameIsOn == true
            """, "--scene", "Level6");
        Assert.True(r.Code == 0, r.Err);
    }

    // Level, what tells that the pickup was taken.
    [Theory]
    [InlineData("Level2", "#Player.transform.localScale.x < 0.5")]
    [InlineData("Level3", "@FirePowerUp.current.isActive == 1")]
    public void TheAutopilotMeetsThePowerUps(string level, string taken)
    {
        using var run = new CorsaRun(gameScenes: true);
        // The placeholder takes a whole condition, since the two pickups leave different traces:
        // one shrinks the player below half size, the other sets a flag to 1.
        var r = run.Script($"""
            autopilot on
            until {taken} within 120
            expect #Player:PlayerScript.gameIsOn == true
            """, "--scene", level);
        Assert.True(r.Code == 0, r.Err);
    }

    /// <summary>The levels with homing fireballs: the autopilot waits for each in the middle of the track and steps
    /// aside at the last moment, and wins the level in its first game.</summary>
    [Theory]
    [InlineData("Level5", 6)]
    [InlineData("Level6", 7)]
    public void TheAutopilotGetsPastTheFireballsAndWinsTheLevel(string level, int unlocks)
    {
        using var run = new CorsaRun(gameScenes: true);
        // levelReached is missing from the store until a level is won, so its presence marks the
        // win; Level5 then stores 6 and Level6 stores 7. The raw string ends without a newline, so
        // the added part starts with one. Without it two expect commands would run together on one
        // line.
        var r = run.Script("""
            autopilot on
            until store.has levelReached == true within 120
            expect store.int gamesPlayed == 1
            """ + $"\nexpect store.int levelReached == {unlocks}\n", "--scene", level);
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void TheAutopilotFromTheCommandLinePressesPlayAndKeepsRunning()
    {
        using var run = new CorsaRun(gameScenes: true);
        // No script here: the frame count ends the run and the dump is the only evidence. A crash
        // and restart would show as a second game.
        var r = run.Run("--scene", "Level1", "--autopilot", "--frames", "2700", "--dump", run.PathOf("demo.json"));
        Assert.True(r.Code == 0, r.Err);
        using var doc = JsonDocument.Parse(File.ReadAllText(run.PathOf("demo.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("store").GetProperty("gamesPlayed").GetInt32());
        var player = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("tag").GetString() == "Player");
        var score = player.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "ScoreScript");
        Assert.True(score.GetProperty("fields").GetProperty("score").GetInt32() >= 30);
    }

    [Fact]
    public void AButtonSlidOffTheScreenCannotBeClicked()
    {
        using var run = new CorsaRun(gameScenes: true);
        // By the third line the start panel has slid away. The button is still found, as the
        // message gives its full path, but it cannot be clicked. The script parses, so this is a
        // failed command with code 1 and not bad input with code 2.
        var r = run.Script("click \"Play\"\nwait 1\nclick \"Play\"\n");
        Assert.Equal(1, r.Code);
        Assert.True(r.Err.Contains(":3: click \"Play\": the button 'Canvas/StartPanel/PlayButton' is not on the screen"), r.Err);
    }

    [Fact]
    public void ASwipeUpMakesTheAvatarJumpInALevelThatJumps()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The check below 0.5 gives the resting height first, so passing 0.7 afterwards must come
        // from the swipe. It uses until because the ball needs some frames to rise.
        var r = run.Script("""
            click "Play"
            wait 0.5
            expect #Player.transform.position.y < 0.5
            swipe up
            until #Player.transform.position.y > 0.7 within 1
            """, "--scene", "Level2");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void AfterACrashTheAutopilotWatchesTheVideoWhenRestartIsLockedAndPlaysOn()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The count is set before the level loads, so Play makes this game number 2. Its Restart
        // is free and leads to game 3. After that one Restart is disabled, and the autopilot can
        // only reach game 4 by way of the video. Switching the autopilot off in between lets the
        // avatar crash.
        var r = run.Script("""
            set int gamesPlayed 1
            load Level1
            click "Play"
            until #Player:PlayerScript.gameIsOn == false within 60
            # the second game ended: Restart is free
            autopilot on
            until store.int gamesPlayed == 3 within 20
            autopilot off
            until #Player:PlayerScript.gameIsOn == false within 60
            # the third game ended: Restart waits for a video
            expect #Player:PlayerScript.reloadButton:Button.enabled == false
            autopilot on
            until store.int gamesPlayed == 4 within 30
            until #Player:PlayerScript.gameIsOn == true within 1
            """);
        Assert.True(r.Code == 0, r.Err);
    }
}
