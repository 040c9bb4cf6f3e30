/*
 * Pins down when behaviours are created and which hooks they get as objects and components are
 * switched on or off, re-parented, or fail. A test builds a small scene in the callback given to
 * Fixture.Run, steps the returned driver frame by frame and compares a shared list of "Name.Hook"
 * strings with the expected order. Awake comes inside the call that first makes an object active,
 * while Start comes with a frame, so checks stand both before and after a step. The fault tests
 * read the host's error log and kept errors as well.
 */
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Core;

public class ActivationTests
{
    [Fact]
    public void AnInactiveObjectIsCreatedOnItsFirstActivationWithItsActiveChildren()
    {
        var log = new List<string>();
        Probe panel = null!;
        using var d = Fixture.Run(s =>
        {
            panel = s.AddProbe("Panel", log);
            s.AddProbe("Row", log, panel.transform);
            s.AddProbe("Hidden", log, panel.transform).gameObject.SetActive(false);
            panel.gameObject.SetActive(false);
        });
        // Three whole frames pass with the root inactive, and not even Awake may have run for it
        // or its children.
        d.Step(3);
        Assert.Empty(log);

        panel.gameObject.SetActive(true);
        Assert.Equal(["Panel.Awake", "Row.Awake"], log);   // at once, inside SetActive
        log.Clear();
        d.Step();
        // A hook runs for both objects before the next hook begins, parent first. Hidden is
        // missing because its own flag is still off, although its parent is now active.
        Assert.Equal(["Panel.Start", "Row.Start", "Panel.Fixed", "Row.Fixed", "Panel.Update", "Row.Update", "Panel.Late", "Row.Late"], log);

        // Off and on again is not a second creation.
        log.Clear();
        panel.gameObject.SetActive(false);
        d.Step();
        panel.gameObject.SetActive(true);
        Assert.Empty(log);
        // Hidden has not been created so far, so this is its first activation and its Awake runs
        // inside the call, long after its siblings were created.
        panel.transform.Find("Hidden")!.gameObject.SetActive(true);
        Assert.Equal(["Hidden.Awake"], log);
    }

    [Fact]
    public void AChildActivatedUnderAnInactiveParentWaitsForTheParent()
    {
        var log = new List<string>();
        Probe parent = null!, child = null!;
        using var d = Fixture.Run(s =>
        {
            parent = s.AddProbe("Parent", log);
            child = s.AddProbe("Child", log, parent.transform);
            child.gameObject.SetActive(false);
            parent.gameObject.SetActive(false);
        });
        // The child's own flag is now on, but the parent's is still off, so it stays inactive in
        // the hierarchy and is not created. Activating the parent then creates both, the parent
        // first.
        child.gameObject.SetActive(true);
        d.Step();
        Assert.Empty(log);
        Assert.False(child.gameObject.activeInHierarchy);
        parent.gameObject.SetActive(true);
        Assert.Equal(["Parent.Awake", "Child.Awake"], log);
    }

