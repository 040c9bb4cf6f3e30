/*
 * Plays one tournament turn from the keyboard in the Torneo scene. The autopilot leads up to a
 * running turn and is switched off before Right goes down, so the move past x 2 is the key's
 * doing; P then pauses and Escape resumes.
 */
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Desktop;

[Collection("Game")]
public class TournamentKeysTests
{
    [Fact]
    public void ATournamentTurnSteersWithTheArrowsAndPausesWithPAndEsc()
    {
        using var run = new CorsaRun(gameScenes: true);
        var r = run.Script("""
            autopilot on
            until #Player:PlayerTorneo.gameIsOn == true within 20
            autopilot off
            keydown Right
            wait 0.4
            expect #Player.transform.position.x > 2
            keyup Right
            key P
            expect #Player:PlayerTorneo.gameIsOn == false
            expect #Player:PlayerTorneo.isPaused == true
            wait 0.5
            key Escape
            expect #Player:PlayerTorneo.gameIsOn == true
            expect #Player:PlayerTorneo.isPaused == false
            """, "--scene", "Torneo");
        Assert.True(r.Code == 0, r.Err);
    }
}
