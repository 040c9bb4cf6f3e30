/*
 * Checks camera following, decoration spin and colour blending by stepping a small scene frame by
 * frame. Each test passes TrackFixture a callback that builds its objects, keeps a reference to
 * what it will inspect, then advances the driver and compares the result with a value worked out
 * by hand. Frame length matters: some tests pass their own, and the default is 0.02 s, which the
 * spin test's arithmetic relies on.
 */
using System.Numerics;
using Corsa.Game.Run;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Run;

[Collection("Game")]
public class CameraAndDecorationTests
{
    [Fact]
    public void TheCameraFollowsAlongTheTrackButStaysCentred()
    {
        GameObject camera = null!;
        using var fx = new TrackFixture((s, player) =>
        {
            camera = s.Create("Camera");
            camera.transform.position = new Vector3(0, 4, -8);
            camera.AddComponent<CameraScript>().player = player;
        });
        fx.Player.transform.position = new Vector3(2.5f, 0, 30);
        fx.D.Step();
        // Z keeps the starting offset of -8 from the avatar, so 30 - 8 = 22, while the avatar's
        // sideways 2.5 is ignored and X stays 0.
        Assert.Equal(new Vector3(0, 4, 22), camera.transform.position);
    }

    [Fact]
    public void AtFiveMillisecondFramesTheCameraClosesHalfTheGap()
    {
        GameObject camera = null!;
        using var fx = new TrackFixture((s, player) =>
        {
            camera = s.Create("Camera");
            camera.transform.position = new Vector3(2, 4, -8);
            camera.AddComponent<CameraScript>().player = player;
        }, frameTime: 0.005f);
        fx.MovePlayerTo(10);
        fx.D.Step();
        // The target is X 0 and Z 10 - 8 = 2. Half the gap from X 2 gives 1, and half the gap from
        // Z -8 gives -3.
        Assert.Equal(1f, camera.transform.position.X, 4);
        Assert.Equal(4f, camera.transform.position.Y, 4);
        Assert.Equal(-3f, camera.transform.position.Z, 4);
    }

    [Theory]
    [InlineData(false, 50f)]
    [InlineData(true, -50f)]
    public void DecorationsSpinFiftyDegreesASecondAboutTheirOwnZ(bool inverse, float degrees)
    {
        GameObject deco = null!;
        using var fx = new TrackFixture((s, _) =>
        {
            deco = s.Create("Deco");
            deco.transform.rotation = Mathf.Euler(90, 0, 0);
            deco.AddComponent<Rotate>().inverse = inverse;
        });
        fx.D.Step(25);
        // A frame time that changes on the way turns it by the new frames' length.
        fx.D.Platform.FrameTime = 0.01f;
        fx.D.Step(20);
        // 25 frames of 0.02 s plus 20 of 0.01 s make 0.7 s, so 35 degrees either way. Concatenate
        // applies its first argument first, which puts the spin about the object's own Z before
        // the 90 degree tilt.
        var expected = Quaternion.Normalize(Quaternion.Concatenate(Mathf.Euler(0, 0, degrees * 0.7f), Mathf.Euler(90, 0, 0)));
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, deco.transform.rotation)) > 0.99999f,
            $"expected {expected}, got {deco.transform.rotation}");
    }

    static readonly Color From = new(0, 0, 0, 0), To = new(1, 0.5f, 0.2f, 1);

    // Game time when the colour is read (a multiple of the frame time), and the blend seen then.
    [Theory]
    [InlineData(false, 0.5f, 1.0f, 0.5f)]
    [InlineData(false, 0.5f, 2.0f, 1f)]
    [InlineData(false, 0.5f, 3.0f, 1f)]
    [InlineData(true, 1f, 4.0f, 0f)]
    [InlineData(true, 1f, 1.5708f, 1f)]
    [InlineData(true, 3f, 0.5f, 1f)]
    public void ColoursBlendByTime(bool repeatable, float speed, float seconds, float blend)
    {
        Material material = null!;
        const float frame = 0.0025f;
        using var fx = new TrackFixture((s, _) =>
        {
            var deco = s.Create("Deco");
            var renderer = deco.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material("shared", Color.white);
            var change = deco.AddComponent<ChangeColor>();
            change.repeatable = repeatable;
            change.speed = speed;
            change.startColor = From;
            change.endColor = To;
            material = renderer.material;
        }, frameTime: frame);
        // Rounding gives whole frames: 1.5708 s becomes 628 frames, or 1.57 s. Without repeat the
        // blend is time times speed capped at 1; with repeat it follows the sine, so at 4 s the
        // negative sine shows as 0.
        fx.D.Step((int)MathF.Round(seconds / frame));
        var expected = Color.Lerp(From, To, blend);
        var c = material.color;
        Assert.Equal(expected.r, c.r, 2);
        Assert.Equal(expected.g, c.g, 2);
        Assert.Equal(expected.b, c.b, 2);
        Assert.Equal(expected.a, c.a, 2);
    }

    [Fact]
    public void AtOneSixthOfPiTheRepeatingColourIsHalfway()
    {
        Material material = null!;
        using var fx = new TrackFixture((s, _) =>
        {
            var deco = s.Create("Deco");
            var renderer = deco.AddComponent<MeshRenderer>();
            var change = deco.AddComponent<ChangeColor>();
            change.startColor = From;
            change.endColor = To;
            material = renderer.material;
        }, frameTime: MathF.PI / 6f / 10f);
        // Ten frames add up to pi/6, whose sine is 0.5. Speed and repeatable are left at their
        // defaults here, so the test also depends on those.
        fx.D.Step(10);
        Assert.Equal(0.5f, material.color.a, 3);
    }
}
