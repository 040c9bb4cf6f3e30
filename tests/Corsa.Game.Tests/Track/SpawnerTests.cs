/*
 * Checks where and when the spawners place rows, coins, gems, power-ups and shields ahead of the
 * player. Each test gives a spawner a player and named templates in the fixture's setup callback,
 * then steps frames and moves the player by hand, so every distance is known. What was placed is
 * found again by the template's name, and its positions are compared with the expected series. A
 * spawner places at most one object a frame here, so the number of steps matters as much as the
 * distance.
 */
using System.Numerics;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Track;

[Collection("Game")]
public class SpawnerTests
{
    /// <summary>
    /// A bare object with only a name; its copies carry the same name, which is how Placed finds
    /// them. The template itself is not among the results, as the exact lists below show.
    /// </summary>
    static GameObject Template(string name) => new(name);

    /// <summary>
    /// The tests read the result as the order of placement: its last entry is taken for the newest
    /// and farthest object.
    /// </summary>
    static List<Vector3> Placed(TrackFixture fx, string name)
    {
        var r = new List<Vector3>();
        foreach (var go in fx.Named(name)) r.Add(go.transform.position);
        return r;
    }

    [Fact]
    public void ObstacleRowsFillTheTrackAheadOnePerFrameUpTo200Away()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            var spawner = s.Create("Obstacles").AddComponent<ObjectSpawnerScript>();
            spawner.player = player;
            spawner.obstacleTemplates.Add(Template("Row"));
        });
        fx.D.Step();
        Assert.Equal(new[] { new Vector3(0, 0, 45) }, Placed(fx, "Row"));
        // One row a frame, each 20 beyond the last: 45, 65, 85 after three frames in all.
        fx.D.Step(2);
        Assert.Equal(new[] { 45f, 65f, 85f }, Placed(fx, "Row").ConvertAll(p => p.Z));

        fx.D.Step(20);
        var rows = Placed(fx, "Row").ConvertAll(p => p.Z);
        // 45, 65, ... 205: the last one is the first at 200 or more.
        Assert.Equal(9, rows.Count);
        Assert.Equal(205f, rows[^1]);
        Assert.All(Placed(fx, "Row"), p => { Assert.Equal(0f, p.X); Assert.Equal(0f, p.Y); });

        // The last row, at 205, is now 199.99 away, just under 200, so one more comes at 225. That
        // one is 219.99 away, so the other two frames add nothing.
        fx.MovePlayerTo(5.01f);
        fx.D.Step(3);
        Assert.Equal(225f, Placed(fx, "Row").ConvertAll(p => p.Z)[^1]);
        Assert.Equal(10, Placed(fx, "Row").Count);
    }

    [Fact]
    public void CoinsStartAt55OnTheGroundThenEvery12AtHeight3()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            var spawner = s.Create("CoinSpawner").AddComponent<CoinSpawnerScript>();
            spawner.player = player;
            spawner.coinTemplates.Add(Template("Coins"));
        });
        fx.D.Step(3);
        Assert.Equal(new[] { new Vector3(0, 0, 55), new Vector3(0, 3, 67), new Vector3(0, 3, 79) }, Placed(fx, "Coins"));
        // With coins 12 apart from 55 on, the row ends at 151, the first at 150 or more; the one
        // before it, at 139, was still too near. The two checks below state just that, without
        // fixing the count.
        fx.D.Step(30);
        var last = Placed(fx, "Coins")[^1];
        Assert.True(Vector3.Distance(Vector3.Zero, last) >= 150f);
        Assert.True(Vector3.Distance(Vector3.Zero, last - new Vector3(0, 0, 12)) < 150f);
    }

    [Fact]
    public void GemsStartSixAheadThenEvery12AtHeight3()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            var spawner = s.Create("Gems").AddComponent<GemSpawner>();
            spawner.player = player;
            spawner.gemTemplates.Add(Template("Gem"));
        });
        fx.D.Step(2);
        Assert.Equal(new[] { new Vector3(0, 0, 6), new Vector3(0, 3, 18) }, Placed(fx, "Gem"));
    }

    [Fact]
    public void PowerUpsComeOnlyOnceThePlayerIsMoreThan90FromTheLastOne()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            var spawner = s.Create("PowerUps").AddComponent<PowerUpSpawner>();
            spawner.player = player;
            spawner.powerupTemplates.Add(Template("Fire"));
        });
        fx.D.Step(5);
        // Exactly 90 is not enough. Before anything is placed the distance counts from 0, so 90.5
        // is the first position here that brings a power-up.
        fx.MovePlayerTo(90f);
        fx.D.Step(5);
        Assert.Empty(Placed(fx, "Fire"));

        fx.MovePlayerTo(90.5f);
        fx.D.Step(5);
        Assert.Equal(new[] { new Vector3(0, 0, 140) }, Placed(fx, "Fire"));

        // 90.5 past the power-up at 140, so the next one comes 160 beyond it, at 300. The five
        // frames add only one, since the player is then behind the newest.
        fx.MovePlayerTo(230.5f);
        fx.D.Step(5);
        Assert.Equal(new[] { 140f, 300f }, Placed(fx, "Fire").ConvertAll(p => p.Z));
    }

    [Fact]
    public void APlayerFarBehindTheLastPowerUpGetsNoFloodOfPowerUps()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            // The player is 100 away from 0, more than the 90 needed, but on the near side. A
            // spawner that compared the bare distance would place one here, and go on each frame
            // as the gap grew.
            player.transform.position = new Vector3(0, 0, -100);
            var spawner = s.Create("PowerUps").AddComponent<PowerUpSpawner>();
            spawner.player = player;
            spawner.powerupTemplates.Add(Template("Fire"));
        });
        fx.D.Step(30);
        Assert.Empty(Placed(fx, "Fire"));

        // Run on: the usual rhythm, one 160 further each time the player is 90 past the last one.
        fx.MovePlayerTo(90.5f);
        fx.D.Step(5);
        fx.MovePlayerTo(230.5f);
        fx.D.Step(5);
        Assert.Equal(new[] { 140f, 300f }, Placed(fx, "Fire").ConvertAll(p => p.Z));

        // Put back at the start, as between two turns: nothing until it has run past 300 again.
        fx.MovePlayerTo(0f);
        fx.D.Step(30);
        Assert.Equal(2, Placed(fx, "Fire").Count);
    }

    [Fact]
    public void ShieldsStartAt100ThenEvery220()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            var spawner = s.Create("Shields").AddComponent<ShieldSpawner>();
            spawner.player = player;
            spawner.powerupTemplates.Add(Template("Shield"));
        });
        fx.D.Step(3);
        Assert.Equal(new[] { 100f }, Placed(fx, "Shield").ConvertAll(p => p.Z));
        // With the player at 0 the first shield is exactly 100 away and no second one comes. At
        // 0.5 it is 99.5 away, so the next is placed 220 further, at 320, and that one is far
        // enough to stop the row.
        fx.MovePlayerTo(0.5f);
        fx.D.Step(3);
        Assert.Equal(new[] { 100f, 320f }, Placed(fx, "Shield").ConvertAll(p => p.Z));
    }

    [Fact]
    public void EachPlacementIsARandomTemplateWithoutParentOrRotation()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            var spawner = s.Create("Obstacles").AddComponent<ObjectSpawnerScript>();
            spawner.player = player;
            var a = Template("A");
            // The template is turned by 45 degrees so that a copy taking over its rotation would
            // show in the check below.
            a.transform.rotation = Mathf.Euler(0, 45, 0);
            spawner.obstacleTemplates.Add(a);
            spawner.obstacleTemplates.Add(Template("B"));
        });
        // Rows from 45 to 205 are nine, so nine frames are the most in which each one places a
        // row.
        fx.D.Step(9);
        var both = fx.Named("A").Count + fx.Named("B").Count;
        Assert.Equal(9, both);
        Assert.NotEmpty(fx.Named("A"));
        Assert.NotEmpty(fx.Named("B"));
        foreach (var go in fx.Named("A"))
        {
            Assert.Null(go.transform.parent);
            Assert.Equal(Quaternion.Identity, go.transform.rotation);
        }
    }

    [Fact]
    public void TheTournamentResetMovesTheNextRowsFurtherOn()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            var spawner = s.Create("Obstacles").AddComponent<ObjectSpawnerScript>();
            spawner.player = player;
            spawner.obstacleTemplates.Add(Template("Row"));
            // Marked as started, the spawner skips its first row at 45 and adds the usual 20 to
            // the position set here: 20 becomes 40.
            spawner.spawnPosition = new Vector3(0, 0, 20);
            spawner.started = true;
        });
        fx.D.Step();
        Assert.Equal(new[] { new Vector3(0, 0, 40) }, Placed(fx, "Row"));
    }

    [Fact]
    public void AnEmptyListOrNoPlayerPlacesNothingAndWarnsOnce()
    {
        using var fx = new TrackFixture((s, player) =>
        {
            // Two spawners, each lacking one thing: the first has a player but no template, the
            // second a template but no player. Ten frames pass, yet each may warn only once.
            s.Create("Obstacles").AddComponent<ObjectSpawnerScript>().player = player;
            s.Create("Coins").AddComponent<CoinSpawnerScript>().coinTemplates.Add(Template("Coin"));
        });
        fx.D.Step(10);
        Assert.Empty(fx.Named("Coin"));
        var log = fx.D.Host.Log;
        Assert.Equal(1, log.Count("ObjectSpawnerScript on 'Obstacles': 'obstacleTemplates' is empty"));
        Assert.Equal(1, log.Count("CoinSpawnerScript on 'Coins': 'player' is not set"));
    }
}
