/*
 * Checks what Scene.Instantiate copies, where it places the copy and when the copy's hooks run.
 * Build makes a template whose Wiring component refers both to objects inside the template and to
 * one outside it. The tests copy it and compare references, collections, positions and Awake
 * counts on both sides. Probes log hook order for copies of active, inactive and already running
 * objects.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.Core;

/// <summary>
/// Holds references in single fields, a list and an array, plus collections of plain values, so
/// that one copy exercises each kind.
/// </summary>
public sealed class Wiring : Behaviour
{
    public GameObject? self, child, outside;
    public Transform? childTransform;
    public Probe? childProbe, outsideProbe;
    public List<GameObject> listed = new();
    public GameObject[] arrayed = [];
    public List<int> numbers = new();
    public int[] counts = [0, 0];
    /// <summary>
    /// Recorded in Awake to show that a copy already stands at its final position when it wakes;
    /// reading the position afterwards could not tell.
    /// </summary>
    public Vector3 seenAtAwake;
    public int awakes;
    protected internal override void Awake() { awakes++; seenAtAwake = transform.position; }
}

public class InstantiateTests
{
    /// <summary>
    /// The template itself never joins a scene, so its hooks do not run. The outside object joins
    /// the given scene, or stays detached when scene is null.
    /// </summary>
    static (GameObject template, GameObject outside) Build(Scene? scene)
    {
        var outside = scene != null ? scene.Create("Outside") : new GameObject("Outside");
        var outsideProbe = outside.AddComponent<Probe>();
        var template = new GameObject("Row") { tag = "Row" };
        var child = new GameObject("Cell");
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var childProbe = child.AddComponent<Probe>();
        var w = template.AddComponent<Wiring>();
        w.self = template; w.child = child; w.outside = outside;
        w.childTransform = child.transform; w.childProbe = childProbe; w.outsideProbe = outsideProbe;
        // One entry inside the template and one outside, so the copied list must have the first
        // replaced and the second kept.
        w.listed.Add(child); w.listed.Add(outside);
        w.arrayed = [template, outside];
        w.numbers.Add(7);
        return (template, outside);
    }

    [Fact]
    public void ACopyRepointsReferencesInsideItselfAndKeepsTheOthers()
    {
        GameObject template = null!, outside = null!;
        using var d = Fixture.Run(s => (template, outside) = Build(s));
        var copy = d.Scene.Instantiate(template, new Vector3(0, 0, 10), Quaternion.Identity);

        Assert.NotSame(template, copy);
        Assert.Equal("Row", copy.name);
        Assert.Equal("Row", copy.tag);
        var w = copy.GetComponent<Wiring>()!;
        var cell = copy.transform.Find("Cell")!;
        Assert.NotSame(template.transform.Find("Cell"), cell);
        Assert.Same(copy, w.self);
        Assert.Same(cell.gameObject, w.child);
        Assert.Same(cell, w.childTransform);
        Assert.Same(cell.gameObject.GetComponent<Probe>(), w.childProbe);
        Assert.Same(outside, w.outside);
        Assert.Same(outside.GetComponent<Probe>(), w.outsideProbe);
        Assert.Equal([cell.gameObject, outside], w.listed);
        Assert.Equal([copy, outside], w.arrayed);
        // The cell keeps its local offset (1, 0, 0) under a root placed at (0, 0, 10).
        Assert.Equal(new Vector3(1, 0, 10), cell.position);

        // The template keeps its own wiring and its own collections.
        var tw = template.GetComponent<Wiring>()!;
        Assert.Same(template, tw.self);
        Assert.Same(template.transform.Find("Cell")!.gameObject, tw.listed[0]);
        // Changes the copy's collections and then reads the template's, which would show the
        // change if the two shared a list or array.
        w.numbers.Add(8);
        w.counts[0] = 5;
        Assert.Equal([7], tw.numbers);
        Assert.Equal([0, 0], tw.counts);
        Assert.Null(template.scene);
        Assert.Same(d.Scene, copy.scene);
        Assert.Same(d.Scene, cell.gameObject.scene);
    }

    [Fact]
    public void AnActiveCopyIsCreatedAtOnceAndStartsBeforeItsFirstFrame()
    {
        var log = new List<string>();
        GameObject template = null!;
        using var d = Fixture.Run(s => (template, _) = Build(null));
        // Set on the template before copying; the copy's probe writes to this same log. Nothing
        // from the template appears in it, as the template is in no scene.
        template.transform.Find("Cell")!.GetComponent<Probe>()!.log = log;

        var copy = d.Scene.Instantiate(template, new Vector3(0, 2, 30), Quaternion.Identity);
        Assert.Equal(["Cell.Awake"], log);
        Assert.Equal(1, copy.GetComponent<Wiring>()!.awakes);
        Assert.Equal(new Vector3(0, 2, 30), copy.GetComponent<Wiring>()!.seenAtAwake);
        Assert.Equal(0, template.GetComponent<Wiring>()!.awakes);
        d.Step();
        Assert.Equal(["Cell.Awake", "Cell.Start", "Cell.Fixed", "Cell.Update", "Cell.Late"], log);
    }

    [Fact]
    public void ACopyUnderAParentIsPlacedInTheWorldBeforeItIsCreated()
    {
        GameObject template = null!, parent = null!;
        using var d = Fixture.Run(s =>
        {
            (template, _) = Build(null);
            parent = s.Create("Track");
            parent.transform.position = new Vector3(0, 0, 100);
            parent.transform.localScale = new Vector3(2, 2, 2);
        });
        var copy = d.Scene.Instantiate(template, new Vector3(1, 0, 110), Quaternion.Identity, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(1, 0, 110), copy.GetComponent<Wiring>()!.seenAtAwake);
        // The position passed in is a world position. Under a parent at z 100 with scale 2, (1, 0,
        // 110) becomes (1, 0, 10) / 2 = (0.5, 0, 5).
        Assert.Equal(new Vector3(0.5f, 0, 5), copy.transform.localPosition);
    }

    [Fact]
    public void AnInactiveCopyIsCreatedWhenFirstActivated()
    {
        var log = new List<string>();
        GameObject row = null!;
        using var d = Fixture.Run(s =>
        {
            var table = s.Create("Table");
            row = s.AddProbe("RowTemplate", log, table.transform).gameObject;
            // Deactivated while the scene is still being built, so the row has not woken when the
            // scene starts.
            row.SetActive(false);
        });
        // The copy takes over the inactive state, which is why the log is still empty after this
        // call.
        var copy = d.Scene.Instantiate(row, row.transform.parent);
        Assert.False(copy.activeSelf);
        Assert.Empty(log);
        copy.SetActive(true);
        Assert.Equal(["RowTemplate.Awake"], log);
        // Waking the copy must leave the source row in its initial life state.
        Assert.Equal(Life.Created, row.GetComponent<Probe>()!.life);
    }

    [Fact]
    public void CopyingARunningSceneObjectGivesAFreshlyCreatedCopy()
    {
        var log = new List<string>();
        Probe original = null!;
        using var d = Fixture.Run(s => original = s.AddProbe("Entry", log));
        d.Step();
        log.Clear();
        var copy = d.Scene.Instantiate(original.gameObject);
        // The original has already woken and started, yet the copy begins its own life from Awake.
        Assert.Equal(["Entry.Awake"], log);
        d.Step();
        // Both objects are named Entry, so the frame hooks appear twice. The single Start is the
        // copy's, since the original's was cleared from the log.
        Assert.Equal(["Entry.Awake", "Entry.Start", "Entry.Fixed", "Entry.Fixed", "Entry.Update", "Entry.Update", "Entry.Late", "Entry.Late"], log);
        Assert.True(original.IsAlive());
        Assert.NotSame(original, copy.GetComponent<Probe>());
    }
}
