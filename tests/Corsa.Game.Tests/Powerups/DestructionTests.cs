/*
 * Checks what becomes of the avatar when it meets an obstacle or an explosive object: whether it
 * bursts, drops, is spared by a shield, or can be restored. Most tests build their level with
 * LevelWithHandler, which puts DestroyPlayer on the avatar, press Play, cause a contact with
 * Touch, and then look at the avatar's renderer and collider, the run state and the effects left
 * behind. Effects are named markers, "Burst" for the avatar's handler and "Boom" for an explosive,
 * so finding one in the scene tells which script acted. The explosive and tournament tests put
 * their own components in place instead.
 */
using System.Numerics;
using Corsa.Game.Powerups;
using Corsa.Game.Progress;
using Corsa.Game.Tests.Fixtures;
using static Corsa.Game.Tests.Powerups.PowerupKit;

namespace Corsa.Game.Tests.Powerups;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these tests never overlap with
/// the others in "Game".
/// </summary>
[Collection("Game")]
public class DestructionTests
{
    /// <summary>
    /// Levels 5 and 6 have score classes of their own; any other name falls back to ScoreScript.
    /// </summary>
    static Type ScoreClassOf(string level) => level switch
    {
        "Level5" => typeof(ScoreScript_L5),
        "Level6" => typeof(ScoreScript_L6),
        _ => typeof(ScoreScript),
    };

