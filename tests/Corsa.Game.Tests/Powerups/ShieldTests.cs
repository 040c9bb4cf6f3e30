/*
 * Checks the shield pickup: while it protects, the avatar looks like glass and a bubble around it
 * destroys the obstacles it touches. WithShield builds a level with the bubble and one pickup, and
 * the tests then step frames, press buttons or feed the avatar contacts with Touch. A pickup
 * placed on the avatar is collected in the first frame, so protection is already on after one Step
 * or one Press. The protection flag lives on the pickup, which stays in the scene, hidden, until
 * its five seconds are over and then removes itself.
 */
using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Progress;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Track;
using static Corsa.Game.Tests.Powerups.PowerupKit;

namespace Corsa.Game.Tests.Powerups;

[Collection("Game")]
public class ShieldTests
{
    static readonly Vector3 AtAvatar = new(0, 0.5f, 0);

    static LevelFixture WithShield(out ShieldScript shield, string level = "Level1", Vector3? at = null, Action<Scene>? extra = null)
    {
        // A lambda cannot capture an out parameter, so the pickup is handed over through this
        // local. The callback has run by the time the fixture's constructor returns.
        ShieldScript? made = null;
        var fx = new LevelFixture(level, level == "Level6" ? typeof(ScoreScript_L6) : typeof(ScoreScript), extra: s =>
        {
            Bubble(s, s.FindWithTag("Player")!);
            // Created before anything that extra adds, so a search for the tag "Shield" meets this
            // pickup first.
            made = Shield(s, at ?? new Vector3(0, 0.5f, 3f));
            extra?.Invoke(s);
        });
        shield = made!;
        return fx;
    }

    /// <summary>
    /// Hiding the bubble switches off its renderer and collider, not its object, so the tag search
    /// finds it in either state.
    /// </summary>
    static GameObject BubbleOf(LevelFixture fx) => fx.Scene.FindWithTag("Difesa")!;

