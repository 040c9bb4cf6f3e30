using System.Numerics;

namespace Corsa.Engine;

/// <summary>A shape on an object, sized by the object's world scale. Triggers report contacts; solids keep dynamic bodies out.</summary>
public abstract class Collider : Component
{
    public bool enabled = true;
    public bool isTrigger;

    // Refreshed by the physics every step, for the colliders of its scene.
    internal int id;
    internal PhysicsScene? world;
    internal bool removed;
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
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    internal abstract bool IsSphere { get; }

    /// <summary>Recomputes <see cref="min"/>, <see cref="max"/> and the world centre from the transform chain.</summary>
    internal abstract void RefreshShape();

    internal void Offset(Vector3 delta)
    {
        min += delta;
        max += delta;
        worldCenter += delta;
    }

    /// <summary>World placement of a local point, with the chain's rotation and scale, in one walk up the parents.</summary>
    internal static Vector3 WorldFrame(Transform t, Vector3 localPoint, out Quaternion rotation, out bool rotated, out Vector3 scale)
    {
        var p = localPoint;
        var q = Quaternion.Identity;
        var s = Vector3.One;
        rotated = false;
        for (var n = t; n != null; n = n.parentField)
        {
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
        rotation = rotated ? Quaternion.Normalize(q) : q;
        scale = s;
        return p;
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
        live = false;
        body = null;
    }
}
