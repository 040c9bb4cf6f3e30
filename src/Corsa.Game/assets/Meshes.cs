using System.Numerics;

namespace Corsa.Game.Assets;

/// <summary>The meshes of the levels: the engine's primitives, plus the shapes of our own.</summary>
public static class Meshes
{
    public static Mesh Cube => Mesh.Cube();
    public static Mesh Sphere => Mesh.Sphere();
    /// <summary>A unit cube sliced along z: for boxes stretched along the run, so that they bend with the curved world.</summary>
    public static Mesh Slab => Mesh.Slab();
    static readonly Lazy<Mesh> farSlab = new(() => Mesh.SlicedSlab(200));

    /// <summary>A unit slab in 200 slices along z, for the ground that reaches to the horizon: stretched to 600
    /// units, a slice is 3 units, short enough that the bend shows no straight piece.</summary>
    public static Mesh FarSlab => farSlab.Value;

    /// <summary>Diameter 1, height 2 along y.</summary>
    public static Mesh Cylinder => Mesh.Cylinder();

    static readonly Lazy<Mesh> gem = new(() => BuildGem().Share());
    static readonly Lazy<Mesh> seams = new(() => BuildSeams().Share());

    /// <summary>Two thin rings at right angles hugging a unit-diameter sphere, like the seams of a ball: what
    /// shows the ball turning as it rolls.</summary>
    public static Mesh Seams => seams.Value;

    static Mesh BuildSeams()
    {
        const int around = 40, tube = 6;
        const float major = 0.492f, minor = 0.032f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        // A ring round the axis `axis`, spanned by the unit vectors u and v.
        void Ring(Vector3 u, Vector3 v)
        {
            int first = vertices.Count;
            for (int i = 0; i < around; i++)
            {
                float a = i * MathF.Tau / around;
                var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
                var axis = Vector3.Cross(u, v);
                for (int j = 0; j < tube; j++)
                {
                    float b = j * MathF.Tau / tube;
                    var n = dir * MathF.Cos(b) + axis * MathF.Sin(b);
                    vertices.Add(dir * major + n * minor);
                    normals.Add(n);
                }
            }
            for (int i = 0; i < around; i++)
                for (int j = 0; j < tube; j++)
                {
                    int a0 = first + i * tube + j, a1 = first + i * tube + (j + 1) % tube;
                    int b0 = first + (i + 1) % around * tube + j, b1 = first + (i + 1) % around * tube + (j + 1) % tube;
                    Quad(a0, b0, b1, a1);
                }
        }
        // Two triangles, each wound so that its face looks along its vertices' normals.
        void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }
        void Tri(int a, int b, int c)
        {
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(n, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        Ring(Vector3.UnitX, Vector3.UnitY);
        Ring(Vector3.UnitX, Vector3.UnitZ);
        var mesh = new Mesh { name = "seams", kind = MeshKind.Custom, vertices = vertices.ToArray(), normals = normals.ToArray(), uv = new Vector2[vertices.Count], triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A cut gem (a stretched octahedron with a flat table) of about unit size: the ten-coin piece.</summary>
    public static Mesh Gem => gem.Value;

    static Mesh BuildGem()
    {
        // Eight points around a girdle, a table on top and a point at the bottom.
        const int sides = 8;
        var ring = new Vector3[sides];
        var table = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            ring[i] = new Vector3(MathF.Cos(a) * 0.5f, 0.1f, MathF.Sin(a) * 0.5f);
            table[i] = new Vector3(MathF.Cos(a) * 0.28f, 0.38f, MathF.Sin(a) * 0.28f);
        }
        var tip = new Vector3(0f, -0.5f, 0f);
        var top = new Vector3(0f, 0.38f, 0f);

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        // Flat-shaded facets: each triangle has its own three vertices, wound outwards.
        void Facet(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            if (Vector3.Dot(n, centroid) < 0) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            int k = vertices.Count;
            vertices.Add(a); vertices.Add(b); vertices.Add(c);
            normals.Add(n); normals.Add(n); normals.Add(n);
            tris.Add(k); tris.Add(k + 1); tris.Add(k + 2);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Facet(tip, ring[i], ring[j]);          // pavilion
            Facet(ring[i], ring[j], table[j]);     // crown
            Facet(ring[i], table[j], table[i]);
            Facet(top, table[i], table[j]);        // table
        }
        var mesh = new Mesh
        {
            name = "gem",
            kind = MeshKind.Custom,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = new Vector2[vertices.Count],
            triangles = tris.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
