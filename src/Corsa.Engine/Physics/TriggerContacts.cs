namespace Corsa.Engine.Physics;

/// <summary>
/// Finds the trigger pairs of a step and reports the ones that began to overlap in it. A pair is reported
/// once when it starts to overlap; after it separates (or one side is disabled) it can be reported again.
/// </summary>
internal sealed class TriggerContacts
{
    readonly Scene scene;
    // Pairs overlapping in this step and in the previous one; used for membership only, never walked.
    // Sized for a busy track (a fire power's bolts among the rows), so that they do not grow during a run.
    HashSet<long> overlapping = new(1024);
    HashSet<long> previous = new(1024);
    readonly List<(Collider a, Collider b, long key)> begun = new(256);

    public TriggerContacts(Scene scene) => this.scene = scene;

    /// <summary>Room for this many overlapping pairs, so that the sets grow in no step.</summary>
    public void Reserve(int pairs)
    {
        overlapping.EnsureCapacity(pairs);
        previous.EnsureCapacity(pairs);
        begun.EnsureCapacity(pairs);
    }

    /// <summary>
    /// Each body's colliders against their neighbours along z: a pair counts when at least one side is a trigger
    /// and the two do not move with the same body, nor with two bodies of one group (<see cref="Rigidbody.ignoreGroup"/>).
    /// Bodiless pairs are never looked at, since the search starts from body colliders only. New pairs are kept in the
    /// order found: body by body, then along z.
    /// </summary>
    public void Find(PhysicsScene world)
    {
        (previous, overlapping) = (overlapping, previous);
        overlapping.Clear();
        begun.Clear();
        for (int bi = 0; bi < world.BodyCount; bi++)
        {
            int end = world.GroupEnd(bi);
            for (int i = world.GroupStart(bi); i < end; i++)
            {
                var a = world.Grouped(i);
                int group = a.body!.group;
                var near = world.NeighboursOf(a);
                for (int k = 0; k < near.Count; k++)
                {
                    var o = near[k];
                    if (o.body == a.body || !(a.isTrigger || o.isTrigger) || (group != 0 && o.body?.group == group) || !Overlap.Test(a, o)) continue;
                    long key = Key(a.id, o.id);
                    if (overlapping.Add(key) && !previous.Contains(key)) begun.Add((a, o, key));
                }
            }
        }
    }

    /// <summary>
    /// Each new pair goes to the components of the object carrying each collider. A pair whose side was
    /// disabled, deactivated or destroyed by an earlier contact of the same step is skipped, and counts as
    /// not overlapping, so it is reported when it meets again.
    /// </summary>
    public void Deliver()
    {
        for (int i = 0; i < begun.Count; i++)
        {
            var (a, b, key) = begun[i];
            if (!Touchable(a) || !Touchable(b))
            {
                overlapping.Remove(key);
                continue;
            }
            scene.DeliverTrigger(a.gameObject, b);
            scene.DeliverTrigger(b.gameObject, a);
        }
        begun.Clear();
    }

    static bool Touchable(Collider c) =>
        !c.destroyed && !c.removed && c.enabled && !c.gameObject.destroyed && c.gameObject.activeInHierarchy;

    static long Key(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
}
