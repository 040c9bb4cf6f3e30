using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Engine.Timing;

namespace Corsa.Engine.Core;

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
    // Objects by tag and by name, each list in the order the objects joined the scene.
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<GameObject>> byName = new(StringComparer.Ordinal);
    long joined;
    readonly TemplatePool pool = new();
    readonly List<PoolEntry> retiring = new(16);

    /// <summary>Building (the builder runs: objects register but do not wake), open, or unloaded.</summary>
    internal SceneState state;

    /// <summary>The physics of this scene: made when its first collider or body joins.</summary>
    internal PhysicsScene? physics;

    /// <summary>The pull on this scene's bodies that use gravity. Each scene has its own, so a level's strong pull
    /// ends with the level; a new scene starts with <see cref="DefaultGravity"/>.</summary>
    public Vector3 gravity = DefaultGravity;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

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

    /// <summary>The engine components of one kind in this scene (renderers, canvases, buttons...), in the order
    /// they joined; live, and read-only: components join and leave it by entering and leaving the scene.</summary>
    public IReadOnlyList<T> Index<T>() where T : Component => Registry<T>();

    /// <summary>Room in the index of <typeparamref name="T"/> for <paramref name="count"/> more, on top of what it has made room for.</summary>
    internal void MakeRoom<T>(int count) where T : Component => Registry<T>().MakeRoom(count);

    /// <summary>The writable list behind <see cref="Index{T}"/>, for the components that keep themselves in it.</summary>
    internal ComponentIndex<T> Registry<T>() where T : Component
    {
        if (!indexes.TryGetValue(typeof(T), out var list))
        {
            list = new ComponentIndex<T>();
            indexes[typeof(T)] = list;
        }
        return (ComponentIndex<T>)list;
    }

    /// <summary>Takes a component out of its index as it leaves the scene. During the end-of-frame removals the
    /// index is settled once they are done (a row leaving takes a dozen renderers with it); nothing is done while
    /// the scene unloads, since every index is emptied whole then.</summary>
    internal void Unregister<T>(T c) where T : Component
    {
        if (state == SceneState.Unloaded) return;
        var list = Registry<T>();
        if (!flushing) list.RemoveSame(c);
        else if (list.Leave(c)) unsettled.Add(list);
    }

    bool flushing;
    readonly List<ISettles> unsettled = new(4);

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
        if (state == SceneState.Open && root.activeInHierarchy) WakeTree(root);
    }

    void Register(GameObject go)
    {
        if (go.scene == this) return;
        if (go.scene != null) throw new InvalidOperationException($"'{go.name}' already belongs to scene '{go.scene.name}'");
        go.scene = this;
        go.joinedAt = ++joined;
        objects.Add(go);
        AddTo(byTag, go.tag, go);
        AddTo(byName, go.name, go);
        foreach (var c in go.components) c.OnEnterScene(this);
        foreach (var child in go.transform.children) Register(child.gameObject);
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        c.OnEnterScene(this);
        if (state == SceneState.Open && c is Behaviour b && go.activeInHierarchy && go.life == Life.Awake) Wake(b);
    }

    internal void OnActivated(GameObject go)
    {
        if (state == SceneState.Open && go.activeInHierarchy) WakeTree(go);
    }

    /// <summary>Wakes every object of the scene that is active; then starts them all. Called once after the builder.</summary>
    internal void Open()
    {
        state = SceneState.Open;
        int n = objects.Count;
        for (int i = 0; i < n; i++)
        {
            var go = objects[i];
            if (go.life == Life.Created && go.activeInHierarchy) WakeObject(go);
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
        if (go.life == Life.Created) go.life = Life.Awake;
        // Awake may add components: the count is read each time round.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Wake(b);
    }

    void Wake(Behaviour b)
    {
        if (b.life != Life.Created) return;
        b.life = Life.Awake;
        // Looked up once per behaviour: a pooled copy wakes again with every reuse, and its class stays the same.
        if (!b.hooksKnown)
        {
            var type = b.GetType();
            b.knownHooks = HookTable.Of(type);
            b.order = HookTable.OrderOf(type);
            DelayedCalls.Prepare(type);
            b.hooksKnown = true;
        }
        b.hooks = b.knownHooks;
        if ((b.hooks & HookMask.Update) != 0) InsertInOrder(updates, b);
        if ((b.hooks & HookMask.FixedUpdate) != 0) InsertInOrder(fixedUpdates, b);
        if ((b.hooks & HookMask.LateUpdate) != 0) InsertInOrder(lateUpdates, b);
        // Awake behaviours wait in the queue until they start (a disabled one until it is enabled).
        InsertInOrder(startQueue, b);
        try { b.Awake(); }
        catch (Exception e) { host.ReportComponentError(b, e); }
    }

    /// <summary>After the last behaviour of its order or a lower one: the execution order first, then the wake order.</summary>
    static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].order > b.order) i--;
        list.Insert(i, b);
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
            if (b.life != Life.Awake || !b.isActiveAndEnabled) continue;
            b.life = Life.Started;
            try { b.Start(); }
            catch (Exception e) { host.ReportComponentError(b, e); }
        }
        int w = 0;
        for (int r = 0; r < startQueue.Count; r++)
        {
            var b = startQueue[r];
            if (b.life != Life.Awake) continue;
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
            if (b.life != Life.Started || !b.isActiveAndEnabled) continue;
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

    /// <summary>Delivers a trigger contact to the enabled behaviours of <paramref name="target"/>: by execution
    /// order, and within one order in the order of the components on the object.</summary>
    internal void DeliverTrigger(GameObject target, Collider other)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        int n = comps.Count;
        // One round per order present on the object, lowest first (nearly always a single round).
        long done = long.MinValue;
        while (true)
        {
            int lowest = int.MaxValue;
            bool any = false;
            for (int i = 0; i < n && i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && (b.hooks & HookMask.Trigger) != 0 && b.order > done && b.order <= lowest)
                {
                    lowest = b.order;
                    any = true;
                }
            }
            if (!any) return;
            for (int i = 0; i < n && i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || (b.hooks & HookMask.Trigger) == 0 || b.order != lowest || !b.isActiveAndEnabled) continue;
                try { b.OnTriggerEnter(other); }
                catch (Exception e) { host.ReportComponentError(b, e); }
            }
            done = lowest;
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

    /// <summary>The first active object with the tag (in the order objects joined the scene), or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.destroyed && go.activeInHierarchy) return go;
        }
        return null;
    }

    /// <summary>Every object with the tag, active or not, in the order they joined the scene: the live list behind
    /// the tag lookups, read-only, and allocated by nothing (empty when no object has the tag).</summary>
    public IReadOnlyList<GameObject> Tagged(string tag) => byTag.TryGetValue(tag, out var list) ? list : [];

    /// <summary>All active objects with the tag.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return [];
        var r = new List<GameObject>(list.Count);
        foreach (var go in list) if (!go.destroyed && go.activeInHierarchy) r.Add(go);
        return r.ToArray();
    }

    /// <summary>Counts active objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].destroyed && list[i].activeInHierarchy) n++;
        return n;
    }

    /// <summary>The first active object with this name; "A/B" names a child B of an object A.</summary>
    public GameObject? Find(string name)
    {
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        if (!byName.TryGetValue(head, out var named)) return null;
        foreach (var go in named)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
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

    // ---- the tag and name indexes ----

    static void AddTo(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<GameObject>(4);
        // In joining order, also for an object renamed or retagged after it joined.
        int i = list.Count;
        while (i > 0 && list[i - 1].joinedAt > go.joinedAt) i--;
        list.Insert(i, go);
    }

    static void RemoveFrom(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (!index.TryGetValue(key, out var list)) return;
        int i = IndexInJoinOrder(list, go);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Where <paramref name="go"/> stands in a list kept in joining order: found by its joining time
    /// rather than by a walk that compares every entry before it.</summary>
    static int IndexInJoinOrder(List<GameObject> list, GameObject go)
    {
        long key = go.joinedAt;
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = list[mid].joinedAt;
            if (k < key) lo = mid + 1;
            else if (k > key) hi = mid - 1;
            else if (ReferenceEquals(list[mid], go)) return mid;
            else break;
        }
        return list.IndexOfSame(go);
    }

    internal void OnRetagged(GameObject go, string oldTag)
    {
        if (go.destroyed) return;
        RemoveFrom(byTag, oldTag, go);
        AddTo(byTag, go.tag, go);
    }

    internal void OnRenamed(GameObject go, string oldName)
    {
        if (go.destroyed) return;
        RemoveFrom(byName, oldName, go);
        AddTo(byName, go.name, go);
    }

    // ---- copies and destruction ----

    /// <summary>A fresh copy, or for a pooled template one of this scene's destroyed copies put back.</summary>
    GameObject CopyOf(GameObject original) =>
        original.pooled && original.scene is null ? pool.Take(original) : Cloner.Copy(original);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyOf(original);
        var t = copy.transform;
        if (parent != null)
        {
            // Placed first, created after: Awake already sees where the copy stands.
            t.SetParent(parent, worldPositionStays: false, (position, rotation));
            // Under a template the copy is not in a scene yet; it still belongs to this one.
            if (copy.scene == null) AddTree(copy);
        }
        else
        {
            t.localPosition = position;
            t.localRotation = rotation;
            AddTree(copy);
        }
        return copy;
    }

    /// <summary>For a pooled template: copies made now, while nothing is timed, so that the first
    /// <paramref name="count"/> copies alive at once are taken from the pool instead of made in a frame.</summary>
    public void Prewarm(GameObject template, int count)
    {
        if (template.scene is not null) return;
        if (template.pooled) pool.Stock(template, count);
        reserve = default;
        PrewarmParts(template, count);
        MakeRoom(count);
    }

    // What the copies of the template being prewarmed add to the scene's lists, and what every prewarm so far added.
    (int objects, int updates, int fixedUpdates, int lateUpdates, int behaviours, int colliders, int bodies) reserve, reserved;

    /// <summary>The scene's lists (objects, hooks, starts, removals) and its physics get room for
    /// <paramref name="count"/> more copies of the template just counted, on top of what earlier prewarms made room for.</summary>
    void MakeRoom(int count)
    {
        var r = reserve;
        reserved = (reserved.objects + r.objects * count, reserved.updates + r.updates * count, reserved.fixedUpdates + r.fixedUpdates * count,
            reserved.lateUpdates + r.lateUpdates * count, reserved.behaviours + r.behaviours * count, reserved.colliders + r.colliders * count,
            reserved.bodies + r.bodies * count);
        objects.EnsureCapacity(objects.Count + reserved.objects);
        updates.EnsureCapacity(updates.Count + reserved.updates);
        fixedUpdates.EnsureCapacity(fixedUpdates.Count + reserved.fixedUpdates);
        lateUpdates.EnsureCapacity(lateUpdates.Count + reserved.lateUpdates);
        startQueue.EnsureCapacity(startQueue.Count + reserved.behaviours);
        destroyQueue.EnsureCapacity(reserved.objects);
        retiring.EnsureCapacity(reserved.objects);
        goneHooked.EnsureCapacity(reserved.behaviours);
        if (r.colliders > 0 || r.bodies > 0) Physics.PhysicsScene.Of(this).Reserve(reserved.colliders, reserved.bodies);
    }

    // Every part of the template that makes things of its own (see IPrewarm) stocks them too, and the lookups get
    // room for the copies' names and tags, so that the first copy of a template with a name new to the scene does
    // not make its list in a frame.
    void PrewarmParts(GameObject go, int count)
    {
        var comps = go.components;
        reserve.objects++;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                var hooks = HookTable.Of(b.GetType());
                // What the first copy's wake would look up, made now: the class's order and table of delayed calls.
                HookTable.OrderOf(b.GetType());
                DelayedCalls.Prepare(b.GetType());
                reserve.behaviours++;
                if ((hooks & HookMask.Update) != 0) reserve.updates++;
                if ((hooks & HookMask.FixedUpdate) != 0) reserve.fixedUpdates++;
                if ((hooks & HookMask.LateUpdate) != 0) reserve.lateUpdates++;
            }
            else if (c is Collider) reserve.colliders++;
            else if (c is Rigidbody) reserve.bodies++;
            c.MakeRoomIn(this, count);
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPrewarm p)
            {
                // What it stocks counts for itself.
                var mine = reserve;
                p.Prewarm(this);
                reserve = mine;
            }
        MakeRoom(byTag, go.tag, count);
        MakeRoom(byName, go.name, count);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) PrewarmParts(kids[i].gameObject, count);
    }

    static void MakeRoom(Dictionary<string, List<GameObject>> index, string key, int count)
    {
        // Each part with the name adds its copies: room for all of them at once.
        if (!index.TryGetValue(key, out var list)) index[key] = new List<GameObject>(Math.Max(4, count));
        else list.Capacity += count;
    }

    /// <summary>A copy that keeps the original's local placement, under <paramref name="parent"/> if given.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var copy = CopyOf(original);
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
        flushing = true;
        // Destroy() calls made by OnLeaveScene land in the queue too; process until empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    if (go.destroyed) break;
                    var entry = go.poolEntry;
                    if (entry is not null && entry.root == go)
                    {
                        entry.StopWork(this);
                        retiring.Add(entry);
                    }
                    DestroyTree(go, detach: true);
                    break;
                case Component c when !c.destroyed:
                    if (c.gameObject.poolEntry is not null) PoolEntry.Spoil(c.gameObject);
                    DestroyComponent(c);
                    break;
            }
        }
        destroyQueue.Clear();
        for (int i = 0; i < unsettled.Count; i++) unsettled[i].Settle();
        unsettled.Clear();
        flushing = false;
        Compact();
        for (int i = 0; i < retiring.Count; i++)
        {
            retiring[i].Detach();
            pool.Retire(retiring[i]);
        }
        retiring.Clear();
    }

    void DestroyTree(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        go.life = Life.Destroyed;
        if (state != SceneState.Unloaded)
        {
            RemoveFrom(byTag, go.tag, go);
            RemoveFrom(byName, go.name, go);
            if (go.joinedAt < firstGone) firstGone = go.joinedAt;
            goneObjects++;
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) DestroyTree(kids[i].gameObject, detach: false);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            c.life = Life.Destroyed;
            if (c is Behaviour b) Gone(b);
            c.OnLeaveScene(this);
        }
        if (detach) go.transform.parentField?.children.RemoveSame(go.transform);
    }

    void DestroyComponent(Component c)
    {
        c.life = Life.Destroyed;
        if (c is Behaviour b) Gone(b);
        c.OnLeaveScene(this);
        c.gameObject.components.RemoveSame(c);
        c.gameObject.ComponentsChanged();
    }

    // What the flush removed: how many objects and the earliest joining time among them, and the behaviours with
    // frame hooks, so that only the lists holding them are compacted, each from the first place that changed.
    long firstGone = long.MaxValue;
    int goneObjects;
    readonly List<Behaviour> goneHooked = new(16);

    void Gone(Behaviour b)
    {
        if (state != SceneState.Unloaded && (b.hooks & (HookMask.Update | HookMask.FixedUpdate | HookMask.LateUpdate)) != 0) goneHooked.Add(b);
    }

    void Compact()
    {
        if (goneObjects > 0)
        {
            int from = FirstJoinedAtOrAfter(objects, firstGone);
            // A tree joins all at once, so a removed tree is usually one run of the list.
            int run = 0;
            while (from + run < objects.Count && objects[from + run].destroyed) run++;
            if (run == goneObjects) objects.RemoveRange(from, run);
            else
            {
                int w = from;
                for (int r = from; r < objects.Count; r++)
                {
                    var o = objects[r];
                    if (!o.destroyed) objects[w++] = o;
                }
                if (w < objects.Count) objects.RemoveRange(w, objects.Count - w);
            }
            firstGone = long.MaxValue;
            goneObjects = 0;
        }
        if (goneHooked.Count > 0)
        {
            DropGone(updates, HookMask.Update);
            DropGone(fixedUpdates, HookMask.FixedUpdate);
            DropGone(lateUpdates, HookMask.LateUpdate);
            goneHooked.Clear();
        }
    }

    /// <summary>Takes the removed behaviours out of one hook list: one by one when they are one or two, else in one pass.</summary>
    void DropGone(List<Behaviour> list, HookMask hook)
    {
        int n = 0;
        for (int i = 0; i < goneHooked.Count; i++) if ((goneHooked[i].hooks & hook) != 0) n++;
        if (n == 0) return;
        if (n > 2)
        {
            DropDestroyed(list);
            return;
        }
        for (int i = 0; i < goneHooked.Count; i++)
            if ((goneHooked[i].hooks & hook) != 0) list.RemoveSame(goneHooked[i]);
    }

    static int FirstJoinedAtOrAfter(List<GameObject> list, long joinedAt)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].joinedAt < joinedAt) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    static void DropDestroyed(List<Behaviour> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (!b.destroyed) list[w++] = b;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Everything of the scene dies: objects become not alive, routines and calls stop.</summary>
    internal void Unload()
    {
        // Unloading: the lists and indexes are emptied whole below, so nothing is taken out of them one by one.
        state = SceneState.Unloaded;
        foreach (var go in objects) DestroyTree(go, detach: false);
        objects.Clear();
        byTag.Clear();
        byName.Clear();
        physics = null;
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear(); startQueue.Clear(); destroyQueue.Clear();
        Routines.Clear();
        Delayed.Clear();
        pool.Clear();
        foreach (var list in indexes.Values) ((System.Collections.IList)list).Clear();
    }
}

