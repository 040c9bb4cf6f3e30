/*
 * Covers the life of a particle burst: it spreads, shrinks, fades, falls under gravity, causes no
 * trigger contacts and removes its own object when finished. Sparks builds a configured template,
 * and the tests instantiate copies of it into a headless scene and step that scene. Burster spawns
 * copies from inside Update, so the last test can measure allocation while effects come and go.
 */
using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Engine.Tests.Core;
using Corsa.Engine.Tests.Physics;
using static Corsa.Engine.Tests.Physics.PhysicsFixture;

namespace Corsa.Engine.Tests.Effects;

/// <summary>Makes a copy of an effect every third frame and forgets it: the effects remove themselves.</summary>
public sealed class Burster : Behaviour
{
    public GameObject template = null!;
    protected internal override void Update()
    {
        if (Time.frameCount % 3 == 0) Instantiate(template, transform.position, Quaternion.Identity);
    }
}

public class ParticleSystemTests
{
    static GameObject Sparks(bool pooled = false, float gravity = 0f)
    {
        var t = new GameObject("Sparks") { pooled = pooled };
        var ps = t.AddComponent<ParticleSystem>();
        ps.burst = 30;
        ps.lifetime = 0.5f;
        ps.speedMin = 2f;
        ps.speedMax = 4f;
        ps.gravity = gravity;
        ps.startSize = 0.3f;
        ps.endSize = 0.1f;
        ps.startColor = new Color(1, 0.8f, 0.2f, 1);
        ps.endColor = new Color(1, 0.2f, 0, 0);
        return t;
    }

    [Fact]
    public void ABurstFliesOutFadesAndTheEffectRemovesItself()
    {
        using var d = Run(s => { });
        var fx = d.Scene.Instantiate(Sparks(), new Vector3(0, 1, 10), Quaternion.Identity);
        var ps = fx.GetComponent<ParticleSystem>()!;
        d.Step();
        Assert.Equal(30, ps.aliveCount);
        d.Step(5);
        for (int i = 0; i < ps.aliveCount; i++)
        {
            ps.GetParticle(i, out var p, out var size, out var color, out _);
            float away = Vector3.Distance(p, new Vector3(0, 1, 10));
            // Six steps of 0.02 s make 0.12 s, so the fastest particle has gone 4 * 0.12 = 0.48
            // and the slowest 0.24; the bounds leave a little slack on both sides.
            Assert.InRange(away, 0.2f, 4f * 0.12f + 0.01f);
            Assert.True(size < 0.3f * 1.3f && size > 0f);
            Assert.True(color.a < 1f && color.a > 0f);
        }
        // Now 31 steps, or 0.62 s, against a lifetime of 0.5 s.
        d.Step(25);          // past every particle's life
        Assert.Equal(0, ps.aliveCount);
        Assert.True(ps.isDone);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void GravityPullsTheBurstDown()
    {
        using var d = Run(s => { });
        var ps = d.Scene.Instantiate(Sparks(gravity: 30f), Vector3.Zero, Quaternion.Identity).GetComponent<ParticleSystem>()!;
        d.Step(12);
        float y = 0;
        for (int i = 0; i < ps.aliveCount; i++) { ps.GetParticle(i, out var p, out _, out _, out _); y += p.Y; }
        // Free fall at 30 for 0.24 s is about 0.86 down, so the mean passes -0.5 even with some
        // particles thrown upwards. With no particles alive the division gives NaN and the check
        // fails.
        Assert.True(y / ps.aliveCount < -0.5f);
    }

    [Fact]
    public void AnEffectNeverTouchesAnything()
    {
        ContactCounter? wall = null;
        using var d = Run(s =>
        {
            var w = Box(s, "Wall", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
            wall = w.AddComponent<ContactCounter>();
        });
        // The burst starts at the centre of the trigger box and travels at most 0.8 in ten steps,
        // so it stays inside the box throughout.
        d.Scene.Instantiate(Sparks(), Vector3.Zero, Quaternion.Identity);
        d.Step(10);
        Assert.Equal(0, wall!.count);
    }

    [Fact]
    public void PooledBurstsEveryFewFramesAllocateNothing()
    {
        using var d = Run(s => s.Create("Burster").AddComponent<Burster>().template = Sparks(pooled: true));
        // Warm-up: the first bursts may allocate while the pool fills, so counting starts after
        // them.
        d.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One every 3 frames, each gone after at most 25 frames.
        Assert.InRange(d.Scene.Index<ParticleSystem>().Count, 7, 10);
    }
}
