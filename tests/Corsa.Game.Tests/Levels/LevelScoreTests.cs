/*
 * Flies real levels with a Pilot and checks what passing gates and touching coins does to the
 * score, speed, store and labels. Fly steps the session until its condition holds and gives false
 * if the frame limit comes first, so most tests assert its result before reading anything. CrashAt
 * sets the score at which the pilot lets the run end. Values that must exist beforehand go into
 * the store through the LevelSession callback, before the scene starts. Labels are read one frame
 * after the event that changes them.
 */
using Corsa.Engine;
using Corsa.Game.Progress;

namespace Corsa.Game.Tests.Levels;

/// <summary>Score gates, the speed-up every ten points, the win at 100, the best score and the coin purse, in the real levels.</summary>
[Collection("Game")]
public sealed class LevelScoreTests
{
    [Theory]
    [InlineData(1, 20f)]
    [InlineData(2, 50f)]
    [InlineData(3, 50f)]
    [InlineData(4, 70f)]
    [InlineData(5, 90f)]
    [InlineData(6, 110f)]
    public void Gates_count_and_the_tenth_adds_the_level_speed(int level, float step)
    {
        using var s = new LevelSession(level);
        var pilot = new Pilot(s);
        s.Play();
        // Stopping at nine proves that the speed is still 800 just before the tenth gate, so the
        // rise checked below belongs to that gate.
        Assert.True(pilot.Fly(() => s.Score.score == 9, 4000), $"stuck at {s.Score.score}, run on: {s.Run.gameIsOn}");
        Assert.Equal(800f, s.Run.playerSpeed);
        s.D.Step();
        Assert.Equal("9", s.Label("Score").text);
        Assert.True(pilot.Fly(() => s.Score.score == 10, 400));
        // Level 1 goes from 800 to 820, level 6 from 800 to 910.
        Assert.Equal(800f + step, s.Run.playerSpeed);
        Assert.True(s.Run.gameIsOn);
    }

    [Fact]
    public void The_hundredth_gate_unlocks_the_next_level_once_and_the_run_goes_on()
    {
        // A player who has already reached level 4 wins level 1 again: the stored 4 must not be
        // lowered by it.
        using var s = new LevelSession(1, store => store.SetInt("levelReached", 4));
        var pilot = new Pilot(s);
        s.Play();
        Assert.False(s.Scene.Find("UnlockLevel") != null);
        Assert.True(pilot.Fly(() => s.Score.score == 100, 20000), $"stuck at {s.Score.score}");
        s.D.Step();
        Assert.Equal(4, s.Store.GetInt("levelReached"));
        Assert.True(s.Object("UnlockLevel").activeInHierarchy);
        Assert.Equal(1, s.Host.Log.Count("Level Won"));
        Assert.Equal(1, s.D.Platform.Audio.OneShots("applause", 0.3f));

        // The value is changed by hand in mid-run, so a further write of the old one at a later
        // gate would show.
        s.Store.SetInt("levelReached", 5);
        Assert.True(pilot.Fly(() => s.Score.score == 110, 2000));
        Assert.Equal(5, s.Store.GetInt("levelReached"));
        Assert.Equal(1, s.Host.Log.Count("Level Won"));
        // 110 points are eleven tens, the hundredth gate's included: 800 + 11 x 20 = 1020.
        Assert.Equal(800f + 11 * 20f, s.Run.playerSpeed);
        Assert.Equal(1, s.D.Platform.Audio.OneShots("applause"));
        Assert.True(s.Run.gameIsOn);
    }

    /// <summary>
    /// The first column is the best score before the run, null for none. A first run of 0 is still
    /// stored, 3 leaves a best of 5 alone, and 4 replaces 2.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(null, 3, 3)]
    [InlineData(5, 3, 5)]
    [InlineData(5, 5, 5)]
    [InlineData(2, 4, 4)]
    public void The_best_score_is_stored_only_when_beaten_or_the_first_time(int? storedBest, int runScore, int expectedBest)
    {
        // With null the key is left out altogether, which is what makes the HasKey check below
        // tell something.
        using var s = new LevelSession(3, store => { if (storedBest is { } b) store.SetInt("highScore3", b); });
        var pilot = new Pilot(s) { CrashAt = runScore };
        s.Play();
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 4000));
        s.D.Step();
        Assert.Equal(runScore, s.Score.score);
        Assert.True(s.Store.HasKey("highScore3"));
        Assert.Equal(expectedBest, s.Store.GetInt("highScore3"));
        Assert.Equal(runScore.ToString(), s.Label("RunScore").text);
        Assert.Equal(expectedBest.ToString(), s.Label("BestScore").text);
    }

    [Fact]
    public void Coins_count_only_while_the_run_is_on_and_the_purse_grows_by_the_run()
    {
        using var s = new LevelSession(1, store => store.SetInt("highCoin", 40));
        s.D.Step(20);

        // A coin that reaches the waiting avatar is removed but not counted.
        var coinGroup = Scenes.Level.CoinTemplates(1)[1]; // a line down the middle
        // The group is placed relative to the avatar so that its first coin touches it while the
        // run has not begun.
        var copy = s.Scene.Instantiate(coinGroup, s.Position + new System.Numerics.Vector3(0f, 3f - 0.15f, 0f), System.Numerics.Quaternion.Identity);
        var touched = copy.transform.GetChild(0).gameObject;
        s.D.Step(2);
        Assert.Equal(0, s.Coins.coin);
        Assert.False(touched.IsAlive());

        var pilot = new Pilot(s) { SeekCoins = true, CrashAt = 12 };
        s.Play();
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 6000));
        s.D.Step();
        // How many coins the pilot gets is not fixed, so the totals are worked out from the count:
        // 7 coins would make a purse of 47.
        int run = s.Coins.coin;
        Assert.True(run > 0, "the pilot picked up no coin");
        Assert.Equal(run.ToString(), s.Label("RunCoins").text);
        Assert.Equal(40 + run, s.Store.GetInt("highCoin"));
        Assert.Equal((40 + run).ToString(), s.Label("Purse").text);
    }

    [Fact]
    public void The_first_finished_run_on_a_fresh_device_opens_the_purse_even_without_coins()
    {
        using var s = new LevelSession(1);
        s.Play();
        // Nobody steers: the first row ends the run before any coin is reached.
        Assert.True(s.D.StepUntil(() => !s.Run.gameIsOn, 600));
        s.D.Step();
        Assert.Equal(0, s.Coins.coin);
        // The key itself must be there with 0 in it: a run without coins still has to write the
        // purse.
        Assert.True(s.Store.HasKey("highCoin"));
        Assert.Equal(0, s.Store.GetInt("highCoin"));
        Assert.Equal("0", s.Label("Purse").text);
    }
}