    /// <summary>Every object of the scene, and every part of the copies made, is active in the hierarchy exactly when
    /// it and all its parents are active, after each change of a flag or a parent, and for pooled copies taken back.</summary>
    [Fact]
    public void ActiveInHierarchyFollowsEveryChangeOfAFlagOrAParent()
    {
        // Built outside a scene to serve as the source of copies. Lid is off, so Marker below it
        // is inactive in the hierarchy although its own flag is on, while Block is active; a fresh
        // copy thus starts with both cases.
        var template = new GameObject("Row") { pooled = true };
        var lid = new GameObject("Lid");
        lid.transform.SetParent(template.transform, false);
        lid.SetActive(false);
        new GameObject("Marker").transform.SetParent(lid.transform, false);
        new GameObject("Block").transform.SetParent(template.transform, false);

        Scene scene = null!;
        GameObject a = null!, b = null!, c = null!, d = null!;
        using var driver = Fixture.Run(s =>
        {
            scene = s;
            a = s.Create("A");
            b = s.Create("B", a.transform);
            c = s.Create("C", b.transform);
            d = s.Create("D");
        });
        var copies = new List<GameObject>();
        // Remembers the copy so that the steps can reach the newest one as copies[^1]; the step
        // that destroys a copy also takes it off this list.
        GameObject Copy() { var g = scene.Instantiate(template); copies.Add(g); return g; }
        GameObject Part(GameObject root, string path) => root.transform.Find(path)!.gameObject;

        // The steps run in this order and build on the state left by those before. With B off,
        // moving C to D makes C active, and switching D off makes it inactive again. Moving or
        // dropping a step changes the cases that the later ones cover.
        var steps = new (string what, Action act)[]
        {
            ("B off", () => b.SetActive(false)),
            ("C to D", () => c.transform.SetParent(d.transform)),
            ("D off", () => d.SetActive(false)),
            ("D on", () => d.SetActive(true)),
            ("C back under the inactive B", () => c.transform.SetParent(b.transform)),
            ("B on", () => b.SetActive(true)),
            ("a copy", () => Copy()),
            ("its lid shown", () => Part(copies[^1], "Lid").SetActive(true)),
            ("its block hidden, the copy under A", () => { Part(copies[^1], "Block").SetActive(false); copies[^1].transform.SetParent(a.transform); }),
            ("A off", () => a.SetActive(false)),
            ("the copy to the top", () => copies[^1].transform.SetParent(null)),
            ("the copy's marker taken alone", () => { scene.Destroy(Part(copies[^1], "Lid/Marker")); }),
            ("the copy removed", () => { scene.Destroy(copies[^1]); copies.RemoveAt(copies.Count - 1); }),
            ("a copy again (the one put back)", () => Copy()),
            ("A on", () => a.SetActive(true)),
            ("the new copy's lid shown", () => Part(copies[^1], "Lid").SetActive(true)),
        };
        foreach (var (what, act) in steps)
        {
            act();
            // Checked right after the change, when the flags must already agree, and again after a
            // frame, by which time objects destroyed in the step have left the scene.
            Check(what);
            driver.Step();
            Check(what + ", a frame later");
        }

        void Check(string when)
        {
            var all = new List<GameObject>(scene.Objects);
            foreach (var go in all)
            {
                bool expected = true;
                // Walks from the object up to its root and combines the flags. For Marker (on)
                // under Lid (off) this gives true, then false, and the result stays false whatever
                // the parents above say.
                for (var t = go.transform; t != null; t = t.parent) expected &= t.gameObject.activeSelf;
                Assert.True(expected == go.activeInHierarchy, $"{go.Path} after {when}: activeInHierarchy {go.activeInHierarchy}, should be {expected}");
            }
        }
    }

    [Fact]
    public void MovingAnObjectOutFromUnderAnInactiveParentCreatesIt()
    {
        var log = new List<string>();
        Probe item = null!;
        GameObject stage = null!;
        using var d = Fixture.Run(s =>
        {
            var shelf = s.Create("Shelf");
            shelf.SetActive(false);
            item = s.AddProbe("Item", log, shelf.transform);
            stage = s.Create("Stage");
        });
        // Shelf is off, so Item was not created during the build. The new parent is active, and
        // Item's Awake runs before SetParent returns; Start follows with the next frame.
        item.transform.SetParent(stage.transform);
        Assert.Equal(["Item.Awake"], log);
        d.Step();
        Assert.Equal(["Item.Awake", "Item.Start", "Item.Fixed", "Item.Update", "Item.Late"], log);
        // Going to the top level and back keeps the item active throughout, so a second Awake must
        // not appear.
        item.transform.SetParent(null);
        item.transform.SetParent(stage.transform);
        Assert.Single(log, l => l == "Item.Awake");
    }

    [Fact]
    public void AComponentAddedWhileItsObjectIsInactiveIsCreatedWhenTheObjectComesBack()
    {
        var log = new List<string>();
        GameObject go = null!;
        using var d = Fixture.Run(s => go = s.AddProbe("Box", null).gameObject);
        go.SetActive(false);
        // The log can be set after AddComponent because the object is inactive and Awake waits for
        // it. The first probe on Box has a null log, so the lines checked below come from this
        // one.
        go.AddComponent<Probe>().log = log;
        d.Step();
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(["Box.Awake"], log);
        d.Step();
        Assert.Equal(["Box.Awake", "Box.Start", "Box.Fixed", "Box.Update", "Box.Late"], log);
    }

    [Fact]
    public void ADisabledBehaviourIsCreatedButGetsNoOtherHookUntilEnabled()
    {
        var log = new List<string>();
        Probe p = null!;
        using var d = Fixture.Run(s =>
        {
            p = s.AddProbe("P", log);
            // Disabling the component, unlike deactivating its object, does not hold back Awake;
            // it holds back Start and the frame hooks.
            p.enabled = false;
        });
        d.Step(3);
        Assert.Equal(["P.Awake"], log);

        log.Clear();
        p.enabled = true;
        d.Step();
        Assert.Equal(["P.Start", "P.Fixed", "P.Update", "P.Late"], log);

        log.Clear();
        p.enabled = false;
        // The disabled frame adds nothing, so the list compared below holds just the frame after
        // enabling.
        d.Step();
        p.enabled = true;
        d.Step();
        Assert.Equal(["P.Fixed", "P.Update", "P.Late"], log);   // Start only once
    }

