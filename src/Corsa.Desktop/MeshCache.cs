using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>Each engine mesh goes to the graphics card once; a mesh edited later (its version moved) goes again.</summary>
internal sealed class MeshCache : IDisposable
{
    sealed class Entry
    {
        public RlMesh gpu;
        public int version;
    }

    readonly Dictionary<Engine.Rendering.Mesh, Entry> uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes sent to the graphics card so far (for measurements).</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded copy, or false for a mesh with nothing to draw.</summary>
    public bool TryGet(Engine.Rendering.Mesh mesh, out RlMesh gpu)
    {
        if (uploaded.TryGetValue(mesh, out var e))
        {
            if (e.version == mesh.version) { gpu = e.gpu; return true; }
            Raylib.UnloadMesh(e.gpu);
            uploaded.Remove(mesh);
        }
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3 || mesh.vertices.Length > ushort.MaxValue)
        {
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        Uploads++;
        uploaded[mesh] = new Entry { gpu = gpu, version = mesh.version };
        return true;
    }

    static RlMesh Upload(Engine.Rendering.Mesh m)
    {
        int nv = m.vertices.Length;
        int nt = m.triangles.Length / 3;
        var gpu = new RlMesh(nv, nt);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        m.vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
        var normals = gpu.NormalsAs<Vector3>();
        if (m.normals.Length == nv) m.normals.AsSpan().CopyTo(normals);
        else normals.Fill(Vector3.UnitY);
        var uv = gpu.TexCoordsAs<Vector2>();
        if (m.uv.Length == nv) m.uv.AsSpan().CopyTo(uv);
        else uv.Clear();
        // Our triangles face the viewer when their first two edges turn clockwise on screen (a left-handed
        // world seen by a left-handed camera); the graphics library culls those, so each goes in reversed.
        var idx = gpu.IndicesAs<ushort>();
        for (int t = 0; t < nt; t++)
        {
            idx[3 * t] = (ushort)m.triangles[3 * t];
            idx[3 * t + 1] = (ushort)m.triangles[3 * t + 2];
            idx[3 * t + 2] = (ushort)m.triangles[3 * t + 1];
        }
        Raylib.UploadMesh(ref gpu, false);
        // The graphics card has its copy of the vertices; drawing reads only its buffers. The indices stay: the
        // library draws a mesh as indexed only while it has them.
        FreeVertexArrays(ref gpu);
        return gpu;
    }

    /// <summary>Uses an upload's generic code once, on a mesh of nothing, so that it is compiled (see
    /// <see cref="DesktopPlatform.PrepareFrames"/>). No graphics call is made.</summary>
    internal static unsafe void PrepareCode()
    {
        var gpu = new RlMesh(1, 1);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        Array.Empty<Vector3>().AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
        Array.Empty<Vector3>().AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
        Array.Empty<Vector2>().AsSpan().CopyTo(gpu.TexCoordsAs<Vector2>());
        _ = gpu.IndicesAs<ushort>().Length;
        FreeVertexArrays(ref gpu);
        Raylib.MemFree(gpu.Indices);
    }

    static unsafe void FreeVertexArrays(ref RlMesh gpu)
    {
        Raylib.MemFree(gpu.Vertices); gpu.Vertices = null;
        Raylib.MemFree(gpu.Normals); gpu.Normals = null;
        Raylib.MemFree(gpu.TexCoords); gpu.TexCoords = null;
    }

    public void Dispose()
    {
        foreach (var e in uploaded.Values) Raylib.UnloadMesh(e.gpu);
        uploaded.Clear();
    }
}
