using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Powerups;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Shell;
using Corsa.Game.Track;

namespace Corsa.Game.Scenes;

/// <summary>
/// Builds "Level1".."Level6" from one layout: the avatar, the camera and light, the endless ground with its
/// scenery, the five spawners, the UI, and the sounds. What differs per level comes from its
/// <see cref="LevelDesign"/> and <see cref="Palette"/>.
/// </summary>
public static class Level
{
    public const float AvatarSize = 0.9f;
    /// <summary>Jumping avatars are light so that the one-step push of a jump lifts them visibly.</summary>
    public const float JumpingMass = 0.5f;
    /// <summary>
    /// The run controller sets the whole velocity every physics step, so an airborne avatar falls by one step of
    /// gravity per step, at a steady pace rather than accelerating. A strong pull makes that pace a quick drop:
    /// a hop of about half a unit that lands some 0.7 seconds later.
    /// </summary>
    public static readonly Vector3 LevelGravity = new(0f, -40f, 0f);
    public static readonly Vector3 AvatarStart = new(0f, AvatarSize / 2f, 0f);
    public static readonly Vector3 CameraStart = new(0f, 7f, -10f);
    public const float CameraPitch = 22f;
    /// <summary>Where this camera shows the waiting avatar, as a fraction of the screen height from the bottom
    /// (the start panel's "YOU" tag stands just above it).</summary>
    public const float AvatarScreenHeight = 0.33f;

    static readonly Lazy<LevelKit>[] kits = MakeKits();

    /// <summary>Materials and templates of a level, made once and shared by every load of it.</summary>
    sealed class LevelKit
    {
        public readonly Palette palette;
        public readonly Materials materials;
        public readonly List<GameObject> rows;
        public readonly List<GameObject> coins;
        public readonly PowerupTemplates powerups;
        public readonly List<GameObject> pickups = new();
        public readonly List<GameObject> shields = new();

        public LevelKit(LevelDesign design)
        {
            palette = Palette.ForLevel(design.Number);
            materials = new Materials(palette);
            powerups = new PowerupTemplates(palette);
            rows = new List<GameObject>(design.Rows.Length + design.HazardPieces.Length);
            foreach (var r in design.Rows) rows.Add(Templates.Row(r, materials, powerups));
            foreach (var h in design.HazardPieces) rows.Add(powerups.HazardPiece(h, materials));
            coins = Templates.CoinGroups(materials, design.Number);
            if ((design.Pickups & PowerUps.SizeDown) != 0) pickups.Add(powerups.sizeDown);
            if ((design.Pickups & PowerUps.Fire) != 0) pickups.Add(powerups.fire);
            if ((design.Pickups & PowerUps.Shield) != 0) shields.Add(powerups.shield);
        }
    }

    static Lazy<LevelKit>[] MakeKits()
    {
        var r = new Lazy<LevelKit>[LevelDesigns.Count];
        for (int i = 0; i < r.Length; i++)
        {
            var design = LevelDesigns.For(i + 1);
            r[i] = new Lazy<LevelKit>(() => new LevelKit(design));
        }
        return r;
    }

    /// <summary>The coin templates of level 1..6.</summary>
    public static IReadOnlyList<GameObject> CoinTemplates(int level) => kits[level - 1].Value.coins;

    public static void Build(Scene scene, int number)
    {
        var design = LevelDesigns.For(number);
        var kit = kits[design.Number - 1].Value;
        var p = kit.palette;
        var m = kit.materials;

        scene.gravity = LevelGravity;
        // The same look however the level was entered: from the menu, a restart or the command line.
        scene.Create("GameManager").AddComponent<GameManagerScript>();
        var ui = LevelUi.Build(scene, design, p);
        var avatar = Avatar(scene, design, m, ui);
        Powerups(scene, avatar, kit.powerups);
        Camera(scene, p, avatar, m);
        Light(scene, p);
        LevelWorld.Ground(scene, design, p, m);
        Spawners(scene, avatar, kit);
        LevelFeel.Build(scene, ui, avatar, avatar.GetComponent<PlayerScript>()!, avatar.GetComponent<LevelScore>()!, avatar.GetComponent<CheckCollision>()!, m);
    }

