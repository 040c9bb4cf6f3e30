namespace Corsa.Engine.Physics;

/// <summary>
/// The colliders of one scene ordered along z (the track), so that a body is tested only against the colliders
/// whose z range meets its own. Every step each collider's shape is refreshed and the order restored by
/// insertion, which is linear on a nearly sorted array; the z keys sit in an array of their own so that sorting
/// and searching do not visit the colliders. Colliders much longer along z than the rest (ground segments) are
/// kept aside and tested against every body, so one long floor does not widen every search window.
/// </summary>
internal sealed class ColliderIndex
{
    const float LongSpan = 8f;

    Collider[] order = new Collider[64];
    float[] keys = new float[64]; // min z of order[i] as of its latest refresh
    int count;
    readonly List<Collider> pending = new(32);
    bool anyRemoved;
    readonly List<Collider> longOnes = new(8);
    readonly List<Collider> withBody = new(16);
    float widest;

    /// <summary>The live colliders that move with a body, in z order.</summary>
    public List<Collider> BodyColliders => withBody;

    public void Add(Collider c) => pending.Add(c);

    public int Count => count;

    /// <summary>Room for this many more colliders than are listed now.</summary>
    public void Reserve(int more)
    {
        int need = count + pending.Count + more;
        if (order.Length < need)
        {
            Array.Resize(ref order, need);
            Array.Resize(ref keys, need);
        }
        pending.EnsureCapacity(more);
        withBody.EnsureCapacity(need);
        longOnes.EnsureCapacity(longOnes.Count + 8);
    }

    public void MarkRemoved() => anyRemoved = true;

    /// <summary>Drops removed colliders and takes in the ones added since the last step.</summary>
    public void Merge()
    {
        if (anyRemoved)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var c = order[r];
                if (c.removed) { c.listed = false; continue; }
                order[w] = c;
                keys[w] = keys[r];
                c.slot = w++;
            }
            Array.Clear(order, w, count - w);
            count = w;
            anyRemoved = false;
        }
        if (pending.Count == 0) return;
        int need = count + pending.Count;
        if (need > order.Length)
        {
            int size = Math.Max(need, order.Length * 2);
            Array.Resize(ref order, size);
            Array.Resize(ref keys, size);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.removed) { c.listed = false; continue; }
            order[count] = c;
            keys[count] = c.min.Z;
            c.slot = count++;
        }
        pending.Clear();
    }

    /// <summary>Refreshes every collider, then restores the order along z.</summary>
    public void Refresh(PhysicsScene world)
    {
        longOnes.Clear();
        withBody.Clear();
        float w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = order[i];
            if (!c.Refresh()) continue;
            if (c.body != null && (c.body.world != world || c.body.removed)) c.body = null;
            keys[i] = c.min.Z;
            float span = c.max.Z - c.min.Z;
            c.isLong = span > LongSpan;
            if (c.isLong) longOnes.Add(c);
            else if (span > w) w = span;
            if (c.body != null) withBody.Add(c);
        }
        widest = w;
        Sort();
        SortSmall(longOnes);
        SortSmall(withBody);
    }

    /// <summary>Restores the order by (min z, id); the id keeps equal positions in a fixed order.</summary>
    void Sort()
    {
        var a = order;
        var k = keys;
        for (int i = 1; i < count; i++)
        {
            float key = k[i];
            if (!Before(key, a[i], k[i - 1], a[i - 1])) continue;
            var c = a[i];
            int j = i - 1;
            do
            {
                a[j + 1] = a[j];
                k[j + 1] = k[j];
                a[j + 1].slot = j + 1;
                j--;
            } while (j >= 0 && Before(key, c, k[j], a[j]));
            a[j + 1] = c;
            k[j + 1] = key;
            c.slot = j + 1;
        }
    }

    static bool Before(float kx, Collider x, float ky, Collider y) => kx < ky || (kx == ky && x.id < y.id);

    static void SortSmall(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && Before(c.min.Z, c, list[j].min.Z, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>A collider that moved after the refresh (pushed out of a solid) goes back to its place.</summary>
    public void Moved(Collider c)
    {
        int i = c.slot;
        float key = c.min.Z;
        keys[i] = key;
        while (i > 0 && Before(key, c, keys[i - 1], order[i - 1])) Swap(i, --i);
        while (i + 1 < count && Before(keys[i + 1], order[i + 1], key, c)) Swap(i, ++i);
    }

    void Swap(int i, int j)
    {
        (order[i], order[j]) = (order[j], order[i]);
        (keys[i], keys[j]) = (keys[j], keys[i]);
        order[i].slot = i;
        order[j].slot = j;
    }

    /// <summary>Live colliders whose z range overlaps <paramref name="a"/>'s, in z order, then the long ones.</summary>
    public void Neighbours(Collider a, List<Collider> into)
    {
        into.Clear();
        float zMin = a.min.Z, zMax = a.max.Z;
        for (int i = FirstAtOrAfter(zMin - widest); i < count; i++)
        {
            if (keys[i] >= zMax) break;
            var o = order[i];
            if (o == a || !o.live || o.isLong || o.max.Z <= zMin) continue;
            into.Add(o);
        }
        for (int i = 0; i < longOnes.Count; i++)
        {
            var o = longOnes[i];
            if (o != a && o.min.Z < zMax && o.max.Z > zMin) into.Add(o);
        }
    }

    int FirstAtOrAfter(float z)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid] < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
