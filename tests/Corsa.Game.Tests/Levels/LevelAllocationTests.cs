using Corsa.Game.Track;

namespace Corsa.Game.Tests.Levels;

/// <summary>Frames in which nothing is placed, removed, scored or collected allocate nothing.</summary>
[Collection("Game")]
public sealed class LevelAllocationTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6 };
    public static TheoryData<int, bool> Runs => new() { { 1, false }, { 2, false }, { 3, false }, { 4, false }, { 5, false }, { 6, false }, { 2, true } };

    [Fact]
    public void FramesAfterGameOverAllocateNothing()
    {
        using var s = new LevelSession(1);
        var pilot = new Pilot(s) { CrashAt = 2 };
        s.Play();
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 3000));
        pilot.Lift();
        s.D.Step(120); // the spawners fill what is left ahead, the despawners clear what is behind
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.D.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>What a frame can change that may cost an allocation: an object placed or removed, a point, a coin, a segment moved.</summary>
    static (int objects, GameObject newest, int score, int coins, float ground) Signature(LevelSession s) =>
        (s.Scene.Objects.Count, s.Scene.Objects[s.Scene.Objects.Count - 1], s.Score.score, s.Coins.coin,
         s.Object("Ground1").transform.position.Z + s.Object("Ground2").transform.position.Z + s.Object("Ground3").transform.position.Z);

    [Fact]
    public void RunningFramesBetweenPlacementsAllocateNothing()
    {
        using var s = new LevelSession(1);
        var pilot = new Pilot(s) { SeekCoins = true };
        s.Play();
        pilot.Fly(() => false, 200); // warm up: first rows passed, first segment moved

        int quiet = 0;
        var noisy = new List<string>();
        var previous = Signature(s);
        long lastBytes = 0;
        var lastSig = previous;
        bool lastChanged = true;
        int frames = 0;
        pilot.Fly(() =>
        {
            // Judged one frame late, so that a frame is quiet only if it and its neighbours changed nothing.
            frames++;
            var now = Signature(s);
            bool changed = now != lastSig;
            if (frames > 1 && !changed && !lastChanged)
            {
                quiet++;
                if (lastBytes != 0) noisy.Add($"frame {s.D.Frame}: {lastBytes} B");
            }
            lastChanged = changed;
            lastSig = now;
            return !s.Run.gameIsOn;
        }, 1500, (bytes) => lastBytes = bytes);
        Assert.True(quiet > 300, $"only {quiet} quiet frames");
        Assert.Empty(noisy);
    }
    /// <summary>Rows and coin groups come from the scene's pool once the first copies of each have been removed:
    /// a frame that places a row copies nothing. Judged on frames where the row spawner placed and no point or
    /// coin was taken and no ground segment moved (those may allocate on their own).</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void FramesThatPlaceARowAllocateNothingOnceWarm(int level)
    {
        using var s = new LevelSession(level);
        var pilot = new Pilot(s);
        s.Play();
        var rows = s.Scene.FindObjectOfType<ObjectSpawnerScript>()!;
        pilot.Fly(() => false, 1200); // warm up: every template placed, passed and removed several times

        int placed = 0;
        var noisy = new List<string>();
        long lastBytes = 0;
        float Ground() => s.Object("Ground1").transform.position.Z + s.Object("Ground2").transform.position.Z + s.Object("Ground3").transform.position.Z;
        var last = (z: rows.spawnPosition.Z, score: s.Score.score, coins: s.Coins.coin, ground: Ground());
        bool first = true;
        pilot.Fly(() =>
        {
            var now = (z: rows.spawnPosition.Z, score: s.Score.score, coins: s.Coins.coin, ground: Ground());
            if (!first && now.z != last.z && now.score == last.score && now.coins == last.coins && now.ground == last.ground)
            {
                placed++;
                if (lastBytes != 0) noisy.Add($"frame {s.D.Frame}: {lastBytes} B");
            }
            first = false;
            last = now;
            return !s.Run.gameIsOn;
        }, 1500, (bytes) => lastBytes = bytes);
        Assert.True(placed > 10, $"only {placed} frames placed a row");
        Assert.Empty(noisy);
    }

    /// <summary>Once every track piece has been placed and removed a few times, no frame of a run allocates: not the
    /// frames that place a row, a coin group or a gem, not those that score or take a coin (their labels' texts are
    /// made ahead), not those that move a ground segment or where a hazard of the level acts, and in the second level,
    /// whose only pickup shrinks the ball, not those that take a pickup or where its power ends.</summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void EveryFrameOfARunAllocatesNothingOnceWarm(int level, bool takePickups)
    {
        using var s = new LevelSession(level, seed: 3);
        var pilot = new Pilot(s) { SeekCoins = true, TakePickups = takePickups };
        s.Play();
        pilot.Fly(() => false, 1200);
        Assert.True(s.Run.gameIsOn, "the run ended while warming up");

        int frames = 0;
        var noisy = new List<string>();
        pilot.Fly(() => !s.Run.gameIsOn, 2000, bytes =>
        {
            frames++;
            if (bytes != 0 && s.Run.gameIsOn) noisy.Add($"frame {s.D.Frame}: {bytes} B");
        });
        Assert.True(frames > 500, $"only {frames} frames of a run");
        Assert.Empty(noisy);
    }
}
