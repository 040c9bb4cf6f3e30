using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Shell;

namespace Corsa.Game.Scenes;

/// <summary>The objects of a level's UI that the components are wired to.</summary>
internal sealed class LevelUiParts
{
    public GameObject startPanel = null!, gameLabels = null!, gameoverPanel = null!, unlockBanner = null!;
    public GameObject reloadButton = null!, adButton = null!, coinVideoButton = null!, playButton = null!;
    public Text score = null!, coins = null!, runScore = null!, best = null!, runCoins = null!, purse = null!;
    public SceneFader fader = null!;
    public SteerHint hint = null!;
    public LevelPanelParts panels = null!;
}

/// <summary>
/// The level's canvas (portrait, 1080 x 1920 units): the start panel with Play, the in-run score and coins,
/// the game-over panel with the run's numbers and its three buttons, the unlock banner and the fade overlay
/// on top of everything.
/// </summary>
internal static class LevelUi
{
    public const string PulseState = "Pulse";

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static LevelUiParts Build(Scene scene, LevelDesign design, Palette palette)
    {
        var ui = new LevelUiParts();
        var canvas = SceneCanvas(scene).transform;

        Hud(scene, canvas, ui);
        Hint(scene, canvas, design, ui);
        StartPanel(scene, canvas, design, palette, ui);
        ui.panels = LevelPanels.Build(scene, canvas, ui);
        // Over the pause panel that opens it.
        var settings = SettingsUi.Build(scene, canvas);
        ui.panels.pauseSettingsButton.onClick.AddListener(settings.Open);
        settings.openedFrom = ui.panels.pausePanel;
        GameOverPanel(scene, canvas, ui);
        // Among the in-run labels: a notice of the run, gone with them at game over (over the results it would
        // cover the score) and during a pause.
        UnlockBanner(scene, ui.gameLabels.transform, ui);
        LevelPanels.BuildOverlays(scene, canvas, ui.panels);
        ui.fader = Fader(scene, canvas);
        LevelPanels.UseFader(ui.panels, ui.fader);
        return ui;
    }

    // ---- in-run labels ----

    static void Hud(Scene scene, Transform canvas, LevelUiParts ui)
    {
        var hud = scene.CreateUI("GameLabels", canvas);
        hud.rectTransform.Stretch();
        ui.gameLabels = hud;

        var backing = Image(scene, hud.transform, "ScoreBacking", Sprites.Panel, Top, new Vector2(380, 230), new Vector2(0, -160));
        backing.raycastTarget = false;
        Label(scene, backing.transform, "ScoreCaption", "SCORE", 44, Palette.TextDim, Top, new Vector2(360, 60), new Vector2(0, -45));
        ui.score = Label(scene, backing.transform, "Score", "0", 130, Palette.TextLight, Middle, new Vector2(360, 150), new Vector2(0, -25));

        var coinBox = Image(scene, hud.transform, "CoinBacking", Sprites.Panel, new Vector2(1f, 1f), new Vector2(300, 120), new Vector2(-180, -110));
        coinBox.raycastTarget = false;
        var icon = Image(scene, coinBox.transform, "CoinIcon", Sprites.CoinIcon, new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(62, 0));
        icon.raycastTarget = false;
        ui.coins = Label(scene, coinBox.transform, "Coins", "0", 76, Palette.TextLight, new Vector2(0f, 0.5f), new Vector2(180, 110), new Vector2(200, 0));
        ui.coins.alignment = TextAnchor.MiddleLeft;
    }

    // ---- first-run hint ----

    static void Hint(Scene scene, Transform canvas, LevelDesign design, LevelUiParts ui)
    {
        var root = scene.CreateUI("SteerHint", canvas);
        root.rectTransform.Stretch();
        var content = scene.CreateUI("HintContent", root.transform);
        content.rectTransform.Stretch();
        var hand = Image(scene, content.transform, "Hand", Sprites.HandIcon, new Vector2(0.5f, 0.2f), new Vector2(200, 200), Vector2.Zero);
        hand.raycastTarget = false;
        string text = design.Jump
            ? "Drag to steer, swipe up to jump\nKeys: Left/Right or A/D, Space to jump"
            : "Drag left or right to steer\nKeys: Left/Right or A/D";
        var label = Label(scene, content.transform, "HintText", text, 50, Palette.TextLight, new Vector2(0.5f, 0.08f), new Vector2(1040, 150), Vector2.Zero);
        label.raycastTarget = false;
        var hint = root.AddComponent<SteerHint>();
        hint.hand = hand.gameObject.rectTransform;
        hint.content = content;
        hint.showJump = design.Jump;
        ui.hint = hint;
    }

