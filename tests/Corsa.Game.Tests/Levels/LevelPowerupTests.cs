using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Levels;

/// <summary>The power-ups and hazards as the six levels have them, in the real scenes.</summary>
[Collection("Game")]
public sealed class LevelPowerupTests
{
    static List<GameObject> Templates<T>(LevelSession s, Func<T, List<GameObject>> list) where T : Behaviour
    {
        var spawner = s.Scene.FindObjectOfType<T>();
        return spawner is null ? new List<GameObject>() : list(spawner);
    }

    static bool Has<T>(IEnumerable<GameObject> templates) where T : class =>
        templates.Any(t => t.GetComponentsInChildren<T>(includeInactive: true).Length > 0);

    // Level: size-down, fire, shield, explosive barrels, cannons, fireballs.
    [Theory]
    [InlineData(1, false, false, false, false, false, false)]
    [InlineData(2, true, false, false, false, false, false)]
    [InlineData(3, true, true, false, false, false, false)]
    [InlineData(4, true, true, true, true, false, false)]
    [InlineData(5, true, true, false, true, true, true)]
    [InlineData(6, true, true, true, true, true, true)]
    public void ThePlayerMeetsThePowerUpsAndHazardsOneLevelAtATime(int level,
        bool sizeDown, bool fire, bool shield, bool explosive, bool cannons, bool fireballs)
    {
        using var s = new LevelSession(level);
        s.D.Step();
        var pickups = Templates<PowerUpSpawner>(s, p => p.powerupTemplates);
        var shields = Templates<ShieldSpawner>(s, p => p.powerupTemplates);
        var rows = Templates<ObjectSpawnerScript>(s, p => p.obstacleTemplates);
        Assert.Equal(sizeDown, Has<SizeDown>(pickups));
        Assert.Equal(fire, Has<FirePowerUp>(pickups));
        Assert.Equal(shield, Has<ShieldScript>(shields));
        Assert.Equal(explosive, Has<explotionScript>(rows));
        Assert.Equal(cannons, Has<FireCannon>(rows));
        Assert.Equal(fireballs, Has<FireShot>(rows));
        // A level has the spawners it has something for, and says nothing is missing.
        Assert.Equal(sizeDown || fire, s.Scene.FindObjectOfType<PowerUpSpawner>() is not null);
        Assert.Equal(shield, s.Scene.FindObjectOfType<ShieldSpawner>() is not null);
        Assert.DoesNotContain(s.Problems(), p => p.Message.EndsWith("is empty", StringComparison.Ordinal));
        // Every avatar bursts at a crash, and carries its (hidden) bubble.
        Assert.NotNull(s.Player.GetComponent<DestroyPlayer>()!.effectP);
        var bubble = s.Scene.FindWithTag("Difesa")!;
        Assert.Same(s.Player.transform, bubble.transform.parent);
        Assert.False(bubble.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(bubble.GetComponent<SphereCollider>()!.enabled);
    }

    [Fact]
    public void PickupsGlowSpinAndLeaveTheTrackWhenPassed()
    {
        using var s = new LevelSession(3);
        var pilot = new Pilot(s);
        s.Play();
        Assert.True(pilot.Fly(() => s.Scene.FindObjectOfType<FirePowerUp>() is not null || s.Scene.FindObjectOfType<SizeDown>() is not null, 1500));
        var pickup = (Behaviour?)s.Scene.FindObjectOfType<FirePowerUp>() ?? s.Scene.FindObjectOfType<SizeDown>()!;
        var look = pickup.GetComponent<MeshRenderer>()!;
        Assert.True(look.enabled);
        Assert.True(look.sharedMaterial!.emission.r + look.sharedMaterial.emission.g + look.sharedMaterial.emission.b > 0.3f);
        var turn = pickup.transform.rotation;
        s.D.Step(10);
        Assert.NotEqual(turn, pickup.transform.rotation);
        // The pilot steers around it; 10 behind the avatar it is gone.
        Assert.True(pilot.Fly(() => !pickup.IsAlive(), 900), "the pickup stayed on the track");
        Assert.True(s.Run.gameIsOn);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void ACrashBurstsTheBallExceptInTheFifthLevelWhereItDrops(int level, bool bursts)
    {
        using var s = new LevelSession(level);
        var pilot = new Pilot(s) { CrashAt = 1 };
        s.Play();
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 3000));
        s.D.Step();
        Assert.Equal(bursts, s.Scene.FindObjectOfType<ParticleSystem>() is not null);
        Assert.Equal(!bursts, s.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(s.Player.GetComponent<SphereCollider>()!.enabled);
        if (bursts)
        {
            // The burst ends and removes itself.
            s.D.Step(90);
            Assert.Null(s.Scene.FindObjectOfType<ParticleSystem>());
        }
    }

    /// <summary>The level's own fire pickup, put where the avatar is (with a long power for the measurement).</summary>
    static FirePowerUp FireAtTheAvatar(LevelSession s, float duration)
    {
        var template = s.Scene.FindObjectOfType<PowerUpSpawner>()!.powerupTemplates.First(t => t.GetComponent<FirePowerUp>() is not null);
        var copy = s.Scene.Instantiate(template, s.Position, Quaternion.Identity);
        var fire = copy.GetComponent<FirePowerUp>()!;
        fire.duration = duration;
        copy.GetComponent<DestroyPowerUp>()!.enabled = false;
        return fire;
    }

    /// <summary>A copy of the level's own pickup of kind <typeparamref name="T"/>, put where the avatar is.</summary>
    static T PickupAtTheAvatar<T>(LevelSession s, List<GameObject> templates) where T : Behaviour
    {
        var copy = s.Scene.Instantiate(templates.First(t => t.GetComponent<T>() is not null), s.Position, Quaternion.Identity);
        copy.GetComponent<DestroyPowerUp>()!.enabled = false;
        return copy.GetComponent<T>()!;
    }

    [Fact]
    public void APowerUpIsHeardStartingAndAgainWhenItRunsOut()
    {
        using var s = new LevelSession(6);
        var pilot = new Pilot(s);
        s.Play();
        var audio = s.D.Platform.Audio;
        pilot.Fly(() => false, 10);

        // Fire: a roar as it starts, three falling notes once, when it ends.
        audio.Clear();
        var fire = FireAtTheAvatar(s, 1f);
        s.D.Step(2);
        Assert.Equal(1, fire.isActive);
        Assert.Equal(1, audio.OneShots("fire"));
        Assert.Equal(0, audio.OneShots("powerdown"));
        Assert.True(pilot.Fly(() => fire.isActive == 2, 200));
        s.D.Step();
        Assert.Equal(1, audio.OneShots("powerdown"));

        // Size-down: the glide down as it is taken, the glide up as the ball grows back.
        audio.Clear();
        var shrink = PickupAtTheAvatar<SizeDown>(s, Templates<PowerUpSpawner>(s, p => p.powerupTemplates));
        s.D.Step(2);
        Assert.Equal(1, audio.OneShots("shrink"));
        Assert.Equal(0, audio.OneShots("grow"));
        Assert.True(pilot.Fly(() => !shrink.IsAlive(), 400));
        s.D.Step();
        Assert.Equal(1, audio.OneShots("grow"));

        // Shield: its sweep as it is taken, the falling notes as the bubble goes.
        audio.Clear();
        var shield = PickupAtTheAvatar<ShieldScript>(s, Templates<ShieldSpawner>(s, p => p.powerupTemplates));
        s.D.Step(2);
        Assert.True(shield.protection);
        Assert.Equal(1, audio.OneShots("shieldUp"));
        Assert.True(pilot.Fly(() => !shield.protection, 400));
        s.D.Step();
        Assert.Equal(1, audio.OneShots("powerdown"));
        Assert.True(s.Run.gameIsOn);
        pilot.Fly(() => false, 30);
        Assert.Equal(1, audio.OneShots("powerdown"));
    }

    [Fact]
    public void FireFramesWithACrashBurstAllocateNothing()
    {
        using var s = new LevelSession(3);
        var pilot = new Pilot(s);
        s.Play();
        var fire = FireAtTheAvatar(s, 10f);
        s.D.Step(2);
        Assert.Equal(1, fire.isActive);
        // Running a while: the bolts in flight reach their most, and the pool holds that many.
        pilot.Fly(() => false, 300);
        pilot.Lift();
        // The bolts clear the blocks ahead: the crash comes from a block rising right at the ball.
        var block = s.Scene.Create("Riser");
        block.tag = "Bloc";
        block.transform.position = s.Position;
        block.AddComponent<BoxCollider>().isTrigger = true;
        s.D.Step();
        Assert.False(s.Run.gameIsOn);
        // Projectiles keep leaving the standing ball. Once its first burst is over and the stream of bolts has
        // settled, the ball's burst is made once more (the level's own effect) and measured while it flies.
        s.D.Step(90);
        Assert.Null(s.Scene.FindObjectOfType<ParticleSystem>());
        var burst = s.Player.GetComponent<DestroyPlayer>()!.effectP!;
        s.Scene.Instantiate(burst, s.Position, Quaternion.Identity);
        s.D.Step(4);
        Assert.NotNull(s.Scene.FindObjectOfType<ParticleSystem>());
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.D.Step(36);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(s.Scene.FindObjectOfType<ParticleSystem>());
        Assert.True(s.Scene.Objects.Count(o => o.name == "Projectile" && o.IsAlive()) > 20);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ProjectilesClearTheObstaclesAheadAndNoneIsLeftOnTheTrack()
    {
        using var s = new LevelSession(3);
        var pilot = new Pilot(s);
        s.Play();
        var fire = FireAtTheAvatar(s, 3f);
        Assert.True(pilot.Fly(() => fire.isActive == 2, 400));
        Assert.True(s.Run.gameIsOn);
        // The stopped bolts are left behind and their despawner takes them.
        pilot.Fly(() => false, 200);
        Assert.Equal(0, s.Scene.Objects.Count(o => o.name == "Projectile" && o.IsAlive()));
    }

    [Fact]
    public void AHoveringFireballHomesOntoTheBallAndEndsTheRun()
    {
        using var s = new LevelSession(5);
        s.D.Step(30);
        s.Play();
        s.D.Step(5);
        var fireball = s.Scene.FindObjectOfType<ObjectSpawnerScript>()!.obstacleTemplates
            .SelectMany(t => t.GetComponentsInChildren<FireShot>(true)).First().gameObject;
        // The level's own fireball, hovering and bobbing, 20 ahead over the outer lane; the ball runs straight on.
        var copy = s.Scene.Instantiate(fireball, s.Position + new Vector3(2.5f, 0.45f, 20f), Quaternion.Identity);
        float nearest = float.MaxValue;
        Assert.True(s.D.StepUntil(() =>
        {
            var d = copy.transform.position - s.Position;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
            return !s.Run.gameIsOn;
        }, 120), "the fireball reaches the ball");
        Assert.True(nearest < 1f, $"the fireball came no nearer than {nearest}");
    }

    [Fact]
    public void AnExplosiveBarrelMakesTheBallVanish()
    {
        using var s = new LevelSession(4);
        s.D.Step();
        var barrelTemplate = s.Scene.FindObjectOfType<ObjectSpawnerScript>()!.obstacleTemplates
            .First(t => t.GetComponentsInChildren<explotionScript>(true).Length > 0);
        // The piece stands right ahead of the waiting ball, its barrel in the ball's lane.
        var piece = s.Scene.Instantiate(barrelTemplate, new Vector3(0, 0, 3f), Quaternion.Identity);
        var barrel = piece.GetComponentsInChildren<explotionScript>()[0];
        piece.transform.position = new Vector3(-barrel.transform.localPosition.X, 0, 3f);
        s.Play();
        Assert.True(s.D.StepUntil(() => !s.Run.gameIsOn, 120), "waited 120 frames for: !s.Run.gameIsOn");
        s.D.Step();
        Assert.False(barrel.IsAlive());
        Assert.False(s.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.Contains(s.Scene.Objects, o => o.name == "Explosion" && o.IsAlive());
        Assert.Equal(1, s.D.Platform.Audio.OneShots("explosion"));
    }
}
