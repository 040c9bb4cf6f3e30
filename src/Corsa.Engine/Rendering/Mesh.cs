using System.Numerics;

namespace Corsa.Engine.Rendering;

public enum MeshKind { Cube, Sphere, Plane, Cylinder, Quad, Custom, Slab }

/// <summary>
/// Triangle mesh data made in code. The backend uploads each instance once and draws it many times,
/// so the built-in kinds are shared: <see cref="Cube"/>, <see cref="Sphere"/>, <see cref="Plane"/>,
/// <see cref="Cylinder"/>, <see cref="Quad"/> and <see cref="Slab"/> always hand back the same instance.
/// Triangles are wound so that the cross product of their first two edges points out of the surface.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public MeshKind kind = MeshKind.Custom;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public Vector3 boundsMin, boundsMax;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend uploads the mesh again when it changes.</summary>
    public int version { get; private set; }

    /// <summary>True for a mesh shared by every scene (the built-in kinds, a game's own shared shapes):
    /// <see cref="MarkChanged"/> refuses it, so an edit cannot reach every object that draws it.</summary>
    public bool isShared { get; private set; }

    static readonly Lazy<Mesh> cube = new(() => MeshBuilder.BuildCube().Share());
    static readonly Lazy<Mesh> sphere = new(() => MeshBuilder.BuildSphere(24, 16).Share());
    static readonly Lazy<Mesh> plane = new(() => MeshBuilder.BuildPlane(20).Share());
    static readonly Lazy<Mesh> cylinder = new(() => MeshBuilder.BuildCylinder(24).Share());
    static readonly Lazy<Mesh> quad = new(() => MeshBuilder.BuildQuad().Share());
    static readonly Lazy<Mesh> slab = new(() => MeshBuilder.BuildSlab(32).Share());

    /// <summary>Marks the mesh as shared by every scene (see <see cref="isShared"/>); returns it.</summary>
    public Mesh Share()
    {
        isShared = true;
        return this;
    }

    /// <summary>A unit cube centred on the origin (1 x 1 x 1).</summary>
    public static Mesh Cube() => cube.Value;

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere() => sphere.Value;

    /// <summary>A 10 x 10 unit ground plane in x and z facing up (+y), centred on the origin, in 20 x 20 cells
    /// so that the curved-world bend stays smooth across it.</summary>
    public static Mesh Plane() => plane.Value;

    /// <summary>A cylinder of diameter 1 and height 2 along y, centred on the origin, with caps.</summary>
    public static Mesh Cylinder() => cylinder.Value;

    /// <summary>A 1 x 1 square in x and y facing -z, i.e. towards a camera that looks along +z.</summary>
    public static Mesh Quad() => quad.Value;

    /// <summary>A unit cube like <see cref="Cube"/> whose long faces are cut into 32 slices along z. The curved
    /// world bends vertices, not faces: a box stretched along the run (a track slab, a verge) needs the slices to
    /// bend with it, where a plain cube would only move at its ends.</summary>
    public static Mesh Slab() => slab.Value;

    /// <summary>A new unit slab like <see cref="Slab"/> cut into <paramref name="slices"/> along z, for boxes so long
    /// that 32 slices would show straight pieces in the bend (the ground that reaches to the horizon). The caller
    /// keeps and shares it.</summary>
    public static Mesh SlicedSlab(int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 1);
        var m = MeshBuilder.BuildSlab(slices);
        m.kind = MeshKind.Custom;
        m.name = "Slab" + slices;
        return m;
    }

    /// <summary>The shared mesh of a built-in kind.</summary>
    public static Mesh Get(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Cube(),
        MeshKind.Sphere => Sphere(),
        MeshKind.Plane => Plane(),
        MeshKind.Cylinder => Cylinder(),
        MeshKind.Quad => Quad(),
        MeshKind.Slab => Slab(),
        _ => throw new ArgumentException("custom meshes are built by their owner", nameof(kind)),
    };

    /// <summary>Call after editing the arrays of a mesh that may already be on the graphics card.</summary>
    public void MarkChanged()
    {
        if (isShared) throw new InvalidOperationException($"mesh '{name}' is shared by every scene: build a mesh of your own to edit");
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        boundsMin = min;
        boundsMax = max;
    }
}
