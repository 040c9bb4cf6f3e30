using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Shell;

namespace Corsa.Game.Scenes;

/// <summary>
/// Builds "Menu", the scene the game opens with: the title over the first level's track gliding by, the main
/// buttons ("Play", "Levels", "Tournament", "Quit"), the level panel with the level selector, the three social links and the
/// fader on top.
/// </summary>
public static class Menu
{
    public const string Name = "Menu";
    public const string Title = "CORSA";

    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Lazy<Materials> materials = new(() => new Materials(Palette.ForLevel(1)));

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var manager = scene.Create("GameManager").AddComponent<GameManagerScript>();
        // The shop's items are read when the game starts, so that a bad item file is reported at once.
        ShopCatalog.Items(scene.Host);
        Backdrop(scene);

        var canvasObj = LevelUi.SceneCanvas(scene);
        var canvas = canvasObj.transform;
        var tune = scene.Create("MenuMusic");
        tune.AddComponent<AudioSource>();
        tune.AddComponent<MenuTune>();

        // The title on a shade of its own, so that it reads over the sky and the scenery alike.
        LevelUi.Image(scene, canvas, "TitleBacking", Sprites.Panel, Middle, new Vector2(920, 400), new Vector2(0, 600)).raycastTarget = false;
        LevelUi.Label(scene, canvas, "Title", Title, 230, Palette.TextLight, Middle, new Vector2(1000, 280), new Vector2(0, 640));
        LevelUi.Label(scene, canvas, "Tagline", "Steer, dodge, collect", 64, Palette.Coin, Middle, new Vector2(1000, 90), new Vector2(0, 470));

        // In drawing order: the main buttons and the links, the level panel over them, the fader over everything.
        var menu = canvasObj.AddComponent<MainMenu>();
        var buttons = MainButtons(scene, canvas);
        var play = MenuButton(scene, buttons, "PlayButton", "Play", Sprites.PlayButton, Sprites.PlayIcon);
        var levels = MenuButton(scene, buttons, "LevelsButton", "Levels", Sprites.NavButton, Sprites.LevelsIcon);
        var tournament = MenuButton(scene, buttons, "TournamentButton", "Tournament", Sprites.NavButton, Sprites.TrophyIcon);
        var settingsButton = MenuButton(scene, buttons, "SettingsButton", "Settings", Sprites.NavButton, Sprites.GearIcon);
        // More main buttons go here, before "Quit", which stays the last.
        var quit = MenuButton(scene, buttons, "QuitButton", "Quit", Sprites.QuitButton, Sprites.CloseIcon);
        Social(scene, canvas, manager);
        // Darker than the level's panels: the menu's own title and buttons must not show through.
        var levelsPanel = Theme.Entering(LevelUi.Cover(scene, canvas, "LevelsPanel", Palette.PanelShade.WithAlpha(0.93f)).gameObject);
        var settings = SettingsUi.Build(scene, canvas);
        var fader = LevelUi.Fader(scene, canvas);

        menu.sceneFader = fader;
        Wire(play, menu.Play);
        Wire(levels, () => levelsPanel.SetActive(true));
        Wire(tournament, () => fader.FadeTo(Torneo.SceneName));
        Wire(quit, menu.Quit);
        Wire(settingsButton, settings.Open);
        // Enter plays; Esc on the main buttons does nothing (it never quits).
        play.GetComponent<Button>()!.isDefault = true;
        LevelsPanel(scene, levelsPanel, fader);
    }

    static void Backdrop(Scene scene)
    {
        var design = LevelDesigns.For(1);
        var p = Palette.ForLevel(1);
        var m = materials.Value;

        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = Level.CameraStart;
        cam.transform.rotation = Mathf.Euler(Level.CameraPitch, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.backgroundColor = p.Sky;
        camera.skyTopColor = p.SkyTop;
        var glide = cam.AddComponent<MenuBackdrop>();
        glide.loopLength = LevelWorld.SegmentLength;
        LevelWorld.FarGround(cam, m);

        var sun = scene.Create("Directional Light");
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = p.Light;
        light.ambient = p.Ambient;
        light.groundAmbient = p.GroundAmbient;

        LevelWorld.Ground(scene, design, p, m);
    }

    /// <summary>The column of main buttons: each new child takes the next row.</summary>
    static Transform MainButtons(Scene scene, Transform canvas)
    {
        var column = scene.CreateUI("MenuButtons", canvas);
        column.rectTransform.Place(Middle, new Vector2(700, 1000), new Vector2(0, -180));
        var layout = column.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(680, 150);
        layout.spacing = new Vector2(0, 40);
        layout.constraintCount = 1;
        layout.childAlignment = TextAnchor.UpperCenter;
        return column.transform;
    }

    /// <summary>A main button: wide enough for the longest label ("Tournament") beside its icon.</summary>
    internal static GameObject MenuButton(Scene scene, Transform column, string name, string label, Sprite face, Sprite icon) =>
        LevelUi.Button(scene, column, name, label, face, icon, new Vector2(680, 150), Vector2.Zero, 78);

    static void Wire(GameObject button, Action onClick) => button.GetComponent<Button>()!.onClick.AddListener(onClick);

    static void Social(Scene scene, Transform canvas, GameManagerScript manager)
    {
        var row = scene.CreateUI("SocialButtons", canvas);
        row.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1040, 140), new Vector2(0, 130));
        var layout = row.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(330, 120);
        layout.spacing = new Vector2(15, 0);
        layout.childAlignment = TextAnchor.MiddleCenter;
        Wire(LevelUi.Button(scene, row.transform, "InstagramButton", "Instagram", Sprites.InstagramButton, Sprites.InstagramIcon,
            new Vector2(330, 120), Vector2.Zero, 42), manager.Instagram);
        Wire(LevelUi.Button(scene, row.transform, "FacebookButton", "Facebook", Sprites.FacebookButton, Sprites.FacebookIcon,
            new Vector2(330, 120), Vector2.Zero, 42), manager.Facebook);
        Wire(LevelUi.Button(scene, row.transform, "YouTubeButton", "YouTube", Sprites.YouTubeButton, Sprites.YouTubeIcon,
            new Vector2(330, 120), Vector2.Zero, 42), manager.Youtube);
    }

    static void LevelsPanel(Scene scene, GameObject panel, SceneFader fader)
    {
        LevelUi.Label(scene, panel.transform, "LevelsTitle", "Choose a level", 110, Palette.TextLight, Middle, new Vector2(1000, 160), new Vector2(0, 620));
        LevelChoice.Build(scene, panel.transform, fader, new Vector2(0, 80));
        var back = LevelUi.Button(scene, panel.transform, "BackButton", "Back", Sprites.NavButton, Sprites.BackIcon,
            new Vector2(520, 160), new Vector2(0, -560), 84);
        Wire(back, () => panel.SetActive(false));
        back.GetComponent<Button>()!.isCancel = true;
        panel.SetActive(false);
    }
}
