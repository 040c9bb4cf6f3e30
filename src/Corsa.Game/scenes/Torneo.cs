using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Powerups;
using Corsa.Game.Run;
using Corsa.Game.Shell;
using Corsa.Game.Tournament;
using Corsa.Game.Track;

namespace Corsa.Game.Scenes;

/// <summary>
/// Builds "Torneo", the tournament for two to four players on one device: the track of the first level with two
/// long ground segments that the turns put back at the start, the obstacle and gem spawners, the avatar with the
/// tournament's run controller and counters, the setup manager, and the tournament's panels.
/// </summary>
public static class Torneo
{
    public const string SceneName = "Torneo";
    /// <summary>The look and the obstacle rows of the track.</summary>
    public const int TrackLevel = 1;
    public const float SegmentLength = 72f;
    /// <summary>Where a segment's ground trigger sits from its near end: a segment passed there leaps to the far
    /// end of the other one (75 past the trigger).</summary>
    public const float MoverAt = SegmentLength * 2f - GroundMoverScript.Leap;
    /// <summary>Every turn after the first starts 1 above this point, at the height where the first one ran.</summary>
    public static readonly Vector3 StartPoint = new(0f, Level.AvatarStart.Y - 1f, 0f);

    static readonly Lazy<Kit> kit = new(() => new Kit());

    /// <summary>Materials and templates, made once and shared by every load of the scene.</summary>
    sealed class Kit
    {
        public readonly Palette palette = Palette.ForLevel(TrackLevel);
        public readonly Materials materials;
        public readonly List<GameObject> rows = new();
        public readonly List<GameObject> gems;
        public readonly Material blue, green, orange;
        public readonly PowerupTemplates effects;

        public Kit()
        {
            materials = new Materials(palette);
            foreach (var r in LevelDesigns.For(TrackLevel).Rows) rows.Add(Templates.Row(r, materials));
            gems = GemGroups(materials);
            blue = Skin("bluM", "#3D7BFF");
            green = Skin("greenM", "#3CD65A");
            orange = Skin("orangeM", "#FF9A1F");
            effects = new PowerupTemplates(palette);
        }

        static Material Skin(string name, string hex)
        {
            var c = Color.Hex(hex);
            var e = c * 0.25f;
            return new Material(name, c) { emission = new Color(e.r, e.g, e.b, 1f) };
        }
    }

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var k = kit.Value;
        var p = k.palette;
        var m = k.materials;

