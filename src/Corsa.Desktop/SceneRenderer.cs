using System.Numerics;
using Corsa.Engine;
using Corsa.Engine.Hosting;
using Raylib_cs;
using EColor = Corsa.Engine.Color;
using RlColor = Raylib_cs.Color;
using Material = Corsa.Engine.Material;

namespace Corsa.Desktop;

/// <summary>Draws the 3D part of a frame: opaque objects, then transparent ones back to front, blended.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public MeshRenderer renderer;
        public Material material;
        public Matrix4x4 model;
        public float depth;
    }

    sealed class FarthestFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.depth.CompareTo(a.depth);
    }

    readonly WorldShader shader = new();
    readonly MeshCache meshes = new();
    readonly Raylib_cs.Material surface;
    readonly List<DrawItem> opaque = new(256);
    readonly List<DrawItem> transparent = new(64);
    static readonly FarthestFirst farthestFirst = new();
    readonly Camera3D placeholder = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);

    public int DrawnLastFrame { get; private set; }

    public SceneRenderer()
    {
        surface = Raylib.LoadMaterialDefault();
        surface.Shader = shader.shader;
    }

    /// <summary>The camera the frame is seen through: the active scene's, else the persistent scene's.</summary>
    public static Camera? ViewCamera(GameHost host) => host.ActiveScene?.mainCamera ?? host.Persistent.mainCamera;

    public static RlColor ToRl(EColor c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));

    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    /// <summary>Draws the frame as <paramref name="cam"/> (the <see cref="ViewCamera"/>) sees it; nothing without one.</summary>
    public void Draw(GameHost host, Camera? cam, int width, int height)
    {
        DrawnLastFrame = 0;
        if (cam == null) return;

        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        var view = ViewMath.View(camPos, camRot);
        var projection = ViewMath.Projection(cam.fieldOfView, width / (float)Math.Max(1, height), cam.nearClipPlane, cam.farClipPlane);

        var light = FirstLight(host);
        Vector3 lightDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Vector3 lightColor = Vector3.One;
        Vector3 ambient = new(0.35f, 0.35f, 0.4f);
        if (light != null)
        {
            lightDir = Vector3.Normalize(light.direction);
            lightColor = Rgb(light.color) * light.intensity;
            ambient = Rgb(light.ambient);
        }
        shader.SetFrame(camPos, host.Shaders.GetGlobalFloat("_Curvature"), host.Shaders.GetGlobalFloat("_Trimming"),
            lightDir, lightColor, ambient, Rgb(cam.backgroundColor));

        opaque.Clear();
        transparent.Clear();
        if (host.ActiveScene != null) Collect(host.ActiveScene, camPos, camForward);
        Collect(host.Persistent, camPos, camForward);
        transparent.Sort(farthestFirst);

        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        for (int i = 0; i < opaque.Count; i++) DrawOne(opaque[i]);
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawOne(transparent[i]);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    static Light? FirstLight(GameHost host)
    {
        var l = FirstLight(host.ActiveScene);
        return l ?? FirstLight(host.Persistent);
    }

    static Light? FirstLight(Scene? scene)
    {
        if (scene == null) return null;
        var lights = scene.Index<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.enabled && !l.destroyed && l.gameObject.activeInHierarchy) return l;
        }
        return null;
    }

    void Collect(Scene scene, Vector3 camPos, Vector3 camForward)
    {
        var list = scene.Index<MeshRenderer>();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isVisible) continue;
            var t = r.transform;
            var pos = t.position;
            var scale = t.lossyScale;
            float depth = Vector3.Dot(pos - camPos, camForward);
            // Wholly behind the camera: nothing to draw. (Nothing is culled ahead: the world bend moves things.)
            if (depth + Radius(r.mesh!, scale) < 0f) continue;
            var item = new DrawItem
            {
                renderer = r,
                material = r.drawMaterial!,
                model = ViewMath.Model(pos, t.rotation, scale),
                depth = depth,
            };
            if (item.material.IsTransparent) transparent.Add(item);
            else opaque.Add(item);
        }
    }

    /// <summary>A sphere around the mesh's origin that holds all of it at this scale.</summary>
    static float Radius(Engine.Mesh mesh, Vector3 scale)
    {
        var extent = Vector3.Max(Vector3.Abs(mesh.boundsMin), Vector3.Abs(mesh.boundsMax)) * Vector3.Abs(scale);
        return extent.Length();
    }

    void DrawOne(in DrawItem item)
    {
        if (!meshes.TryGet(item.renderer.mesh!, out var gpu)) return;
        var m = item.material;
        shader.SetSurface(m.shader != ShaderKind.Unlit, m.shader == ShaderKind.CurvedLit, Rgb(m.emission));
        surface.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        Raylib.DrawMesh(gpu, surface, Matrix4x4.Transpose(item.model));
        DrawnLastFrame++;
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
        // The default material's maps were allocated for it; the shader is ours and already gone.
        Raylib.MemFree(surface.Maps);
    }
}
