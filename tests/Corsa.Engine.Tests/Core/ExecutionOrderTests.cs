/*
 * Checks that hooks and contacts reach behaviours by the execution order of their class, and for
 * equal orders by the order in which they were added. The small OrderedProbe subclasses write
 * their class name and hook to a shared list. Run starts a scene with them, Add puts one on a new
 * object, and the tests add them in an order that differs from the expected one, so that the
 * attribute has to decide.
 */
using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Core;

/// <summary>Writes "Name.Hook" for its hooks; subclasses differ only in their execution order.</summary>
public abstract class OrderedProbe : Behaviour
{
    /// <summary>
    /// Set after AddComponent returns, so a hook that ran inside that call would find null here.
    /// </summary>
    public List<string> log = null!;
    /// <summary>
    /// The runtime type gives the name, so subclasses need no code of their own to be told apart in
    /// the log.
    /// </summary>
    void Note(string hook) => log.Add(GetType().Name + "." + hook);
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("Fixed");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("Late");
    protected internal override void OnTriggerEnter(Collider other) => Note("Trigger");
}

[ExecutionOrder(-5)] public sealed class Early : OrderedProbe;
public sealed class Plain : OrderedProbe;
public sealed class PlainToo : OrderedProbe;
[ExecutionOrder(5)] public sealed class Late : OrderedProbe;
/// <summary>Inherits its base's order.</summary>
public class EarlyBase : OrderedProbe;
/// <summary>
/// The attribute stands on this class, and EarlyDerived has none; it comes first in the test below
/// only if the order is looked up through base classes.
/// </summary>
[ExecutionOrder(-5)] public class EarlyDerivedRoot : OrderedProbe;
public sealed class EarlyDerived : EarlyDerivedRoot;

public class ExecutionOrderTests
{
    /// <summary>
    /// Component errors are rethrown, so an exception in a hook fails the test instead of leaving a
    /// line missing from the log.
    /// </summary>
    static HeadlessDriver Run(Action<Scene> build)
    {
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        d.Host.Scenes.Register("S", build);
        d.Host.Start("S");
        return d;
    }

    static T Add<T>(Scene s, string obj, List<string> log) where T : OrderedProbe, new()
    {
        var p = s.Create(obj).AddComponent<T>();
        p.log = log;
        return p;
    }

    [Fact]
    public void EveryHookFollowsTheClassOrderThenTheWakeOrder()
    {
        var log = new List<string>();
        using var d = Run(s =>
        {
            // Created latest-first: the order attribute, not the creation order, decides.
            Add<Late>(s, "a", log);
            Add<PlainToo>(s, "b", log);
            Add<Plain>(s, "c", log);
            Add<EarlyDerived>(s, "d", log);
        });
        // Start has already run when Run returns, before the first Step. PlainToo and Plain carry
        // no attribute, so they fall between -5 and 5 and keep the order in which they were added.
        Assert.Equal(["EarlyDerived.Start", "PlainToo.Start", "Plain.Start", "Late.Start"], log);
        log.Clear();
        d.Step();
        Assert.Equal([
            "EarlyDerived.Fixed", "PlainToo.Fixed", "Plain.Fixed", "Late.Fixed",
            "EarlyDerived.Update", "PlainToo.Update", "Plain.Update", "Late.Update",
            "EarlyDerived.Late", "PlainToo.Late", "Plain.Late", "Late.Late",
        ], log);
    }

    [Fact]
    public void ABehaviourAddedWhileTheSceneRunsTakesItsPlaceInTheOrder()
    {
        var log = new List<string>();
        GameObject holder = null!;
        using var d = Run(s =>
        {
            Add<Late>(s, "a", log);
            Add<Plain>(s, "b", log);
            holder = s.Create("holder");
        });
        // Added last, to a scene that has already started, yet its Update must come before those
        // of the two older behaviours.
        holder.AddComponent<Early>().log = log;
        d.Step();
        log.RemoveAll(l => !l.EndsWith(".Update", StringComparison.Ordinal));
        Assert.Equal(["Early.Update", "Plain.Update", "Late.Update"], log);
    }

    [Fact]
    public void AContactReachesTheBehavioursOfAnObjectByClassOrderThenComponentOrder()
    {
        var log = new List<string>();
        GameObject receiver = null!, other = null!;
        using var d = Run(s =>
        {
            receiver = s.Create("R");
            receiver.AddComponent<SphereCollider>().radius = 0.5f;
            var rb = receiver.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.isKinematic = true;
            // Added latest-first on one object.
            receiver.AddComponent<Late>().log = log;
            receiver.AddComponent<PlainToo>().log = log;
            receiver.AddComponent<Plain>().log = log;
            receiver.AddComponent<Early>().log = log;
            other = s.Create("O");
            other.transform.position = new Vector3(0, 0, 10);
            other.AddComponent<BoxCollider>().isTrigger = true;
        });
        log.Clear();
        // The trigger box began 10 units away, out of reach of the 0.5 sphere. Moving it onto the
        // receiver makes the contact begin in the next step, after the log was cleared.
        other.transform.position = Vector3.Zero;
        d.Step();
        Assert.Equal(["Early.Trigger", "PlainToo.Trigger", "Plain.Trigger", "Late.Trigger"], log.Where(l => l.EndsWith("Trigger", StringComparison.Ordinal)));
    }
}
