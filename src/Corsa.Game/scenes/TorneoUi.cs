/*
 * Lays out the tournament's whole canvas in code and collects its objects in a TorneoUiParts,
 * which the scene builder then uses to connect them to the game logic. Build runs first, because
 * the avatar's components and the manager read their labels, panels and fader from the returned
 * parts. The buttons mostly stay unconnected until BindSetup and BindRun, since their handlers are
 * methods of a manager and a run controller that are created later. A button skipped by both, and
 * not bound inside Build, does nothing when pressed. Nothing is kept between calls except
 * constants, colours, sprites and anchors.
 */
using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Shell;
using Corsa.Game.Tournament;

namespace Corsa.Game.Scenes;

/// <summary>The objects of the tournament's UI that the components are wired to.</summary>
internal sealed class TorneoUiParts
{
    /// <summary>
    /// The null! initialisers only quiet the compiler. Each field is really null until the matching
    /// builder has run inside Build, so a builder may read only what an earlier one has set.
    /// </summary>
    public GameObject startPanel1 = null!, startPanel2 = null!, scoreLabel = null!, gemLabel = null!, gameoverPanel = null!;
    /// <summary>
    /// Indexed by player count minus two: 0 holds the panel for two players, 1 for three, 2 for
    /// four. The scene builder relies on this order when it hands the panels to the manager.
    /// </summary>
    public readonly GameObject[] namePanels = new GameObject[3];
    public GameObject modePanel = null!, infoPanel = null!, modeTextPanel = null!, playerStartPanel = null!, pausePanel = null!;
    public GameObject scoreTable = null!, gemTable = null!, winnerPanel = null!, playerName = null!;
    public GameObject audioButton = null!, pauseButton = null!;
    public Text modeText = null!, scoreText = null!, gemText = null!;
    public SceneFader fader = null!;
    /// <summary>
    /// The one reference Build leaves null. The scene builder sets it when it creates the manager,
    /// and that has to happen before the run controller is wired, which reads it to get the
    /// manager's object.
    /// </summary>
    public TorneoManager? manager;

    // Controls bound once the components exist.
    public GameObject twoPlayers = null!, threePlayers = null!, fourPlayers = null!, menu = null!;
    /// <summary>
    /// Same index as namePanels, so back[1] and next[1] belong to the three-player panel.
    /// </summary>
    public readonly GameObject[] back = new GameObject[3], next = new GameObject[3];
    public GameObject scoreMode = null!, gemMode = null!, modeBack = null!, modePlay = null!, turnPlay = null!, resume = null!, pauseSettings = null!, pauseMenu = null!;
    public GameObject home = null!, exit = null!, restart = null!;
}

/// <summary>
/// The tournament's canvas (portrait, 1080 x 1920 units), bottom to top: the in-run labels and the pause toggle,
/// the background "Sfondo" that fades when the first turn starts, the setup panels (player count, names,
/// mode), the panel between turns, the pause panel and the settings it opens, the game-over panel with the two ranking tables, the sound
/// toggle, and the fade overlay.
/// </summary>
internal static class TorneoUi
{
    /// <summary>
    /// Limit in characters for each name field, applied through characterLimit as the field is
    /// built.
    /// </summary>
    public const int NameLength = 16;
    /// <summary>
    /// Names both the clip and the animator state of the mode notice, so code that plays the state
    /// by name should use this constant.
    /// </summary>
    public const string NoticeState = "Notice";

    /// <summary>
    /// The run controller is given this colour and the blue one below for its own notices, so a
    /// change here reaches beyond the canvas.
    /// </summary>
    public static readonly Color NoticeRed = Color.Hex("#FF4D5E");
    public static readonly Color NoticeBlue = Color.Hex("#5CB8FF");
    static readonly Color FieldText = Color.Hex("#14182B");
    static readonly Color FieldHint = Color.Hex("#7A8499");

