/*
 * Generates the vertex, normal, texture coordinate and index data of the built-in shapes. Each
 * static Build method starts a fresh builder, appends to its four lists and ends in Finish, which
 * copies them into a Mesh, so no state passes from one shape to the next. Flat pieces write their
 * triangles in an order known beforehand, while the sphere and the cylinder go through
 * OutwardTriangle, which picks the order by a test against the origin. Either way cross(b - a, c -
 * a) of a triangle points to the side its normals face.
 */
using System.Numerics;

namespace Corsa.Engine.Rendering;

/// <summary>Generators of the built-in meshes.</summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uv = new();
    readonly List<int> triangles = new();

    /// <summary>
    /// Appends to the three vertex lists together, so that one index fits all of them; adding to
    /// just one would shift every later vertex.
    /// </summary>
    int Vertex(Vector3 p, Vector3 n, Vector2 t)
    {
        vertices.Add(p); normals.Add(n); uv.Add(t);
        return vertices.Count - 1;
    }

    /// <summary>A triangle wound so that its face points away from the origin (all built-in shapes are convex around it).</summary>
    void OutwardTriangle(int a, int b, int c)
    {
        var pa = vertices[a];
        var cross = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        // The cross product is twice the triangle's area long. The limit is not zero because
        // MathF.Sin(MathF.PI) is about -8.7e-8, which leaves the points of the lower pole slightly
        // apart.
        if (cross.LengthSquared() < 1e-12f) return; // degenerate (the poles of a sphere)
        var centroid = (pa + vertices[b] + vertices[c]) / 3f;
        // For (0.5, 0, 0), (0, 0.5, 0), (0, 0, 0.5) the cross product is (0.25, 0.25, 0.25) and
        // its dot with the centroid 0.125, so the order stays; with b and c exchanged it is
        // negative and they are swapped back.
        if (Vector3.Dot(cross, centroid) >= 0) triangles.Add(a, b, c);
        else triangles.Add(a, c, b);
    }

    /// <summary>A flat square of side 1 around <paramref name="centre"/> facing <paramref name="n"/>; u and n x u span it.</summary>
    void Face(Vector3 centre, Vector3 n, Vector3 u)
    {
        // n and u must be perpendicular unit vectors, or v is not of length 1 and the face is no
        // unit square.
        var v = Vector3.Cross(n, u);
        int p00 = Vertex(centre - 0.5f * u - 0.5f * v, n, new Vector2(0, 0));
        int p10 = Vertex(centre + 0.5f * u - 0.5f * v, n, new Vector2(1, 0));
        int p11 = Vertex(centre + 0.5f * u + 0.5f * v, n, new Vector2(1, 1));
        int p01 = Vertex(centre - 0.5f * u + 0.5f * v, n, new Vector2(0, 1));
        // cross(u, v) == n, so these two keep the outward winding.
        triangles.Add(p00, p10, p11);
        triangles.Add(p00, p11, p01);
    }

    /// <summary><see cref="Face"/> cut into <paramref name="cu"/> x <paramref name="cv"/> cells along u and n x u.</summary>
    void FaceGrid(Vector3 centre, Vector3 n, Vector3 u, int cu, int cv)
    {
        var v = Vector3.Cross(n, u);
        // Faces built earlier hold the lower indices, so this grid counts from here.
        int first = vertices.Count;
        for (int j = 0; j <= cv; j++)
            for (int i = 0; i <= cu; i++)
            {
                // Runs from 0 to exactly 1, so the grid reaches both edges; cu and cv are divisors
                // and must be at least 1.
                float fu = i / (float)cu, fv = j / (float)cv;
                Vertex(centre + (fu - 0.5f) * u + (fv - 0.5f) * v, n, new Vector2(fu, fv));
            }
        int row = cu + 1;
        for (int j = 0; j < cv; j++)
            for (int i = 0; i < cu; i++)
            {
                // With first = 10, cu = 4, j = 0 and i = 2 a row has 5 points, giving p00 = 12,
                // p10 = 13, p01 = 17 and p11 = 18.
                int p00 = first + j * row + i, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                triangles.Add(p00, p10, p11);
                triangles.Add(p00, p11, p01);
            }
    }

    Mesh Finish(string name, MeshKind kind)
    {
        var m = new Mesh
        {
            name = name,
            kind = kind,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            triangles = triangles.ToArray(),
        };
        // Runs after the initializer, when the vertices are in place.
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Each face sits 0.5 along its own normal, which makes a cube of side 1 around the origin.
    /// Corners are repeated per face to keep the normals flat: 24 vertices, 12 triangles.
    /// </summary>
    internal static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        b.Face(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY);
        b.Face(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitZ);
        b.Face(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ);
        b.Face(new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector3.UnitX);
        b.Face(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitX);
        b.Face(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY);
        return b.Finish("Cube", MeshKind.Cube);
    }

    /// <summary>
    /// The cube's shape with its long faces cut along z. All four use the same slices, so their
    /// points coincide along shared edges and leave no gaps if the vertices are moved by position.
    /// With 4 slices: 4 x 10 + 8 = 48 vertices and 36 triangles.
    /// </summary>
    internal static Mesh BuildSlab(int slices)
    {
        var b = new MeshBuilder();
        // u along z on the four long faces, so their cells are slices along z.
        b.FaceGrid(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitZ, slices, 1);
        b.FaceGrid(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitZ, slices, 1);
        b.FaceGrid(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, slices, 1);
        b.FaceGrid(new Vector3(0, -0.5f, 0), -Vector3.UnitY, Vector3.UnitZ, slices, 1);
        b.Face(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitX);
        b.Face(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY);
        return b.Finish("Slab", MeshKind.Slab);
    }

    internal static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        return b.Finish("Quad", MeshKind.Quad);
    }

    /// <summary>
    /// A square from -5 to 5 in x and z at height 0; cells must be at least 1. With 10 cells it has
    /// 121 vertices and 200 triangles.
    /// </summary>
    internal static Mesh BuildPlane(int cells)
    {
        var b = new MeshBuilder();
        const float size = 10f;
        int row = cells + 1;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float fx = i / (float)cells, fz = j / (float)cells;
                b.Vertex(new Vector3((fx - 0.5f) * size, 0, (fz - 0.5f) * size), Vector3.UnitY, new Vector2(fx, fz));
            }
        // OutwardTriangle cannot wind these: the plane passes through the origin, so its dot
        // product is zero for either order.
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int p = j * row + i;      // (x_i, z_j)
                int px = p + 1;           // one step along x
                int pz = p + row;         // one step along z
                int pxz = pz + 1;
                // cross(+z, +x) == +y: up-facing.
                b.triangles.Add(p, pz, pxz);
                b.triangles.Add(p, pxz, px);
            }
        return b.Finish("Plane", MeshKind.Plane);
    }

    internal static Mesh BuildSphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        const float r = 0.5f;
        // One column more than segments: the last repeats the first one's position with texture u
        // = 1 instead of 0, or the last segment would run the texture backwards.
        int row = segments + 1;
        for (int j = 0; j <= rings; j++)
        {
            // From 0 at the +y pole to pi at the -y pole.
            float theta = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2 * MathF.PI * i / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * r, n, new Vector2(i / (float)segments, 1 - j / (float)rings));
            }
        }
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int p = j * row + i;
                // In the top ring the second triangle of each cell collapses, in the bottom ring
                // the first, and OutwardTriangle drops them. With 8 segments and 4 rings 48 of 64
                // remain.
                b.OutwardTriangle(p, p + row, p + row + 1);
                b.OutwardTriangle(p, p + row + 1, p + 1);
            }
        return b.Finish("Sphere", MeshKind.Sphere);
    }

    internal static Mesh BuildCylinder(int segments)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, h = 1f;
        int side = b.vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2 * MathF.PI * i / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = i / (float)segments;
            b.Vertex(n * r + new Vector3(0, -h, 0), n, new Vector2(u, 0));
            b.Vertex(n * r + new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Each step around added a bottom and then a top vertex, so p and p + 1 are one edge
            // and p + 2 and p + 3 the next.
            int p = side + 2 * i;
            b.OutwardTriangle(p, p + 1, p + 3);
            b.OutwardTriangle(p, p + 3, p + 2);
        }
        foreach (float y in stackalloc float[] { -h, h })
        {
            // The caps get vertices of their own, since their normals point along y and the side's
            // point outwards.
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int ring = b.vertices.Count;
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2 * MathF.PI * i / segments;
                var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Vertex(d * r + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            // The same index order serves both caps: OutwardTriangle swaps it for the top one and
            // keeps it for the bottom one.
            for (int i = 0; i < segments; i++) b.OutwardTriangle(centre, ring + i, ring + i + 1);
        }
        return b.Finish("Cylinder", MeshKind.Cylinder);
    }
}

internal static class TriangleListExtensions
{
    /// <summary>
    /// The order of a, b and c is the winding, so callers must not rearrange them.
    /// </summary>
    public static void Add(this List<int> list, int a, int b, int c)
    {
        list.Add(a); list.Add(b); list.Add(c);
    }
}
