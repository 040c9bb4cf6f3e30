/*
 * Checks that the player controller reports references left unset, one warning for each, and that
 * a complete scene gives none. The fixture's configure callback clears the references before the
 * warnings are looked for, and the steps that would use them are then called to show that they
 * raise no error.
 */
using Corsa.Game.Run;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Shell;

[Collection("Game")]
public class SceneCheckTests
{
    [Fact]
    public void AMissingReferenceIsNamedOnceAtStartAndItsStepsDoNothing()
    {
        using var fx = new LevelFixture(configure: s =>
        {
            var run = s.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
            run.gameLabels = null;
            run.sceneFader = null;
            run.audioButton = null;
        });
        Assert.Equal(1, fx.Warnings("PlayerScript on 'Player': 'gameLabels' is not set"));
        Assert.Equal(1, fx.Warnings("PlayerScript on 'Player': 'sceneFader' is not set"));
        Assert.Equal(1, fx.Warnings("PlayerScript on 'Player': 'audioButton' is not set"));

        fx.Press("Play");
        // These calls and Play reach for the cleared references; a component error from one of
        // them would show in the list below.
        fx.Run.StopMusic();
        fx.Run.RestartGame();
        fx.Run.PauseGame();
        fx.D.Step(5);
        Assert.Empty(fx.Host.ComponentErrors);
        // Still 1: without a fader, RestartGame loads no new scene.
        Assert.Equal(1, fx.Builds);
        Assert.Equal(1, fx.Warnings("PlayerScript on 'Player': 'gameLabels' is not set"));
    }

    [Fact]
    public void AFullyConfiguredSceneWarnsAboutNothing()
    {
        using var fx = new LevelFixture();
        fx.D.Step(3);
        Assert.DoesNotContain(fx.Host.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
