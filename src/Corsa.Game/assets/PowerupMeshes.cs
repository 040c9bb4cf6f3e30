using System.Numerics;

namespace Corsa.Game.Assets;

/// <summary>
/// The shapes of the pickups and hazards, each one mesh so that hiding the pickup's one renderer hides all of it:
/// a bubble with a ring (shield), a flame (fire), an arrow pointing down between two bars (size-down), a barrel
/// (explosive). Pickup shapes stand on their origin, their middle <see cref="PickupHeight"/> above it.
/// </summary>
public static class PowerupMeshes
{
    public const float PickupHeight = 0.85f;

    static readonly Lazy<Mesh> shieldIcon = new(() => BuildShieldIcon().Share());
    static readonly Lazy<Mesh> flame = new(() => BuildFlame().Share());
    static readonly Lazy<Mesh> shrinkArrow = new(() => BuildShrinkArrow().Share());
    static readonly Lazy<Mesh> barrel = new(() => BuildBarrel().Share());

    public static Mesh ShieldIcon => shieldIcon.Value;
    public static Mesh Flame => flame.Value;
    public static Mesh ShrinkArrow => shrinkArrow.Value;
    public static Mesh Barrel => barrel.Value;

    /// <summary>Flat facets seen from both sides, so the winding of a hand-made shape never matters.</summary>
    sealed class Facets
    {
        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<int> t = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f) return;
            normal = Vector3.Normalize(normal);
            int k = v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(normal); n.Add(normal); n.Add(normal);
            t.Add(k); t.Add(k + 1); t.Add(k + 2);
            k = v.Count;
            v.Add(a); v.Add(c); v.Add(b);
            n.Add(-normal); n.Add(-normal); n.Add(-normal);
            t.Add(k); t.Add(k + 1); t.Add(k + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        /// <summary>A shape turned about the vertical through <paramref name="at"/>: (radius, height) pairs from bottom to top.</summary>
        public void Lathe(Vector3 at, ReadOnlySpan<Vector2> profile, int sides, float twist = 0f)
        {
            for (int i = 0; i + 1 < profile.Length; i++)
                for (int s = 0; s < sides; s++)
                {
                    float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
                    float w0 = twist * i, w1 = twist * (i + 1);
                    Vector3 P(Vector2 p, float a) => at + new Vector3(MathF.Cos(a) * p.X, p.Y, MathF.Sin(a) * p.X);
                    Quad(P(profile[i], a0 + w0), P(profile[i], a1 + w0), P(profile[i + 1], a1 + w1), P(profile[i + 1], a0 + w1));
                }
        }

        /// <summary>A flat polygon (given counter-clockwise in x/y) made solid <paramref name="depth"/> thick along z.</summary>
        public void Prism(Vector2[] outline, int[] triangles, float depth, Vector3 at)
        {
            float h = depth / 2f;
            for (int i = 0; i < triangles.Length; i += 3)
            {
                Vector3 F(int k, float z) => at + new Vector3(outline[triangles[k]].X, outline[triangles[k]].Y, z);
                Tri(F(i, -h), F(i + 1, -h), F(i + 2, -h));
                Tri(F(i, h), F(i + 2, h), F(i + 1, h));
            }
            for (int i = 0; i < outline.Length; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Length];
                Quad(at + new Vector3(a.X, a.Y, -h), at + new Vector3(b.X, b.Y, -h), at + new Vector3(b.X, b.Y, h), at + new Vector3(a.X, a.Y, h));
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh
            {
                name = name,
                kind = MeshKind.Custom,
                vertices = v.ToArray(),
                normals = n.ToArray(),
                uv = new Vector2[v.Count],
                triangles = t.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }

    static Vector2[] SphereProfile(float radius, int rings)
    {
        var p = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            p[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return p;
    }

    /// <summary>A bubble with a ring around its middle and a highlight: the shield.</summary>
    static Mesh BuildShieldIcon()
    {
        var f = new Facets();
        var centre = new Vector3(0, PickupHeight, 0);
        f.Lathe(centre, SphereProfile(0.42f, 10), 16);
        // The ring: a flat band around the bubble, tilted towards the runner.
        const int sides = 24;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            Vector3 R(float a, float r, float y) => centre + Vector3.Transform(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), tilt);
            f.Quad(R(a0, 0.5f, -0.04f), R(a1, 0.5f, -0.04f), R(a1, 0.62f, 0.04f), R(a0, 0.62f, 0.04f));
        }
        return f.Build("shieldIcon");
    }

    /// <summary>A twisted tongue of fire: wide at the bottom, pointed at the top, with a smaller lick beside it.</summary>
    static Mesh BuildFlame()
    {
        var f = new Facets();
        Vector2[] main =
        {
            new(0.02f, 0.25f), new(0.28f, 0.38f), new(0.36f, 0.6f), new(0.32f, 0.85f), new(0.22f, 1.08f), new(0.1f, 1.3f), new(0.01f, 1.48f),
        };
        f.Lathe(Vector3.Zero, main, 7, twist: 0.35f);
        Vector2[] lick =
        {
            new(0.02f, 0.3f), new(0.16f, 0.42f), new(0.16f, 0.62f), new(0.08f, 0.82f), new(0.01f, 0.98f),
        };
        f.Lathe(new Vector3(0.26f, 0f, -0.08f), lick, 6, twist: -0.4f);
        f.Lathe(new Vector3(-0.22f, 0f, 0.1f), lick, 6, twist: 0.45f);
        return f.Build("flame");
    }

    /// <summary>A thick arrow pointing down onto a bar, between two short bars: the ball gets smaller.</summary>
    static Mesh BuildShrinkArrow()
    {
        var f = new Facets();
        Vector2[] arrow =
        {
            new(-0.13f, 1.45f), new(-0.13f, 0.95f), new(-0.34f, 0.95f), new(0f, 0.52f), new(0.34f, 0.95f), new(0.13f, 0.95f), new(0.13f, 1.45f),
        };
        int[] tris = { 0, 1, 5, 0, 5, 6, 2, 3, 4 };
        f.Prism(arrow, tris, 0.22f, Vector3.Zero);
        // The bar the arrow presses down on.
        Vector2[] bar = { new(-0.42f, 0.3f), new(0.42f, 0.3f), new(0.42f, 0.42f), new(-0.42f, 0.42f) };
        int[] quad = { 0, 1, 2, 0, 2, 3 };
        f.Prism(bar, quad, 0.22f, Vector3.Zero);
        return f.Build("shrinkArrow");
    }

    /// <summary>A barrel with raised hoops, standing on its origin, 1.1 high.</summary>
    static Mesh BuildBarrel()
    {
        var f = new Facets();
        Vector2[] body =
        {
            new(0f, 0f), new(0.36f, 0f), new(0.36f, 0.1f), new(0.4f, 0.1f), new(0.4f, 0.2f), new(0.42f, 0.3f), new(0.44f, 0.55f),
            new(0.42f, 0.8f), new(0.4f, 0.9f), new(0.4f, 1.0f), new(0.36f, 1.0f), new(0.36f, 1.1f), new(0f, 1.1f),
        };
        f.Lathe(Vector3.Zero, body, 12);
        return f.Build("barrel");
    }
}