    // ---- start ----

    static void StartPanel(Scene scene, Transform canvas, LevelDesign design, Palette palette, LevelUiParts ui)
    {
        // Lighter than the game-over shade: the level and the avatar should show through before the run.
        var panel = Cover(scene, canvas, "StartPanel", Palette.PanelShade.WithAlpha(0.45f)).gameObject;
        ui.startPanel = panel;

        Label(scene, panel.transform, "Title", "CORSA", 190, Palette.TextLight, Middle, new Vector2(1000, 240), new Vector2(0, 560));
        Label(scene, panel.transform, "LevelTitle", $"Level {design.Number} - {design.Title}", 68, Palette.Coin, Middle, new Vector2(1000, 100), new Vector2(0, 390));

        ui.playButton = Button(scene, panel.transform, "PlayButton", "Play", Sprites.PlayButton, Sprites.PlayIcon,
            new Vector2(600, 210), new Vector2(0, 60), 104);

        // "You" right above the ball (the camera frames it at this height of the screen whatever its shape),
        // the how-to below it.
        var you = Label(scene, panel.transform, "YouTag", "YOU", 52, palette.Avatar, new Vector2(0.5f, Level.AvatarScreenHeight), new Vector2(300, 70), new Vector2(0, 95));
        you.raycastTarget = false;
        string steer = design.Jump ? "Drag left or right to steer\nSwipe up to jump" : "Drag left or right to steer";
        Label(scene, panel.transform, "HowToSteer", steer, 54, Palette.TextLight, new Vector2(0.5f, 0.2f), new Vector2(1000, 150), Vector2.Zero);
        Label(scene, panel.transform, "HowToScore", "Dodge the blocks, pass rows to score,\ngrab the coins", 44, Palette.TextDim, new Vector2(0.5f, 0.1f), new Vector2(1000, 130), Vector2.Zero);

        // The panel stays active during the run: the animation slides it off the top of the screen and fades it,
        // so nothing of it is left under a finger.
        var slide = new AnimationClip(PlayerScript.StartAnimation, 0.6f)
        {
            positionY = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.6f, 2600f, 8000f, 0f)),
            alpha = AnimationCurve.Linear(0f, 1f, 0.45f, 0f),
        };
        panel.AddComponent<Animator>().AddState(PlayerScript.StartAnimation, slide);
    }

    // ---- game over ----

    static void GameOverPanel(Scene scene, Transform canvas, LevelUiParts ui)
    {
        var panel = Theme.Entering(Cover(scene, canvas, "GameOverPanel", Palette.PanelShade).gameObject);
        ui.gameoverPanel = panel;

        Label(scene, panel.transform, "GameOverTitle", "Game over", 140, Palette.TextLight, Middle, new Vector2(1000, 180), new Vector2(0, 700));

        var card = Image(scene, panel.transform, "Results", Sprites.Panel, Middle, new Vector2(860, 560), new Vector2(0, 300));
        card.raycastTarget = false;
        ui.runScore = Row(scene, card.transform, "RunScore", "Score", 180);
        ui.best = Row(scene, card.transform, "BestScore", "Best", 60);
        ui.runCoins = Row(scene, card.transform, "RunCoins", "Coins", -60);
        ui.purse = Row(scene, card.transform, "Purse", "Total coins", -180);

        ui.reloadButton = Button(scene, panel.transform, "ReloadButton", "Restart", Sprites.RestartButton, Sprites.RestartIcon,
            new Vector2(640, 180), new Vector2(0, -130), 84);
        Pulse(ui.reloadButton);
        ui.adButton = Button(scene, panel.transform, "AdButton", "Watch video", Sprites.VideoButton, Sprites.VideoIcon,
            new Vector2(640, 180), new Vector2(0, -350), 66);
        Pulse(ui.adButton);
        Label(scene, panel.transform, "AdHint", "A video unlocks Restart after every third game", 38, Palette.TextDim, Middle,
            new Vector2(1000, 60), new Vector2(0, -480));
        ui.coinVideoButton = Button(scene, panel.transform, "CoinVideoButton", "+25 coins", Sprites.CoinsButton, Sprites.VideoIcon,
            new Vector2(520, 150), new Vector2(0, -640), 68);
    }

    static Text Row(Scene scene, Transform card, string name, string caption, float y)
    {
        var c = Label(scene, card, name + "Caption", caption, 60, Palette.TextDim, Middle, new Vector2(420, 100), new Vector2(-190, y));
        c.alignment = TextAnchor.MiddleLeft;
        var v = Label(scene, card, name, "0", 84, Palette.TextLight, Middle, new Vector2(300, 100), new Vector2(240, y));
        v.alignment = TextAnchor.MiddleRight;
        return v;
    }

    /// <summary>A gentle, endless swell that says "press me"; the run controller turns it on and off.</summary>
    static void Pulse(GameObject button)
    {
        var clip = new AnimationClip(PulseState, 1.2f, loop: true)
        {
            scale = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.07f), new Keyframe(1.2f, 1f)),
        };
        button.AddComponent<Animator>().AddState(PulseState, clip, isDefault: true);
    }

    // ---- banner and fader ----

    static void UnlockBanner(Scene scene, Transform gameLabels, LevelUiParts ui)
    {
        var banner = scene.CreateUI("UnlockLevel", gameLabels);
        banner.rectTransform.Place(Top, new Vector2(800, 160), new Vector2(0, -430));
        var img = banner.AddComponent<Image>();
        img.sprite = Sprites.Banner;
        img.raycastTarget = false;
        Image(scene, banner.transform, "Star", Sprites.StarIcon, new Vector2(0f, 0.5f), new Vector2(90, 90), new Vector2(80, 0)).raycastTarget = false;
        Label(scene, banner.transform, "UnlockText", "Level unlocked!", 72, new Color(0.15f, 0.1f, 0.05f), Middle, new Vector2(640, 140), new Vector2(40, 0));
        var pop = new AnimationClip(LevelScore.UnlockAnimation, 4f)
        {
            scale = new AnimationCurve(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.3f, 1.15f), new Keyframe(0.5f, 1f)),
            alpha = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(3.2f, 1f), new Keyframe(4f, 0f)),
        };
        banner.AddComponent<Animator>().AddState(LevelScore.UnlockAnimation, pop);
        ui.unlockBanner = banner;
    }

    /// <summary>A scene's canvas, "Canvas": laid out for a 1080 x 1920 screen, its buttons clicking.</summary>
    internal static GameObject SceneCanvas(Scene scene)
    {
        var canvas = scene.CreateUI("Canvas");
        canvas.AddComponent<Canvas>().referenceResolution = new Vector2(1080, 1920);
        ButtonSounds.AttachTo(canvas);
        return canvas;
    }

    /// <summary>The black overlay over everything, fading the scene in at its start and out before a load.</summary>
    internal static SceneFader Fader(Scene scene, Transform canvas)
    {
        var img = Cover(scene, canvas, "Fader", Color.black);
        img.raycastTarget = false;
        var fader = img.gameObject.AddComponent<SceneFader>();
        fader.img = img;
        // Alpha follows time: clear at 0, black at 1.
        fader.curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        return fader;
    }

    // ---- building blocks ----

    /// <summary>A full-screen sheet of one colour.</summary>
    internal static Image Cover(Scene scene, Transform canvas, string name, Color color)
    {
        var go = scene.CreateUI(name, canvas);
        go.rectTransform.Stretch();
        var img = go.AddComponent<Image>();
        img.sprite = Sprites.Solid;
        img.color = color;
        return img;
    }

    internal static Text Label(Scene scene, Transform parent, string name, string text, int size, Color color,
        Vector2 anchor, Vector2 box, Vector2 offset)
    {
        var go = scene.CreateUI(name, parent);
        go.rectTransform.Place(anchor, box, offset);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }

    internal static Image Image(Scene scene, Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 box, Vector2 offset)
    {
        var go = scene.CreateUI(name, parent);
        go.rectTransform.Place(anchor, box, offset);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        return img;
    }

    /// <summary>A button: its image (the sprite carries the colour, the image colour is the run controller's to dim),
    /// an icon and a label.</summary>
    internal static GameObject Button(Scene scene, Transform parent, string name, string label, Sprite face, Sprite icon,
        Vector2 box, Vector2 offset, int fontSize)
    {
        var go = scene.CreateUI(name, parent);
        go.rectTransform.Place(Middle, box, offset);
        var img = go.AddComponent<Image>();
        img.sprite = face;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        var ic = Image(scene, go.transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(box.Y * 0.5f, box.Y * 0.5f), new Vector2(box.Y * 0.55f, 0));
        ic.raycastTarget = false;
        var text = Label(scene, go.transform, "Label", label, fontSize, Palette.TextLight, Middle, new Vector2(box.X - box.Y, box.Y), new Vector2(box.Y * 0.35f, 0));
        text.raycastTarget = false;
        return go;
    }
}
