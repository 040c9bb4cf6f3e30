using System.Numerics;

namespace Corsa.Engine;

public enum MeshKind { Cube, Sphere, Plane, Cylinder, Quad, Custom }

/// <summary>Triangle mesh data made in code. The backend uploads it once.</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public MeshKind kind = MeshKind.Custom;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public Vector3 boundsMin, boundsMax;
    // TODO(rendering): generators Cube/Sphere/Plane/Cylinder/Quad as static cached meshes.
}

public enum ShaderKind { Lit, Unlit, CurvedLit }

/// <summary>A surface: colour (with alpha) and the shader that draws it.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public ShaderKind shader = ShaderKind.CurvedLit;
    public Color emission = Color.black;

    public Material(string name, Color color, ShaderKind shader = ShaderKind.CurvedLit)
    {
        this.name = name; this.color = color; this.shader = shader;
    }

    public Material(Material other) : this(other.name, other.color, other.shader) { emission = other.emission; }

    public bool IsTransparent => color.a < 0.999f;
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public bool enabled = true;
    public Mesh? mesh;
    Material? shared;
    Material? own;

    /// <summary>The shared material; changing it changes every object that shares it.</summary>
    public Material? sharedMaterial { get => own ?? shared; set { shared = value; own = null; } }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material material
    {
        get => own ??= new Material(shared ?? new Material("default", Color.white));
        set { own = value; }
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        if (own != null) own = new Material(own);
    }
}

/// <summary>The view into the scene. Screen points are pixels from the bottom left.</summary>
public sealed class Camera : Component
{
    public bool enabled = true;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.2f, 0.3f, 0.45f, 1f);

    // TODO(rendering): main camera lookup, WorldToScreenPoint, ScreenToWorldPoint.
}

/// <summary>A directional light.</summary>
public sealed class Light : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.35f, 0.35f, 0.4f, 1f);
}