    /// <summary>
    /// The handler is added before `extra` runs, so a test's own setup already finds it on the
    /// avatar and can add shields or other objects around it.
    /// </summary>
    static LevelFixture LevelWithHandler(string level, Action<Scene>? extra = null) =>
        new(level, ScoreClassOf(level), extra: s =>
        {
            var avatar = s.FindWithTag("Player")!;
            avatar.AddComponent<DestroyPlayer>().effectP = Marker("Burst");
            extra?.Invoke(s);
        });

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level4")]
    [InlineData("Level6")]
    public void AnObstacleMakesTheAvatarVanishBehindItsBurst(string level)
    {
        using var fx = LevelWithHandler(level);
        fx.Press("Play");
        fx.D.Step(5);
        fx.Touch("Bloc");
        var burst = Find(fx.Scene, "Burst");
        Assert.NotNull(burst);
        // Where the avatar was when the delayed call ran, with its rotation.
        Assert.Equal(fx.Player.transform.position, burst!.transform.position);
        Assert.False(fx.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(fx.Player.GetComponent<SphereCollider>()!.enabled);
        Assert.False(fx.Run.gameIsOn);
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Score")]
    [InlineData("Gem")]
    public void OtherContactsChangeNothing(string tag)
    {
        using var fx = LevelWithHandler("Level1");
        fx.Press("Play");
        fx.Touch(tag);
        Assert.Null(Find(fx.Scene, "Burst"));
        Assert.True(fx.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(fx.Player.GetComponent<SphereCollider>()!.enabled);
    }

    [Fact]
    public void TheFifthLevelDropsTheBallInsteadOfBurstingIt()
    {
        using var fx = LevelWithHandler("Level5");
        fx.Press("Play");
        fx.D.Step(3);
        // The height is taken just before the contact, so that the drop can be measured on its
        // own.
        float y = fx.Player.transform.position.Y;
        fx.Touch("Bloc");
        Assert.Null(Find(fx.Scene, "Burst"));
        Assert.True(fx.Player.GetComponent<MeshRenderer>()!.enabled);
        // Unlike a burst, the ball stays visible and loses just its collider.
        Assert.False(fx.Player.GetComponent<Collider>()!.enabled);
        // One small step down, done once: half the step's length.
        Assert.Equal(y - 0.5f * fx.Host.Time.fixedDeltaTime, fx.Player.transform.position.Y, 4);
        // Thirty frames later the height must be the same, which rules out both a drop repeated
        // each frame and a continued fall.
        fx.D.Step(30);
        Assert.Equal(y - 0.5f * fx.Host.Time.fixedDeltaTime, fx.Player.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void InTheLastLevelAProtectingShieldSparesTheAvatar(bool collect, bool bursts)
    {
        // Assigned inside the setup callback, which runs while the fixture is being built; hence
        // the null-forgiving use afterwards.
        ShieldScript? shield = null;
        using var fx = LevelWithHandler("Level6", s =>
        {
            Bubble(s, s.FindWithTag("Player")!);
            // At z = 0 the shield lies where the ball starts and is collected within the two
            // frames after Play. At z = 400 it is still out of reach when the obstacle comes.
            shield = Shield(s, new Vector3(0, 0.5f, collect ? 0f : 400f));
        });
        fx.Press("Play");
        fx.D.Step(2);
        Assert.Equal(collect, shield!.protection);
        fx.Touch("Bloc");
        Assert.Equal(bursts, Find(fx.Scene, "Burst") is not null);
        Assert.Equal(bursts, !fx.Run.gameIsOn);
        // The handler holds the level's shield even when it was never collected, so its decision
        // must rest on `protection` and not on having a reference.
        Assert.Same(shield, fx.Player.GetComponent<DestroyPlayer>()!.shieldScript);
    }

    [Fact]
    public void InTheLastLevelWithoutAShieldAnObstacleBurstsTheAvatar()
    {
        using var fx = LevelWithHandler("Level6");
        fx.Press("Play");
        fx.Touch("Bloc");
        Assert.NotNull(Find(fx.Scene, "Burst"));
        // With no shield in the level the reference stays null, and the handler must still burst
        // the avatar.
        Assert.Null(fx.Player.GetComponent<DestroyPlayer>()!.shieldScript);
    }

    [Fact]
    public void AnExplosiveObjectBlowsUpAndTheBallVanishes()
    {
        // No DestroyPlayer is added here, so the vanishing of the ball must come from
        // explotionScript itself.
        using var fx = new LevelFixture(extra: s =>
        {
            var bomb = s.Create("Bomb");
            bomb.transform.position = new Vector3(0, 0, 3f);
            bomb.AddComponent<BoxCollider>().isTrigger = true;
            bomb.AddComponent<explotionScript>().explosionEffect = Marker("Boom");
        });
        fx.Press("Play");
        // The avatar runs into it.
        Assert.True(fx.D.StepUntil(() => Find(fx.Scene, "Boom") is not null, 200), "waited 200 frames for: Find(fx.Scene, \"Boom\") is not null");
        Assert.Equal(new Vector3(0, 0, 3f), Find(fx.Scene, "Boom")!.transform.position);
        Assert.Null(Find(fx.Scene, "Bomb"));
        Assert.False(fx.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(fx.Player.GetComponent<SphereCollider>()!.enabled);
        // Untagged, it does not end the run by itself.
        Assert.True(fx.Run.gameIsOn);
    }

    /// <summary>A barrel that the shielded ball and its bubble reach in the same step (it appears on the ball):
    /// in the last level the ball is spared and the bubble takes the barrel; elsewhere the ball blows up with it.</summary>
    [Theory]
    [InlineData("Level6", false)]
    [InlineData("Level1", true)]
    public void AShieldedBallThatReachesABarrelWithItsBubbleVanishesOnlyOutsideTheLastLevel(string level, bool vanishes)
    {
        ShieldScript? shield = null;
        using var fx = LevelWithHandler(level, s =>
        {
            Bubble(s, s.FindWithTag("Player")!);
            shield = Shield(s, new Vector3(0, 0.5f, 0f));
        });
        fx.Press("Play");
        fx.D.Step(2);
        Assert.True(shield!.protection);
        // Created in mid-run at the ball's own position, so that neither the ball nor its bubble
        // gets to it first.
        var barrel = fx.Scene.Create("Barrel");
        barrel.tag = "Bloc";
        barrel.transform.position = fx.Player.transform.position;
        barrel.AddComponent<BoxCollider>().isTrigger = true;
        barrel.AddComponent<explotionScript>().explosionEffect = Marker("Boom");
        fx.D.Step(3);
        Assert.False(barrel.IsAlive());
        // The barrel is gone in both cases; the "Boom" marker tells whether it blew up with the
        // ball or was taken by the bubble.
        Assert.Equal(vanishes, Find(fx.Scene, "Boom") is not null);
        Assert.Equal(!vanishes, fx.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(!vanishes, fx.Player.GetComponent<SphereCollider>()!.enabled);
        Assert.Equal(!vanishes, fx.Run.gameIsOn);
        // Past the shield the run in the last level still ends on the next obstacle it meets.
        if (vanishes) return;
        fx.D.Wait(5f);
        // The shield may have been destroyed by now or merely have stopped protecting. Either is
        // accepted, and IsAlive is asked first so that a destroyed shield is not read.
        Assert.False(shield.IsAlive() && shield.protection);
        fx.Touch("Bloc");
        Assert.False(fx.Run.gameIsOn);
    }

    [Fact]
    public void TheTournamentAvatarBurstsOnAnObstacleAndCanBeRestoredForTheNextTurn()
    {
        using var fx = new LevelFixture(extra: s =>
            s.FindWithTag("Player")!.AddComponent<DestroyPlayerTorneo>().effectP = Marker("Burst"));
        var handler = fx.Player.GetComponent<DestroyPlayerTorneo>()!;
        fx.Touch("Coin");
        Assert.Null(Find(fx.Scene, "Burst"));
        // Play is not pressed in this test: the tournament handler reacts to the contact without a
        // started run.
        fx.Touch("Bloc");
        Assert.Equal(1, Count(fx.Scene, "Burst"));
        Assert.False(fx.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(fx.Player.GetComponent<SphereCollider>()!.enabled);

        handler.Restore();
        Assert.True(fx.Player.GetComponent<MeshRenderer>()!.enabled);
        fx.Touch("Bloc");
        // The first burst is still in the scene, so a count of two means that the handler reacted
        // once more after Restore.
        Assert.Equal(2, Count(fx.Scene, "Burst"));
    }
}
