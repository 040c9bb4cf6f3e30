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

    /// <summary>Pixels per unit of lateral offset at one unit of depth (vertical field of view).</summary>
    float Focal => Screen.height * 0.5f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Screen pixels (origin bottom left) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rot = transform.rotation;
        var d = world - transform.position;
        float depth = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float f = Focal;
        float k = depth != 0 ? f / depth : 0f;
        return new Vector3(Screen.width * 0.5f + x * k, Screen.height * 0.5f + y * k, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var rot = transform.rotation;
        float f = Focal;
        float x = (screen.X - Screen.width * 0.5f) * screen.Z / f;
        float y = (screen.Y - Screen.height * 0.5f) * screen.Z / f;
        return transform.position
            + Vector3.Transform(Vector3.UnitX, rot) * x
            + Vector3.Transform(Vector3.UnitY, rot) * y
            + Vector3.Transform(Vector3.UnitZ, rot) * screen.Z;
    }

    internal override void OnEnterScene(Scene scene) => scene.Index<Camera>().Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.Index<Camera>().Remove(this);
}

/// <summary>A directional light.</summary>
public sealed class Light : Component
{
    public bool enabled = true;
    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.35f, 0.35f, 0.4f, 1f);
}
