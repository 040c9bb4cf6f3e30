/*
 * Checks the pickup that halves the avatar's scale for five seconds and then removes itself. Each
 * test places its pickups through the fixture's extra callback and notes the avatar's scale before
 * the first frame, because a pickup lying at the start is collected in that frame. Later checks
 * compare with the noted scale.
 */
using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Track;
using static Corsa.Game.Tests.Powerups.PowerupKit;

namespace Corsa.Game.Tests.Powerups;

[Collection("Game")]
public class SizeDownTests
{
    [Fact]
    public void APickupHalvesTheAvatarForFiveSecondsOfGameTime()
    {
        SizeDown? pickup = null;
        using var fx = new LevelFixture(extra: s => pickup = SizeDown(s, new Vector3(0, 0.5f, 0)));
        var start = fx.Player.transform.localScale;
        fx.D.Step();
        Assert.Equal(start * 0.5f, fx.Player.transform.localScale);
        Assert.Equal(1, fx.D.Platform.Audio.OneShots("chime", 2f));
        Assert.NotNull(Find(fx.Scene, "SizeDownSparks"));
        Assert.False(pickup!.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(pickup.GetComponent<Collider>()!.enabled);

        // 4.9 seconds and then 0.2 more check both sides of the five-second mark.
        fx.D.Wait(4.9f);
        Assert.Equal(start * 0.5f, fx.Player.transform.localScale);
        fx.D.Wait(0.2f);
        Assert.Equal(start, fx.Player.transform.localScale);
        Assert.False(pickup.IsAlive());
    }

    [Fact]
    public void TwoPickupsGiveAQuarterThenFullSize()
    {
        SizeDown? second = null;
        using var fx = new LevelFixture(extra: s =>
        {
            SizeDown(s, new Vector3(0, 0.5f, 0));
            second = SizeDown(s, new Vector3(0, 0.5f, 20f), "Second");
        });
        var start = fx.Player.transform.localScale;
        fx.D.Step();
        fx.Press("Play");
        // A disabled collider is the sign that the pickup was taken. At about 16 units a second
        // the avatar covers the 20 units while the first pickup still works, so the factors
        // multiply: 0.5 * 0.5 = 0.25.
        Assert.True(fx.D.StepUntil(() => !second!.GetComponent<Collider>()!.enabled, 200), "waited 200 frames for: !second!.GetComponent<Collider>()!.enabled");
        Assert.Equal(start * 0.25f, fx.Player.transform.localScale);
        // Six seconds outlast both pickups. Full size returns only if each undoes its own factor:
        // putting back the scale it had found would leave the avatar at the second one's 0.5.
        fx.D.Wait(6f);
        Assert.Equal(start, fx.Player.transform.localScale);
    }

    [Fact]
    public void ADespawnerWaitsUntilTheAvatarHasGrownBack()
    {
        SizeDown? pickup = null;
        using var fx = new LevelFixture(extra: s =>
        {
            pickup = SizeDown(s, new Vector3(0, 0.5f, 0));
            pickup.gameObject.AddComponent<DestroyPowerUp>().target = pickup.gameObject;
        });
        var start = fx.Player.transform.localScale;
        fx.Press("Play");
        // The pickup is now some 30 units behind but still has to grow the avatar back; removed
        // this early, it would leave the avatar small.
        fx.D.Wait(2f);
        Assert.True(pickup!.IsAlive());
        fx.D.Wait(3.2f);
        Assert.Equal(start, fx.Player.transform.localScale);
        Assert.False(pickup.IsAlive());
    }

    [Fact]
    public void AZeroFactorIsRefusedInsteadOfBreakingTheAvatar()
    {
        // A factor of zero would shrink the avatar to nothing, and no later scaling could bring it
        // back.
        using var fx = new LevelFixture(extra: s => SizeDown(s, new Vector3(0, 0.5f, 0)).multiplier = 0f);
        var start = fx.Player.transform.localScale;
        fx.D.Wait(6f);
        Assert.Equal(start, fx.Player.transform.localScale);
        // One warning for the whole six seconds, not one a frame.
        Assert.Equal(1, fx.Warnings("SizeDown on 'SizeDownPickup': 'multiplier' must be a non-zero number"));
    }
}
