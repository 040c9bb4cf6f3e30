using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Engine.Timing;

namespace Corsa.Engine;

/// <summary>One loaded scene: its objects, the behaviours that receive hooks, routines and delayed calls.</summary>
public sealed class Scene
{
    public readonly string name;
    internal readonly GameHost host;

    internal readonly List<GameObject> objects = new(256);
    readonly List<Behaviour> updates = new(64);
    readonly List<Behaviour> fixedUpdates = new(16);
    readonly List<Behaviour> lateUpdates = new(16);
    readonly List<Behaviour> startQueue = new(64);
    readonly List<EngineObject> destroyQueue = new(16);
    readonly Dictionary<Type, object> indexes = new();

    /// <summary>While the builder runs, objects are registered but not yet woken.</summary>
    internal bool building = true;
    internal bool unloaded;

    public CoroutineRunner Routines { get; }
    public DelayedCalls Delayed { get; }

    internal Scene(GameHost host, string name)
    {
        this.host = host;
        this.name = name;
        Routines = new CoroutineRunner(this);
        Delayed = new DelayedCalls(this);
    }

    public GameHost Host => host;
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>The live list of engine components of one kind (colliders, renderers, canvases...).</summary>
    public List<T> Index<T>() where T : class
    {
        if (!indexes.TryGetValue(typeof(T), out var list))
        {
            list = new List<T>();
            indexes[typeof(T)] = list;
        }
        return (List<T>)list;
    }

    // ---- creation ----

    /// <summary>Creates an object in this scene, optionally under a parent.</summary>
    public GameObject Create(string name, Transform? parent = null, bool ui = false)
    {
        var go = new GameObject(name, ui);
        if (parent != null) go.transform.SetParent(parent, false);
        else AddTree(go);
        return go;
    }

    public GameObject CreateUI(string name, Transform? parent = null) => Create(name, parent, ui: true);

    /// <summary>Adds a detached object and its children to this scene.</summary>
    public GameObject Add(GameObject go)
    {
        AddTree(go);
        return go;
    }

    internal void AddTree(GameObject root)
    {
        Register(root);
        if (!building && root.activeInHierarchy) WakeTree(root);
    }

    void Register(GameObject go)
    {
        if (go.scene == this) return;
        if (go.scene != null) throw new InvalidOperationException($"'{go.name}' already belongs to scene '{go.scene.name}'");
        go.scene = this;
        objects.Add(go);
        foreach (var c in go.components) c.OnEnterScene(this);
        foreach (var child in go.transform.children) Register(child.gameObject);
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        c.OnEnterScene(this);
        if (!building && c is Behaviour b && go.activeInHierarchy && go.everActivated) Wake(b);
    }

    internal void OnActivated(GameObject go)
    {
        if (!building && go.activeInHierarchy) WakeTree(go);
    }

    /// <summary>Wakes every object of the scene that is active; then starts them all. Called once after the builder.</summary>
    internal void Open()
    {
        building = false;
        int n = objects.Count;
        for (int i = 0; i < n; i++)
        {
            var go = objects[i];
            if (!go.destroyed && !go.everActivated && go.activeInHierarchy) WakeObject(go);
        }
        RunStarts();
    }

    void WakeTree(GameObject go)
    {
        if (!go.activeSelf) return;
        // Also for objects seen before: a component added while they were inactive is still asleep.
        WakeObject(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) WakeTree(kids[i].gameObject);
    }

    void WakeObject(GameObject go)
    {
        go.everActivated = true;
        // Awake may add components: the count is read each time round.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Wake(b);
    }

    void Wake(Behaviour b)
    {
        if (b.awoken || b.destroyed) return;
        b.awoken = true;
        b.hooks = HookTable.Of(b.GetType());
        if ((b.hooks & HookMask.Update) != 0) updates.Add(b);
        if ((b.hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((b.hooks & HookMask.LateUpdate) != 0) lateUpdates.Add(b);
        QueueStart(b);
        try { b.Awake(); }
        catch (Exception e) { host.ReportComponentError(b, e); }
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.queuedForStart || b.started) return;
        b.queuedForStart = true;
        startQueue.Add(b);
    }

    // ---- the phases ----

    /// <summary>Calls Start on every queued behaviour that is enabled and active; the others wait.</summary>
    internal void RunStarts()
    {
        if (startQueue.Count == 0) return;
        int n = startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var b = startQueue[i];
            if (b.started || b.destroyed || !b.isActiveAndEnabled) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { host.ReportComponentError(b, e); }
        }
        int w = 0;
        for (int r = 0; r < startQueue.Count; r++)
        {
            var b = startQueue[r];
            if (b.started || b.destroyed) { b.queuedForStart = false; continue; }
            startQueue[w++] = b;
        }
        if (w < startQueue.Count) startQueue.RemoveRange(w, startQueue.Count - w);
    }

