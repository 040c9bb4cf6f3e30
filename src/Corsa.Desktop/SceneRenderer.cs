using System.Numerics;
using Corsa.Engine.Hosting;
using Raylib_cs;
using EColor = Corsa.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using Material = Corsa.Engine.Rendering.Material;

namespace Corsa.Desktop;

/// <summary>
/// Draws the 3D part of a frame. Opaque objects go first, as batches: every object that shares a mesh and a
/// material with others is drawn with them in one instanced call, and the batches go nearest first (as do the
/// objects inside each), so that the depth test throws away the pixels hidden behind them before they are
/// shaded. Transparent objects follow one by one, farthest first, blended. Nothing here allocates once the
/// batches and lists have grown to the scene's size.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public MeshRenderer renderer;
        public Material material;
        public Matrix4x4 model;   // ready for the graphics library (transposed)
        public float depth;
    }

    /// <summary>An opaque object waiting for its batch: the batch's number, its depth and its matrix.</summary>
    struct Opaque
    {
        public int batch;
        public float depth;
        public Matrix4x4 model;
    }

    /// <summary>The opaque objects of one mesh and material in this frame: a run of <see cref="models"/>.</summary>
    struct Batch
    {
        public Engine.Rendering.Mesh mesh;
        public Material material;
        public int count;
        public int start;
        public float nearest;
    }

    sealed class FarthestFirst : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => b.depth.CompareTo(a.depth);
    }


    readonly WorldShader shader = new();
    readonly MeshCache meshes = new();
    readonly Raylib_cs.Material single, instanced;
    // The frame's opaque objects as collected, then their matrices batch by batch, nearest batch first.
    // All of these only ever grow, to the most the scenes have shown at once.
    readonly Dictionary<(Engine.Rendering.Mesh, Material), int> batchOf = new(256);
    Batch[] batches = new Batch[256];
    int batchCount;
    int[] order = new int[256];
    Opaque[] opaque = new Opaque[1024];
    int opaqueCount;
    Matrix4x4[] models = new Matrix4x4[1024];
    float[] depths = new float[1024];
    readonly List<DrawItem> transparent = new(256);
    static readonly FarthestFirst farthestFirst = new();
    readonly Camera3D placeholder = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);

    /// <summary>Uses the draw lists' generic code once, so that it is compiled (see <see cref="DesktopPlatform.PrepareFrames"/>).</summary>
    internal static void PrepareCode()
    {
        var items = new List<DrawItem>(1) { default };
        items.Sort(farthestFirst);
        _ = items[items.Count - 1];
        items.Clear();
        var batches = new Dictionary<(Engine.Rendering.Mesh, Material), int>(1);
        batches.Add((null!, null!), 0);
        batches.TryGetValue((null!, null!), out _);
        batches.Clear();
    }

    /// <summary>Objects drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }
    /// <summary>Draw calls the 3D pass of the last frame made.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Uniform values sent to the shaders so far (the world shader's own; not the ones the library sends per draw).</summary>
    public int UniformUploads => shader.Uploads;
    /// <summary>Meshes sent to the graphics card so far.</summary>
    public int MeshUploads => meshes.Uploads;

    public SceneRenderer()
    {
        single = Raylib.LoadMaterialDefault();
        single.Shader = shader.single.shader;
        instanced = Raylib.LoadMaterialDefault();
        instanced.Shader = shader.instanced.shader;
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
        DrawCalls = 0;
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
        Vector3 ground = ambient;
        if (light != null)
        {
            lightDir = Vector3.Normalize(light.direction);
            lightColor = Rgb(light.color) * light.intensity;
            ambient = Rgb(light.ambient);
            ground = light.groundAmbient.a > 0f ? Rgb(light.groundAmbient) : ambient;
        }
        shader.SetFrame(camPos, host.Shaders.GetGlobalFloat(WorldShader.Curvature), host.Shaders.GetGlobalFloat("_Trimming"),
            lightDir, lightColor, ambient, ground, Rgb(cam.backgroundColor));

        batchOf.Clear();
        batchCount = 0;
        opaqueCount = 0;
        transparent.Clear();
        if (host.ActiveScene != null) Collect(host.ActiveScene, camPos, camForward);
        Collect(host.Persistent, camPos, camForward);
        ArrangeBatches();
        transparent.Sort(farthestFirst);

        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        for (int i = 0; i < batchCount; i++) DrawBatch(in batches[order[i]]);
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var t = transparent[i];
                DrawOne(t.renderer.mesh!, t.material, in t.model);
            }
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Puts the batches in order, nearest first, and lays their matrices out one batch after another, each
    /// batch's objects nearest first. Insertion sorts, in place: the order barely changes from one frame to the
    /// next, and a list's own sort with a comparer would make a delegate each time.
    /// </summary>
    void ArrangeBatches()
    {
        if (order.Length < batchCount) order = new int[batches.Length];
        for (int i = 0; i < batchCount; i++)
        {
            int b = i, j = i - 1;
            float nearest = batches[b].nearest;
            while (j >= 0 && batches[order[j]].nearest > nearest) { order[j + 1] = order[j]; j--; }
            order[j + 1] = b;
        }
        int start = 0;
        for (int i = 0; i < batchCount; i++)
        {
            ref var b = ref batches[order[i]];
            b.start = start;
            start += b.count;
            b.count = 0;
        }
        if (models.Length < opaqueCount)
        {
            models = new Matrix4x4[opaque.Length];
            depths = new float[opaque.Length];
        }
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var o = ref opaque[i];
            ref var b = ref batches[o.batch];
            int at = b.start + b.count++;
            // Placed nearest first within the batch as it goes.
            while (at > b.start && depths[at - 1] > o.depth)
            {
                depths[at] = depths[at - 1];
                models[at] = models[at - 1];
                at--;
            }
            depths[at] = o.depth;
            models[at] = o.model;
        }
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
            if (l.enabled && !l.IsDestroyed && l.gameObject.activeInHierarchy) return l;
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
            var material = r.drawMaterial!;
            var model = Matrix4x4.Transpose(ViewMath.Model(pos, t.rotation, scale));
            if (material.IsTransparent)
            {
                transparent.Add(new DrawItem { renderer = r, material = material, model = model, depth = depth });
                continue;
            }
            var key = (r.mesh!, material);
            if (!batchOf.TryGetValue(key, out int batch))
            {
                batch = batchCount++;
                if (batch == batches.Length) Array.Resize(ref batches, batches.Length * 2);
                batches[batch] = new Batch { mesh = r.mesh!, material = material, nearest = depth };
                batchOf.Add(key, batch);
            }
            ref var into = ref batches[batch];
            into.count++;
            if (depth < into.nearest) into.nearest = depth;
            if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
            opaque[opaqueCount++] = new Opaque { batch = batch, depth = depth, model = model };
        }
    }

    /// <summary>A sphere around the mesh's origin that holds all of it at this scale.</summary>
    static float Radius(Engine.Rendering.Mesh mesh, Vector3 scale)
    {
        var extent = Vector3.Max(Vector3.Abs(mesh.boundsMin), Vector3.Abs(mesh.boundsMax)) * Vector3.Abs(scale);
        return extent.Length();
    }

    void DrawBatch(in Batch b)
    {
        if (b.count == 1)
        {
            DrawOne(b.mesh, b.material, in models[b.start]);
            return;
        }
        if (!meshes.TryGet(b.mesh, out var gpu)) return;
        var m = b.material;
        shader.instanced.SetSurface(m.shader != ShaderKind.Unlit, m.shader == ShaderKind.CurvedLit, Rgb(m.emission), m.shine);
        instanced.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        fixed (Matrix4x4* first = &models[b.start])
            Raylib.DrawMeshInstanced(gpu, instanced, first, b.count);
        DrawnLastFrame += b.count;
        DrawCalls++;
    }

    void DrawOne(Engine.Rendering.Mesh mesh, Material m, in Matrix4x4 model)
    {
        if (!meshes.TryGet(mesh, out var gpu)) return;
        shader.single.SetSurface(m.shader != ShaderKind.Unlit, m.shader == ShaderKind.CurvedLit, Rgb(m.emission), m.shine);
        single.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        Raylib.DrawMesh(gpu, single, model);
        DrawnLastFrame++;
        DrawCalls++;
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
        // The default materials' maps were allocated for them; the shaders are ours and already gone.
        Raylib.MemFree(single.Maps);
        Raylib.MemFree(instanced.Maps);
    }
}
