/*
 * Tests the mapping between world points and screen pixels for a perspective camera. Rig starts a
 * headless host with a single camera, and each test projects points and compares them with values
 * from plain trigonometry, or maps them there and back. Screen coordinates have their origin at
 * the bottom left, and their z holds the depth along the view direction.
 */
using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Rendering;

public class CameraTests
{
    const int W = 540, H = 960;

    /// <summary>
    /// The driver is returned with the camera because the caller owns it and has to dispose it;
    /// each test does so through a using variable, as a deconstructed tuple cannot be declared with
    /// using itself.
    /// </summary>
    static (HeadlessDriver d, Camera cam) Rig(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var d = new HeadlessDriver(width: W, height: H);
        Camera cam = null!;
        d.Host.Scenes.Register("S", s =>
        {
            var go = s.Create("Main Camera");
            go.tag = "MainCamera";
            go.transform.position = position;
            go.transform.rotation = Mathf.Euler(euler);
            cam = go.AddComponent<Camera>();
            cam.fieldOfView = fov;
        });
        d.Host.Start("S");
        return (d, cam);
    }

    /// <summary>
    /// Compares by distance, since projection goes through float trigonometry and matrices and
    /// seldom gives exact values. The unit of tol follows the vectors: world units or pixels.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void LooksAlongPlusZWithPlusXToTheRightAndPlusYUp()
    {
        var (d, cam) = Rig(Vector3.Zero, Vector3.Zero);
        using var _ = d;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Near(new Vector3(W / 2f, H / 2f, 10), centre);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > W / 2f, "+x is right of centre");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > H / 2f, "+y is above centre (origin bottom left)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "a point behind the camera has negative depth");
    }

    [Theory]
    // screen fraction x, y -> world point at depth 10 for a 60 degree vertical field of view
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0f, 1f)]     // top edge: y = depth * tan(fov/2)
    [InlineData(0.5f, 0f, 0f, -1f)]    // bottom edge
    [InlineData(1f, 0.5f, 1f, 0f)]     // right edge: x = depth * tan(fov/2) * aspect
    [InlineData(0f, 0.5f, -1f, 0f)]    // left edge
    [InlineData(1f, 1f, 1f, 1f)]       // top right corner
    [InlineData(0f, 0f, -1f, -1f)]     // bottom left corner
    public void ScreenEdgesMapToTheVerticalFieldOfView(float fx, float fy, float sx, float sy)
    {
        var (d, cam) = Rig(new Vector3(0, 2, -3), Vector3.Zero);
        using var _ = d;
        const float depth = 10f;
        // Half of the 60 degree view is 30 degrees, so halfH = 10 * 0.577 = 5.77 and halfW = 5.77
        // * 540 / 960 = 3.25. The right edge case (1, 0.5) thus expects the world point (3.25, 2,
        // 7).
        float halfH = depth * MathF.Tan(30f * Mathf.Deg2Rad);
        float halfW = halfH * W / H;
        var world = cam.ScreenToWorldPoint(new Vector3(fx * W, fy * H, depth));
        Near(new Vector3(sx * halfW, 2 + sy * halfH, -3 + depth), world);
        Near(new Vector3(fx * W, fy * H, depth), cam.WorldToScreenPoint(world));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(0f, 35f, 0f)]
    [InlineData(15f, -40f, 10f)]
    public void ScreenToWorldAndBackIsTheSamePixelForATurnedCamera(float ex, float ey, float ez)
    {
        var (d, cam) = Rig(new Vector3(1, 5, -7), new Vector3(ex, ey, ez), fov: 50f);
        using var _ = d;
        // The corners and the centre come with two arbitrary pixels, so that a mistake which
        // cancels out by symmetry still shows.
        foreach (var (px, py) in new[] { (0f, 0f), (W, H), (W / 2f, H / 2f), (13f, 900f), (500f, 40f) })
        {
            foreach (float depth in new[] { 0.5f, 12f, 80f })
            {
                var world = cam.ScreenToWorldPoint(new Vector3(px, py, depth));
                // The looser tolerance is in pixels: at these screen sizes float error is
                // magnified by the scale to 960 pixels.
                Near(new Vector3(px, py, depth), cam.WorldToScreenPoint(world), tol: 2e-2f);
            }
        }
        // And world -> screen -> world for points in front of it.
        var p = cam.transform.position + cam.transform.forward * 9 + cam.transform.right * 2 - cam.transform.up;
        Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
    }

    [Fact]
    public void FollowsTheWindowSize()
    {
        var (d, cam) = Rig(Vector3.Zero, Vector3.Zero);
        using var _ = d;
        d.Platform.ScreenWidth = 1080; d.Platform.ScreenHeight = 1920;
        // The new size is given a frame to reach the camera before anything is projected.
        d.Step();
        Near(new Vector3(540, 960, 4), cam.WorldToScreenPoint(new Vector3(0, 0, 4)));
        // At depth 4 the top edge of the view lies at y = 4 * tan(30°), about 2.31, which must
        // land on the new height of 1920.
        var top = cam.WorldToScreenPoint(new Vector3(0, 4 * MathF.Tan(30f * Mathf.Deg2Rad), 4));
        Assert.Equal(1920f, top.Y, 2);
    }
}
