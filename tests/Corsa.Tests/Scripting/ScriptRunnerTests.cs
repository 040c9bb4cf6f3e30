/*
 * Runs whole scripts against the game through CorsaRun and judges them by exit code and standard
 * error. Most checks are written in the script language itself: an expect that fails ends the
 * script with code 1 and one message naming its line, so a code of 0 means that the script got to
 * its end. The expected numbers depend on the test scene, "Yard", with its Walker on the object
 * tagged Player, and on how many frames the earlier commands take. A line changed early in a
 * script can therefore alter the values expected later.
 */
namespace Corsa.Tests.Scripting;

/// <summary>
/// Classes in the same xunit collection do not run in parallel with each other. ClickTests names
/// this collection too, so games from the two classes never run at the same time.
/// </summary>
[Collection("Game")]
public class ScriptRunnerTests
{
    [Fact]
    public void EveryKindOfSubjectReadsWhatTheSceneHolds()
    {
        using var run = new CorsaRun();
        // The expects take no frames, which is why frameCount is still 1 far down the script.
        // Other rules shown here: names of classes and members match in any letter case, a base
        // class such as Behaviour finds a component, an inactive object can be read through a
        // field that refers to it, and a missing store key reads as 0 for store.int.
        var r = run.Script("""
            frames 1
            expect scene == "Yard"
            expect scene != "Other"
            expect count #Bloc == 2
            expect count #Nothing == 0
            expect Player.name == "Player"
            expect Player/Hat.transform.position.y ~= 1.5 0.0001
            expect Hat.transform.localPosition.y == 0.5
            expect #Player.tag == "Player"
            expect #Bloc.transform.position.x == 0
            expect #Player:Walker.speed == 2
            expect #Player:walker.SPEED == 2
            expect #Player:Walker.gameIsOn == false
            expect #Player:Walker.panel.activeSelf == false
            expect #Player:Walker.panel.name == "Panel"
            expect #Player:Walker.label == "ready"
            expect #Player:Transform.localScale.x == 1
            expect #Player:Behaviour.enabled == true
            expect #Player:Walker.transform:Walker.speed == 2
            expect @Walker.current.speed == #Player:Walker.speed
            expect @walker.current.gameObject.name == "Player"
            expect #Player:Walker.time.frameCount == 1
            expect #Player:Walker.speed >= 1.5
            expect #Player:Walker.speed < 10
            expect #Player:Walker.speed <= 2
            expect #Player:Walker.speed > "1.9"
            expect #Player:Walker.label > "re"
            expect store.has nothing == false
            expect store.int nothing == 0
            expect store.string nothing == ""
            set int gamesPlayed 7
            set string Player1 "Anna"
            expect store.int gamesPlayed == 7
            expect store.string Player1 == "Anna"
            expect store.has Player1 == true
            expect store.int gamesPlayed > store.int nothing
            delete Player1
            expect store.has Player1 == false
            """);
        Assert.True(r.Code == 0, r.Err);
        // Code 0 is not enough, because a component that throws leaves the exit code at 0 and only
        // writes to standard error.
        Assert.Equal("", r.Err);
    }

