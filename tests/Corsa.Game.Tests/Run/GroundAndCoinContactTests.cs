/*
 * Checks what happens when bodies enter the trigger volumes of ground segments and coins. Objects
 * are placed apart, stepped, then moved into contact, so that the entry happens at a known frame.
 * Player and rock carry rigidbodies, and the tests tell apart a trigger that answers only to the
 * avatar from one that answers to anything.
 */
using System.Numerics;
using Corsa.Game.Run;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Run;

[Collection("Game")]
public class GroundAndCoinContactTests
{
    /// <summary>
    /// Builds a segment whose trigger centre lies at world height 0 and at the given z: the parent
    /// sits 30 behind and half a unit low, and the child's local offset cancels both.
    /// </summary>
    static GameObject Segment(Scene s, float z)
    {
        var segment = s.Create("Segment");
        segment.transform.position = new Vector3(0, -0.5f, z - 30);
        var trigger = s.Create("GroundTrigger", segment.transform);
        trigger.transform.localPosition = new Vector3(0, 0.5f, 30);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6, 2, 0.5f);
        trigger.AddComponent<GroundMoverScript>();
        return segment;
    }

    [Fact]
    public void AGroundSegmentLeapsAheadHalfASecondAfterTheAvatarPasses()
    {
        GameObject segment = null!;
        using var fx = new TrackFixture((s, player) =>
        {
            segment = Segment(s, 30);
            player.transform.position = new Vector3(1, 0, 25);
        }, body: true);
        fx.D.Step(2);
        fx.MovePlayerTo(30);
        fx.D.Step();
        Assert.Equal(new Vector3(0, -0.5f, 0), segment.transform.position);
        // The waits bracket the delay: after 0.4 s nothing has moved, and a further 0.12 s takes
        // the total past 0.5 s.
        fx.D.Wait(0.4f);
        Assert.Equal(new Vector3(0, -0.5f, 0), segment.transform.position);
        fx.D.Wait(0.12f);
        Assert.Equal(new Vector3(0, 0, 105), segment.transform.position);
        // The trigger travels with its parent and keeps its offset of 30, so 105 + 30 = 135.
        Assert.Equal(135f, segment.transform.Find("GroundTrigger")!.position.Z, 4);
    }

    [Fact]
    public void SomethingElseCrossingTheGroundTriggerMovesNothing()
    {
        GameObject segment = null!, other = null!;
        using var fx = new TrackFixture((s, player) =>
        {
            segment = Segment(s, 30);
            other = s.Create("Rock");
            other.AddComponent<Rigidbody>().useGravity = false;
            other.AddComponent<SphereCollider>();
            other.transform.position = new Vector3(0, 0, 20);
        }, body: true);
        fx.D.Step();
        other.transform.position = new Vector3(0, 0, 30);
        // 60 frames are 1.2 s, well past the half-second delay, so a late move would be caught
        // too.
        fx.D.Step(60);
        Assert.Equal(new Vector3(0, -0.5f, 0), segment.transform.position);
    }

    [Fact]
    public void ACoinTouchedByAnythingGoesInTheNextFrame()
    {
        GameObject coin = null!, rock = null!;
        using var fx = new TrackFixture((s, player) =>
        {
            // The avatar is kept far away so that only the rock can reach the coin.
            player.transform.position = new Vector3(0, 0, -50);
            coin = s.Create("Coin");
            coin.tag = "Coin";
            coin.AddComponent<BoxCollider>().isTrigger = true;
            coin.AddComponent<CoinDestroyScript>();
            coin.transform.position = new Vector3(0, 0, 10);
            rock = s.Create("Rock");
            var body = rock.AddComponent<Rigidbody>();
            body.useGravity = false;
            rock.AddComponent<SphereCollider>();
            rock.transform.position = new Vector3(0, 0, 0);
        }, body: true);
        fx.D.Step(3);
        // Shows that the coin does not vanish by itself before the contact.
        Assert.True(coin.IsAlive());
        rock.transform.position = new Vector3(0, 0, 10);
        fx.D.Step();
        Assert.False(coin.IsAlive());
    }
}
