/*
 * Checks that destroyed copies of a pooled template are reused, that they return in the template's
 * state, and that steady use allocates no memory. BoltTemplate builds a detached template with a
 * child part; tests instantiate it, alter or destroy the copy, step a frame so the destruction
 * completes, and instantiate again. Getting the same object back proves reuse, and a different one
 * proves refusal. Gun and Blinker produce copies and coroutines every frame for the allocation
 * tests.
 */
using System.Collections;
using System.Numerics;
using Corsa.Engine.Hosting;
using static Corsa.Engine.Tests.Physics.PhysicsFixture;

namespace Corsa.Engine.Tests.Core;

/// <summary>A bolt as a game would write it: flies, counts its starts and contacts, remembers its own object.</summary>
public sealed class Bolt : Behaviour
{
    public float speed = 10f;
    /// <summary>
    /// Set to the template's own object, so each copy, fresh or reused, must have it pointed at
    /// itself.
    /// </summary>
    public GameObject? self;
    public int starts;
    public int hits;
    public List<int> marks = new();
    protected internal override void Start() => starts++;
    /// <summary>
    /// Moves by speed times the frame's time, for example 0.2 units when deltaTime is 0.02.
    /// </summary>
    protected internal override void LateUpdate() => transform.Translate(0, 0, speed * Time.deltaTime);
    protected internal override void OnTriggerEnter(Collider other) { hits++; marks.Add(hits); }
}

/// <summary>Makes one copy of a template a frame and destroys each copy after <see cref="lifeFrames"/> frames.</summary>
public sealed class Gun : Behaviour
{
    public GameObject template = null!;
    public int lifeFrames = 10;
    public bool firing = true;
    /// <summary>
    /// Copies are queued in firing order, so the oldest is at the head. The initial capacity of 64
    /// exceeds the number alive at once with the default lifeFrames, so the queue never has to grow
    /// while allocations are measured.
    /// </summary>
    readonly Queue<(GameObject go, long frame)> live = new(64);
    protected internal override void Update()
    {
        // With lifeFrames 10, a copy fired in frame 1 is destroyed in frame 11. The loop can stop
        // at the first copy that is too young because the ones behind it are younger still.
        long f = Time.frameCount;
        while (live.Count > 0 && f - live.Peek().frame >= lifeFrames) Destroy(live.Dequeue().go);
        if (firing) live.Enqueue((Instantiate(template, transform.position, Quaternion.Identity), f));
    }
}

public class PoolTests
{
    static GameObject BoltTemplate(bool pooled = true)
    {
        var t = new GameObject("Bolt") { pooled = pooled };
        t.AddComponent<SphereCollider>().isTrigger = true;
        var rb = t.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        t.AddComponent<Bolt>().self = t;
        var tip = new GameObject("Tip");
        tip.transform.SetParent(t.transform, false);
        tip.transform.localPosition = new Vector3(0, 0, 0.3f);
        tip.AddComponent<MeshRenderer>().mesh = Mesh.Cube();
        return t;
    }

    static HeadlessDriver Scene(Action<Scene> build) => Run(build);

    [Fact]
    public void ADestroyedCopyOfAPooledTemplateComesBackAsTheTemplateIs()
    {
        var template = BoltTemplate();
        GameObject? first = null;
        using var d = Scene(s => { });
        first = d.Scene.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        d.Step(3);
        var bolt = first.GetComponent<Bolt>()!;
        Assert.Equal(1, bolt.starts);
        // The next lines spoil a plain field, a list and a child's component, so that each must be
        // restored when the copy is reused.
        bolt.speed = 99;
        bolt.marks.Add(7);
        first.transform.Find("Tip")!.gameObject.GetComponent<MeshRenderer>()!.enabled = false;
        bolt.Destroy(first);
        // Destroy takes effect during this frame; only afterwards is the object available for
        // reuse.
        d.Step();
        Assert.False(first.IsAlive());

        var again = d.Scene.Instantiate(template, new Vector3(0, 0, 1), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.IsAlive());
        Assert.Equal(new Vector3(0, 0, 1), again.transform.position);
        var b = again.GetComponent<Bolt>()!;
        Assert.Equal(10f, b.speed);
        Assert.Empty(b.marks);
        Assert.Same(again, b.self);             // a reference into the template points into the copy again
        // Refilling the list from the template must not hand over the template's own list, or
        // later marks would end up in both.
        Assert.NotSame(template.GetComponent<Bolt>()!.marks, b.marks);
        Assert.True(again.transform.Find("Tip")!.gameObject.GetComponent<MeshRenderer>()!.enabled);
        d.Step();
        Assert.Equal(1, b.starts);              // woke and started afresh (the count came back to 0 first)
        Assert.Contains(again, d.Scene.Objects);
    }

