/*
 * Watches the objects that make up the track while the avatar stands or runs: obstacle rows, coin
 * groups, the three ground segments and the rising blocks. Roots picks the placed pieces out of
 * the scene by name. Two tests put their checks inside the condition given to Pilot.Fly, so these
 * run again and again during the flight, and the condition turns true only on a crash. For them a
 * false result is the good one: the avatar survived to the frame limit.
 */
using System.Numerics;
using Corsa.Game.Scenes;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Levels;

/// <summary>The endless floor and what the spawners and despawners do with the track, in the real levels.</summary>
[Collection("Game")]
public sealed class LevelTrackTests
{
    /// <summary>Placed pieces: obstacle rows ("Row ...") or coin groups ("Coins ...", "CoinX ...").</summary>
    static List<GameObject> Roots(Scene scene, string kind)
    {
        // Only live objects without a parent count, so the parts inside a row or group are not
        // taken for pieces of their own. "Coin" is a special kind covering both group prefixes;
        // other kinds are used as a plain name prefix.
        var r = new List<GameObject>();
        foreach (var go in scene.Objects)
        {
            if (!go.IsAlive() || go.transform.parent != null) continue;
            bool match = kind == "Coin"
                ? go.name.StartsWith("Coins ", StringComparison.Ordinal) || go.name.StartsWith("CoinX ", StringComparison.Ordinal)
                : go.name.StartsWith(kind, StringComparison.Ordinal);
            if (match) r.Add(go);
        }
        return r;
    }

    [Fact]
    public void SpawnersFillTheTrackAheadOnePlacementAFrameAtTheirDistances()
    {
        using var s = new LevelSession(1);
        // Positions are added in the order they first appear, so the comparisons below check the
        // sequence as well as the distances.
        var rowsZ = new List<float>();
        var coinsAt = new List<Vector3>();
        for (int frame = 1; frame <= 15; frame++)
        {
            s.D.Step();
            var rows = Roots(s.Scene, "Row ");
            var coins = Roots(s.Scene, "Coin");
            // After frame n there may be at most n pieces of either sort, which a burst of
            // placements in the first frames would break.
            Assert.True(rows.Count <= frame && coins.Count <= frame, $"frame {frame}: {rows.Count} rows, {coins.Count} coin groups");
            foreach (var r in rows) if (!rowsZ.Contains(r.transform.position.Z)) rowsZ.Add(r.transform.position.Z);
            foreach (var c in coins) if (!coinsAt.Contains(c.transform.position)) coinsAt.Add(c.transform.position);
        }
        Assert.Equal(new float[] { 45, 65, 85, 105, 125, 145, 165, 185, 205 }, rowsZ);
        Assert.Equal(new Vector3(0, 0, 55), coinsAt[0]);
        // Only the first group lies at height 0, the others at 3. The ninth has i = 8 and stands
        // at 55 + 96 = 151.
        for (int i = 1; i < coinsAt.Count; i++) Assert.Equal(new Vector3(0, 3, 55 + 12 * i), coinsAt[i]);
        Assert.Equal(151f, coinsAt[^1].Z);

        // Standing still, nothing more comes; running, a row for every 20 units and a coin group for every 12.
        s.D.Step(10);
        Assert.Equal(9, Roots(s.Scene, "Row ").Count);
        s.Play();
        s.D.Step(50); // 16 units
        // The next places in both series: 205 + 20 = 225 for the row and 151 + 12 = 163 for the
        // coins.
        Assert.Contains(Roots(s.Scene, "Row "), r => r.transform.position.Z == 225f);
        Assert.Contains(Roots(s.Scene, "Coin"), c => c.transform.position.Z == 163f);
    }

