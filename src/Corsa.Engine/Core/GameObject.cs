namespace Corsa.Engine.Core;

/// <summary>An entity of a scene (or a template kept outside every scene).</summary>
public sealed class GameObject : EngineObject
{
    static int nextId;

    string nameField;
    string tagField = "Untagged";
    /// <summary>When the object joined its scene: the scene's tag and name lookups answer in this order.</summary>
    internal long joinedAt;

    /// <summary>When the object joined its scene, counted in objects: larger is later, and <see cref="Scene.Objects"/>
    /// and the tag and name lookups are in this order. A copy taken back from a pool joins anew, later than all
    /// before it, so a reader that keeps objects can tell one that left and came back by a changed value.</summary>
    public long joinOrder => joinedAt;

    public string name
    {
        get => nameField;
        set
        {
            if (nameField == value) return;
            var old = nameField;
            nameField = value;
            scene?.OnRenamed(this, old);
        }
    }

    public string tag
    {
        get => tagField;
        set
        {
            if (tagField == value) return;
            var old = tagField;
            tagField = value;
            scene?.OnRetagged(this, old);
        }
    }
    bool activeSelfField = true;
    internal readonly List<Component> components = new(4);
    internal readonly int id = Interlocked.Increment(ref nextId);
    /// <summary>On a copy of a pooled template: the pool record it belongs to.</summary>
    internal PoolEntry? poolEntry;

    /// <summary>On a template: the scenes keep destroyed copies of it and reuse them for the next copies,
    /// so that a template copied every frame (a projectile, an effect) leaves no garbage. See <see cref="TemplatePool"/>.</summary>
    public bool pooled;

    public Transform transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>A new detached object (a template, or one to add to a scene).</summary>
    public GameObject(string name = "GameObject") : this(name, ui: false) { }

    /// <summary>A new detached object; with <paramref name="ui"/> its transform is a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool ui) : this(name, ui ? new RectTransform() : new Transform()) { }

    internal GameObject(string name, Transform t)
    {
        nameField = name;
        transform = t;
        transform.Attach(this);
        components.Add(transform);
    }

    public bool activeSelf => activeSelfField;

    /// <summary>Active itself and under active parents. Kept up to date as flags and parents change (the frame asks
    /// it of every behaviour, body and contact), so reading it is one field.</summary>
    public bool activeInHierarchy => life == Life.Destroyed ? ActiveUpTheChain() : activeInTree;

    // Whether this object and every parent up the chain are active, as of the last change of any of them. A removed
    // object may still name a parent that no longer lists it, so its answer is worked out from the chain instead.
    bool activeInTree = true;

    bool ActiveUpTheChain()
    {
        for (var t = transform; t != null; t = t.parentField)
            if (!t.gameObject.activeSelfField) return false;
        return true;
    }

    /// <summary>The object's flag or parent changed: its activeInHierarchy and, where that changed, its children's.
    /// With <paramref name="all"/> every object of the tree is worked out again (a tree put back together).</summary>
    internal void ActivationChanged(bool all = false)
    {
        var p = transform.parentField;
        bool now = activeSelfField && (p == null || p.gameObject.activeInTree);
        if (now == activeInTree && !all) return;
        activeInTree = now;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.ActivationChanged(all);
    }

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"'{name}' has no RectTransform");

    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        activeSelfField = value;
        ActivationChanged();
        if (value && scene != null) scene.OnActivated(this);
    }

    /// <summary>Sets the flag without waking anything (a pooled copy being put back).</summary>
    internal void SetActiveQuiet(bool value)
    {
        activeSelfField = value;
        ActivationChanged();
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptWhole.GameClasses)]
    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Room in the component list for one more, added later without allocating.</summary>
    internal void MakeRoomForComponent() => components.EnsureCapacity(components.Count + 1);

    internal void AddComponentInstance(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        if (poolEntry is not null) PoolEntry.Spoil(this);
        c.Attach(this);
        components.Add(c);
        ComponentsChanged();
        scene?.OnComponentAdded(this, c);
    }

    /// <summary>The first body among the components, kept as they come and go: the physics asks every object up
    /// the chain of every collider for it each step, and reading it here spares a look at each component.</summary>
    internal Rigidbody? ownBody;

    internal void ComponentsChanged()
    {
        ownBody = null;
        for (int i = 1; i < components.Count; i++)
            if (components[i] is Rigidbody rb) { ownBody = rb; return; }
    }

    /// <summary>The first body among the components that is not destroyed, as a look at each would find it.</summary>
    internal Rigidbody? LiveBody()
    {
        var rb = ownBody;
        if (rb is null || !rb.destroyed) return rb;
        for (int i = 1; i < components.Count; i++)
            if (components[i] is Rigidbody other && !other.destroyed) return other;
        return null;
    }

    // Inlined, so that each caller's type test is made against its own type: shared across reference types, the
    // test looked the type up in a table on every call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    /// <summary>This object's component, else the first one found depth-first in its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        // Like GetComponentInChildren: an object under an inactive parent counts as inactive itself.
        if (includeInactive || activeInHierarchy) Collect(this, r, includeInactive);
        return r.ToArray();
    }

    static void Collect<T>(GameObject go, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeSelf) return;
        foreach (var c in go.components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in go.transform.children) Collect(child.gameObject, into, includeInactive);
    }

    /// <summary>All components, in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => components;

    public override string ToString() => name;

    /// <summary>"Parent/Child" path from the root.</summary>
    public string Path
    {
        get
        {
            var p = transform.parent;
            return p == null ? name : p.gameObject.Path + "/" + name;
        }
    }
}
