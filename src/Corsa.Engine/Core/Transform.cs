using System.Numerics;

namespace Corsa.Engine.Core;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;
    internal Transform? parentField;
    internal readonly List<Transform> children = new(0);

    public Transform? parent => parentField;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform root { get { var t = this; while (t.parentField != null) t = t.parentField; return t; } }

    public Vector3 position
    {
        get => parentField == null ? localPosition : parentField.TransformPoint(localPosition);
        set => localPosition = parentField == null ? value : parentField.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentField == null ? localRotation : Quaternion.Normalize(parentField.rotation * localRotation);
        set => localRotation = parentField == null ? value : Quaternion.Normalize(Quaternion.Inverse(parentField.rotation) * value);
    }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(localRotation); set => localRotation = Mathf.Euler(value); }

    /// <summary>The scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale => parentField == null ? localScale : parentField.lossyScale * localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return parentField == null ? p : parentField.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parentField == null ? world : parentField.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    /// <summary>Moves by <paramref name="translation"/>, in local axes by default.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) position += TransformDirection(translation);
        else position += translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Mathf.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = Quaternion.Normalize(Compose(localRotation, q));
        else rotation = Quaternion.Normalize(Compose(q, rotation));
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>"first <paramref name="outer"/>'s frame, then <paramref name="inner"/> inside it".</summary>
    internal static Quaternion Compose(Quaternion outer, Quaternion inner) => Quaternion.Concatenate(inner, outer);

    public void LookAt(Vector3 worldTarget)
    {
        var d = worldTarget - position;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Mathf.Clamp(d.Y, -1, 1));
        rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true) => SetParent(newParent, worldPositionStays, null);

    /// <summary>As <see cref="SetParent(Transform?, bool)"/>; a given world placement is made once the object hangs
    /// under its new parent and before it joins the parent's scene, so that its Awake sees where it stands.</summary>
    internal void SetParent(Transform? newParent, bool worldPositionStays, (Vector3 position, Quaternion rotation)? placeAt)
    {
        if (newParent == parentField && placeAt == null) return;
        for (var t = newParent; t != null; t = t.parentField)
            if (t == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        // A pooled copy is put back by its own parent links: a part leaving it, or anything else hung under it,
        // changes its shape for good. Its root is placed freely.
        var entry = gameObject.poolEntry;
        if (entry is not null && entry.root != gameObject) entry.broken = true;
        var into = newParent?.gameObject.poolEntry;
        if (into is not null && into != entry) into.broken = true;
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        parentField?.children.RemoveSame(this);
        parentField = newParent;
        newParent?.children.Add(this);
        gameObject.ActivationChanged();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        if (placeAt is { } at)
        {
            position = at.position;
            rotation = at.rotation;
        }
        var go = gameObject;
        var target = newParent?.gameObject.scene;
        if (target != null && go.scene != target) target.AddTree(go);
        // Moved out from under an inactive parent: that can be the object's first activation.
        else go.scene?.OnActivated(go);
    }

    public void SetSiblingIndex(int index)
    {
        if (parentField == null) return;
        var list = parentField.children;
        list.RemoveSame(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? 0;

    /// <summary>Direct child by name, or a path "A/B" of children.</summary>
    public Transform? Find(string childName)
    {
        var slash = childName.IndexOf('/');
        if (slash >= 0)
        {
            var first = Find(childName[..slash]);
            return first?.Find(childName[(slash + 1)..]);
        }
        foreach (var c in children)
            if (!c.destroyed && c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentField) if (t == other) return true;
        return false;
    }
}
