/*
 * Plays levels in a headless session and checks what shows on screen: the hop, the camera framing,
 * the moving scenery and the look that sets each level apart. Each test in the first class opens
 * its own LevelSession, advances it by frames through the driver `s.D`, and reads the scene's
 * objects directly afterwards. Play has to be pressed before the ball can be steered or made to
 * hop, while the scenery and colour tests look at the level without it. The second class runs no
 * scene: it measures distances between palette colours.
 */
using System.Numerics;
using Corsa.Game.Run;
using Corsa.Game.Scenes;

namespace Corsa.Game.Tests.Levels;

/// <summary>What the player sees and does beyond steering: the camera, the jump, the scenery.</summary>
[Collection("Game")]
public sealed class LevelViewTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(6, true)]
    public void AnUpwardSwipeHopsWhereTheLevelJumps(int level, bool jumps)
    {
        using var s = new LevelSession(level);
        s.Play();
        s.D.Step(5);
        float ground = s.Position.Y;
        Assert.Equal(Level.AvatarStart.Y, ground, 2);
        // The finger travels from a quarter to nearly half of the screen height in four frames,
        // with x fixed, so the gesture is purely vertical and does not ask for steering.
        s.D.Drag(s.D.At(0.5f, 0.25f), s.D.At(0.5f, 0.45f), frames: 4);
        float top = ground;
        // The peak is sampled after each of ten frames because the height at the end alone could
        // miss it. Since `top` starts at the ground height, a fall below it goes unnoticed here.
        for (int i = 0; i < 10; i++) { s.D.Step(); top = MathF.Max(top, s.Position.Y); }
        if (!jumps)
        {
            // Exact equality: in a level without a jump, no sampled frame may rise above the
            // ground by even a fraction.
            Assert.Equal(ground, top);
            return;
        }
        Assert.True(top > ground + 0.4f, $"hop to {top} only");
        // Back on the ground before the first row, and ready to hop again.
        Assert.True(s.D.StepUntil(() => s.Position.Y <= ground + 1e-3f, 50), "waited 50 frames for: s.Position.Y <= ground + 1e-3f");
        Assert.True(s.Run.gameIsOn);
        s.D.Step(2);
        // Being at ground height is not enough, as a ball passing through it would be too. Two
        // frames later the vertical speed must be exactly zero.
        Assert.Equal(0f, s.Body.velocity.Y);
    }

    [Fact]
    public void TheCameraFollowsBehindAndAboveCentredOnTheTrackWithTheAvatarLowOnScreen()
    {
        using var s = new LevelSession(1);
        var cam = s.Scene.mainCamera!;
        Assert.Equal(Level.AvatarScreenHeight, cam.WorldToScreenPoint(s.Position).Y / s.D.Platform.ScreenHeight, 1);
        s.Play();
        for (int i = 0; i < 40; i++)
        {
            // A finger steers by moving, so it alternates between two nearby points at the right
            // edge instead of resting on one. Forty frames are enough for the ball to reach its
            // limit at x = 2.5.
            s.D.Move(s.D.At(i % 2 == 0 ? 0.99f : 0.995f, 0.3f));
            s.D.Step();
        }
        Assert.Equal(2.5f, s.Position.X, 2);
        var c = cam.transform.position;
        // The ball is now 2.5 units to the side, so a camera that followed it sideways would fail
        // here. Height is fixed too, and z trails the ball by 10.
        Assert.Equal(0f, c.X);
        Assert.Equal(Level.CameraStart.Y, c.Y);
        Assert.Equal(s.Position.Z - 10f, c.Z, 3);

        // Portrait framing: the avatar sits in the lower third, fully on screen even at the track's edge.
        var at = cam.WorldToScreenPoint(s.Position);
        // Half the avatar's size to the right of its centre is its outermost point, which is what
        // could be cut off by the screen edge.
        var edge = cam.WorldToScreenPoint(s.Position + new Vector3(Level.AvatarSize / 2f, 0f, 0f));
        Assert.InRange(at.Y / s.D.Platform.ScreenHeight, 0.2f, 0.4f);
        Assert.InRange(edge.X, 0f, s.D.Platform.ScreenWidth);
        // The next rows are in view ahead.
        int ahead = 0;
        foreach (var go in s.Scene.Objects)
        {
            if (go.tag != "Bloc" || !go.IsAlive()) continue;
            var p = cam.WorldToScreenPoint(go.transform.position);
            // Both bounds are exclusive. Blocks nearer than 10 units or further than 60 are
            // skipped, not failed, which is why `ahead` must show that some were really checked.
            if (go.transform.position.Z - s.Position.Z is not (> 10f and < 60f)) continue;
            Assert.InRange(p.Y / s.D.Platform.ScreenHeight, 0.3f, 0.9f);
            ahead++;
        }
        Assert.True(ahead > 0, "there are rows 10 to 60 units ahead to look at");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheScenerySpinsAndChangesColour(int level)
    {
        using var s = new LevelSession(level);
        s.D.Step(2);
        Rotate? spinner = null;
        ChangeColor? glow = null;
        foreach (var go in s.Scene.Objects)
        {
            // Accepts objects two or three levels below a parent whose name starts with "Ground".
            // A missing ancestor gives null, which `!= true` treats as no match, so objects near
            // the root are skipped without an exception.
            if (go.transform.parent?.parent?.name?.StartsWith("Ground", StringComparison.Ordinal) != true
                && go.transform.parent?.parent?.parent?.name?.StartsWith("Ground", StringComparison.Ordinal) != true) continue;
            spinner ??= go.GetComponent<Rotate>();
            glow ??= go.GetComponent<ChangeColor>();
        }
        Assert.NotNull(spinner);
        Assert.NotNull(glow);
        var r0 = spinner!.transform.localRotation;
        var renderer = glow!.GetComponent<MeshRenderer>()!;
        var c0 = renderer.material.color;
        s.D.Step(40);
        Assert.NotEqual(r0, spinner.transform.localRotation);
        Assert.NotEqual(c0, renderer.material.color);
    }

    [Fact]
    public void EachLevelHasItsOwnSkyTrackAndScenery()
    {
        // Sets drop duplicates, so a count equal to the number of levels proves that no two levels
        // share a value. Two levels with the same sky would leave the set one short.
        var skies = new HashSet<Color>();
        var tracks = new HashSet<Color>();
        var scenery = new HashSet<string>();
        for (int level = 1; level <= LevelDesigns.Count; level++)
        {
            using var s = new LevelSession(level);
            skies.Add(s.Scene.mainCamera!.backgroundColor);
            var track = s.Object("Ground1/Track").GetComponent<MeshRenderer>()!.sharedMaterial!;
            // Shared by every load of the level: a change would reach the next load too, so it is refused.
            Assert.True(track.isFrozen, $"level {level}'s track material is frozen");
            tracks.Add(track.color);
            // The last child of Ground1 stands for the level's scenery, so its position among the
            // children matters: adding another child after it changes what is compared.
            scenery.Add(s.Object("Ground1").transform.GetChild(s.Object("Ground1").transform.childCount - 1).gameObject.name);
        }
        Assert.Equal(LevelDesigns.Count, skies.Count);
        Assert.Equal(LevelDesigns.Count, tracks.Count);
        Assert.Equal(LevelDesigns.Count, scenery.Count);
    }
}

