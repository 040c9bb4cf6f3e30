/*
 * Checks the geometry of the built-in meshes and the rules for changing shared resources. Mesh.Get
 * and the named generators hand out one instance per kind, so an edit would reach every user of
 * it; shared meshes therefore refuse MarkChanged, and frozen materials refuse their setters. A
 * mesh or material made by the caller stays editable.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The half extents double as the expected bounds on either side of the origin. A zero marks a
    /// flat mesh: the plane has no height and the quad no depth.
    /// </summary>
    public static TheoryData<MeshKind, float, float, float> Kinds => new()
    {
        // kind, half extents x, y, z
        { MeshKind.Cube, 0.5f, 0.5f, 0.5f },
        { MeshKind.Sphere, 0.5f, 0.5f, 0.5f },
        { MeshKind.Plane, 5f, 0f, 5f },
        { MeshKind.Cylinder, 0.5f, 1f, 0.5f },
        { MeshKind.Quad, 0.5f, 0.5f, 0f },
        { MeshKind.Slab, 0.5f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BuiltInMeshesAreWellFormedCentredAndWoundOutwards(MeshKind kind, float hx, float hy, float hz)
    {
        var m = Mesh.Get(kind);
        Assert.Equal(kind, m.kind);
        // Asking twice has to give the same object, not an equal copy.
        Assert.Same(m, Mesh.Get(kind));
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0);
        Assert.True(m.vertices.Length <= ushort.MaxValue, "16-bit indices must do");
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        // Bounds that mirror each other around zero show that the mesh is centred.
        Assert.Equal(new Vector3(-hx, -hy, -hz), m.boundsMin);
        Assert.Equal(new Vector3(hx, hy, hz), m.boundsMax);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            Assert.InRange(a, 0, m.vertices.Length - 1);
            Assert.InRange(b, 0, m.vertices.Length - 1);
            Assert.InRange(c, 0, m.vertices.Length - 1);
            // The cross product gives the side a triangle faces by its winding: corners a, a + X,
            // a + Y face +Z. Its length is twice the area, so zero means a collapsed triangle.
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            Assert.True(face.LengthSquared() > 0, "no degenerate triangles");
            // On curved kinds the corner normals differ, so their sum serves as the outward
            // direction; only its sign against the face matters.
            var n = m.normals[a] + m.normals[b] + m.normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void EachGeneratorHasItsOwnSharedInstance()
    {
        Assert.Same(Mesh.Cube(), Mesh.Cube());
        Assert.NotSame(Mesh.Cube(), Mesh.Sphere());
        Assert.Equal(Vector3.UnitY, Mesh.Plane().normals[0]);
        Assert.Equal(-Vector3.UnitZ, Mesh.Quad().normals[0]);
        // Custom names meshes built by the caller, so there is no shared instance to return.
        Assert.Throws<ArgumentException>(() => Mesh.Get(MeshKind.Custom));
    }

    [Fact]
    public void ASlabHasVerticesAlongItsLengthSoTheWorldBendCanCurveIt()
    {
        var zs = new SortedSet<float>();
        // Only the top face, at y = 0.5, is sampled. Its 33 distinct z values make 32 strips that
        // can bend, where the cube has vertices at its two ends alone.
        foreach (var v in Mesh.Slab().vertices) if (v.Y == 0.5f) zs.Add(v.Z);
        Assert.Equal(33, zs.Count);
        Assert.Equal(2, new SortedSet<float>(Array.ConvertAll(Mesh.Cube().vertices, v => v.Z)).Count);
    }

    [Fact]
    public void EditingACustomMeshBumpsItsVersionAndBounds()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        int before = m.version;
        // Writing into the array goes past the mesh itself, so MarkChanged is what brings version
        // and bounds up to date. The new maximum takes x = 3 from this vertex and y = 1 from the
        // third.
        m.vertices[1] = new Vector3(3, 0, 0);
        m.MarkChanged();
        Assert.Equal(before + 1, m.version);
        Assert.Equal(new Vector3(3, 1, 0), m.boundsMax);
    }

    [Theory]
    [InlineData(MeshKind.Cube)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Slab)]
    public void TheSharedMeshesRefuseAnEdit(MeshKind kind)
    {
        var shared = Mesh.Get(kind);
        int before = shared.version;
        Assert.True(shared.isShared);
        Assert.Throws<InvalidOperationException>(shared.MarkChanged);
        // The refusal must come before any change, so the version stays as it was.
        Assert.Equal(before, shared.version);
    }

    [Fact]
    public void AFrozenMaterialRefusesChangesAndItsCopyTakesThem()
    {
        // The initializer runs before Freeze, which is the only order that works, as setting
        // emission on a frozen material throws.
        var shared = new Material("m", Color.white) { emission = Color.black }.Freeze();
        Assert.Throws<InvalidOperationException>(() => shared.color = Color.black);
        Assert.Throws<InvalidOperationException>(() => shared.emission = Color.white);
        Assert.Equal(Color.white, shared.color);

        // Copying takes over the colours but not the frozen state, so the initializer may set a
        // colour at once.
        var own = new Material(shared) { color = Color.black };
        Assert.False(own.isFrozen);
        Assert.Equal(Color.black, own.color);
        Assert.Equal(Color.white, shared.color);
    }
}