        scene.Host.Physics.gravity = Level.LevelGravity;
        scene.Create("GameManager").AddComponent<GameManagerScript>();
        var ui = TorneoUi.Build(scene);
        var avatar = Avatar(scene, m, k, ui);
        Level.Camera(scene, p, avatar, m);
        Level.Light(scene, p);
        Ground(scene, p, m);
        var (rows, gems) = Spawners(scene, avatar, k);
        Manager(scene, ui, gems);
        Wire(avatar, ui, rows, gems);
    }

    static GameObject Avatar(Scene scene, Materials m, Kit k, TorneoUiParts ui)
    {
        var avatar = scene.Create("Player");
        avatar.tag = "Player";
        avatar.transform.position = Level.AvatarStart;
        avatar.transform.localScale = new Vector3(Level.AvatarSize);
        var body = avatar.AddComponent<MeshRenderer>();
        body.mesh = Meshes.Sphere;
        body.sharedMaterial = m.Avatar;
        Shapes.Ball(avatar, trigger: false);

        // Turns release every constraint; without gravity the avatar keeps the height it starts each turn at.
        var rb = avatar.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        var music = avatar.AddComponent<AudioSource>();
        music.clip = Sounds.MusicFor(TrackLevel);
        music.loop = true;
        music.volume = 1f;

        var run = avatar.AddComponent<PlayerTorneo>();
        run.sceneFader = ui.fader;
        run.red = TorneoUi.NoticeRed;
        run.blu = TorneoUi.NoticeBlue;
        run.bluM = k.blue;
        run.greenM = k.green;
        run.orangeM = k.orange;
        run.startPoint = StartPoint;
        run.scoreAudio = Sounds.Score;
        run.coinAudio = Sounds.Coin;
        run.error = Sounds.Error;

        // The counters hear a contact after the controller: the gem that ends up counted is the one the
        // controller already sounded.
        avatar.AddComponent<TorneoScoreScript>().scoreText = ui.scoreText;
        avatar.AddComponent<CheckGemCollision>().gemText = ui.gemText;
        avatar.AddComponent<DestroyPlayerTorneo>().effectP = k.effects.crash;
        // The desktop's keys, as in the levels: the arrows steer, Esc or P pause and resume a turn.
        avatar.AddComponent<Corsa.Game.Run.KeyboardSteering>();
        avatar.AddComponent<Corsa.Game.Run.PauseKeys>();
        // It rolls and casts its shadow as the levels' ball does.
        LevelFeel.RollingBall(scene, avatar, m);
        return avatar;
    }

    /// <summary>
    /// Two segments of 72, each reaching from its origin forward; the turns put them back at z = 0 and 72. A segment
    /// passed at its ground trigger leaps 75 past it, to the far end of the other one, so the floor never ends.
    /// </summary>
    static void Ground(Scene scene, Palette p, Materials m)
    {
        for (int i = 0; i < 2; i++)
        {
            var seg = scene.Create(i == 0 ? "Ground" : "Ground2");
            seg.tag = seg.name;
            seg.transform.position = new Vector3(0f, 0f, i * SegmentLength);

            var slab = Shapes.Solid(seg.transform, "Track", Meshes.Slab, m.Track,
                new Vector3(0f, -LevelWorld.GroundThickness / 2f, SegmentLength / 2f),
                new Vector3(Templates.TrackHalfWidth * 2f, LevelWorld.GroundThickness, SegmentLength));
            Shapes.Box(slab, trigger: false);
            for (int side = -1; side <= 1; side += 2)
                Shapes.Solid(seg.transform, "Edge", Meshes.Slab, m.TrackEdge,
                    new Vector3(side * (Templates.TrackHalfWidth + 0.1f), 0.03f, SegmentLength / 2f),
                    new Vector3(0.2f, 0.06f, SegmentLength));
            for (float z = 2.5f; z < SegmentLength; z += 5f)
                Shapes.Solid(seg.transform, "Band", Meshes.Cube, m.LaneLine,
                    new Vector3(0f, 0.004f, z), new Vector3(Templates.TrackHalfWidth * 2f, 0.01f, 1.2f));

            var mover = Shapes.Node(seg.transform, "GroundMover", new Vector3(0f, 1.5f, MoverAt));
            mover.transform.localScale = new Vector3(Templates.TrackHalfWidth * 2f, 3f, 0.5f);
            Shapes.Box(mover, trigger: true);
            mover.AddComponent<GroundMoverScript>();

            // The scenery comes in pieces made for the levels' 25-unit segments: three to a segment.
            for (int piece = 1; piece <= 3; piece++)
            {
                var anchor = Shapes.Node(seg.transform, "Scenery", new Vector3(0f, 0f, piece * SegmentLength / 3f));
                Decorations.Add(anchor.transform, DecorStyle.Windmills, p, m);
            }
        }
    }

    static (GameObject rows, GameObject gems) Spawners(Scene scene, GameObject avatar, Kit k)
    {
        // The rows come with the first turn: the setup is played over an empty track.
        var rows = scene.Create("ObstacleSpawner");
        var obstacles = rows.AddComponent<ObjectSpawnerScript>();
        obstacles.player = avatar;
        obstacles.obstacleTemplates = new List<GameObject>(k.rows);
        rows.SetActive(false);

        var gems = scene.Create("GemSpawner");
        var gemSpawner = gems.AddComponent<GemSpawner>();
        gemSpawner.player = avatar;
        gemSpawner.gemTemplates = new List<GameObject>(k.gems);
        return (rows, gems);
    }

    static void Manager(Scene scene, TorneoUiParts ui, GameObject gems)
    {
        var go = scene.Create("TorneoManager");
        var manager = go.AddComponent<TorneoManager>();
        manager.startPanel1 = ui.startPanel1;
        manager.startPanel2 = ui.startPanel2;
        manager.gamesScoreLabel = ui.scoreLabel;
        manager.gamesGemLabel = ui.gemLabel;
        manager.gameoverPanel = ui.gameoverPanel;
        manager.twoPlayerPanel = ui.namePanels[0];
        manager.treePlayerPanel = ui.namePanels[1];
        manager.fourPlayerPanel = ui.namePanels[2];
        manager.modePanel = ui.modePanel;
        manager.infoPanel = ui.infoPanel;
        manager.modeText = ui.modeText;
        manager.gemSpawner = gems;
        ui.manager = manager;
        TorneoUi.BindSetup(ui, manager);
    }

    static void Wire(GameObject avatar, TorneoUiParts ui, GameObject rows, GameObject gems)
    {
        var run = avatar.GetComponent<PlayerTorneo>()!;
        LevelPanels.WireToggles(run, ui.audioButton.GetComponent<Button>()!, ui.pauseButton.GetComponent<Button>()!);
        var toggle = ui.pauseButton.transform.parent!;
        var duringTurns = toggle.parent!.gameObject.AddComponent<ShownDuringTurns>();
        duringTurns.target = toggle.gameObject;
        duringTurns.run = run;
        run.modePanel = ui.modePanel;
        run.pausePanel = ui.pausePanel;
        run.startPanel1 = ui.startPanel1;
        run.startPanel2 = ui.startPanel2;
        run.gameScoreLabel = ui.scoreLabel;
        run.gameGemLabel = ui.gemLabel;
        run.gameoverPanel = ui.gameoverPanel;
        run.playerStartPanel = ui.playerStartPanel;
        run.modeTextPanel = ui.modeTextPanel;
        run.torneoObject = ui.manager!.gameObject;
        run.spawnerObject = rows;
        run.spawnerGem = gems;
        run.HighscoreTabel = ui.scoreTable;
        run.HighgemTabel = ui.gemTable;
        TorneoUi.BindRun(ui, run);
    }

    // ---- gems ----

    /// <summary>Gem groups for the gem spawner: lines and a diagonal of small gems worth 1 ("Gem"), and a big one
    /// worth 10 ("GemX"). Like coins, they hang from the height the spawner places them at down to the avatar.</summary>
    static List<GameObject> GemGroups(Materials m)
    {
        var small = new Material("gem", Color.Hex("#C86BFF")) { emission = new Color(0.3f, 0.12f, 0.4f, 1f) };
        var big = new Material("gemX", Color.Hex("#FF4FD8")) { emission = new Color(0.4f, 0.1f, 0.32f, 1f) };
        return new List<GameObject>
        {
            GemGroup("left", small, new(-2f, 0f), new(-2f, 3f), new(-2f, 6f)),
            GemGroup("middle", small, new(0f, 0f), new(0f, 3f), new(0f, 6f)),
            GemGroup("right", small, new(2f, 0f), new(2f, 3f), new(2f, 6f)),
            GemGroup("slash", small, new(-2f, 0f), new(0f, 3f), new(2f, 6f)),
            BigGem(big, 0f),
        };
    }

    static GameObject GemGroup(string name, Material material, params Vector2[] at)
    {
        var root = new GameObject("Gems " + name) { pooled = true };
        root.AddComponent<DestroyScript>();
        foreach (var g in at) Gem(root.transform, "Gem", g.X, g.Y, 0.45f, new Vector3(0.55f, 0.75f, 0.55f), material);
        return root;
    }

    static GameObject BigGem(Material material, float x)
    {
        var root = new GameObject("GemX") { pooled = true };
        root.AddComponent<DestroyScript>();
        Gem(root.transform, "GemX", x, 3f, 0.6f, new Vector3(1.1f, 1.4f, 1.1f), material);
        return root;
    }

    static void Gem(Transform root, string tag, float x, float z, float radius, Vector3 size, Material material)
    {
        var gem = Shapes.Node(root, tag, new Vector3(x, Templates.CoinHeight - Templates.CoinGroupHeight, z), tag: tag);
        Shapes.Ball(gem, trigger: true, radius: radius);
        var spinner = Shapes.Node(gem.transform, "Spin", Vector3.Zero);
        spinner.transform.localRotation = Mathf.Euler(-90f, 0f, 0f);
        spinner.AddComponent<Rotate>();
        Shapes.Solid(spinner.transform, "Stone", Meshes.Gem, material, Vector3.Zero, size, Mathf.Euler(90f, 0f, 0f));
    }
}
