using Corsa.Engine.Hosting;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Tests.Levels;

namespace Corsa.Game.Tests.Progress;

/// <summary>
/// The level score: gates, the speed-up every ten points, the win at 100, the levels it opens, the best score
/// and the coin purse. The cases both can reach run twice, on a real level flown by the test pilot (the builder
/// wires it all) and on the hand-built level copy (<see cref="Fixtures.LevelFixture"/>, gates put on the avatar);
/// the copy alone reaches what a real run cannot quickly or at all: every level's unlock, an unknown level name.
/// </summary>
[Collection("Game")]
public sealed class LevelScoreTests
{
    // ---- on both: the real levels flown by the pilot, and the hand-built copy with gates put on the avatar ----

    const string Real = "real level", Copy = "level copy";

    static readonly Type[] ScoreClasses =
        { typeof(ScoreScript), typeof(ScoreScript_L2), typeof(ScoreScript_L3), typeof(ScoreScript_L4), typeof(ScoreScript_L5), typeof(ScoreScript_L6) };

    static string BestKey(int level) => level == 1 ? "highScore" : "highScore" + level;

    /// <summary>A level under test, real or copy, seen through what the score cases look at.</summary>
    abstract class ScoredLevel : IDisposable
    {
        public abstract HeadlessDriver D { get; }
        public SettingsStore Store => D.Host.Store;
        public abstract PlayerScript Run { get; }
        public abstract LevelScore Score { get; }
        public abstract Rigidbody Body { get; }
        public abstract string LiveScore { get; }
        public abstract string RunScore { get; }
        public abstract string BestScore { get; }
        public abstract bool UnlockShown { get; }
        public abstract void Play();
        /// <summary>Passes gates until the score is <paramref name="score"/>; false if it was not reached in time.</summary>
        public abstract bool ReachScore(int score, int maxFrames);
        /// <summary>Ends the run on a block and lets the game-over panel show.</summary>
        public abstract void Crash();
        public abstract void Dispose();
    }

    sealed class RealLevel(int level, Action<SettingsStore>? store) : ScoredLevel
    {
        readonly LevelSession s = new(level, store);
        Pilot? pilot;
        Pilot P => pilot ??= new Pilot(s);
        public override HeadlessDriver D => s.D;
        public override PlayerScript Run => s.Run;
        public override LevelScore Score => s.Score;
        public override Rigidbody Body => s.Body;
        public override string LiveScore => s.Label("Score").text;
        public override string RunScore => s.Label("RunScore").text;
        public override string BestScore => s.Label("BestScore").text;
        public override bool UnlockShown => s.Scene.Find("UnlockLevel") != null;
        public override void Play() => s.Play();
        public override bool ReachScore(int score, int maxFrames) => P.Fly(() => s.Score.score == score, maxFrames);
        public override void Crash()
        {
            P.CrashAt = s.Score.score;
            Assert.True(P.Fly(() => !s.Run.gameIsOn, 4000), $"the pilot did not crash at {s.Score.score}");
            s.D.Step();
        }
        public override void Dispose() => s.Dispose();
    }

    sealed class LevelCopy(int level, Action<SettingsStore>? store) : ScoredLevel
    {
        readonly LevelFixture fx = new("Level" + level, ScoreClasses[level - 1], store);
        public override HeadlessDriver D => fx.D;
        public override PlayerScript Run => fx.Run;
        public override LevelScore Score => fx.Score;
        public override Rigidbody Body => fx.Body;
        public override string LiveScore => fx.LabelNamed("LiveScore").text;
        public override string RunScore => fx.LabelNamed("ScoreText").text;
        public override string BestScore => fx.LabelNamed("HighScoreText").text;
        public override bool UnlockShown => fx.Shown("UnlockBanner");
        public override void Play() => fx.Press("Play");
        public override bool ReachScore(int score, int maxFrames)
        {
            for (int i = 0; i < maxFrames && fx.Score.score < score; i++) fx.Touch("Score");
            return fx.Score.score == score;
        }
        public override void Crash() => fx.Touch("Bloc");
        public override void Dispose() => fx.Dispose();
    }

    static ScoredLevel Open(string on, int level, Action<SettingsStore>? store = null) =>
        on == Real ? new RealLevel(level, store) : new LevelCopy(level, store);

    public static TheoryData<string, int, float, int> GateLevels()
    {
        var data = new TheoryData<string, int, float, int>();
        // Level, the speed added every ten points, the level a win would open.
        (int level, float step, int unlocks)[] levels = { (1, 20f, 2), (2, 50f, 3), (3, 50f, 4), (4, 70f, 5), (5, 90f, 6), (6, 110f, 7) };
        foreach (var on in new[] { Real, Copy })
            foreach (var (level, step, unlocks) in levels) data.Add(on, level, step, unlocks);
        return data;
    }

