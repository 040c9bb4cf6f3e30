/*
 * Plays levels through scripted keys, focus changes and pointer lifts, then checks the ball's
 * position, the pause state and the stored count of games. Each test opens its own CorsaRun and
 * gives the script's result to Passes, which turns a non-zero exit code into a failure showing the
 * script's error text. Return comes first wherever a run is needed, because steering and pause
 * keys are expected to do nothing before it. The last test also replays a recorded session and
 * compares the two dumps.
 */
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Desktop;

/// <summary>The level played from the keyboard, through scripts' key commands: the same key path as the window's.</summary>
[Collection("Game")]
public class KeyboardPlayTests
{
    static void Passes((int Code, string Out, string Err) r) => Assert.True(r.Code == 0, r.Err);

    [Theory]
    [InlineData("Right", "Left")]
    [InlineData("D", "A")]
    public void HeldKeysSteerAtASteadyPaceWithinTheTrackAndStopWhenLetGo(string right, string left)
    {
        using var run = new CorsaRun(gameScenes: true);
        // Three quarters of a second at six units a second would be 4.5 units, so resting at 2.5
        // shows the track's limit at work. Going back left for 0.25 covers about 1.5 less the lag,
        // which lands near 1.25. After the key is let go, 0.3 more seconds at full pace would
        // cover 1.8 units and leave the 0.8 to 1.7 band, so staying inside it proves the ball
        // stopped.
        Passes(run.Script($"""
            key Return
            expect #Player:PlayerScript.gameIsOn == true
            keydown {right}
            wait 0.25
            # a quarter of a second at six units a second, less the ball's lag behind the finger
            expect #Player.transform.position.x ~= 1.25 0.3
            wait 0.5
            expect #Player.transform.position.x ~= 2.5 0.02
            expect #Player.transform.position.x <= 2.5
            keyup {right}
            frames 5
            expect #Player.transform.position.x ~= 2.5 0.02
            keydown {left}
            wait 0.25
            expect #Player.transform.position.x ~= 1.25 0.3
            keyup {left}
            frames 2
            expect #Player.transform.position.x > 0.8
            wait 0.3
            expect #Player.transform.position.x > 0.8
            expect #Player.transform.position.x < 1.7
            """));
    }

