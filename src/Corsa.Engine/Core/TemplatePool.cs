namespace Corsa.Engine.Core;

/// <summary>
/// Copies of pooled templates (<see cref="GameObject.pooled"/>) that a scene made and destroyed, kept for the
/// next <c>Instantiate</c> of the same template. A reused copy is put back to what the template is: every
/// object's local placement and active flag, every component's settings (references into the template
/// re-pointed to the copy, as a fresh copy has them), parts destroyed on their own come back, and its behaviours
/// wake and start again. A copy whose tree was changed otherwise (a component added or removed, a part moved to
/// another parent or another object hung under it) is not reused. A reference kept to a destroyed copy may
/// see it alive again once it is reused, so only templates whose copies nobody keeps are pooled.
/// </summary>
internal sealed class TemplatePool
{
    readonly Dictionary<GameObject, Stack<PoolEntry>> free = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of <paramref name="template"/>, reused when one is free, not yet in the scene.</summary>
    public GameObject Take(GameObject template)
    {
        if (free.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var entry = stack.Pop();
            entry.Revive();
            return entry.root;
        }
        return PoolEntry.Make(template).root;
    }

    /// <summary>Makes copies of <paramref name="template"/> ahead of need until <paramref name="count"/> are free.</summary>
    public void Stock(GameObject template, int count)
    {
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<PoolEntry>(Math.Max(16, count));
            free[template] = stack;
        }
        while (stack.Count < count)
        {
            var entry = PoolEntry.Make(template);
            entry.PrepareStocked();
            stack.Push(entry);
        }
        // The first reuse of a class's copy would compile its field copy: made now.
        if (stack.Count > 0) stack.Peek().PrepareReuse();
    }

    /// <summary>A pooled copy that was just destroyed: kept for reuse unless its tree changed.</summary>
    public void Retire(PoolEntry entry)
    {
        if (entry.broken) return;
        if (!free.TryGetValue(entry.template, out var stack))
        {
            stack = new Stack<PoolEntry>(16);
            free[entry.template] = stack;
        }
        stack.Push(entry);
    }

    public void Clear() => free.Clear();
}

/// <summary>One pooled copy: its root, and which part of the template each of its parts was made from.</summary>
internal sealed class PoolEntry
{
    public readonly GameObject template;
    public readonly GameObject root;
    public readonly CloneMap map;
    readonly (GameObject src, GameObject dst)[] nodes;
    readonly (Component src, Component dst)[] parts;
    /// <summary>The tree changed after it was made, or a part cannot be put back: it is never reused.</summary>
    public bool broken;

    PoolEntry(GameObject template, GameObject root, CloneMap map, List<(GameObject, GameObject)> nodes, List<(Component, Component)> parts)
    {
        this.template = template;
        this.root = root;
        this.map = map;
        this.nodes = nodes.ToArray();
        this.parts = parts.ToArray();
        foreach (var (src, _) in this.parts) if (!src.CanRevive) broken = true;
    }

    public static PoolEntry Make(GameObject template)
    {
        var nodes = new List<(GameObject, GameObject)>();
        var parts = new List<(Component, Component)>();
        var root = Cloner.Copy(template, out var map, nodes, parts);
        var entry = new PoolEntry(template, root, map, nodes, parts);
        foreach (var (_, dst) in entry.nodes) dst.poolEntry = entry;
        return entry;
    }

    /// <summary>Made ahead of use: its parts make now what their first use would.</summary>
    public void PrepareStocked()
    {
        foreach (var (_, dst) in parts) dst.PrepareStocked();
    }

    /// <summary>The field copies that putting this copy back will use, compiled ahead.</summary>
    public void PrepareReuse()
    {
        foreach (var (src, _) in parts) if (src is Behaviour) FieldCopier.Prepare(src.GetType());
    }

    /// <summary>The behaviours of the copy: their routines and calls end with it.</summary>
    public void StopWork(Scene scene)
    {
        foreach (var (_, dst) in parts)
        {
            if (dst is not Behaviour b) continue;
            scene.Routines.StopAll(b);
            scene.Delayed.Cancel(b, null);
        }
    }

    /// <summary>Leaves the scene for good as far as anyone can tell: the next <c>Instantiate</c> registers it afresh.</summary>
    public void Detach()
    {
        foreach (var (_, dst) in nodes) dst.scene = null;
    }

    public void Revive()
    {
        foreach (var (src, dst) in nodes)
        {
            dst.life = Life.Created;
            dst.name = src.name;
            dst.tag = src.tag;
            dst.SetActiveQuiet(src.activeSelf);
            var st = src.transform;
            var dt = dst.transform;
            dt.life = Life.Created;
            dt.localPosition = st.localPosition;
            dt.localRotation = st.localRotation;
            dt.localScale = st.localScale;
            // Parts destroyed on their own (a coin taken from its group) hang under their parent again, in the
            // template's order, as in a fresh copy.
            dt.children.Clear();
            var kids = st.children;
            for (int i = 0; i < kids.Count; i++)
            {
                var kid = (Transform)map.RemapObject(kids[i])!;
                kid.parentField = dt;
                dt.children.Add(kid);
            }
        }
        // The tree is whole again: every object's activeInHierarchy from its flag and its parents'.
        root.ActivationChanged(all: true);
        foreach (var (src, dst) in parts)
        {
            dst.life = Life.Created;
            dst.ReviveFrom(src, map);
        }
    }

    /// <summary>The part of a pooled copy that <paramref name="go"/> belongs to changed shape: that copy is not reused.</summary>
    public static void Spoil(GameObject go)
    {
        var e = go.poolEntry;
        if (e is not null) e.broken = true;
    }
}
