using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Physics;

/// <summary>A headless host with one physics step per frame and a scene built by the test.</summary>
static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static HeadlessDriver Run(Action<Scene> build)
    {
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: Step);
        d.Host.Scenes.Register("T", s => build(s));
        d.Host.Start("T");
        return d;
    }

    public static GameObject Box(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = s.Create(name, parent);
        go.transform.localPosition = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public static GameObject Ball(Scene s, string name, Vector3 pos, float radius, bool trigger = false, Transform? parent = null)
    {
        var go = s.Create(name, parent);
        go.transform.localPosition = pos;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(GameObject go, bool gravity = false, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        return rb;
    }
}

/// <summary>Writes each contact it hears as "receiver&lt;other".</summary>
sealed class ContactLog : Behaviour
{
    // Not a List field: a copy made by Instantiate would get its own list instead of the test's.
    public ICollection<string> log = null!;
    protected internal override void OnTriggerEnter(Collider other) => log.Add(name + "<" + other.name);
}

/// <summary>Counts contacts without allocating.</summary>
sealed class ContactCounter : Behaviour
{
    public int count;
    protected internal override void OnTriggerEnter(Collider other) => count++;
}

/// <summary>Moves its body at a fixed velocity every physics step, the way a run controller does.</summary>
sealed class SetVelocity : Behaviour
{
    public Vector3 value;
    public Rigidbody rb = null!;
    protected internal override void FixedUpdate() => rb.velocity = value;
}
