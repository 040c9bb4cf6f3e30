using System.Numerics;

namespace Corsa.Engine.Effects;

/// <summary>
/// A burst of short-lived particles: when the system starts, <see cref="burst"/> particles leave its object's
/// position along <see cref="direction"/> (within <see cref="spread"/> degrees of it) at a speed between
/// <see cref="speedMin"/> and <see cref="speedMax"/>, fall with <see cref="gravity"/>, slow with
/// <see cref="drag"/>, and go from <see cref="startSize"/>/<see cref="startColor"/> to
/// <see cref="endSize"/>/<see cref="endColor"/> over their life. The particles live in a buffer the system keeps
/// (a reused copy keeps it too), are simulated every frame, headless or not, and drawn by the window. They have
/// no colliders: an effect never changes a contact. With <see cref="removeWhenDone"/> the object removes itself
/// once every system on it has finished.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public int burst = 24;
    /// <summary>Seconds a particle lives at most; each lives between 60 % and 100 % of it.</summary>
    public float lifetime = 0.8f;
    public float speedMin = 2f;
    public float speedMax = 5f;
    /// <summary>Main direction in the object's own axes.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the cone the particles leave in; 180 sends them every way.</summary>
    public float spread = 180f;
    /// <summary>Where the burst comes from, in the object's own axes.</summary>
    public Vector3 offset;
    /// <summary>Particles start anywhere within this distance of the burst's point.</summary>
    public float startRadius;
    /// <summary>Downward pull in units per second squared.</summary>
    public float gravity;
    /// <summary>Share of the speed lost per second.</summary>
    public float drag;
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Turns per second of each particle about its own axis (drawn as a tumbling shard).</summary>
    public float spin;
    /// <summary>Added over what lies behind (glows), instead of blended over it (smoke).</summary>
    public bool additive = true;
    public bool removeWhenDone = true;

    /// <summary>One particle as the window draws it.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float life;
        public float angle;
        public float sizeFactor;
    }

    [KeepOnReuse] Particle[]? buffer;
    int alive;
    bool emitted;
    uint seed;
    static uint seeds = 0x9E3779B9u;

    /// <summary>Particles alive now.</summary>
    public int aliveCount => alive;

    /// <summary>The burst has been made and every particle of it has died.</summary>
    public bool isDone => emitted && alive == 0;

    /// <summary>Particle <paramref name="i"/> (0 ≤ i &lt; <see cref="aliveCount"/>) as it looks now.</summary>
    public void GetParticle(int i, out Vector3 position, out float size, out Color color, out float angle)
    {
        ref var p = ref buffer![i];
        float t = p.life > 0 ? Math.Clamp(p.age / p.life, 0f, 1f) : 1f;
        position = p.position;
        size = (startSize + (endSize - startSize) * t) * p.sizeFactor;
        color = Color.Lerp(startColor, endColor, t);
        angle = p.angle;
    }

    internal override void OnEnterScene(Scene scene) => scene.Registry<ParticleSystem>().Add(this);
    internal override void MakeRoomIn(Scene scene, int count) => scene.MakeRoom<ParticleSystem>(count);
    internal override void OnLeaveScene(Scene scene) => scene.Unregister(this);

    protected internal override void Start() => Emit();

    internal override void PrepareStocked() => MakeBuffer();

    /// <summary>The buffer holds a whole burst; returns the burst's size.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(buffer))]
    int MakeBuffer()
    {
        int n = Math.Max(0, burst);
        if (buffer is null || buffer.Length < n) buffer = new Particle[n];
        return n;
    }

    /// <summary>Makes the burst now (also again, for a system that is reused).</summary>
    public void Emit()
    {
        int n = MakeBuffer();
        seed = Next(ref seeds) ^ ((uint)gameObject.id * 2654435761u);
        if (seed == 0) seed = 1;
        var origin = transform.TransformPoint(offset);
        var axis = transform.TransformDirection(direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.UnitY);
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * Mathf.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref buffer[i];
            var dir = InCone(axis, cosMax);
            p.position = origin + (startRadius > 0 ? InCone(Vector3.UnitY, -1f) * startRadius * Rand() : Vector3.Zero);
            p.velocity = dir * (speedMin + (speedMax - speedMin) * Rand());
            p.age = 0f;
            p.life = Math.Max(0.01f, lifetime) * (0.6f + 0.4f * Rand());
            p.angle = Rand() * MathF.Tau;
            p.sizeFactor = 0.7f + 0.6f * Rand();
        }
        alive = n;
        emitted = true;
    }

    protected internal override void Update()
    {
        if (!emitted) return;
        float dt = Time.deltaTime;
        if (alive > 0) Advance(dt);
        if (alive == 0 && removeWhenDone && AllDone()) Destroy(gameObject);
    }

    void Advance(float dt)
    {
        var buf = buffer!;
        var pull = new Vector3(0f, -gravity * dt, 0f);
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        float turn = spin * MathF.Tau * dt;
        for (int i = 0; i < alive;)
        {
            ref var p = ref buf[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                // The last live particle takes the dead one's place.
                buf[i] = buf[--alive];
                continue;
            }
            p.velocity = p.velocity * keep + pull;
            p.position += p.velocity * dt;
            p.angle += turn;
            i++;
        }
    }

    bool AllDone()
    {
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem ps && !ps.IsDestroyed && ps.enabled && !ps.isDone) return false;
        return true;
    }

    // ---- a small random source of its own, so that effects never shift the game's random sequence ----

    static uint Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    float Rand() => (Next(ref seed) >> 8) * (1f / 16777216f);

    /// <summary>A unit vector within the cone around <paramref name="axis"/> whose half-angle has cosine <paramref name="cosMax"/>.</summary>
    Vector3 InCone(Vector3 axis, float cosMax)
    {
        float z = 1f - Rand() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Rand() * MathF.Tau;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        // Turn local +z onto the axis.
        var from = Vector3.UnitZ;
        float d = Vector3.Dot(from, axis);
        if (d > 0.9999f) return local;
        if (d < -0.9999f) return new Vector3(local.X, -local.Y, -local.Z);
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, axis)), MathF.Acos(Math.Clamp(d, -1f, 1f)));
        return Vector3.Transform(local, q);
    }
}
