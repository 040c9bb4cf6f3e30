/*
 * Checks what Destroy removes and when. An object or component marked for destruction lives on
 * until the frame ends, and then goes together with its children, routines and delayed calls. The
 * tests therefore call Destroy, step once to let it take effect, and look at the scene afterwards.
 */
using Corsa.Engine.Timing;

namespace Corsa.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithTheChildren()
    {
        var log = new List<string>();
        Probe root = null!, child = null!;
        bool aliveAfterDestroy = false, foundAfterDestroy = false;
        using var d = Fixture.Run(s =>
        {
            root = s.AddProbe("Root", log);
            child = s.AddProbe("Child", log, root.transform);
            s.AddProbe("Killer", null).update = k =>
            {
                // Acts in the second frame alone and records the state straight after Destroy,
                // within the same Update, when root and child must still be alive and found.
                if (k.Time.frameCount != 2) return;
                k.Destroy(root.gameObject);
                aliveAfterDestroy = root.IsAlive() && child.gameObject.IsAlive();
                foundAfterDestroy = k.Scene.Find("Root") != null;
            };
        });
        d.Step();
        // Drops the hooks of the first frame, so the Late entries checked below can come only from
        // the frame of the destruction.
        log.Clear();
        d.Step();
        Assert.True(aliveAfterDestroy);
        Assert.True(foundAfterDestroy);
        Assert.Contains("Root.Late", log);      // the rest of the frame still runs
        Assert.Contains("Child.Late", log);
        Assert.False(root.IsAlive());
        Assert.False(root.gameObject.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.transform.IsAlive());
        Assert.Null(d.Scene.Find("Root"));
        Assert.DoesNotContain(d.Scene.Objects, o => o.name is "Root" or "Child");
        log.Clear();
        d.Step(2);
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyingAnObjectStopsTheRoutinesAndDelayedCallsOfItAndItsChildren()
    {
        var log = new List<string>();
        Probe root = null!, child = null!;
        using var d = Fixture.Run(s =>
        {
            root = s.AddProbe("Root", null);
            child = s.AddProbe("Child", log, root.transform);
        });
        root.StartCoroutine(Ticks(log, "root-tick"));
        child.StartCoroutine(Ticks(log, "child-tick"));
        child.Invoke(nameof(Probe.Called), 0.1f);
        root.Destroy(root.gameObject);
        d.Step();               // removed at the end of this frame
        log.Clear();
        d.Step(10);
        Assert.Empty(log);
        // The empty log shows that nothing ran; the two counts show that the entries were also
        // removed from the scene's lists.
        Assert.Equal(0, d.Scene.Routines.Count);
        Assert.Equal(0, d.Scene.Delayed.Count);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var log = new List<string>();
        Probe p = null!;
        using var d = Fixture.Run(s => p = s.AddProbe("P", log));
        // Given the component and not its game object, Destroy takes away just that component.
        p.Destroy(p);
        d.Step();
        Assert.False(p.IsAlive());
        Assert.True(p.gameObject.IsAlive());
        Assert.Null(p.gameObject.GetComponent<Probe>());
        log.Clear();
        d.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void AnObjectOfThePersistentSceneDestroyedFromTheActiveSceneLeavesItsOwnScene()
    {
        Probe keeper = null!, killer = null!;
        using var d = Fixture.Run(s => killer = s.AddProbe("Killer", null));
        // The keeper is put in the persistent scene while the killer lives in the active one, so
        // the removal has to find the scene that owns the object.
        keeper = d.Host.Persistent.Add(Fixture.DetachedProbe("Keeper", null).gameObject).GetComponent<Probe>()!;
        killer.Destroy(keeper.gameObject);
        d.Step();
        Assert.False(keeper.IsAlive());
        Assert.DoesNotContain(keeper.gameObject, d.Host.Persistent.Objects);
    }

    static IEnumerator<object?> Ticks(List<string> log, string what)
    {
        // Does not end by itself, so a routine that outlived its object would go on adding lines.
        while (true) { log.Add(what); yield return null; }
    }
}