    static readonly Sprite Background = new("sfondo", SpriteShape.Rectangle, new Color(0.05f, 0.07f, 0.17f, 0.88f));
    static readonly Sprite FieldFace = new("nameField", SpriteShape.RoundedRectangle, Color.Hex("#F4F6FB")) { cornerRadius = 0.25f };
    static readonly Sprite OkFace = new("okButton", SpriteShape.RoundedRectangle, Palette.ButtonGo) { cornerRadius = 0.3f };
    static readonly Sprite ChoiceFace = new("choiceButton", SpriteShape.RoundedRectangle, Color.Hex("#3D7BFF")) { cornerRadius = 0.35f };
    static readonly Sprite Notice = new("notice", SpriteShape.RoundedRectangle, Color.Hex("#C8283C")) { cornerRadius = 0.3f };
    static readonly Sprite RowFace = new("row", SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.08f)) { cornerRadius = 0.3f };

    /// <summary>
    /// Anchors are fractions of the parent, with y growing upwards: an offset of -240 from Top lies
    /// 240 units below the parent's upper edge, and 620 from Middle lies above its centre.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Call order is stacking order, since a later sibling is painted over an earlier one. Moving a
    /// call changes what covers what, and the settings step also needs the pause panel's button to
    /// exist already.
    /// </summary>
    public static TorneoUiParts Build(Scene scene)
    {
        var ui = new TorneoUiParts();
        var canvas = LevelUi.SceneCanvas(scene).transform;

        // The background hides the in-run labels too until the first turn fades it away.
        Hud(scene, canvas, ui);
        // The name comes from the run controller's constant, so both sides agree on which object
        // is the background to fade.
        var sfondo = LevelUi.Cover(scene, canvas, PlayerTorneo.BackgroundName, Color.white);
        sfondo.sprite = Background;
        // The image spans the screen and lies above the pause toggle, so as a raycast target it
        // would take the presses meant for the toggle.
        sfondo.raycastTarget = false;

        Opening(scene, canvas, ui);
        for (int i = 0; i < 3; i++) NamePanel(scene, canvas, ui, i);
        InfoPanel(scene, canvas, ui);
        ModePanel(scene, canvas, ui);
        PlayerStartPanel(scene, canvas, ui);
        PausePanel(scene, canvas, ui);
        // The levels' settings panel, over the pause panel that opens it and gone with it.
        var settings = SettingsUi.Build(scene, canvas);
        // Can be bound right here because the settings component already exists; the other buttons
        // wait for BindSetup or BindRun.
        On(ui.pauseSettings, settings.Open);
        settings.openedFrom = ui.pausePanel;
        GameOverPanel(scene, canvas, ui);
        // Created after the game-over panel so that it stays visible and usable over every panel,
        // with only the fader above it.
        ui.audioButton = LevelPanels.SoundToggle(scene, canvas).gameObject;
        ui.fader = LevelUi.Fader(scene, canvas);
        return ui;
    }

    /// <summary>The setup's controls call the manager; each name panel's controls call its own names.</summary>
    public static void BindSetup(TorneoUiParts ui, TorneoManager manager)
    {
        // The number of players is carried by the choice of method, as the click handlers take no
        // argument.
        On(ui.twoPlayers, manager.TwoPlayer);
        On(ui.threePlayers, manager.ThreePlayer);
        On(ui.fourPlayers, manager.FourPlayer);
        // A local copy lets the two lambdas below hold the fader itself instead of the whole parts
        // object.
        var fader = ui.fader;
        On(ui.menu, () => fader.FadeTo(Menu.Name));
        // The pause panel's Menu button is bound with the setup controls because it needs only the
        // fader, not the run controller.
        On(ui.pauseMenu, () => fader.FadeTo(Menu.Name));
        for (int i = 0; i < 3; i++)
        {
            // The three Back buttons share one handler, and so do the three Next buttons. No index
            // is passed, so the manager has to know by itself which name panel is up.
            On(ui.back[i], manager.TurnBack);
            On(ui.next[i], manager.OpenModePanel);
        }
        On(ui.scoreMode, manager.ScoreGame);
        On(ui.gemMode, manager.GemGame);
        On(ui.modeBack, manager.BackToPlayerPanel);
        On(ui.home, manager.Home);
        On(ui.exit, manager.ExitTorneo);
    }

    public static void BindRun(TorneoUiParts ui, PlayerTorneo run)
    {
        // StartGame serves the first turn, from the mode panel, and the later ones, from the panel
        // between turns, so it cannot assume which of the two is showing.
        On(ui.modePlay, run.StartGame);
        On(ui.turnPlay, run.StartGame);
        On(ui.restart, run.RestartGame);
        On(ui.pauseButton, run.PauseGame);
        // Resume calls the same method as the pause button, so PauseGame has to work as a toggle.
        On(ui.resume, run.PauseGame);
        On(ui.audioButton, run.StopMusic);
    }

    /// <summary>
    /// The object must carry a Button on itself, not on a child; without one this throws while the
    /// scene is being built rather than at the first press.
    /// </summary>
    static void On(GameObject button, Action action) => button.GetComponent<Button>()!.onClick.AddListener(action);

    /// <summary>What Enter (<paramref name="enter"/>) and Esc (<paramref name="esc"/>) press on a panel.</summary>
    static void Keys(GameObject? enter, GameObject? esc)
    {
        // Null leaves that key without a button on the panel, and one button may take both keys,
        // as Resume does.
        if (enter != null) enter.GetComponent<Button>()!.isDefault = true;
        if (esc != null) esc.GetComponent<Button>()!.isCancel = true;
    }

    // ---- during a turn ----

    static void Hud(Scene scene, Transform canvas, TorneoUiParts ui)
    {
        var hud = scene.CreateUI("Hud", canvas);
        // Filling the canvas makes the hud's upper edge the screen's, which is what the Top
        // anchors of its children count from.
        hud.rectTransform.Stretch();

        // Right of the two toggles at the top left.
        var nameBack = LevelUi.Image(scene, hud.transform, "PlayerNameBacking", Sprites.Panel, Top, new Vector2(560, 120), new Vector2(150, -110));
        nameBack.raycastTarget = false;
        var name = LevelUi.Label(scene, nameBack.transform, "PlayerName", "", 68, Palette.TextLight, Middle, new Vector2(530, 110), Vector2.Zero);
        // The tag is spelled with a small p, unlike the object's name, and a lookup by tag has to
        // match that spelling.
        name.gameObject.tag = "playerName";
        ui.playerName = name.gameObject;
        nameBack.gameObject.AddComponent<NameBox>().label = name;

        ui.scoreLabel = Counter(scene, hud.transform, "ScoreLabel", "SCORE", Sprites.StarIcon, out ui.scoreText);
        ui.gemLabel = Counter(scene, hud.transform, "GemLabel", "GEMS", new Sprite("gemIcon", SpriteShape.Gem, Color.Hex("#C86BFF")), out ui.gemText);

        // The toggle has to stay a direct child of the hud. The scene builder climbs from this
        // button to its parent, the object to show and hide, and then to that one's parent, where
        // it puts the component doing so, outside the object it switches.
        ui.pauseButton = LevelPanels.PauseToggle(scene, hud.transform).gameObject;
    }

    static GameObject Counter(Scene scene, Transform hud, string name, string caption, Sprite icon, out Text value)
    {
        // Both counters are built at this same spot, so they would cover each other if shown
        // together; the manager and the run controller get both objects and are left to choose.
        var back = LevelUi.Image(scene, hud, name, Sprites.Panel, Top, new Vector2(420, 130), new Vector2(0, -240));
        back.raycastTarget = false;
        LevelUi.Image(scene, back.transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(60, 0)).raycastTarget = false;
        var c = LevelUi.Label(scene, back.transform, "Caption", caption, 40, Palette.TextDim, new Vector2(0f, 0.5f), new Vector2(140, 110), new Vector2(175, 0));
        c.alignment = TextAnchor.MiddleLeft;
        // The starting zero carries the score component's prefix, so both counters begin in the
        // same form. The Text goes out to the caller because the counting components write to it,
        // while the returned backing is what gets shown or hidden.
        value = LevelUi.Label(scene, back.transform, "Value", TorneoScoreScript.CountPrefix + "0", 72, Palette.TextLight, new Vector2(1f, 0.5f), new Vector2(170, 120), new Vector2(-95, 0));
        value.alignment = TextAnchor.MiddleLeft;
        return back.gameObject;
    }

    // ---- setup ----

    static void Opening(Scene scene, Transform canvas, TorneoUiParts ui)
    {
        // Built without Theme.Entering, so unlike the name and mode panels it gets neither the
        // fade in nor the fade out.
        var panel = LevelUi.Cover(scene, canvas, "StartPanel1", Palette.PanelShade.WithAlpha(0.3f)).gameObject;
        ui.startPanel1 = panel;
        var t = panel.transform;
        LevelUi.Label(scene, t, "Title", "TOURNAMENT", 150, Palette.TextLight, Middle, new Vector2(1040, 200), new Vector2(0, 620));
        LevelUi.Label(scene, t, "Subtitle", "Two to four players, one device", 54, Palette.Coin, Middle, new Vector2(1000, 90), new Vector2(0, 470));
        LevelUi.Label(scene, t, "Question", "How many players?", 64, Palette.TextDim, Middle, new Vector2(1000, 100), new Vector2(0, 300));
        ui.twoPlayers = Button(scene, t, "TwoPlayerButton", "2 Players", ChoiceFace, new Vector2(620, 170), new Vector2(0, 130), 80);
        ui.threePlayers = Button(scene, t, "ThreePlayerButton", "3 Players", ChoiceFace, new Vector2(620, 170), new Vector2(0, -80), 80);
        ui.fourPlayers = Button(scene, t, "FourPlayerButton", "4 Players", ChoiceFace, new Vector2(620, 170), new Vector2(0, -290), 80);

        // A sibling of the first opening panel, not its child, so hiding one leaves the other up
        // and each has to be switched separately.
        var second = scene.CreateUI("StartPanel2", canvas);
        second.rectTransform.Place(Bottom, new Vector2(1000, 420), new Vector2(0, 230));
        ui.startPanel2 = second;
        LevelUi.Label(scene, second.transform, "HowTo", "Each player runs once.\nPass rows or grab gems: the best run wins.", 44, Palette.TextLight,
            Middle, new Vector2(1000, 150), new Vector2(0, 110));
        ui.menu = Button(scene, second.transform, "MenuButton", "Menu", Sprites.NavButton, new Vector2(420, 150), new Vector2(0, -90), 70);
        // Enter chooses two players and Esc leaves for the menu. The two buttons sit on different
        // opening panels.
        Keys(ui.twoPlayers, ui.menu);
    }

    /// <summary>
    /// In the order of namePanels, so the entry at index 0 names the panel for two players.
    /// </summary>
    static readonly string[] panelNames = { "TwoPlayerPanel", "ThreePlayerPanel", "FourPlayerPanel" };

    static void NamePanel(Scene scene, Transform canvas, TorneoUiParts ui, int index)
    {
        // Index 0 gives 2 fields, 1 gives 3 and 2 gives 4.
        int n = index + 2;
        // Entering returns the panel it was given, which allows the chaining, and its default rise
        // of 0 means a fade without movement.
        var panel = Theme.Entering(LevelUi.Cover(scene, canvas, panelNames[index], Palette.PanelShade.WithAlpha(0.45f)).gameObject);
        ui.namePanels[index] = panel;
        var t = panel.transform;
        // Each panel has its own NameTransfer, with only the first n slots filled: on the
        // two-player panel the third and fourth fields are never assigned here.
        var names = panel.AddComponent<NameTransfer>();
        LevelUi.Label(scene, t, "Title", "Who is playing?", 104, Palette.TextLight, Middle, new Vector2(1040, 150), new Vector2(0, 690));
        LevelUi.Label(scene, t, "Hint", "Type each name, then press OK", 48, Palette.TextDim, Middle, new Vector2(1000, 80), new Vector2(0, 590));

        for (int k = 1; k <= n; k++)
        {
            // Rows go down in steps of 240: 430, 190, -50 and -290 for k from 1 to 4. Each
            // greeting sits 100 below its row, so the first is at 330, still 140 above the second
            // row.
            float y = 430 - (k - 1) * 240;
            LevelUi.Label(scene, t, "Number" + k, k.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Palette.Coin, Middle,
                new Vector2(80, 130), new Vector2(-455, y));
            // This is the inner text object, not the field. The field is its parent, which is why
            // the submit hookup below goes up one level to find the InputField.
            var text = NameField(scene, t, "Name" + k, "Player " + k, new Vector2(-40, y));
            var confirm = Button(scene, t, "Confirm" + k, "OK", OkFace, new Vector2(200, 130), new Vector2(380, y), 70);
            var greeting = LevelUi.Label(scene, t, "Greeting" + k, "", 46, Palette.Coin, Middle, new Vector2(900, 70), new Vector2(-20, y - 100));
            // Declared inside the loop so that each row's submit lambda captures its own variable;
            // one shared by all rows would leave every field storing the last name.
            Action store;
            switch (k)
            {
                case 1: names.inputField1 = text; names.textDisplay1 = greeting.gameObject; store = names.StoreName1; break;
                case 2: names.inputField2 = text; names.textDisplay2 = greeting.gameObject; store = names.StoreName2; break;
                case 3: names.inputField3 = text; names.textDisplay3 = greeting.gameObject; store = names.StoreName3; break;
                // Only k = 4 gets here, as n is at most 4. The default branch also assures the
                // compiler that store is assigned; a fifth player would need a case and slots of
                // its own, or it would overwrite the fourth.
                default: names.inputField4 = text; names.textDisplay4 = greeting.gameObject; store = names.StoreName4; break;
            }
            On(confirm, store);
            // Return at the end of a name confirms it, as its OK does.
            text.transform.parent!.gameObject.GetComponent<InputField>()!.onSubmit.AddListener(_ => store());
        }

        ui.back[index] = Button(scene, t, "BackButton", "Back", Sprites.NavButton, new Vector2(420, 160), new Vector2(-250, -800), 70);
        ui.next[index] = Button(scene, t, "NextButton", "Next", Sprites.PlayButton, new Vector2(420, 160), new Vector2(250, -800), 70);
        Keys(ui.next[index], ui.back[index]);
    }

    /// <summary>A one-line name field: the field's face, the typed text (what the confirm button reads) and a hint
    /// shown while it is empty. Returns the object of the typed text.</summary>
    static GameObject NameField(Scene scene, Transform parent, string name, string hint, Vector2 offset)
    {
        var go = scene.CreateUI(name, parent);
        go.rectTransform.Place(Middle, new Vector2(600, 130), offset);
        var face = go.AddComponent<Image>();
        face.sprite = FieldFace;
        var field = go.AddComponent<InputField>();
        field.characterLimit = NameLength;

        // Must remain a direct child of the field, because the name panel reaches the InputField
        // through this object's parent.
        var text = LevelUi.Label(scene, go.transform, "Text", "", 64, FieldText, Middle, new Vector2(550, 120), Vector2.Zero);
        text.alignment = TextAnchor.MiddleLeft;
        // The hint is a separate label, so "Player 1" is never part of the typed text and an
        // untouched field still reads as empty.
        var placeholder = LevelUi.Label(scene, go.transform, "Placeholder", hint, 58, FieldHint, Middle, new Vector2(550, 120), Vector2.Zero);
        placeholder.alignment = TextAnchor.MiddleLeft;
        field.textComponent = text;
        field.placeholder = placeholder;
        return text.gameObject;
    }

    static void InfoPanel(Scene scene, Transform canvas, TorneoUiParts ui)
    {
        // Built after the name panels so that it is painted over them. At -600 it falls between
        // the lowest greeting, at -390, and the Back and Next buttons, at -800.
        var info = scene.CreateUI("InfoPanel", canvas);
        info.rectTransform.Place(Middle, new Vector2(980, 150), new Vector2(0, -600));
        var img = info.AddComponent<Image>();
        img.sprite = Notice;
        img.raycastTarget = false;
        LevelUi.Label(scene, info.transform, "InfoText", "Every player must confirm a name", 46, Palette.TextLight, Middle, new Vector2(940, 130), Vector2.Zero);
        ui.infoPanel = info;
    }

    static void ModePanel(Scene scene, Transform canvas, TorneoUiParts ui)
    {
        var panel = Theme.Entering(LevelUi.Cover(scene, canvas, "ModePanel", Palette.PanelShade.WithAlpha(0.45f)).gameObject);
        ui.modePanel = panel;
        var t = panel.transform;
        LevelUi.Label(scene, t, "Title", "Choose the mode", 104, Palette.TextLight, Middle, new Vector2(1040, 150), new Vector2(0, 690));
        ui.scoreMode = Button(scene, t, "ScoreButton", "Score", ChoiceFace, new Vector2(620, 170), new Vector2(0, 430), 80);
        LevelUi.Label(scene, t, "ScoreHint", "Every row passed is a point", 44, Palette.TextDim, Middle, new Vector2(1000, 70), new Vector2(0, 310));
        ui.gemMode = Button(scene, t, "GemButton", "Gem", ChoiceFace, new Vector2(620, 170), new Vector2(0, 130), 80);
        LevelUi.Label(scene, t, "GemHint", "Grab the gems: a big one is worth 10", 44, Palette.TextDim, Middle, new Vector2(1000, 70), new Vector2(0, 10));

        var notice = scene.CreateUI("ModeTextPanel", t);
        notice.rectTransform.Place(Middle, new Vector2(900, 140), new Vector2(0, -200));
        // Left without text here: the manager receives this Text to write to, while the run
        // controller receives the object that holds it.
        ui.modeText = notice.AddComponent<Text>();
        ui.modeText.fontSize = 80;
        ui.modeText.color = NoticeBlue;
        // The scale goes from 1 to 1.18 at 0.25 s and back to 1 at 0.5 s. Starting and ending on
        // the same value keeps the loop free of a jump, and at the peak the 900-unit box is 1062
        // wide, still inside the canvas's 1080.
        var shake = new AnimationClip(NoticeState, 0.5f, loop: true)
        {
            scale = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 1.18f), new Keyframe(0.5f, 1f)),
        };
        var animator = notice.AddComponent<Animator>().AddState(NoticeState, shake, isDefault: true);
        // The pulse is the default state, so an enabled animator would start it at once; it waits
        // until other code enables the component.
        animator.enabled = false;
        ui.modeTextPanel = notice;

        ui.modeBack = Button(scene, t, "BackButton", "Back", Sprites.NavButton, new Vector2(420, 160), new Vector2(-250, -800), 70);
        ui.modePlay = Button(scene, t, "PlayButton", "Play", Sprites.PlayButton, new Vector2(420, 160), new Vector2(250, -800), 80);
        Keys(ui.modePlay, ui.modeBack);
    }

    // ---- between turns, pause, the end ----

    static void PlayerStartPanel(Scene scene, Transform canvas, TorneoUiParts ui)
    {
        var panel = LevelUi.Cover(scene, canvas, "PlayerStartPanel", Palette.PanelShade.WithAlpha(0.55f)).gameObject;
        ui.playerStartPanel = panel;
        var t = panel.transform;
        LevelUi.Label(scene, t, "NextUp", "Next up", 64, Palette.TextDim, Middle, new Vector2(1000, 90), new Vector2(0, 420));
        var number = LevelUi.Label(scene, t, "NextNumber", "", 72, Palette.Coin, Middle, new Vector2(1000, 100), new Vector2(0, 320));
        var name = LevelUi.Label(scene, t, "NextName", "", 120, Palette.TextLight, Middle, new Vector2(1040, 170), new Vector2(0, 180));
        // Both labels start empty and are filled by this component, so the panel itself holds no
        // knowledge of whose turn is next.
        var next = panel.AddComponent<NextPlayerLabel>();
        next.numberText = number;
        next.nameText = name;
        ui.turnPlay = Button(scene, t, "PlayButton", "Play", Sprites.PlayButton, new Vector2(600, 200), new Vector2(0, -60), 100);
        // No button answers Esc here, as the only way on from this panel is Play.
        Keys(ui.turnPlay, null);
        LevelUi.Label(scene, t, "PassHint", "Pass the device and press Play", 46, Palette.TextDim, Middle, new Vector2(1000, 80), new Vector2(0, -240));
    }

    static void PausePanel(Scene scene, Transform canvas, TorneoUiParts ui)
    {
        var panel = Theme.Entering(LevelUi.Cover(scene, canvas, "PausePanel", Palette.PanelShade).gameObject);
        ui.pausePanel = panel;
        var t = panel.transform;
        LevelUi.Label(scene, t, "PauseTitle", "Paused", 140, Palette.TextLight, Middle, new Vector2(1000, 180), new Vector2(0, 340));
        ui.resume = Button(scene, t, "ResumeButton", "Resume", Sprites.PlayButton, new Vector2(600, 200), new Vector2(0, 80), 90);
        ui.pauseSettings = Button(scene, t, "PauseSettingsButton", "Settings", Sprites.NavButton, new Vector2(600, 170), new Vector2(0, -160), 80);
        // As on a level's pause panel: a way out of the tournament in the middle of a turn.
        ui.pauseMenu = Button(scene, t, "PauseMenuButton", "Menu", Sprites.NavButton, new Vector2(600, 170), new Vector2(0, -380), 80);
        // Enter and Esc both resume, as on a level's pause panel.
        Keys(ui.resume, ui.resume);
    }

    static void GameOverPanel(Scene scene, Transform canvas, TorneoUiParts ui)
    {
        var panel = Theme.Entering(LevelUi.Cover(scene, canvas, "GameOverPanel", Palette.PanelShade.WithAlpha(0.85f)).gameObject);
        ui.gameoverPanel = panel;
        var t = panel.transform;
        LevelUi.Label(scene, t, "GameOverTitle", "Tournament over", 110, Palette.TextLight, Middle, new Vector2(1040, 150), new Vector2(0, 690));

        // One banner serves both rankings: it is created before the tables because each of them
        // takes it as its winnerPanel.
        var winner = LevelUi.Image(scene, t, "WinnerPanel", Sprites.Banner, Middle, new Vector2(960, 150), new Vector2(0, 500));
        winner.raycastTarget = false;
        var winnerText = LevelUi.Label(scene, winner.transform, "WinnerText", RankingTable.WinnerLine, 66, new Color(0.15f, 0.1f, 0.05f), Middle,
            new Vector2(760, 140), new Vector2(50, 0));
        LevelUi.Image(scene, winner.transform, "Trophy", Sprites.TrophyIcon, new Vector2(0f, 0.5f), new Vector2(100, 100), new Vector2(80, 0)).raycastTarget = false;
        winnerText.color = new Color(0.15f, 0.1f, 0.05f);
        ui.winnerPanel = winner.gameObject;

        // Both tables occupy the same place and start inactive. The run controller holds the two
        // of them, so showing one must not leave the other up.
        ui.scoreTable = Table(scene, t, "HighscoreTable", "SCORE", winner.gameObject, gems: false);
        ui.gemTable = Table(scene, t, "HighgemTable", "GEMS", winner.gameObject, gems: true);

        ui.restart = Button(scene, t, "RestartButton", "Restart", Sprites.RestartButton, new Vector2(620, 180), new Vector2(0, -200), 84);
        ui.home = Button(scene, t, "HomeButton", "Home", Sprites.NavButton, new Vector2(420, 160), new Vector2(-250, -430), 70);
        ui.exit = Button(scene, t, "ExitButton", "Exit", Sprites.NavButton, new Vector2(420, 160), new Vector2(250, -430), 70);
        Keys(ui.restart, ui.home);
    }

    /// <summary>A ranking table: a heading, the row container and its inactive row template with the rank, the
    /// result and the name. The table stays hidden until the tournament ends.</summary>
    static GameObject Table(Scene scene, Transform parent, string name, string resultHeading, GameObject winner, bool gems)
    {
        var table = scene.CreateUI(name, parent);
        table.rectTransform.Place(Middle, new Vector2(960, 420), new Vector2(0, 170));
        var back = table.AddComponent<Image>();
        back.sprite = Sprites.Panel;
        back.raycastTarget = false;

        // The headings use the same x values as the row cells further down: -330, -140 and 230.
        // Both sets count from the centre of boxes that share a centre line, so the columns align
        // despite the different widths; change an x in both places.
        Column(scene, table.transform, "RankHeading", "RANK", 40, Palette.TextDim, -330, -50, 200);
        Column(scene, table.transform, "ResultHeading", resultHeading, 40, Palette.TextDim, -140, -50, 200);
        Column(scene, table.transform, "NameHeading", "NAME", 40, Palette.TextDim, 230, -50, 420).alignment = TextAnchor.MiddleLeft;

        // The container, the template and its cells take their names from RankingTable. Only
        // winnerPanel is assigned to that component here, so these names are the link to the rest
        // and must come from its constants.
        var container = scene.CreateUI(RankingTable.ContainerName, table.transform);
        // Room for four rows, the largest number of players. The pivot at the top fixes the upper
        // edge 120 below the table's, under the headings, whatever the row height.
        container.rectTransform.Place(Top, new Vector2(920, 4 * RankingTable.RowHeight), new Vector2(0, -120), pivotAt: Top);

        var row = scene.CreateUI(RankingTable.TemplateName, container.transform);
        // Six units shorter than RowHeight, so rows placed one RowHeight apart show a gap of 6
        // between them.
        row.rectTransform.Place(Top, new Vector2(920, RankingTable.RowHeight - 6), Vector2.Zero, pivotAt: Top);
        var rowBack = row.AddComponent<Image>();
        rowBack.sprite = RowFace;
        rowBack.raycastTarget = false;
        Column(scene, row.transform, RankingTable.PosTextName, "1ST", 44, Palette.Coin, -330, 0, 200, middle: true);
        Column(scene, row.transform, RankingTable.ScoreTextName, "0", 44, Palette.TextLight, -140, 0, 200, middle: true);
        Column(scene, row.transform, RankingTable.NameTextName, "", 44, Palette.TextLight, 230, 0, 420, middle: true).alignment = TextAnchor.MiddleLeft;

        // The branches create different components, and declaring the variable as their common
        // base lets the conditional compile and the banner be set once for both.
        RankingTable ranking = gems ? table.AddComponent<highgemTable>() : table.AddComponent<HighscoreTable>();
        ranking.winnerPanel = winner;
        table.SetActive(false);
        return table;
    }

    /// <summary>A cell of a table's heading (from the table's top) or of a row (from the row's middle).</summary>
    static Text Column(Scene scene, Transform parent, string name, string text, int size, Color color, float x, float y, float width, bool middle = false) =>
        LevelUi.Label(scene, parent, name, text, size, color, middle ? Middle : Top, new Vector2(width, RankingTable.RowHeight - 6), new Vector2(x, y));

    // ---- building blocks ----

    /// <summary>A button that says what it does in words alone: its face and its label.</summary>
    static GameObject Button(Scene scene, Transform parent, string name, string label, Sprite face, Vector2 box, Vector2 offset, int fontSize)
    {
        // The result is the object rather than its Button, because the parts store objects and On
        // and Keys fetch the component from them.
        var go = scene.CreateUI(name, parent);
        go.rectTransform.Place(Middle, box, offset);
        var img = go.AddComponent<Image>();
        img.sprite = face;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        var text = LevelUi.Label(scene, go.transform, "Label", label, fontSize, Palette.TextLight, Middle, box, Vector2.Zero);
        // The label's box is as large as the button's, so as a raycast target it would lie over
        // the whole face and catch the pointer before the image that the button uses.
        text.raycastTarget = false;
        return go;
    }
}