    /// <summary>
    /// The reasons are fragments, looked for inside the message. Panel is reported as not found
    /// because a lookup by name sees active objects only. In the last row the missing object does
    /// not end the until at once: the lookup error is held back and given as the cause when the
    /// time runs out.
    /// </summary>
    [Theory]
    [InlineData("expect scene == \"Level1\"", "expect scene == Level1 failed: scene is \"Yard\"")]
    [InlineData("expect count #Bloc != 2", "expect count #Bloc != 2 failed: count #Bloc is 2")]
    [InlineData("expect #Player:Walker.speed ~= 2.5 0.1", "expect #Player:Walker.speed ~= 2.5 0.1 failed: #Player:Walker.speed is 2")]
    [InlineData("expect #Player:Walker.label ~= 2.5 0.1", "~= compares numbers")]
    [InlineData("expect #Player:Walker.speed == #Player:Walker.taps", "#Player:Walker.speed is 2, #Player:Walker.taps is 0")]
    [InlineData("expect Ghost.name == 1", "'Ghost.name': no active object 'Ghost'")]
    [InlineData("expect Hat/Player.name == 1", "'Hat/Player.name': no active object 'Hat/Player'")]
    [InlineData("expect Panel.name == 1", "'Panel.name': no active object 'Panel'")]
    [InlineData("expect #Ghost.name == 1", "'#Ghost.name': no active object tagged 'Ghost'")]
    [InlineData("expect #Player:Walkman.speed == 1", "'#Player:Walkman.speed': '#Player' has no component 'Walkman'")]
    [InlineData("expect #Player:Walker.sped == 1", "'#Player:Walker.sped': Walker ('#Player:Walker') has no member 'sped'")]
    [InlineData("expect #Player:Walker.missing.activeSelf == 1", "'#Player:Walker.missing.activeSelf': '#Player:Walker.missing' is null, so '.activeSelf' cannot be read")]
    [InlineData("expect #Player:Walker.speed:Walker.speed == 1", "'#Player:Walker.speed' is a Single, not an object, so it has no component 'Walker'")]
    [InlineData("expect @Nobody.current == 1", "'@Nobody.current': no game class 'Nobody'")]
    [InlineData("expect @Walker.speed == 1", "class Walker ('@Walker') has no static member 'speed'")]
    [InlineData("click \"Nothing\"", "click \"Nothing\": no active button labelled \"Nothing\"")]
    [InlineData("click #Player", "click #Player: 'Player' has no button")]
    [InlineData("click #Player:Walker.speed", "click #Player:Walker.speed: it is a Single, not a button")]
    [InlineData("load Nowhere", "no scene 'Nowhere' (scenes: Yard, Other)")]
    [InlineData("until #Player:Walker.taps == 1 within 0.5", "until #Player:Walker.taps == 1 did not hold within 0.5 s: #Player:Walker.taps is 0")]
    [InlineData("until Ghost.name == 1 within 0.1", "did not hold within 0.1 s: 'Ghost.name': no active object 'Ghost'")]
    public void AFailedCheckEndsTheScriptWithExitCode1AndSaysWhy(string line, string reason)
    {
        using var run = new CorsaRun();
        var r = run.Script($"frames 1\n{line}\nexpect scene == \"never reached\"\n");
        Assert.Equal(1, r.Code);
        // A single line of errors proves that the script stopped at the first failure.
        var err = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"corsa: {run.PathOf("script.txt")}:2: ", err);
        Assert.True(err.Contains(reason), err);
    }

    [Fact]
    public void FingersKeysAndTextReachTheGameAsAPlayersWould()
    {
        using var run = new CorsaRun();
        // The drag covers -0.5 of the 540 pixel width, which is -270 pixels or -2.7 units, so x
        // goes from 1.08 to -1.62. Its 0.25 seconds make 15 moves, one per sixtieth of a second,
        // and raise the count from 2 to 17. The swipe then adds 0.2 of the width, 1.08 units, and
        // ends at -0.54.
        var r = run.Script("""
            tap 0.5 0.5
            expect #Player:Walker.taps == 1
            expect #Player:Walker.lifts == 1
            down 0.5 0.5
            move 0.6 0.5
            move 0.7 0.5
            up 0.7 0.5
            expect #Player:Walker.taps == 2
            expect #Player:Walker.moves == 2
            expect #Player:Walker.lifts == 2
            # 0.2 of a 540 pixel wide screen is 108 pixels: 1.08 units to the right
            expect #Player.transform.position.x ~= 1.08 0.001
            drag 0.7 0.5 0.2 0.5 0.25
            expect #Player:Walker.taps == 3
            expect #Player:Walker.moves == 17
            expect #Player.transform.position.x ~= -1.62 0.001
            swipe right
            expect #Player.transform.position.x ~= -0.54 0.001
            key Return
            expect #Player:Walker.label == "enter"
            key Alt+Enter
            expect #Player:Walker.label == "alt+enter"
            type "Anna"
            expect #Player:Walker.label == "alt+enterAnna"
            key Space
            expect #Player:Walker.gameIsOn == true
            """);
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void AComponentThatFailsInAHeadlessRunShowsOnStandardErrorAndTheGameGoesOn()
    {
        using var run = new CorsaRun();
        // The key press takes one frame and "frames 2" two more, so a count of 3 shows that the
        // game kept running after the exception.
        var r = run.Script("key F1\nframes 2\nexpect #Player:Walker.time.frameCount == 3\n");
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal("corsa: game error: Walker on 'Player' failed: InvalidOperationException: F1 is not bound\n", r.Err);
    }

    [Fact]
    public void TimeStepsByFramesAndGameTimeAndUntilWaitsForAState()
    {
        using var run = new CorsaRun();
        // Waiting 0.5 s takes 30 frames, from 10 to 40. Space uses frame 41, and the until ends at
        // frame 70, again 30 frames after 40: at speed 2, half a second covers 1 unit. The second
        // until has no time to wait and passes because its condition already holds; "frames 0"
        // must likewise end without waiting for a frame.
        var r = run.Script("""
            frames 10
            expect #Player:Walker.time.frameCount == 10
            wait 0.5
            expect #Player:Walker.time.frameCount == 40
            key Space
            until #Player.transform.position.z >= 1 within 1
            expect #Player:Walker.time.frameCount == 70
            until #Player.transform.position.z >= 1 within 0
            frames 0
            """, "--frame-time", "0.0166666675");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void LoadSwitchesTheSceneAndAScriptCutShortByTheFrameLimitFails()
    {
        using var run = new CorsaRun();
        // No frames are needed after load: the next line already sees the new scene, and the
        // Player of the old one is gone.
        var ok = run.Script("load Other\nexpect scene == \"Other\"\nexpect count #Respawn == 1\nexpect count #Player == 0\n");
        Assert.True(ok.Code == 0, ok.Err);

        var cut = run.Script("frames 5\nframes 10\nexpect scene == \"Yard\"\n", "--frames", "12");
        Assert.Equal(1, cut.Code);
        Assert.Contains("script.txt:2: the session ended (frame limit reached) before the script did", cut.Err);
    }
}

[Collection("Game")]
public class ClickTests
{
    [Fact]
    public void ClickPressesAButtonByItsLabelOrByAConfiguredReference()
    {
        using var run = new CorsaRun();
        // The three clicks name one button in three ways: by label, by a field that refers to it
        // and by object path. The count of 3 shows that each reached it. A quoted label also works
        // as a subject, and stands for the button's object, not for its text.
        var r = run.Script("""
            click "Play"
            expect #Player:Walker.clicks == 1
            expect #Player:Walker.gameIsOn == true
            click #Player:Walker.playButton
            click Canvas/PlayButton
            expect #Player:Walker.clicks == 3
            expect "Play".name == "PlayButton"
            expect #Player:Walker.lockedButton:Button.interactable == false
            expect #Player:Walker.playButton:Image.color.a == 1
            """);
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void TypedTextGoesIntoTheFocusedField()
    {
        using var run = new CorsaRun();
        // Backspace turns "Anna" into "Ann" and the typed "e" makes "Anne". The field and its Text
        // child are both checked, because the value and what is displayed are separate objects.
        var r = run.Script("""
            # a tap on the field focuses it
            tap 0.5 0.8125
            expect Canvas/NameInput:InputField.isFocused == true
            type "Anna"
            key Backspace
            type "e"
            expect Canvas/NameInput:InputField.text == "Anne"
            expect Canvas/NameInput/Text:Text.text == "Anne"
            """);
        Assert.True(r.Code == 0, r.Err);
    }

    /// <summary>
    /// A click is carried out as a tap at the button's centre, so whatever lies on top receives it.
    /// The last row expects that to be reported as a failure that names the object reached. The
    /// first two rows address the same locked button by label and by field.
    /// </summary>
    [Theory]
    [InlineData("click \"Restart\"", "click \"Restart\": the button 'Canvas/Locked' is not interactable")]
    [InlineData("click #Player:Walker.lockedButton", "the button 'Canvas/Locked' is not interactable")]
    [InlineData("click \"Under\"", "click \"Under\": the tap at the centre of 'Canvas/Under' reached 'Canvas/Cover/Hidden' instead")]
    public void ClickFailsWhenTheButtonCannotBePressed(string line, string reason)
    {
        using var run = new CorsaRun();
        var r = run.Script(line + "\n");
        Assert.Equal(1, r.Code);
        Assert.True(r.Err.Contains(reason), r.Err);
    }
}
