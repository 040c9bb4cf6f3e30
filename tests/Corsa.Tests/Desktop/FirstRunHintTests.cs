/*
 * Plays three scripts one after another in a single CorsaRun and follows the steering hint through
 * them. The order matters: the third script expects no hint because the second one steered, and
 * what that left stored has to reach it.
 */
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Desktop;

[Collection("Game")]
public class FirstRunHintTests
{
    [Fact]
    public void TheHintShowsInRunsUntilTheFirstSteerAndNeverAgainAfterARestart()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Waiting, and a whole first run without steering: the hint shows only while the run goes on.
        var first = run.Script("""
            expect SteerHint:SteerHint.content.activeSelf == false
            key Return
            frames 2
            expect SteerHint:SteerHint.content.activeSelf == true
            expect SteerHint/HintContent/Hand:Image.raycastTarget == false
            until #Player:PlayerScript.gameIsOn == false within 60
            expect SteerHint:SteerHint.content.activeSelf == false
            """);
        Assert.True(first.Code == 0, first.Err);

        // The first script never steered, so the hint is due again here. The drag from 0.5 to 0.6
        // of the width is the steer that dismisses it, while the run is still going.
        var second = run.Script("""
            key Return
            frames 2
            expect SteerHint:SteerHint.content.activeSelf == true
            drag 0.5 0.3 0.6 0.3 0.1
            expect SteerHint:SteerHint.content.activeSelf == false
            """);
        Assert.True(second.Code == 0, second.Err);

        var third = run.Script("""
            key Return
            wait 1
            expect SteerHint:SteerHint.content.activeSelf == false
            """);
        Assert.True(third.Code == 0, third.Err);
    }
}