    [Theory]
    [MemberData(nameof(GateLevels))]
    public void GatesCountAndEveryTenthSpeedsTheAvatarUp(string on, int level, float step, int unlocks)
    {
        using var l = Open(on, level);
        Assert.Same(l.Score, ScoreClasses[level - 1].GetField("current")!.GetValue(null));
        l.Play();
        Assert.True(l.ReachScore(9, 4000), $"stuck at {l.Score.score}, run on: {l.Run.gameIsOn}");
        Assert.Equal(9, l.Score.score);
        Assert.Equal(800f, l.Run.playerSpeed);
        l.D.Step();
        Assert.Equal("9", l.LiveScore);

        Assert.True(l.ReachScore(10, 400), $"stuck at {l.Score.score}");
        Assert.Equal(800f + step, l.Run.playerSpeed);
        l.D.Step();
        Assert.Equal((800f + step) * 0.02f, l.Body.velocity.Z, 4);
        Assert.True(l.Run.gameIsOn);

        l.Crash();
        Assert.Equal("10", l.RunScore);
        Assert.Equal(10, l.Store.GetInt(BestKey(level)));
        Assert.Equal("10", l.BestScore);
        Assert.Equal(unlocks, l.Score.levelToUnlock);
    }

    // Level reached before the run (null: first launch), reached after the 100th gate, set again before a second
    // hundred would be passed (a second win would raise it).
    [Theory]
    [InlineData(Real, 4, 4, 5)]
    [InlineData(Copy, null, 2, 1)]
    public void TheHundredthGateWinsTheLevelOnceAndTheRunGoesOn(string on, int? reached, int afterWin, int setAgain)
    {
        using var l = Open(on, 1, store => { if (reached is int v) store.SetInt("levelReached", v); });
        Assert.False(l.UnlockShown);
        l.Play();
        Assert.True(l.ReachScore(99, 20000), $"stuck at {l.Score.score}");
        if (reached is int before) Assert.Equal(before, l.Store.GetInt("levelReached"));
        else Assert.False(l.Store.HasKey("levelReached"));
        Assert.False(l.UnlockShown);

        Assert.True(l.ReachScore(100, 400), $"stuck at {l.Score.score}");
        l.D.Step();
        Assert.Equal(afterWin, l.Store.GetInt("levelReached"));
        Assert.True(l.UnlockShown);
        Assert.Equal(1, l.D.Host.Log.Count("Level Won"));
        Assert.Equal(1, l.D.Platform.Audio.OneShots("applause", 0.3f));

        l.Store.SetInt("levelReached", setAgain);
        Assert.True(l.ReachScore(110, 2000), $"stuck at {l.Score.score}");
        Assert.Equal(setAgain, l.Store.GetInt("levelReached"));
        Assert.Equal(1, l.D.Host.Log.Count("Level Won"));
        Assert.Equal(800f + 11 * 20f, l.Run.playerSpeed);
        Assert.Equal(1, l.D.Platform.Audio.OneShots("applause"));
        Assert.True(l.Run.gameIsOn);
    }

    // Stored best before the run (null: none yet), gates passed, best afterwards.
    [Theory]
    [InlineData(Real, 3, null, 0, 0)]
    [InlineData(Real, 3, null, 3, 3)]
    [InlineData(Real, 3, 5, 3, 5)]
    [InlineData(Real, 3, 5, 5, 5)]
    [InlineData(Real, 3, 2, 4, 4)]
    [InlineData(Copy, 2, null, 0, 0)]
    [InlineData(Copy, 2, null, 3, 3)]
    [InlineData(Copy, 2, 2, 3, 3)]
    [InlineData(Copy, 2, 3, 3, 3)]
    [InlineData(Copy, 2, 7, 3, 7)]
    public void TheBestScoreIsKeptOnlyWhenBeatenOrTheFirstTime(string on, int level, int? stored, int gates, int best)
    {
        using var l = Open(on, level, store => { if (stored is int v) store.SetInt(BestKey(level), v); });
        l.Play();
        Assert.True(l.ReachScore(gates, 4000), $"stuck at {l.Score.score}");
        l.Crash();
        Assert.Equal(gates, l.Score.score);
        Assert.True(l.Store.HasKey(BestKey(level)));
        Assert.Equal(best, l.Store.GetInt(BestKey(level)));
        Assert.Equal(gates.ToString(), l.RunScore);
        Assert.Equal(best.ToString(), l.BestScore);
        Assert.False(l.Store.HasKey("highScore"));
    }

    // ---- on the real levels only: what the pilot's runs show about the coins ----

    static bool Drawn(LevelSession s, string name) =>
        s.Host.Ui.BuildDrawList(s.Host.Screen.width, s.Host.Screen.height).Exists(d => d.graphic.gameObject.name == name && d.color.a > 0.01f);