    [Fact]
    public void AReusedCopyTouchesThingsAgain()
    {
        var template = BoltTemplate();
        using var d = Scene(s => Box(s, "Wall", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f), trigger: true));
        var a = d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        d.Step(20);
        Assert.Equal(1, a.GetComponent<Bolt>()!.hits);
        a.GetComponent<Bolt>()!.Destroy(a);
        d.Step();
        // Back at once, before the physics has let go of the old registration.
        var b = d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        d.Step(20);
        // A count of 2 would mean the first life's hit survived the reuse, and 0 that the physics
        // still regarded the wall as already touched.
        Assert.Equal(1, b.GetComponent<Bolt>()!.hits);
    }

    [Fact]
    public void ACopyThatLostAPartComesBackWhole()
    {
        var template = BoltTemplate();
        using var d = Scene(s => { });
        var a = d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var bolt = a.GetComponent<Bolt>()!;
        var tip = a.transform.Find("Tip")!.gameObject;
        // Destroys only the child, so the copy is incomplete when it is itself destroyed two lines
        // of play later.
        bolt.Destroy(tip);
        d.Step();
        Assert.Null(a.transform.Find("Tip"));
        bolt.Destroy(a);
        d.Step();
        var b = d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        Assert.Same(tip, b.transform.Find("Tip")!.gameObject);
        Assert.True(tip.IsAlive());
        Assert.Same(b.transform, tip.transform.parent);
        // The root is at the origin, so the tip's world position equals the local offset set in
        // the template.
        Assert.Equal(new Vector3(0, 0, 0.3f), tip.transform.position);
        Assert.True(tip.GetComponent<MeshRenderer>()!.IsAlive());
        var objects = d.Scene.Objects;
        Assert.Same(tip, objects[objects.Count - 1]);   // listed after its root, as a fresh copy's part is
        Assert.Same(b, objects[objects.Count - 2]);
    }

    /// <summary>
    /// Each string selects a case in the test below. One without a matching case would leave the
    /// copy unchanged, and the test would fail because the copy is reused.
    /// </summary>
    public static TheoryData<string> Changes => new() { "component removed", "part moved out", "object hung under it", "component added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ACopyWhoseShapeChangedIsNotReused(string change)
    {
        var template = BoltTemplate();
        using var d = Scene(s => { });
        var a = d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var bolt = a.GetComponent<Bolt>()!;
        var tip = a.transform.Find("Tip")!;
        var other = d.Scene.Create("Other");
        // Unlike a destroyed child object, which is put back, these changes rule the copy out of
        // reuse.
        switch (change)
        {
            case "component removed": bolt.Destroy(tip.gameObject.GetComponent<MeshRenderer>()!); break;
            case "part moved out": tip.SetParent(other.transform); break;
            case "object hung under it": other.transform.SetParent(tip); break;
            case "component added": tip.gameObject.AddComponent<SphereCollider>(); break;
        }
        // Lets the change take effect before the root is destroyed, so the two are not handled in
        // the same frame.
        d.Step();
        bolt.Destroy(a);
        d.Step();
        var b = d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.NotNull(b.transform.Find("Tip")!.gameObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void UnpooledTemplatesAreCopiedAfreshEveryTime()
    {
        var template = BoltTemplate(pooled: false);
        using var d = Scene(s => { });
        var a = d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        a.GetComponent<Bolt>()!.Destroy(a);
        d.Step();
        Assert.NotSame(a, d.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void FiringAPooledTemplateEveryFrameAllocatesNothing()
    {
        var template = BoltTemplate();
        using var d = Scene(s =>
        {
            Box(s, "Wall", new Vector3(0, 0, 1.5f), new Vector3(4, 4, 0.5f), trigger: true);
            s.Create("Gun").AddComponent<Gun>().template = template;
        });
        // Warms up until copies are being recycled and internal buffers have reached their size;
        // the 300 frames after it are the ones measured.
        d.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A copy lives ten frames and one is fired each frame, so about ten are alive at once. The
        // count uses LINQ, which allocates, and therefore comes after the memory check.
        Assert.InRange(PoolCount(d.Scene, "Bolt"), 9, 11);
    }

    static int PoolCount(Scene s, string name) => s.Objects.Count(o => o.name == name && o.IsAlive());

    /// <summary>A routine that waits a frame and ends, reused from a free list like a game's hand-written routine.</summary>
    sealed class Blink : IEnumerator
    {
        /// <summary>
        /// Head of a linked list of finished routines, chained through next.
        /// </summary>
        public static Blink? free;
        Blink? next;
        int step;
        /// <summary>
        /// Pops the head of the list, or makes a new routine if the list is empty, and sets step
        /// back to 0 so that it runs from the beginning.
        /// </summary>
        public static Blink Take() { var b = free ?? new Blink(); free = b.next; b.next = null; b.step = 0; return b; }
        public object? Current => null;
        public bool MoveNext()
        {
            // The first call returns true, which waits a frame. The second puts the routine back
            // on the free list and ends it, so a later Take can hand out the same object.
            if (step++ == 0) return true;
            next = free; free = this;
            return false;
        }
        public void Reset() => step = 0;
    }

    sealed class Blinker : Behaviour
    {
        /// <summary>
        /// Ignores the returned value, as the test covers routines started without keeping a
        /// handle.
        /// </summary>
        protected internal override void Update() => RunCoroutine(Blink.Take());
    }

    [Fact]
    public void RoutinesStartedEveryFrameWithoutAHandleAllocateNothing()
    {
        using var d = Scene(s => s.Create("Blinker").AddComponent<Blinker>());
        d.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A routine started in one frame ends in the next, so no more than the latest two can be
        // present; a larger number would mean finished routines pile up.
        Assert.InRange(d.Scene.Routines.Count, 1, 2);
    }
}
