using System.Numerics;

namespace Corsa.Game.Scenes;

/// <summary>Small helpers for building object trees in code, in a scene or in a template alike.</summary>
internal static class Shapes
{
    /// <summary>An empty object under <paramref name="parent"/> (joins the parent's scene, if any).</summary>
    public static GameObject Node(Transform parent, string name, Vector3 localPosition, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A visible primitive under <paramref name="parent"/>.</summary>
    public static GameObject Solid(Transform parent, string name, Mesh mesh, Material material,
        Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var go = Node(parent, name, localPosition);
        go.transform.localScale = localScale;
        if (localRotation is { } r) go.transform.localRotation = r;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = material;
        return go;
    }

    public static BoxCollider Box(GameObject go, bool trigger)
    {
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Ball(GameObject go, bool trigger, float radius = 0.5f)
    {
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = trigger;
        c.radius = radius;
        return c;
    }
}