    internal void RunFixedUpdate() => RunHook(fixedUpdates, HookMask.FixedUpdate);
    internal void RunUpdate() => RunHook(updates, HookMask.Update);
    internal void RunLateUpdate() => RunHook(lateUpdates, HookMask.LateUpdate);

    void RunHook(List<Behaviour> list, HookMask hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.started || !b.isActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Update: b.Update(); break;
                    case HookMask.FixedUpdate: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { host.ReportComponentError(b, e); }
        }
    }

    /// <summary>Delivers a trigger contact to the enabled behaviours of <paramref name="target"/>.</summary>
    internal void DeliverTrigger(GameObject target, Collider other)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.hooks & HookMask.Trigger) == 0 || !b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception e) { host.ReportComponentError(b, e); }
        }
    }

    // ---- lookups ----

    /// <summary>The camera the scene is seen through: the first enabled, active camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? mainCamera
    {
        get
        {
            var cams = Index<Camera>();
            Camera? fallback = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                fallback ??= c;
            }
            return fallback;
        }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var list = objects;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.destroyed && go.tag == tag && go.activeInHierarchy) return go;
        }
        return null;
    }

    /// <summary>All active objects with the tag.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in objects) if (!go.destroyed && go.tag == tag && go.activeInHierarchy) r.Add(go);
        return r.ToArray();
    }

    /// <summary>Counts active objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var go in objects) if (!go.destroyed && go.tag == tag && go.activeInHierarchy) n++;
        return n;
    }

    /// <summary>The first active object with this name; "A/B" names a child B of an object A.</summary>
    public GameObject? Find(string name)
    {
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        foreach (var go in objects)
        {
            if (go.destroyed || go.name != head || !go.activeInHierarchy) continue;
            if (slash < 0) return go;
            var t = go.transform.Find(name[(slash + 1)..]);
            if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<GameObject> RootObjects()
    {
        foreach (var go in objects) if (!go.destroyed && go.transform.parent == null) yield return go;
    }

    // ---- copies and destruction ----

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Copy(original);
        var t = copy.transform;
        if (parent != null)
        {
            // Placed first, created after: Awake already sees where the copy stands.
            t.parentField = parent;
            parent.children.Add(t);
            t.position = position;
            t.rotation = rotation;
            (parent.gameObject.scene ?? this).AddTree(copy);
        }
        else
        {
            t.localPosition = position;
            t.localRotation = rotation;
            AddTree(copy);
        }
        return copy;
    }

    /// <summary>A copy that keeps the original's local placement, under <paramref name="parent"/> if given.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = Cloner.Copy(original);
        if (parent != null) copy.transform.SetParent(parent, false);
        else AddTree(copy);
        return copy;
    }

    internal void Destroy(EngineObject obj)
    {
        if (obj is Transform) throw new InvalidOperationException("destroy the object, not its transform");
        destroyQueue.Add(obj);
    }

    /// <summary>End of frame: removes what was destroyed during the frame.</summary>
    internal void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        // Destroy() calls made by OnLeaveScene land in the queue too; process until empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyTree(go, detach: true); break;
                case Component c when !c.destroyed: DestroyComponent(c); break;
            }
        }
        destroyQueue.Clear();
        Compact();
    }

    void DestroyTree(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        go.destroyed = true;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) DestroyTree(kids[i].gameObject, detach: false);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            c.OnLeaveScene(this);
        }
        if (detach) go.transform.parentField?.children.Remove(go.transform);
    }

    void DestroyComponent(Component c)
    {
        c.destroyed = true;
        c.OnLeaveScene(this);
        c.gameObject.components.Remove(c);
    }

    void Compact()
    {
        objects.RemoveAll(static o => o.destroyed);
        updates.RemoveAll(static b => b.destroyed);
        fixedUpdates.RemoveAll(static b => b.destroyed);
        lateUpdates.RemoveAll(static b => b.destroyed);
    }

    /// <summary>Everything of the scene dies: objects become not alive, routines and calls stop.</summary>
    internal void Unload()
    {
        unloaded = true;
        foreach (var go in objects) DestroyTree(go, detach: false);
        objects.Clear();
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear(); startQueue.Clear(); destroyQueue.Clear();
        Routines.Clear();
        Delayed.Clear();
        foreach (var list in indexes.Values) ((System.Collections.IList)list).Clear();
    }
}