    static GameObject Avatar(Scene scene, LevelDesign design, Materials m, LevelUiParts ui)
    {
        var avatar = scene.Create("Player");
        avatar.tag = "Player";
        avatar.transform.position = AvatarStart;
        avatar.transform.localScale = new Vector3(AvatarSize);
        var body = avatar.AddComponent<MeshRenderer>();
        body.mesh = Meshes.Sphere;
        body.sharedMaterial = m.Avatar;
        Shapes.Ball(avatar, trigger: false);

        var rb = avatar.AddComponent<Rigidbody>();
        if (design.Jump)
        {
            // Free to hop: gravity brings it back onto the ground, which holds it.
            rb.mass = JumpingMass;
            rb.useGravity = true;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        }
        else
        {
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }

        var music = avatar.AddComponent<AudioSource>();
        music.clip = Sounds.MusicFor(design.Number);
        music.loop = true;
        music.volume = 1f;

        // The coin counter hears every contact before the controller: its class comes first in the execution order.
        var coins = avatar.AddComponent<CheckCollision>();
        coins.coinText = ui.coins;
        coins.highCoinText = ui.purse;

        // The chime is chosen before the controller plays it.
        var chime = avatar.AddComponent<CoinChime>();

        // In each physics step the controller sets the velocity, then the jump adds its push.
        var run = avatar.AddComponent<PlayerScript>();
        chime.run = run;
        run.level = design.SceneName;
        run.sceneFader = ui.fader;
        run.scoreAudio = Sounds.Score;
        run.coinAudio = Sounds.Coin;
        run.error = Sounds.Error;
        run.startPanel = ui.startPanel;
        run.gameLabels = ui.gameLabels;
        run.gameoverPanel = ui.gameoverPanel;
        run.adButton = ui.adButton;
        run.reloadButton = ui.reloadButton;
        run.scoreText = ui.runScore;
        run.coinText = ui.runCoins;

        var score = design.AddScore(avatar);
        score.scoreText = ui.score;
        score.highScoreText = ui.best;
        score.unlockLevel = ui.unlockBanner;
        score.applauseAudio = Sounds.Applause;
        switch (score)
        {
            case ScoreScript s: run.scoreScript = s; break;
            case ScoreScript_L2 s: run.scoreScript_L2 = s; break;
            case ScoreScript_L3 s: run.scoreScript_L3 = s; break;
            case ScoreScript_L4 s: run.scoreScript_L4 = s; break;
            case ScoreScript_L5 s: run.scoreScript_L5 = s; break;
            case ScoreScript_L6 s: run.scoreScript_L6 = s; break;
        }

        run.checkCollision = coins;
        LevelPanels.Wire(run, avatar.AddComponent<ShopScript>(), ui.panels);

        if (design.Jump) avatar.AddComponent<Jump>();
        // The desktop's keys: they drive the same finger and the same pause toggle as the touch screen.
        avatar.AddComponent<KeyboardSteering>();
        avatar.AddComponent<PauseKeys>();
        ui.hint.run = run;

        ui.playButton.GetComponent<Button>()!.onClick.AddListener(run.StartGame);
        ui.playButton.GetComponent<Button>()!.isDefault = true;
        ui.reloadButton.GetComponent<Button>()!.isDefault = true;
        // While "Restart" waits for a video, Enter watches it: the card's other default, live only then.
        ui.adButton.GetComponent<Button>()!.isDefault = true;
        ui.reloadButton.GetComponent<Button>()!.onClick.AddListener(run.RestartGame);
        ui.adButton.GetComponent<Button>()!.onClick.AddListener(run.ShowRewardedVideo);
        ui.coinVideoButton.GetComponent<Button>()!.onClick.AddListener(run.ShowRewardForCoin);
        return avatar;
    }

    /// <summary>The avatar's bursting at a crash, and the bubble a shield shows around it.</summary>
    static void Powerups(Scene scene, GameObject avatar, PowerupTemplates t)
    {
        avatar.AddComponent<DestroyPlayer>().effectP = t.crash;
        t.Bubble(scene, avatar);
    }

    /// <summary>The camera behind and above the avatar, following it; the tournament stands on the same.</summary>
    internal static void Camera(Scene scene, Palette p, GameObject avatar, Materials m)
    {
        var go = scene.Create("Main Camera");
        go.tag = "MainCamera";
        go.transform.position = CameraStart;
        go.transform.rotation = Mathf.Euler(CameraPitch, 0f, 0f);
        var cam = go.AddComponent<Engine.Rendering.Camera>();
        cam.fieldOfView = 60f;
        cam.backgroundColor = p.Sky;
        cam.skyTopColor = p.SkyTop;
        go.AddComponent<CameraScript>().player = avatar;
        LevelWorld.FarGround(go, m);
    }

    /// <summary>The sun with the sky-and-ground ambient of the palette.</summary>
    internal static void Light(Scene scene, Palette p)
    {
        var go = scene.Create("Directional Light");
        go.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var light = go.AddComponent<Engine.Rendering.Light>();
        light.color = p.Light;
        light.intensity = 1f;
        light.ambient = p.Ambient;
        light.groundAmbient = p.GroundAmbient;
    }

    static void Spawners(Scene scene, GameObject avatar, LevelKit kit)
    {
        var rows = scene.Create("ObstacleSpawner").AddComponent<ObjectSpawnerScript>();
        rows.player = avatar;
        rows.obstacleTemplates = new List<GameObject>(kit.rows);

        var coins = scene.Create("CoinSpawner").AddComponent<CoinSpawnerScript>();
        coins.player = avatar;
        coins.coinTemplates = new List<GameObject>(kit.coins);

        // Only the spawners a level has something for: gems belong to the tournament.
        if (kit.pickups.Count > 0)
        {
            var pickups = scene.Create("PowerUpSpawner").AddComponent<PowerUpSpawner>();
            pickups.player = avatar;
            pickups.powerupTemplates = new List<GameObject>(kit.pickups);
        }
        if (kit.shields.Count > 0)
        {
            var shields = scene.Create("ShieldSpawner").AddComponent<ShieldSpawner>();
            shields.player = avatar;
            shields.powerupTemplates = new List<GameObject>(kit.shields);
        }
    }
}
