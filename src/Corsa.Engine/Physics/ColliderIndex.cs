namespace Corsa.Engine;

/// <summary>
/// The colliders of one scene ordered along z (the track), so that a body is tested only against the colliders
/// whose z range meets its own. Re-sorted every step by insertion, which is linear on a nearly sorted array.
/// Colliders much longer along z than the rest (ground segments) are kept aside and tested against every body,
/// so one long floor does not widen every search window.
/// </summary>
internal sealed class ColliderIndex
{
    const float LongSpan = 8f;

    Collider[] order = new Collider[64];
    int count;
    readonly List<Collider> pending = new(32);
    bool anyRemoved;
    readonly List<Collider> longOnes = new(8);
    float widest;

    public int Count => count;
    public Collider this[int i] => order[i];

    public void Add(Collider c) => pending.Add(c);

    public void MarkRemoved() => anyRemoved = true;

    /// <summary>Drops removed colliders and takes in the ones added since the last step.</summary>
    public void Merge()
    {
        if (anyRemoved)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
                if (!order[r].removed) order[w++] = order[r];
            Array.Clear(order, w, count - w);
            count = w;
            anyRemoved = false;
        }
        if (pending.Count == 0) return;
        int need = count + pending.Count;
        if (need > order.Length) Array.Resize(ref order, Math.Max(need, order.Length * 2));
        for (int i = 0; i < pending.Count; i++)
            if (!pending[i].removed) order[count++] = pending[i];
        pending.Clear();
    }

    /// <summary>Restores the order by (min z, id); the id keeps equal positions in a fixed order.</summary>
    public void Sort()
    {
        var a = order;
        for (int i = 1; i < count; i++)
        {
            var c = a[i];
            if (!Before(c, a[i - 1])) continue;
            int j = i - 1;
            while (j >= 0 && Before(c, a[j]))
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = c;
        }
    }

    static bool Before(Collider x, Collider y) => x.min.Z < y.min.Z || (x.min.Z == y.min.Z && x.id < y.id);

    /// <summary>After a sort: separates the long colliders and measures the widest of the others.</summary>
    public void Classify()
    {
        longOnes.Clear();
        float w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = order[i];
            if (!c.live) continue;
            float span = c.max.Z - c.min.Z;
            c.isLong = span > LongSpan;
            if (c.isLong) longOnes.Add(c);
            else if (span > w) w = span;
        }
        widest = w;
    }

    /// <summary>Live colliders whose z range overlaps <paramref name="a"/>'s, in z order, then the long ones.</summary>
    public void Neighbours(Collider a, List<Collider> into)
    {
        into.Clear();
        float zMin = a.min.Z, zMax = a.max.Z;
        for (int i = FirstAtOrAfter(zMin - widest); i < count; i++)
        {
            var o = order[i];
            if (o.min.Z >= zMax) break;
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
            if (order[mid].min.Z < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
