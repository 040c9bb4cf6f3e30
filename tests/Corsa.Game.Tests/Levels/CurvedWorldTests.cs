using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Levels;

/// <summary>The curved world is a look: every bent surface is cut finely along the run, the ground has no gap,
/// and the game plays exactly the same with the bend as without it.</summary>
[Collection("Game")]
public sealed class CurvedWorldTests
{
    /// <summary>The bend moves vertices, not faces: no bent surface may span more than this along z between two vertices.</summary>
    const float LongestStraightPiece = 4f;

    /// <summary>The longest run along world z between neighbouring vertex planes of the renderer's mesh.</summary>
    static float LongestPiece(MeshRenderer r)
    {
        var zs = new List<float>();
        foreach (var v in r.mesh!.vertices) zs.Add(r.transform.TransformPoint(v).Z);
        zs.Sort();
        float longest = 0f;
        for (int i = 1; i < zs.Count; i++) longest = MathF.Max(longest, zs[i] - zs[i - 1]);
        return longest;
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Level1")]
    [InlineData("Level3")]
    [InlineData("Level6")]
    public void EveryBentSurfaceIsCutFinelyAlongTheRunAndTheGroundHasNoGap(string sceneName)
    {
        GameStatics.Reset();
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        GameScenes.RegisterAll(d.Host.Scenes);
        d.Host.Start(sceneName);
        d.Step(5);
        Assert.Equal(2f, d.Host.Shaders.GetGlobalFloat("_Curvature"));

        int bent = 0;
        foreach (var r in d.Scene.Index<MeshRenderer>())
        {
            if (!r.isVisible || r.sharedMaterial!.shader != ShaderKind.CurvedLit) continue;
            bent++;
            Assert.True(LongestPiece(r) <= LongestStraightPiece, $"'{r.gameObject.Path}' has a straight piece of {LongestPiece(r)} units along the run");
        }
        Assert.True(bent > 50, $"{bent} bent surfaces");

        // The three track slabs follow each other without a gap or an overlap, and so do they after a leap.
        var slabs = new List<(float from, float to)>();
        foreach (var go in d.Scene.Objects)
        {
            if (go.name != "Track" || go.transform.parent?.gameObject.name.StartsWith("Ground", StringComparison.Ordinal) != true) continue;
            var r = go.GetComponent<MeshRenderer>()!;
            float from = float.MaxValue, to = float.MinValue;
            foreach (var v in r.mesh!.vertices)
            {
                float z = r.transform.TransformPoint(v).Z;
                from = MathF.Min(from, z);
                to = MathF.Max(to, z);
            }
            slabs.Add((from, to));
        }
        Assert.Equal(LevelWorld.Segments, slabs.Count);
        slabs.Sort();
        for (int i = 1; i < slabs.Count; i++) Assert.Equal(slabs[i - 1].to, slabs[i].from, 3);
    }

    [Fact]
    public void TheBendIsALookOnlyARunGoesTheSameWithAndWithoutIt()
    {
        (Vector3 position, int score, int coins, int frames) Fly(bool curved)
        {
            using var s = new LevelSession(1);
            if (!curved)
            {
                s.Host.Shaders.SetGlobalFloat("_Curvature", 0f);
                s.Host.Shaders.SetGlobalFloat("_Trimming", 0f);
            }
            var pilot = new Pilot(s) { SeekCoins = true, CrashAt = 6 };
            s.D.Step(60);
            s.Play();
            int frames = 0;
            pilot.Fly(() => { frames++; return !s.Run.gameIsOn; }, 3000);
            return (s.Position, s.Score.score, s.Coins.coin, frames);
        }
        var curved = Fly(curved: true);
        var flat = Fly(curved: false);
        Assert.Equal(flat, curved);
        Assert.True(curved.score >= 6, $"the pilot scored {curved.score}");
    }
}