    /// <summary>The "Level unlocked!" banner is a notice of the run: a run that ends while it shows leaves the
    /// game-over card (whose score row it would cover) clear of it.</summary>
    [Fact]
    public void ARunEndedWhileTheUnlockBannerShowsLeavesTheGameOverCardClear()
    {
        using var s = new LevelSession(1);
        var pilot = new Pilot(s);
        s.Play();
        Assert.True(pilot.Fly(() => s.Score.score == 100, 20000), $"stuck at {s.Score.score}");
        s.D.Step();
        Assert.True(Drawn(s, "UnlockText"));
        float won = s.Host.Time.time;
        pilot.CrashAt = 100;
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 4000), "the pilot did not crash");
        s.D.Step();
        Assert.True(s.Host.Time.time - won < 3f, "the run ended after the banner had gone anyway");
        Assert.True(s.Object("Canvas/GameOverPanel").activeInHierarchy);
        Assert.False(Drawn(s, "UnlockText"), "the banner over the game-over card");
    }

    [Fact]
    public void OnTheRealLevelCoinsCountOnlyWhileTheRunIsOnAndThePurseGrowsByTheRun()
    {
        using var s = new LevelSession(1, store => store.SetInt("highCoin", 40));
        s.D.Step(20);

        // A coin that reaches the waiting avatar is removed but not counted.
        var coinGroup = Scenes.Level.CoinTemplates(1)[1]; // a line down the middle
        var copy = s.Scene.Instantiate(coinGroup, s.Position + new System.Numerics.Vector3(0f, 3f - 0.15f, 0f), System.Numerics.Quaternion.Identity);
        var touched = copy.transform.GetChild(0).gameObject;
        s.D.Step(2);
        Assert.Equal(0, s.Coins.coin);
        Assert.False(touched.IsAlive());

        var pilot = new Pilot(s) { SeekCoins = true, CrashAt = 12 };
        s.Play();
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 6000));
        s.D.Step();
        int run = s.Coins.coin;
        Assert.True(run > 0, "the pilot picked up no coin");
        Assert.Equal(run.ToString(), s.Label("RunCoins").text);
        Assert.Equal(40 + run, s.Store.GetInt("highCoin"));
        Assert.Equal((40 + run).ToString(), s.Label("Purse").text);
    }

    [Fact]
    public void OnTheRealLevelTheFirstFinishedRunOnAFreshDeviceOpensThePurseEvenWithoutCoins()
    {
        using var s = new LevelSession(1);
        s.Play();
        // Nobody steers: the first row ends the run before any coin is reached.
        Assert.True(s.D.StepUntil(() => !s.Run.gameIsOn, 600), "waited 600 frames for: !s.Run.gameIsOn");
        s.D.Step();
        Assert.Equal(0, s.Coins.coin);
        Assert.True(s.Store.HasKey("highCoin"));
        Assert.Equal(0, s.Store.GetInt("highCoin"));
        Assert.Equal("0", s.Label("Purse").text);
    }

    // ---- on the hand-built level copy only: every level's unlock, an unknown level name ----

    static void PassGates(LevelFixture fx, int n)
    {
        for (int i = 0; i < n; i++) fx.Touch("Score");
    }

    // Level reached before the win (null: first launch), the level won, level reached afterwards.
    [Theory]
    [InlineData(null, 1, 2)]
    [InlineData(2, 4, 5)]
    [InlineData(5, 1, 5)]
    public void AWinOpensTheNextLevelAndNeverLocksLevelsAlreadyOpen(int? reached, int won, int after)
    {
        var scoreClass = ScoreClasses[won - 1];
        using var fx = new LevelFixture("Level" + won, scoreClass, store: s => { if (reached is int v) s.SetInt("levelReached", v); });
        fx.Press("Play");
        PassGates(fx, 100);
        Assert.Equal(1, fx.Host.Log.Count("Level Won"));
        Assert.True(fx.Shown("UnlockBanner"));
        Assert.Equal(after, fx.Host.Store.GetInt("levelReached", 1));
    }

    [Fact]
    public void AnUnknownLevelNameSkipsTheScoreButStillPaysTheCoins()
    {
        using var fx = new LevelFixture("Bonus");
        fx.Press("Play");
        PassGates(fx, 2);
        fx.Touch("Coin");
        fx.Touch("Bloc");
        Assert.False(fx.Host.Store.HasKey("highScore"));
        Assert.Equal("", fx.LabelNamed("ScoreText").text);
        Assert.Equal("1", fx.LabelNamed("CoinText").text);
        Assert.Equal(1, fx.Host.Store.GetInt("highCoin"));
        Assert.True(fx.Host.Log.Contains("Bonus", LogLevel.Info));
    }
}