/// <summary>A scene's life: its builder runs, then it is open (running frames), then it is unloaded.</summary>
internal enum SceneState : byte
{
    Building,
    Open,
    Unloaded,
}

/// <summary>What the end-of-frame removals settle once they are done.</summary>
internal interface ISettles
{
    void Settle();
}

/// <summary>A scene's list of the engine components of one kind (see <see cref="Scene.Index{T}"/>), in the order they
/// joined. Components leave it at the end of the frame all together: one or two by reference, more in one pass.</summary>
internal sealed class ComponentIndex<T> : List<T>, ISettles where T : Component
{
    readonly List<T> leaving = new(4);

    /// <summary>Room for <paramref name="count"/> more components, joining or all leaving in one frame.</summary>
    public void MakeRoom(int count)
    {
        Capacity += count;
        leaving.Capacity += count;
    }

    /// <summary>Notes a component that left; true for the first since the list was last settled.</summary>
    public bool Leave(T c)
    {
        leaving.Add(c);
        return leaving.Count == 1;
    }

    public void Settle()
    {
        if (leaving.Count <= 2)
        {
            for (int i = 0; i < leaving.Count; i++) this.RemoveSame(leaving[i]);
        }
        else
        {
            // Every destroyed component still listed is one of those that left.
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var c = this[r];
                if (!c.destroyed) this[w++] = c;
            }
            RemoveRange(w, Count - w);
        }
        leaving.Clear();
    }
}