    [Fact]
    public void DespawnersRemoveRowsAndCoinsOnceMoreThan20UnitsBehind()
    {
        using var s = new LevelSession(1);
        var pilot = new Pilot(s);
        s.Play();
        // The avatar's position one frame earlier. Pieces are judged against it, since the avatar
        // may have moved on after the last clearing.
        float pz = 0f;
        Assert.False(pilot.Fly(() =>
        {
            float z = s.Position.Z;
            foreach (var go in s.Scene.Objects)
            {
                // DestroyScript on a parentless object marks the pieces that are meant to be
                // cleared, which leaves out the ground and the avatar.
                if (!go.IsAlive() || go.transform.parent != null || go.GetComponent<DestroyScript>() == null) continue;
                float gz = go.transform.position.Z;
                // What the last frame left must be within 20 of where the avatar was then.
                Assert.False(gz < pz - 20f - 1e-3f, $"{go.name} at {gz} stayed behind an avatar at {pz}");
            }
            // Stored only after the sweep, so the next check compares with this frame's position.
            pz = z;
            return !s.Run.gameIsOn;
        }, 1500));
        // Rows just under 20 behind are still there.
        Assert.Contains(Roots(s.Scene, "Row "), r => r.transform.position.Z < s.Position.Z && r.transform.position.Z >= s.Position.Z - 20f);
    }

    [Fact]
    public void TheGroundLeapfrogs75UnitsAndNeverShowsAGap()
    {
        using var s = new LevelSession(1);
        // A segment's position is its far end; the floor therefore begins one SegmentLength before
        // the smallest of the three.
        var segments = new[] { s.Object("Ground1"), s.Object("Ground2"), s.Object("Ground3") };
        var pilot = new Pilot(s);
        s.Play();
        bool leapt = false;
        Assert.False(pilot.Fly(() =>
        {
            // The segments tile one stretch: from just behind the camera to 40 units ahead of the avatar.
            var ends = new List<float>();
            foreach (var g in segments) ends.Add(g.transform.position.Z);
            // The segments change places as they leap, so the ends are sorted first. Neighbours
            // exactly one length apart then mean neither a gap nor an overlap.
            ends.Sort();
            Assert.Equal(LevelWorld.SegmentLength, ends[1] - ends[0], 3);
            Assert.Equal(LevelWorld.SegmentLength, ends[2] - ends[1], 3);
            // The camera sees the track from about 4.5 units behind the avatar; the far ground carries on past the end.
            Assert.True(ends[0] - LevelWorld.SegmentLength <= s.Position.Z - 5f, $"floor starts at {ends[0] - 25} for an avatar at {s.Position.Z}");
            Assert.True(ends[2] >= s.Position.Z + 30f, $"floor ends at {ends[2]} for an avatar at {s.Position.Z}");
            // Ground1 has moved 75 units from its first place, the length of the three segments
            // together. This is remembered in a flag because later leaps carry it further on.
            if (segments[0].transform.position.Z == LevelWorld.FirstSegmentEnd + 75f) leapt = true;
            return !s.Run.gameIsOn;
        }, 2000));
        Assert.True(leapt);
    }

    [Fact]
    public void RisingBlocksComeUpOutOfTheTrackAsTheAvatarNears()
    {
        using var s = new LevelSession(3);
        var pilot = new Pilot(s);
        // Twelve frames without Play let the spawner place rows while the avatar is still too far
        // away to set blocks rising.
        s.D.Step(12);
        var risers = new List<GameObject>();
        foreach (var go in s.Scene.Objects)
            if (go.IsAlive() && go.GetComponent<upBloc>() != null) risers.Add(go);
        Assert.NotEmpty(risers);
        // The position is the block's centre, so half the height is added to get its top, which
        // has to be below the track at y = 0.
        foreach (var r in risers) Assert.True(r.transform.position.Y + Templates.BlockHeight / 2f < 0f, "a rising block shows before it rises");

        s.Play();
        var first = risers[0];
        // The list has no promised order along the track; the nearest block is the one the avatar
        // passes first.
        for (int i = 1; i < risers.Count; i++) if (risers[i].transform.position.Z < first.transform.position.Z) first = risers[i];
        float startY = first.transform.position.Y;
        Assert.True(pilot.Fly(() => !first.IsAlive() || first.transform.position.Z < s.Position.Z, 3000));
        // The block may be gone by the time the flight stops, and then there is no height left to
        // check.
        if (first.IsAlive())
        {
            Assert.True(first.transform.position.Y > startY + 0.5f);
            // Here half the height is taken off to get the underside: it must be lower than the
            // avatar is tall, or the block would hover above it.
            Assert.True(first.transform.position.Y - Templates.BlockHeight / 2f < Level.AvatarSize, "risen into the avatar's way");
        }
    }
}