public sealed class PaletteTests
{
    /// <summary>
    /// Straight-line distance in RGB, with alpha ignored. A difference of 0.3 in one channel gives
    /// 0.3 and fails the 0.4 limit below; 0.3 in two channels gives about 0.42 and passes.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ObstaclesCoinsAvatarAndTrackNeverLookAlike(int level)
    {
        var p = Assets.Palette.ForLevel(level);
        // Coin and CoinX are shared by all levels while the other colours belong to one, so
        // changing a coin colour can break any of the six cases.
        var pairs = new (string, Color, Color)[]
        {
            ("obstacle/coin", p.Obstacle, Assets.Palette.Coin), ("riser/coin", p.Riser, Assets.Palette.Coin),
            ("obstacle/gem", p.Obstacle, Assets.Palette.CoinX), ("obstacle/avatar", p.Obstacle, p.Avatar),
            ("avatar/track", p.Avatar, p.Track), ("coin/track", Assets.Palette.Coin, p.Track),
            ("obstacle/track", p.Obstacle, p.Track), ("avatar/coin", p.Avatar, Assets.Palette.Coin),
        };
        foreach (var (what, a, b) in pairs) Assert.True(Distance(a, b) > 0.4f, $"{what} too close in level {level}: {a} {b}");
    }
}