    [Fact]
    public void APickupProtectsForFiveSecondsOfGameTimeThenPutsEverythingBack()
    {
        using var fx = WithShield(out var shield, at: AtAvatar);
        var avatarLook = fx.Player.GetComponent<MeshRenderer>()!;
        var before = avatarLook.sharedMaterial;
        fx.D.Step();

        Assert.True(shield.protection);
        Assert.Equal(1, fx.D.Platform.Audio.OneShots("chime", 2f));
        Assert.False(shield.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(shield.GetComponent<BoxCollider>()!.enabled);
        Assert.True(BubbleOf(fx).GetComponent<MeshRenderer>()!.enabled);
        Assert.True(BubbleOf(fx).GetComponent<SphereCollider>()!.enabled);
        Assert.Same(Glass, avatarLook.sharedMaterial);
        Assert.Same(shield.gameObject, fx.Scene.FindWithTag("Shield"));

        // A pause stops only the avatar: the protection keeps running down.
        fx.Press("Play");
        fx.Press("PauseButton");
        // 4.8 seconds and then 0.3 more put the two checks on either side of the five-second mark.
        fx.D.Wait(4.8f);
        Assert.True(shield.protection);
        fx.D.Wait(0.3f);
        Assert.False(shield.protection);
        Assert.False(BubbleOf(fx).GetComponent<MeshRenderer>()!.enabled);
        Assert.False(BubbleOf(fx).GetComponent<SphereCollider>()!.enabled);
        Assert.Same(before, avatarLook.sharedMaterial);
        Assert.False(shield.IsAlive());
    }

    [Fact]
    public void OnlyTheAvatarCollectsAndAPickupProtectsOnce()
    {
        // The avatar waits 30 units away, so the untagged stray is what overlaps the pickup during
        // these frames.
        using var fx = WithShield(out var shield, at: new Vector3(0, 0.5f, 30f), extra: s =>
        {
            var stray = s.Create("Stray");
            stray.transform.position = new Vector3(0, 0.5f, 30f);
            stray.AddComponent<SphereCollider>().isTrigger = true;
            var body = stray.AddComponent<Rigidbody>();
            body.isKinematic = true;
        });
        fx.D.Step(3);
        Assert.False(shield.protection);
        Assert.True(shield.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(0, fx.D.Platform.Audio.OneShots("chime"));
    }

    [Fact]
    public void TheBubbleDestroysExactlyTheObstacleItTouches()
    {
        using var fx = WithShield(out var shield, at: AtAvatar, extra: s =>
        {
            // With a size of 0.5 this block's inner face is at 1.2 - 0.25 = 0.95, within the
            // bubble's radius of 1.2; the face of "Far" is at 2.15, outside it.
            Block(s, "Near", new Vector3(1.2f, 0.5f, 0f), 0.5f);   // inside the bubble, beside the ball
            Block(s, "Far", new Vector3(2.4f, 0.5f, 0f), 0.5f);    // beside the bubble
        });
        // The first frame collects the pickup and turns the bubble's collider on; the second gives
        // that collider a frame to touch the block.
        fx.D.Step(2);
        Assert.True(shield.protection);
        Assert.Null(Find(fx.Scene, "Near"));
        Assert.NotNull(Find(fx.Scene, "Far"));
        // The avatar itself never heard the bubble's contact: the run goes on.
        Assert.False(fx.Shown("GameOverPanel"));
    }

    [Fact]
    public void WithoutProtectionTheHiddenBubbleTouchesNothing()
    {
        // The block stands where the bubble destroyed one in the test above, but a pickup at 400
        // is out of reach, so the bubble's collider stays off.
        using var fx = WithShield(out _, at: new Vector3(0, 0.5f, 400f), extra: s =>
            Block(s, "Near", new Vector3(1.2f, 0.5f, 0f), 0.5f));
        fx.D.Step(3);
        Assert.NotNull(Find(fx.Scene, "Near"));
    }

    // Level, whether the run goes on when an obstacle meets the ball itself while the shield protects.
    [Theory]
    [InlineData("Level6", true)]
    [InlineData("Level1", false)]
    public void OnlyInTheLastLevelDoesTheShieldSpareTheBallItself(string level, bool goesOn)
    {
        using var fx = WithShield(out var shield, level, at: AtAvatar);
        fx.Press("Play");
        Assert.True(shield.protection);
        // An obstacle that comes up on the ball: the bubble removes it, but only at the end of the frame.
        fx.Touch("Bloc");
        fx.D.Step();
        Assert.Equal(goesOn, fx.Run.gameIsOn);
    }

    [Theory]
    [InlineData("Level6")]
    [InlineData("Level1")]
    public void ABallRunningAtARowInsideItsBubblePassesIt(string level)
    {
        // The row's near face is at 5.5, and the bubble reaches it 1.2 ahead of the avatar's
        // centre, so the row is gone before the ball arrives. At about 16 units a second, one
        // second carries the avatar well past 6.
        using var fx = WithShield(out var shield, level, at: AtAvatar, extra: s =>
            Block(s, "Row", new Vector3(0, 0.5f, 6f), 1f));
        fx.Press("Play");
        Assert.True(shield.protection);
        fx.D.Wait(1f);
        Assert.Null(Find(fx.Scene, "Row"));
        Assert.True(fx.Run.gameIsOn);
    }

    [Fact]
    public void WithTwoShieldsOnTheTrackTheSearchFindsTheCollectedOne()
    {
        ShieldScript? second = null;
        using var fx = WithShield(out var first, "Level6", at: AtAvatar, extra: s => second = Shield(s, new Vector3(0, 0.5f, 200f), "Later"));
        fx.Press("Play");
        Assert.True(first.protection);
        Assert.Same(first.gameObject, first.shield);
        // Both pickups carry the tag, and both searches end at the one created first. Here that is
        // also the collected one, so the run reads the protection that is on.
        Assert.Same(first.gameObject, second!.shield);
        fx.Touch("Bloc");
        Assert.True(fx.Run.gameIsOn);
        Assert.Same(first, fx.Run.shieldScript);

        // About 82 units of running: long enough to end the protection, too short to reach the
        // second pickup at 200.
        fx.D.Wait(5.1f);
        // The collected one removed itself; the other is still waiting on the track.
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.True(second.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void APickupBehindTheAvatarIsNotDespawnedWhileItProtects()
    {
        using var fx = WithShield(out var shield, at: AtAvatar);
        shield.gameObject.AddComponent<DestroyPowerUp>().target = shield.gameObject;
        fx.Press("Play");
        fx.D.Wait(2f);       // 30 units on: far past the despawner's 10
        Assert.True(shield.IsAlive());
        Assert.True(shield.protection);
        // 5.2 seconds in all, so the protection is over and nothing holds the pickup in the scene
        // any more.
        fx.D.Wait(3.2f);
        Assert.False(shield.IsAlive());
        Assert.False(BubbleOf(fx).GetComponent<MeshRenderer>()!.enabled);
    }
}