    [Fact]
    public void SteeringKeysDoNothingBeforeTheRunAndPressNoButton()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Half a second of steering would take the ball to the edge of the track, so x at exactly
        // 0 means the key was ignored. A gamesPlayed of 0 shows that it did not press the play
        // button either.
        Passes(run.Script("""
            keydown Right
            wait 0.5
            keyup Right
            expect #Player.transform.position.x == 0
            expect #Player:PlayerScript.gameIsOn == false
            expect store.int gamesPlayed == 0
            """));
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("Up")]
    [InlineData("W")]
    public void AJumpKeyMakesTheUpwardSwipeInALevelThatJumps(string key)
    {
        using var run = new CorsaRun(gameScenes: true);
        // The height is checked below 0.5 before the key, so that passing 0.7 afterwards can only
        // be the jump and not the place the ball started from.
        Passes(run.Script($"""
            key Return
            wait 0.5
            expect #Player.transform.position.y < 0.5
            key {key}
            until #Player.transform.position.y > 0.7 within 1
            """, "--scene", "Level2"));
    }

    [Fact]
    public void JumpingWhileSteeringJumpsAndSteersOn()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Left goes down before the jump and comes up after the last check, so the jump key
        // arrives while steering is held. Reaching x below -1.5 shows that the jump did not cancel
        // the held key.
        Passes(run.Script("""
            key Return
            wait 0.5
            keydown Left
            frames 5
            key Space
            until #Player.transform.position.y > 0.7 within 1
            wait 0.3
            expect #Player.transform.position.x < -1.5
            keyup Left
            """, "--scene", "Level2"));
    }

    /// <summary>
    /// The third row mixes the keys, so a run paused with one can be resumed with the other; it
    /// also uses Esc as a second name for Escape.
    /// </summary>
    [Theory]
    [InlineData("Escape", "Escape")]
    [InlineData("P", "P")]
    [InlineData("Esc", "P")]
    public void PauseKeysPauseARunningRunAndResumeAPausedOne(string pause, string resume)
    {
        using var run = new CorsaRun(gameScenes: true);
        // The second of waiting shows that the pause holds by itself. A gamesPlayed still at 1
        // after resuming means the same run went on and no new one was started.
        Passes(run.Script($"""
            key Return
            wait 0.3
            key {pause}
            expect #Player:PlayerScript.gameIsOn == false
            expect #Player:PlayerScript.isPaused == true
            expect #Player:Rigidbody.velocity.z == 0
            wait 1
            key {resume}
            expect #Player:PlayerScript.gameIsOn == true
            expect #Player:PlayerScript.isPaused == false
            expect store.int gamesPlayed == 1
            """));
    }

    [Fact]
    public void PauseKeysOutsideARunNeverSetItGoing()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Covers both states in which no run is on: the start panel before the first run, and the
        // game over panel after it. Nobody steers, so the run is left to end by itself within 60
        // seconds.
        Passes(run.Script("""
            key Escape
            key P
            frames 3
            expect #Player:PlayerScript.gameIsOn == false
            expect #Player:PlayerScript.startPanel.activeSelf == true
            key Return
            until #Player:PlayerScript.gameIsOn == false within 60
            key P
            key Escape
            wait 1
            expect #Player:PlayerScript.gameIsOn == false
            expect #Player:PlayerScript.gameoverPanel.activeSelf == true
            expect #Player:Rigidbody.velocity.z == 0
            """));
    }

    [Fact]
    public void LosingTheFocusPausesTheRunAndComingBackLeavesItPaused()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Focus is first lost with no run on, which must not set isPaused, or the game would count
        // as paused before it began. In the run, regaining the focus must not resume it: only P
        // does, after a second of waiting.
        Passes(run.Script("""
            focus off
            focus on
            expect #Player:PlayerScript.gameIsOn == false
            expect #Player:PlayerScript.isPaused == false
            key Return
            wait 0.3
            focus off
            expect #Player:PlayerScript.isPaused == true
            focus on
            wait 1
            expect #Player:PlayerScript.gameIsOn == false
            key P
            expect #Player:PlayerScript.gameIsOn == true
            """));
    }

    [Fact]
    public void AClickPressedAndReleasedWithinOneFramePressesPlay()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Only the lift reaches the game: the press happened between two frames.
        Passes(run.Script("""
            up 0.5 0.53
            frames 1
            expect #Player:PlayerScript.gameIsOn == true
            expect store.int gamesPlayed == 1
            """));
    }

    [Fact]
    public void EnterPressesTheDefaultButtonOfTheGameOverPanel()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The same key has two meanings here: the first Return starts the run, the second closes
        // the game over panel and brings the start panel back. The panel may take up to 5 seconds
        // to go, hence until and not expect.
        Passes(run.Script("""
            key Return
            until #Player:PlayerScript.gameIsOn == false within 60
            key Return
            until #Player:PlayerScript.gameoverPanel.activeSelf == false within 5
            expect #Player:PlayerScript.startPanel.activeSelf == true
            """));
    }

    [Fact]
    public void AKeyboardSessionReplaysToTheSameDump()
    {
        using var run = new CorsaRun(gameScenes: true);
        // A is held across the pause and the loss of focus and let go only after resuming, so the
        // replay has to restore a key that stays down through both.
        const string session = """
            key Return
            keydown Right
            wait 0.4
            keyup Right
            keydown A
            wait 0.2
            key P
            focus off
            focus on
            key P
            keyup A
            wait 0.5
            """;
        Passes(run.Script(session, "--record", run.PathOf("k.rec"), "--dump", run.PathOf("recorded.json")));
        // The replay is given no script: its keys and focus changes come from k.rec.
        var rep = run.Run("--replay", run.PathOf("k.rec"), "--dump", run.PathOf("replayed.json"));
        Assert.True(rep.Code == 0, rep.Err);
        var recorded = File.ReadAllText(run.PathOf("recorded.json"));
        Assert.Equal(recorded, File.ReadAllText(run.PathOf("replayed.json")));
        // The run is already paused when the focus goes, so a recording without the focus change
        // could still end in an equal dump. This looks for the event itself.
        Assert.Contains("\"focus\":false", File.ReadAllText(run.PathOf("k.rec")));
    }
}
