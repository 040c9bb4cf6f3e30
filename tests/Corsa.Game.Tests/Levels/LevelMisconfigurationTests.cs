/*
 * Runs level 1 with one component reference set to null and checks that the game degrades instead
 * of failing. The configure callback clears the reference, sixty frames bring out the warning, and
 * a pilot then plays into the step that needed it. What should stay undone differs by field, so
 * the second half branches on the same string as the callback. The warning count is taken before
 * and after play, since a per-frame check would raise it.
 */
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Levels;

/// <summary>A level built without one of its references: the step that needs it does nothing, the scene says so once.</summary>
[Collection("Game")]
public sealed class LevelMisconfigurationTests
{
    [Theory]
    [InlineData("sceneFader", "PlayerScript on 'Player': 'sceneFader' is not set")]
    [InlineData("scoreText", "ScoreScript on 'Player': 'scoreText' is not set")]
    [InlineData("player", "ObjectSpawnerScript on 'ObstacleSpawner': 'player' is not set")]
    public void AMissingReferenceDisablesItsStepAndIsNamedOnceAtStart(string field, string warning)
    {
        // The field name picks the component to break; any name other than the first two falls to
        // the spawner's player reference.
        using var s = new LevelSession(1, configure: scene =>
        {
            var player = scene.Find("Player")!;
            switch (field)
            {
                case "sceneFader": player.GetComponent<PlayerScript>()!.sceneFader = null; break;
                case "scoreText": player.GetComponent<ScoreScript>()!.scoreText = null; break;
                default: scene.Find("ObstacleSpawner")!.GetComponent<ObjectSpawnerScript>()!.player = null; break;
            }
        });
        s.D.Step(60);
        Assert.Equal(1, s.Host.Log.Count(warning));
        var pilot = new Pilot(s) { CrashAt = 3 };
        s.Play();

        switch (field)
        {
            case "player":
                // No rows are placed, so there is nothing to crash into.
                Assert.False(pilot.Fly(() => !s.Run.gameIsOn, 300));
                Assert.DoesNotContain(s.Scene.Objects, o => o.tag == "Bloc");
                break;
            case "scoreText":
                // The score itself must reach 3 while the label keeps its "0": counting works
                // without the text, and only the display is lost.
                Assert.True(pilot.Fly(() => s.Score.score == 3, 3000));
                s.D.Step();
                Assert.Equal("0", s.Label("Score").text);
                break;
            default:
                Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 3000));
                pilot.Lift();
                // Held before the click, so the later check is about this very object and not
                // about one from a reloaded scene.
                var run = s.Run;
                s.D.Click("Restart");
                s.D.Step(120);
                Assert.True(run.IsAlive(), "the restart reloaded without a fader");
                break;
        }
        Assert.Equal(1, s.Host.Log.Count(warning));
        Assert.Empty(s.Host.ComponentErrors);
    }
}
