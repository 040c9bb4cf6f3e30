/*
 * Checks at which distance from the player the track's scripts remove an object or start a rising
 * block. Each test places the player and the objects in the fixture's setup callback, steps some
 * frames, and looks at what is left or how high it stands. The distances lie at and right beside
 * each limit, so swapping < for <= in a script fails a test.
 */
using System.Numerics;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Track;

[Collection("Game")]
public class DespawnerTests
{
    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.01f, false)]
    public void TrackPiecesGoOnceMoreThan20Behind(float behind, bool stays)
    {
        using var fx = new TrackFixture((s, player) =>
        {
            player.transform.position = new Vector3(1, 0, 100);
            s.Create("Row").AddComponent<DestroyScript>().transform.position = new Vector3(0, 0, 100 - behind);
        });
        fx.D.Step(2);
        Assert.Equal(stays, fx.Named("Row").Count == 1);
    }

    [Theory]
    [InlineData(9.99f, true)]
    [InlineData(10f, false)]
    public void PowerUpsGoAt10OrMoreBehindTheTargetNotTheCarrier(float behind, bool stays)
    {
        using var fx = new TrackFixture((s, player) =>
        {
            player.transform.position = new Vector3(0, 0, 50);
            var pickup = s.Create("Pickup");
            pickup.transform.position = new Vector3(0, 0, 50 - behind);
            var carrier = s.Create("Carrier");
            // The carrier stays at the origin, 50 behind the player, and must survive: only the
            // target's distance counts, and only the target goes.
            carrier.AddComponent<DestroyPowerUp>().target = pickup;
        });
        fx.D.Step(2);
        Assert.Equal(stays, fx.Named("Pickup").Count == 1);
        Assert.Single(fx.Named("Carrier"));
    }

    [Fact]
    public void ARisingObstacleWaitsUntilItsMarkerIsLessThan22AheadThenRisesForGood()
    {
        GameObject block = null!;
        using var fx = new TrackFixture((s, player) =>
        {
            var marker = s.Create("Marker");
            marker.transform.position = new Vector3(0, 0, 22);
            block = s.Create("Block");
            block.transform.position = new Vector3(0, -1, 25);
            block.AddComponent<upBloc>().digitalOb = marker;
        });
        fx.D.Step(10);
        Assert.Equal(-1f, block.transform.position.Y);

        // The marker is now 21.9 ahead, so the block starts: 50 frames lift it from -1 to 0, or
        // 0.02 a frame. With the player at 100 the marker is far behind, and 50 more frames still
        // bring it to 1.
        fx.MovePlayerTo(0.1f);
        fx.D.Step(50);
        Assert.Equal(0f, block.transform.position.Y, 4);

        fx.MovePlayerTo(100f);
        fx.D.Step(50);
        Assert.Equal(1f, block.transform.position.Y, 4);
    }
}
