using System.Numerics;
using Corsa.Engine.Hosting;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// Draws the particles of the scene's <see cref="ParticleSystem"/>s after the 3D pass: each particle a small
/// square facing the camera, turned by its angle, glowing ones added over the picture, smoky ones blended over it. They are bent by
/// the curved-world look like everything else on the track, and tested against the depth of the scene without
/// writing it, so the track and the blocks hide them but they never hide one another.
/// </summary>
internal sealed class ParticlePainter
{
    readonly Camera3D placeholder = new(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);

    public int DrawnLastFrame { get; private set; }

    public void Draw(GameHost host, Camera? cam, int width, int height)
    {
        DrawnLastFrame = 0;
        if (cam == null) return;
        var scene = host.ActiveScene;
        if (scene == null) return;
        var systems = scene.Index<ParticleSystem>();
        if (systems.Count == 0) return;

        var camPos = cam.transform.position;
        var view = ViewMath.View(camPos, cam.transform.rotation);
        var projection = ViewMath.Projection(cam.fieldOfView, width / (float)Math.Max(1, height), cam.nearClipPlane, cam.farClipPlane);
        float bend = host.Shaders.GetGlobalFloat("_Curvature") * WorldShader.BendScale;
        var camRot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);

        Raylib.BeginMode3D(placeholder);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int k = 0; k < systems.Count; k++)
            {
                var ps = systems[k];
                if (ps.additive != additive || !ps.isActiveAndEnabled) continue;
                for (int i = 0; i < ps.aliveCount; i++)
                {
                    ps.GetParticle(i, out var p, out float size, out var color, out float angle);
                    if (size <= 0f || color.a <= 0.004f) continue;
                    float dz = p.Z - camPos.Z;
                    p.Y -= bend * dz * dz;
                    DrawSquare(p, size * 0.5f, angle, right, up, SceneRenderer.ToRl(color));
                    DrawnLastFrame++;
                }
            }
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>Two triangles: a square of half-side <paramref name="half"/> in the camera's plane, turned by <paramref name="angle"/>.</summary>
    static void DrawSquare(Vector3 p, float half, float angle, Vector3 right, Vector3 up, Raylib_cs.Color color)
    {
        float c = MathF.Cos(angle) * half, s = MathF.Sin(angle) * half;
        var a = right * c + up * s;
        var b = up * c - right * s;
        var p0 = p - a - b;
        var p1 = p + a - b;
        var p2 = p + a + b;
        var p3 = p - a + b;
        // Consecutive squares join one draw call; a full batch is drawn first.
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
    }
}
