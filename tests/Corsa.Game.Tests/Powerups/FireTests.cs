using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Track;
using static Corsa.Game.Tests.Powerups.PowerupKit;

namespace Corsa.Game.Tests.Powerups;

/// <summary>Counts the projectiles made from a template that carries it.</summary>
public sealed class Made : Behaviour
{
    public static int count;
    protected override void Awake() => count++;
}

[Collection("Game")]
public class FireTests
{
    static LevelFixture WithFire(out FirePowerUp fire, Vector3? at = null, Action<Scene>? extra = null, float? realFrameTime = null)
    {
        FirePowerUp? made = null;
        Made.count = 0;
        var fx = new LevelFixture(extra: s =>
        {
            made = Fire(s, at ?? new Vector3(0, 0.5f, 0f));
            made.projectile!.AddComponent<Made>();
            extra?.Invoke(s);
        });
        if (realFrameTime is { } r) fx.D.Platform.RealFrameTime = r;
        fire = made!;
        return fx;
    }

    [Fact]
    public void APickupFiresOneProjectileAFrameForTenSecondsOfRealTime()
    {
        // Two real seconds pass for every game second: the power is over after five seconds of game time.
        using var fx = WithFire(out var fire, realFrameTime: 0.04f);
        fx.D.Step();
        Assert.Equal(1, fire.isActive);
        Assert.True(fire.FirePower);
        Assert.False(fire.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(fire.GetComponent<Collider>()!.enabled);
        Assert.Equal(fire.transform.position, Find(fx.Scene, "FireSparks")!.transform.position);
        Assert.Same(fire, FirePowerUp.current);

        fx.D.Wait(4.9f);
        Assert.Equal(1, fire.isActive);
        fx.D.Wait(0.2f);
        Assert.Equal(2, fire.isActive);
        Assert.False(fire.FirePower);
        // One a frame from the frame after the pickup: 250 frames of 0.04 real seconds.
        Assert.InRange(Made.count, 249, 251);
        int made = Made.count;
        fx.D.Step(20);
        Assert.Equal(made, Made.count);
    }

    [Fact]
    public void ProjectilesFlyAheadAndGoFifteenAhead()
    {
        using var fx = WithFire(out var fire);
        fx.D.Step(3);
        var bolt = Find(fx.Scene, "Bolt")!;
        float z = bolt.transform.position.Z;
        fx.D.Step();
        // 5 x speed 5 x frame time, along the run.
        Assert.Equal(z + 25f * 0.02f, bolt.transform.position.Z, 4);
        // The avatar stands at 0: a projectile lives until it is 15 ahead.
        fx.D.Step(40);
        foreach (var go in fx.Scene.Objects)
            if (go.name == "Bolt" && go.IsAlive()) Assert.True(go.transform.position.Z < 15f, $"{go.transform.position.Z}");
    }

    [Theory]
    [InlineData(14.5f, true)]    // lands exactly 15 ahead
    [InlineData(14.49f, false)]
    public void AProjectileExactlyFifteenAheadIsDestroyed(float start, bool gone)
    {
        using var fx = WithFire(out _, extra: s =>
        {
            var bolt = s.Add(Projectile());
            bolt.name = "Probe";
            bolt.transform.position = new Vector3(2f, 0.5f, start - 0.5f);
        });
        fx.D.Step();   // collected; the probe moves 0.5 a frame from the next
        fx.D.Step();
        Assert.Equal(gone, Find(fx.Scene, "Probe") is null);
    }

    [Fact]
    public void AProjectileDestroysExactlyTheObstacleItHitsAndIgnoresTheRest()
    {
        using var fx = WithFire(out _, extra: s =>
        {
            Block(s, "Hit", new Vector3(0, 0.5f, 6f), 0.8f);
            Block(s, "Beside", new Vector3(2f, 0.5f, 6f), 0.8f);
            var coin = s.Create("Gate");
            coin.tag = "Score";
            coin.transform.position = new Vector3(0, 0.5f, 3f);
            coin.AddComponent<BoxCollider>().isTrigger = true;
        });
        fx.D.Step(20);
        Assert.Null(Find(fx.Scene, "Hit"));
        Assert.NotNull(Find(fx.Scene, "Beside"));
        Assert.NotNull(Find(fx.Scene, "Gate"));
        // The bolts that passed the gate flew on.
        Assert.Contains(fx.Scene.Objects, go => go.name == "Bolt" && go.IsAlive() && go.transform.position.Z > 3.5f);
    }

    [Fact]
    public void WhenThePowerEndsProjectilesStopAndTheirDespawnerRemovesThem()
    {
        using var fx = WithFire(out var fire);
        fire.duration = 0.5f;
        fire.projectile!.AddComponent<DestroyScript>();
        fx.Press("Play");
        fx.D.Wait(0.6f);
        Assert.Equal(2, fire.isActive);
        var left = fx.Scene.Objects.Where(go => go.name == "Bolt" && go.IsAlive()).ToList();
        Assert.NotEmpty(left);
        var z = left[0].transform.position.Z;
        fx.D.Step(5);
        Assert.Equal(z, left[0].transform.position.Z);
        // 20 behind the running avatar, they are gone.
        fx.D.Wait(3f);
        Assert.Equal(0, Count(fx.Scene, "Bolt"));
    }

    [Theory]
    [InlineData(false)]   // the first pickup of the scene still waits ahead
    [InlineData(true)]    // the first was taken, its power ran out, and it is still on the track
    public void ProjectilesFlyForTheFirePickupTakenLast(bool firstTaken)
    {
        FirePowerUp? second = null;
        using var fx = WithFire(out var first, at: new Vector3(0, 0.5f, firstTaken ? 0f : 300f), extra: s =>
        {
            second = Fire(s, new Vector3(0, 0.5f, 6f), "LaterPickup");
            second.projectile!.AddComponent<Made>();
        });
        if (firstTaken)
        {
            first.duration = 0.1f;
            fx.D.Step(10);
            Assert.Equal(2, first.isActive);
            Assert.Same(first, FirePowerUp.current);
        }
        fx.Press("Play");
        Assert.True(fx.D.StepUntil(() => second!.isActive == 1, 120), "the avatar takes the second pickup");
        Assert.Same(second, FirePowerUp.current);
        var earlier = fx.Scene.Objects.Where(go => go.name == "Bolt" && go.IsAlive()).ToHashSet();
        int made = Made.count;
        fx.D.Step(10);
        Assert.True(Made.count > made);
        // Its bolts fly ahead of the running avatar, none is left standing behind it.
        float avatar = fx.Scene.FindWithTag("Player")!.transform.position.Z;
        var bolts = fx.Scene.Objects.Where(go => go.name == "Bolt" && go.IsAlive() && !earlier.Contains(go)).ToList();
        Assert.NotEmpty(bolts);
        Assert.All(bolts, b => Assert.True(b.transform.position.Z > avatar, $"a bolt at {b.transform.position.Z}, the avatar at {avatar}"));
    }

    [Fact]
    public void ANonPlayerContactCollectsNothing()
    {
        using var fx = WithFire(out var fire, at: new Vector3(0, 0.5f, 50f), extra: s =>
        {
            var stray = s.Add(Projectile());
            stray.name = "Stray";
            stray.transform.position = new Vector3(0, 0.5f, 50f);
        });
        fx.D.Step(3);
        Assert.Equal(0, fire.isActive);
        Assert.True(fire.GetComponent<Collider>()!.enabled);
    }
}
