using System.Numerics;

namespace Corsa.Engine.Physics;

/// <summary>A shape on an object, sized by the object's world scale. Triggers report contacts; solids keep dynamic bodies out.</summary>
public abstract class Collider : Component
{
    public bool enabled = true;
    public bool isTrigger;

    // Refreshed by the physics every step, for the colliders of its scene.
    internal int id;
    internal PhysicsScene? world;
    internal bool removed;
    // In the physics index (or waiting to join it); cleared when the index lets go of it.
    internal bool listed;
    internal int slot;
    internal bool live;
    internal bool isLong;
    internal Rigidbody? body;
    internal Vector3 min, max;
    internal Vector3 worldCenter;
    internal float worldRadius;

    /// <summary>The body this collider moves with: its own object's, else the nearest ancestor's.</summary>
    public Rigidbody? attachedRigidbody => FindBody(transform);

    /// <summary>World-space box around the shape, as of the latest physics step.</summary>
    public Vector3 boundsMin => min;
    public Vector3 boundsMax => max;

    internal static Rigidbody? FindBody(Transform? t)
    {
        for (; t != null; t = t.parentField)
            if (t.gameObject.LiveBody() is { } rb) return rb;
        return null;
    }

    internal abstract bool IsSphere { get; }
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Sets the world shape from the world point of <see cref="LocalCenter"/> and the chain's rotation and scale.</summary>
    internal abstract void Place(Vector3 worldCenter, Quaternion rotation, bool rotated, Vector3 scale);

    /// <summary>
    /// One walk up the parents: whether the collider takes part now (enabled, every object up the chain active),
    /// which body it moves with, and where its shape is. Returns the first.
    /// </summary>
    internal bool Refresh()
    {
        body = null;
        if (!enabled || destroyed) return live = false;
        var p = LocalCenter;
        var q = Quaternion.Identity;
        var s = Vector3.One;
        bool rotated = false;
        Rigidbody? found = null;
        for (var n = transform; n != null; n = n.parentField)
        {
            var go = n.gameObject;
            if (!go.activeSelf) return live = false;
            if (found == null && go.ownBody is not null) found = go.LiveBody();
            var lr = n.localRotation;
            var ls = n.localScale;
            if (lr.IsIdentity) p = p * ls + n.localPosition;
            else
            {
                p = Vector3.Transform(p * ls, lr) + n.localPosition;
                q = lr * q;
                rotated = true;
            }
            s *= ls;
        }
        Place(p, rotated ? Quaternion.Normalize(q) : q, rotated, s);
        body = found;
        return live = true;
    }

    internal void Offset(Vector3 delta)
    {
        min += delta;
        max += delta;
        worldCenter += delta;
    }

    internal override void OnEnterScene(Scene scene) => PhysicsScene.Of(scene).Add(this);
    internal override void OnLeaveScene(Scene scene) => world?.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // A copy is a new collider: nothing it overlaps has been reported yet.
        id = 0;
        world = null;
        removed = false;
        slot = 0;
        live = false;
        listed = false;
        body = null;
    }

    internal override bool CanRevive => true;

    /// <summary>Back to the template's shape and flags; its place in the physics is kept for the next registration.</summary>
    internal override void ReviveFrom(Component source, CloneMap map)
    {
        var src = (Collider)source;
        enabled = src.enabled;
        isTrigger = src.isTrigger;
        ReviveShape(src);
        live = false;
        body = null;
    }

    internal abstract void ReviveShape(Collider source);
}
