using System.Numerics;

namespace Corsa.Engine.Physics;

/// <summary>The physics state of one scene: its bodies, its colliders along z, and the trigger pairs that overlap.</summary>
internal sealed class PhysicsScene
{
    readonly Scene scene;
    readonly ColliderIndex index = new();
    readonly TriggerContacts contacts;
    int lastColliderId;

    readonly List<Rigidbody> bodies = new(8);
    readonly List<Rigidbody> pendingBodies = new(4);
    bool bodiesRemoved;

    // Live colliders that move with a body, grouped by body: the colliders of bodies[i] are
    // grouped[groupStart[i] .. groupStart[i + 1]), in z order.
    Collider[] grouped = new Collider[16];
    int[] groupStart = new int[9];
    int[] groupFill = new int[8];
    int groupedCount;

    readonly List<Collider> neighbours = new(32);

    PhysicsScene(Scene scene)
    {
        this.scene = scene;
        contacts = new TriggerContacts(scene);
    }

    /// <summary>The scene's physics, made with its first collider or body.</summary>
    public static PhysicsScene Of(Scene scene) => scene.physics ??= new PhysicsScene(scene);

    public static PhysicsScene? Find(Scene scene) => scene.physics;

    // ---- registration (objects may join or leave at any time; both take effect at the next step) ----

    public void Add(Collider c)
    {
        if (c.world == this && !c.removed) return;
        // A collider that left and comes back before the index let go of it (a reused copy) stays where it is,
        // under a new id: nothing it overlapped before counts as touching it now.
        bool listed = c.world == this && c.listed;
        c.world = this;
        c.id = ++lastColliderId;
        c.removed = false;
        c.live = false;
        if (listed) return;
        c.listed = true;
        index.Add(c);
    }

    public void Remove(Collider c)
    {
        if (c.world != this) return;
        c.removed = true;
        c.live = false;
        index.MarkRemoved();
    }

    public void Add(Rigidbody b)
    {
        if (b.world == this && !b.removed) return;
        bool listed = b.world == this && b.listed;
        b.world = this;
        b.removed = false;
        if (listed) return;
        b.listed = true;
        pendingBodies.Add(b);
    }

    public void Remove(Rigidbody b)
    {
        if (b.world != this) return;
        b.removed = true;
        bodiesRemoved = true;
    }

    /// <summary>Room for this many more colliders and bodies than the scene has now, so that copies joining later
    /// (stocked ahead by a prewarm) grow nothing during a step.</summary>
    internal void Reserve(int colliders, int bodyCount)
    {
        index.Reserve(colliders);
        bodies.EnsureCapacity(bodies.Count + bodyCount);
        pendingBodies.EnsureCapacity(bodyCount);
        int total = index.Count + colliders;
        if (grouped.Length < total) grouped = new Collider[total];
        int nb = bodies.Count + bodyCount;
        if (groupStart.Length < nb + 1) { groupStart = new int[nb + 1]; groupFill = new int[nb]; }
        neighbours.EnsureCapacity(total);
        // A trigger among long colliders (the ground segments) overlaps one or two of them at once.
        contacts.Reserve(2 * total);
    }

    // ---- the step ----

    public void Step(Vector3 gravity, float dt)
    {
        MergeBodies();
        index.Merge();
        Integrate(gravity, dt);
        Refresh();
        ResolveSolids();
        contacts.Find(this);
        contacts.Deliver();
    }

    void MergeBodies()
    {
        if (bodiesRemoved)
        {
            int w = 0;
            for (int r = 0; r < bodies.Count; r++)
            {
                if (!bodies[r].removed) bodies[w++] = bodies[r];
                else bodies[r].listed = false;
            }
            bodies.RemoveRange(w, bodies.Count - w);
            bodiesRemoved = false;
        }
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            if (!pendingBodies[i].removed) bodies.Add(pendingBodies[i]);
            else pendingBodies[i].listed = false;
        }
        pendingBodies.Clear();
        for (int i = 0; i < bodies.Count; i++) bodies[i].slot = i;
    }

    void Integrate(Vector3 gravity, float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b.gameObject.activeInHierarchy) { b.DropPushes(); continue; }
            b.Integrate(gravity, dt);
        }
    }

    /// <summary>Where every live collider is now, which body it moves with, and the order along z.</summary>
    void Refresh()
    {
        index.Refresh(this);
        Group(index.BodyColliders);
    }

    /// <summary>Counting sort of the body colliders by body, keeping z order inside each body.</summary>
    void Group(List<Collider> list)
    {
        int nb = bodies.Count, total = list.Count;
        if (groupStart.Length < nb + 1) { groupStart = new int[nb * 2 + 1]; groupFill = new int[nb * 2]; }
        Array.Clear(groupStart, 0, nb + 1);
        for (int i = 0; i < total; i++) groupStart[list[i].body!.slot + 1]++;
        for (int i = 0; i < nb; i++) groupStart[i + 1] += groupStart[i];
        if (grouped.Length < total) grouped = new Collider[Math.Max(total, grouped.Length * 2)];
        else if (total < groupedCount) Array.Clear(grouped, total, groupedCount - total);
        groupedCount = total;
        Array.Copy(groupStart, groupFill, nb);
        for (int i = 0; i < total; i++)
        {
            var c = list[i];
            grouped[groupFill[c.body!.slot]++] = c;
        }
    }

    internal int BodyCount => bodies.Count;
    internal int GroupStart(int body) => groupStart[body];
    internal int GroupEnd(int body) => groupStart[body + 1];
    internal Collider Grouped(int i) => grouped[i];

    internal List<Collider> NeighboursOf(Collider a)
    {
        index.Neighbours(a, neighbours);
        return neighbours;
    }

    /// <summary>
    /// Pushes each dynamic body's solid colliders out of the solid colliders of everything else, along the axis
    /// of least penetration (not at all when the body is frozen on that axis), and stops its motion into the
    /// surface: a body resting on the ground ends every step with no vertical speed.
    /// </summary>
    void ResolveSolids()
    {
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var body = bodies[bi];
            if (body.isKinematic || !body.gameObject.activeInHierarchy) continue;
            int end = GroupEnd(bi);
            for (int i = GroupStart(bi); i < end; i++)
            {
                var a = grouped[i];
                if (a.isTrigger) continue;
                var near = NeighboursOf(a);
                for (int k = 0; k < near.Count; k++)
                {
                    var o = near[k];
                    if (o.isTrigger || o.body == body || (body.group != 0 && o.body?.group == body.group) || !Overlap.Test(a, o)) continue;
                    if (!Overlap.Separation(a, o, body, out var delta)) continue;
                    body.transform.position += delta;
                    for (int j = GroupStart(bi); j < end; j++)
                    {
                        grouped[j].Offset(delta);
                        index.Moved(grouped[j]);
                    }
                    var v = body.velocityField;
                    if (delta.X > 0 ? v.X < 0 : delta.X < 0 && v.X > 0) v.X = 0;
                    if (delta.Y > 0 ? v.Y < 0 : delta.Y < 0 && v.Y > 0) v.Y = 0;
                    if (delta.Z > 0 ? v.Z < 0 : delta.Z < 0 && v.Z > 0) v.Z = 0;
                    body.velocityField = v;
                }
            }
        }
    }
}