    [Fact]
    public void ABehaviourEnabledDuringUpdateStartsBeforeItsFirstLateUpdate()
    {
        var log = new List<string>();
        Probe late = null!;
        using var d = Fixture.Run(s =>
        {
            late = s.AddProbe("Late", log);
            late.enabled = false;
            // Late is enabled from another probe's Update in the second frame. It gets no
            // FixedUpdate or Update in that frame, but its Start must still run before the
            // LateUpdate that follows.
            s.AddProbe("Switch", null).update = p => { if (p.Time.frameCount == 2) late.enabled = true; };
        });
        d.Step(2);
        Assert.Equal(["Late.Awake", "Late.Start", "Late.Late"], log);
    }

    [Fact]
    public void AThrowingComponentIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        var log = new List<string>();
        using var d = Fixture.Run(s =>
        {
            s.AddProbe("Faulty", null).update = _ => throw new InvalidOperationException("boom");
            s.AddProbe("Healthy", log);
        }, rethrow: false);
        log.Clear();
        d.Step(2);
        // Faulty throws in both frames, yet Healthy, which was added after it, is updated in both.
        Assert.Equal(2, log.Count(l => l == "Healthy.Update"));
        Assert.Contains("Healthy.Late", log);
        // The same fault again is counted, not logged again.
        var errors = d.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Single(errors);
        Assert.Contains("'Faulty'", errors[0]);
        Assert.Contains("boom", errors[0]);
    }

    [Fact]
    public void ABehaviourThatFailsEveryFrameIsLoggedOnceThenSwitchedOffByName()
    {
        var log = new List<string>();
        int calls = 0;
        Probe? faulty = null;
        using var d = Fixture.Run(s =>
        {
            faulty = s.AddProbe("Faulty", null);
            // The counter makes each message different, so the single log entry cannot depend on
            // equal texts, and the number tells which failure an entry reports.
            faulty.update = _ => throw new InvalidOperationException("boom " + ++calls);
            s.AddProbe("Healthy", log);
        }, rethrow: false);
        // Fifty frames beyond the limit show that the calls stop at the limit while Healthy goes
        // on. Two entries are expected, one for the first failure and one for the switch-off,
        // which quotes the last.
        d.Step(GameHost.FaultsBeforeSwitchOff + 50);

        Assert.Equal(GameHost.FaultsBeforeSwitchOff, calls);
        Assert.False(faulty!.enabled);
        Assert.Equal(GameHost.FaultsBeforeSwitchOff + 50, log.Count(l => l == "Healthy.Update"));
        var errors = d.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(new[]
        {
            "Probe on 'Faulty' failed: InvalidOperationException: boom 1",
            $"Probe on 'Faulty' switched off after failing {GameHost.FaultsBeforeSwitchOff} times (the last time: InvalidOperationException: boom {GameHost.FaultsBeforeSwitchOff})",
        }, errors);
        Assert.Equal(GameHost.FaultsBeforeSwitchOff, d.Host.FaultsOf(faulty));
    }

    [Fact]
    public void TheKeptComponentErrorsAreBounded()
    {
        int n = 0;
        using var d = Fixture.Run(s =>
        {
            // Many faulty objects, each failing once a frame until it is switched off.
            for (int i = 0; i < 30; i++) s.AddProbe("Faulty" + i, null).update = _ => throw new InvalidOperationException("boom " + ++n);
        }, rethrow: false);
        d.Step(GameHost.FaultsBeforeSwitchOff + 5);
        Assert.Equal(30 * GameHost.FaultsBeforeSwitchOff, n);
        Assert.Equal(GameHost.MaxKeptErrors, d.Host.ComponentErrors.Count);
        Assert.Equal("boom " + n, d.Host.ComponentErrors[^1].Message);
        // Thirty objects with two entries each, the first failure and the switch-off, make 60.
        Assert.Equal(60, d.Host.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void TestsCanTurnAComponentErrorIntoAFailure()
    {
        // Without rethrow: false the driver's Step throws. The exception names the component, and
        // the one thrown by the hook is kept as its inner exception.
        using var d = Fixture.Run(s => s.AddProbe("Faulty", null).update = _ => throw new InvalidOperationException("boom"));
        var e = Assert.Throws<ComponentException>(() => d.Step());
        Assert.Equal("Faulty", e.Component.name);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }
}
