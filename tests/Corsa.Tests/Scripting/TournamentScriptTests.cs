/*
 * Plays the Torneo scene through CorsaRun scripts and judges each run by its exit code, mostly
 * with the error output as the failure message. Most checks sit inside the scripts, where an
 * expect or until that does not hold ends the run with a failing code. The replay test also
 * compares two dump files, and the README test plays the script printed in README.md.
 */
namespace Corsa.Tests.Scripting;

/// <summary>The tournament as a script plays it: buttons by their labels, name fields clicked and typed into,
/// and the autopilot playing the turns.</summary>
[Collection("Game")]
public class TournamentScriptTests
{
    [Fact]
    public void AScriptSetsUpATournamentAndTheAutopilotPlaysItToTheRanking()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The second name is repaired at the caret: Left steps back over the last b, Backspace
        // removes ø, and the typed o makes Bob. Player three is confirmed without typing. Ann's
        // turn is over once gameLife is 2, and gameIsOn is awaited again before Bob's name is
        // checked. Left on, the autopilot would go on from the ranking to a new tournament.
        var r = run.Script("""
            expect scene == "Torneo"
            click "3 Players"
            click ThreePlayerPanel/Name1
            type "Ann"
            click ThreePlayerPanel/Confirm1
            click ThreePlayerPanel/Name2
            type "Bøb"
            key Left
            key Backspace
            type "o"
            click ThreePlayerPanel/Confirm2
            expect ThreePlayerPanel/Greeting2:Text.text == "Welcome: Bob"
            click "Next"
            expect InfoPanel.activeSelf == true
            click ThreePlayerPanel/Confirm3
            expect store.string Player3 == ""
            click "Next"
            click "Score"
            expect ModePanel/ModeTextPanel:Text.text == "Mode: Score"
            autopilot on
            until #Player:PlayerTorneo.gameIsOn == true within 5
            expect #playerName:Text.text == "Ann"
            until #Player:PlayerTorneo.gameLife == 2 within 120
            until #Player:PlayerTorneo.gameIsOn == true within 5
            expect #playerName:Text.text == "Bob"
            until #Player:PlayerTorneo.gameLife == 0 within 300
            autopilot off
            expect GameOverPanel/HighscoreTable.activeSelf == true
            expect store.int ScoreP1 > 0
            expect store.int ScoreP2 > store.int ScoreP1
            expect store.int ScoreP3 > store.int ScoreP2
            expect GameOverPanel/WinnerPanel/WinnerText:Text.text == "The Winner is: "
            """, "--scene", "Torneo");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void TheAutopilotAloneSetsUpATournamentPlaysItAndStartsTheNext()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Player1 has to be seen gone before Player2 is awaited: the first tournament can already
        // have stored "Player 2", so the last wait alone would not prove a new setup.
        var r = run.Script("""
            until GameOverPanel.activeSelf == true within 400
            expect store.string Player1 == "Player 1"
            expect store.int ScoreP2 > store.int ScoreP1
            expect GameOverPanel/WinnerPanel/WinnerText:Text.text == "The Winner is: Player 2"
            # after the video, "Restart": a new tournament, set up again
            until store.has Player1 == false within 30
            until store.string Player2 == "Player 2" within 30
            """, "--scene", "Torneo", "--autopilot");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void TheReadmeTournamentScriptRunsAndPasses()
    {
        string? readme = null;
        // Climbs from the test's output folder to the one holding Corsa.slnx; past the root d is
        // null and readme stays null.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && readme == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Corsa.slnx"))) readme = File.ReadAllText(Path.Combine(d.FullName, "README.md"));
        Assert.NotNull(readme);
        int at = readme.IndexOf("A tournament set up by a script:", StringComparison.Ordinal);
        Assert.True(at >= 0, "the README shows a tournament script");
        // Adding the fence's eight characters puts start on the script's first character, so the
        // search for the closing fence cannot match the opening one.
        int start = readme.IndexOf("```text\n", at, StringComparison.Ordinal) + "```text\n".Length;
        var script = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];

        using var run = new CorsaRun(gameScenes: true);
        var r = run.Script(script, "--scene", "Torneo");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void ATournamentWithNamesTypedEditedInAnyScriptReplaysToTheSameDump()
    {
        using var run = new CorsaRun(gameScenes: true);
        // One Left passes the whole emoji, though it is two UTF-16 units, so x lands before it.
        // Home and Delete take the first letter off the second name.
        var rec = run.Script("""
            click "2 Players"
            click TwoPlayerPanel/Name1
            type "Zoë 😀"
            key Left
            type "x"
            click TwoPlayerPanel/Confirm1
            click TwoPlayerPanel/Name2
            type "Андрей"
            key Home
            key Delete
            click TwoPlayerPanel/Confirm2
            expect store.string Player1 == "Zoë x😀"
            expect store.string Player2 == "ндрей"
            click "Next"
            click "Gem"
            autopilot on
            until #Player:PlayerTorneo.gameLife == 0 within 300
            """, "--scene", "Torneo", "--record", run.PathOf("t.rec"), "--dump", run.PathOf("recorded.json"));
        Assert.True(rec.Code == 0, rec.Err);
        // No script or scene is passed here: the recording alone has to bring back the same input
        // and frames.
        var rep = run.Run("--replay", run.PathOf("t.rec"), "--dump", run.PathOf("replayed.json"));
        Assert.True(rep.Code == 0, rep.Err);
        Assert.Equal(File.ReadAllText(run.PathOf("recorded.json")), File.ReadAllText(run.PathOf("replayed.json")));
    }

    [Fact]
    public void AClickOnSomethingThatIsNeitherAButtonNorATextFieldSaysSo()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The first click opens the two-player panel, so the second fails for what Greeting1 is.
        var r = run.Script("""
            click "2 Players"
            click TwoPlayerPanel/Greeting1
            """, "--scene", "Torneo");
        Assert.Equal(1, r.Code);
        Assert.Contains("has no button or text field", r.Err);
    }
}
