using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Desktop.Tests;

/// <summary>The matrices the window draws with put every point where the camera's own conversion says.</summary>
public class ViewMathTests
{
    [Theory]
    [InlineData(540, 960, 60f, 0f, 0f, 0f)]
    [InlineData(540, 960, 60f, 15f, -30f, 0f)]
    [InlineData(1280, 720, 45f, -10f, 120f, 5f)]
    [InlineData(300, 300, 90f, 30f, 200f, -20f)]
    public void ProjectionAgreesWithWorldToScreenPoint(int width, int height, float fov, float ex, float ey, float ez)
    {
        using var d = new HeadlessDriver(width: width, height: height);
        Camera cam = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var go = s.Create("Cam");
            go.transform.position = new Vector3(2, 5, -9);
            go.transform.rotation = Mathf.Euler(ex, ey, ez);
            cam = go.AddComponent<Camera>();
            cam.fieldOfView = fov;
        });
        d.Host.Start("S");
        var view = ViewMath.View(cam.transform.position, cam.transform.rotation);
        var proj = ViewMath.Projection(fov, width / (float)height, cam.nearClipPlane, cam.farClipPlane);
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, spread over and beyond the screen.
            var screen = new Vector3((float)rng.NextDouble() * 1.4f * width - 0.2f * width, (float)rng.NextDouble() * 1.4f * height - 0.2f * height, 1 + (float)rng.NextDouble() * 60);
            var world = cam.ScreenToWorldPoint(screen);
            var expected = cam.WorldToScreenPoint(world);
            var got = ViewMath.ToPixels(world, view, proj, width, height);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), got) < 0.05f, $"{world}: camera says {expected}, matrices give {got}");
            // Depth runs from -1 at the near plane to 1 at the far one, increasing with distance.
            var clip = Vector4.Transform(new Vector4(world, 1), view * proj);
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
    }

    [Theory]
    [InlineData(7f, 22f, 2f, 540, 960)]
    [InlineData(7f, 22f, 2f, 1280, 720)]
    [InlineData(3f, 10f, 0.5f, 540, 960)]
    public void TheHorizonRowIsTheHighestPointOfTheBentGroundOnTheScreen(float height, float pitch, float curvature, int w, int h)
    {
        var pos = new Vector3(0.5f, height, -10f);
        var rot = Mathf.Euler(pitch, 0f, 0f);
        float bend = curvature * WorldShader.BendScale;
        var view = ViewMath.View(pos, rot);
        var proj = ViewMath.Projection(60f, w / (float)h, 0.3f, 1000f);
        // The bent ground straight ahead, a point every tenth of a unit: the one highest on the screen is the horizon.
        float highest = float.MinValue, where = 0f;
        for (float dz = 1f; dz < 600f; dz += 0.1f)
        {
            var p = ViewMath.ToPixels(new Vector3(pos.X, -bend * dz * dz, pos.Z + dz), view, proj, w, h);
            if (p.Y > highest) (highest, where) = (p.Y, dz);
        }
        var row = ViewMath.HorizonRow(pos, rot, 60f, 0.3f, 1000f, bend, w, h);
        Assert.NotNull(row);
        Assert.InRange(row.Value, h - highest - 0.5f, h - highest + 0.5f);
        Assert.InRange(ViewMath.HorizonDistance(height, bend), where - 0.5f, where + 0.5f);
        // Flat ground has no horizon short of the far plane.
        Assert.Null(ViewMath.HorizonRow(pos, rot, 60f, 0.3f, 1000f, 0f, w, h));
    }

    [Fact]
    public void ModelPlacesScaledRotatedMeshesLikeTheTransform()
    {
        var go = new GameObject("Thing");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.rotation = Mathf.Euler(10, 40, -25);
        go.transform.localScale = new Vector3(2, 0.5f, 3);
        var m = ViewMath.Model(go.transform.position, go.transform.rotation, go.transform.lossyScale);
        foreach (var v in Mesh.Cube().vertices)
            Assert.True(Vector3.Distance(go.transform.TransformPoint(v), Vector3.Transform(v, m)) < 1e-4f);
    }
}
