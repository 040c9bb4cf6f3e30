/*
 * Builds a level's menu panels and toggles as UI objects, then connects them to the run controller
 * and the shop. LevelPanelParts is the state passed between the steps: Build fills most of it,
 * BuildOverlays adds the sound toggle and the not-enough-coins panel, and UseFader supplies the
 * fader to the parts that change scenes. Wire comes after both building steps, because it reads
 * the finished parts and attaches the click listeners. The panels start hidden, and the toggle
 * builders and WireToggles are kept separate from the level's own parts so that another kind of
 * run can use them.
 */
using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Run;
using Corsa.Game.Shell;

namespace Corsa.Game.Scenes;

/// <summary>The objects of a level's own menus that the run controller and the shop are wired to.</summary>
internal sealed class LevelPanelParts
{
    /// <summary>
    /// Null until the builders assign them, despite the non-nullable types. Build sets these except
    /// noMoneyPanel, which stays null until BuildOverlays has run.
    /// </summary>
    public GameObject levelPanel = null!, creditsPanel = null!, shopPanel = null!, pausePanel = null!, noMoneyPanel = null!;
    public Button levelsButton = null!, shopButton = null!, creditsButton = null!, menuButton = null!;
    public Button continueButton = null!, levelBack = null!, creditsBack = null!, shopPlay = null!, shopBack = null!;
    public Button pauseSettingsButton = null!;
    /// <summary>
    /// Here audioButton and noMoneyOk come from BuildOverlays, the others from Build.
    /// </summary>
    public Button resumeButton = null!, pauseMenuButton = null!, pauseButton = null!, audioButton = null!, noMoneyOk = null!;
    public LevelSelector selector = null!;
    public MenuLink menuLink = null!;
    public Transform shopList = null!;
    public Shop shop = null!;
    public Text shopCoins = null!, shopEmpty = null!;
}

/// <summary>
/// A level's small menus: the start panel's row ("Levels", "Shop", "Credits", "Menu"), the level panel with the
/// level selector, the credits, the shop panel with its list and the not-enough-coins panel, the pause panel,
/// and the two toggles (pause among the in-run labels, sound over everything but the fader).
/// </summary>
internal static class LevelPanels
{
    /// <summary>
    /// The line breaks are set by hand to suit the 960-wide text box in CreditsPanel; longer lines
    /// or a bigger font need checking against that box.
    /// </summary>
    public const string Credits =
        "Corsa, made by the Corsa team\n\n" +
        "Code, meshes, pictures, sounds\nand music are all made by the game\n\n" +
        "Font: DejaVu Sans Bold\nunder the DejaVu fonts licence\n(derived from Bitstream Vera)\n\n" +
        "Built with .NET 10 and Raylib\n(zlib licence) through Raylib-cs\n(zlib licence); System.CommandLine\n(MIT licence)";

    static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>
    /// Y grows upward, so 1 is the top edge and offsets from this anchor need a negative y to move
    /// down into the screen.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The panels that lie under the game-over panel; call after the start panel is built.</summary>
    public static LevelPanelParts Build(Scene scene, Transform canvas, LevelUiParts ui)
    {
        // Sibling order is drawing order, so the calls below also decide which panel covers which.
        // The start panel and the in-run labels must already exist, as the first two calls add
        // children to them.
        var p = new LevelPanelParts();
        StartRow(scene, ui.startPanel.transform, p);
        PauseToggle(scene, ui.gameLabels.transform, p);
        LevelPanel(scene, canvas, p);
        CreditsPanel(scene, canvas, p);
        ShopPanel(scene, canvas, p);
        PausePanel(scene, canvas, p);
        // Placed on the canvas and not on a panel, because both the start row's and the pause
        // panel's "Menu" buttons use this one link.
        p.menuLink = canvas.gameObject.AddComponent<MenuLink>();
        return p;
    }

    /// <summary>What lies over every panel: the sound toggle and the not-enough-coins panel. Call before the fader.</summary>
    public static void BuildOverlays(Scene scene, Transform canvas, LevelPanelParts p)
    {
        // The toggle goes first so that the not-enough-coins panel, a later sibling, covers it
        // while shown.
        p.audioButton = SoundToggle(scene, canvas);
        NoMoneyPanel(scene, canvas, p);
    }

    /// <summary>The sound toggle, a round button at the top left beside the pause toggle (the tournament's too).</summary>
    internal static Button SoundToggle(Scene scene, Transform canvas)
    {
        // The centre is 160 to the right of the pause toggle's (260 against 100), which leaves a
        // gap of 20 between two faces 140 wide. Its parent is the canvas, so it does not depend on
        // the in-run labels being visible.
        var holder = LevelUi.Image(scene, canvas, "SoundToggle", Sprites.RoundButton, TopLeft, new Vector2(140, 140), new Vector2(260, -110));
        // The face is decoration: the smaller picture inside it is the button and takes the
        // clicks.
        holder.raycastTarget = false;
        return Toggle(scene, holder.transform, "AudioButton", Sprites.SoundOnIcon);
    }

    /// <summary>The scene's fader, once it exists, for the panels' scene changes.</summary>
    public static void UseFader(LevelPanelParts p, SceneFader fader)
    {
        // Needs the parts from Build, where the selector was given a null fader and the menu link
        // none.
        p.selector.fader = fader;
        p.menuLink.sceneFader = fader;
    }

    /// <summary>
    /// The picture is itself the button's target graphic, so the object that gets clicked is also
    /// the one whose sprite shows the state. It is 90 wide, inside a 140-wide holder.
    /// </summary>
    static Button Toggle(Scene scene, Transform holder, string name, Sprite icon)
    {
        var go = scene.CreateUI(name, holder);
        go.rectTransform.Place(Middle, new Vector2(90, 90), Vector2.Zero);
        var img = go.AddComponent<Image>();
        img.sprite = icon;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        return b;
    }

    /// <summary>
    /// Expects a Button on the object; the null-forgiving mark hides a missing one from the
    /// compiler, and the failure then comes at first use.
    /// </summary>
    static Button ButtonOf(GameObject go) => go.GetComponent<Button>()!;

    /// <summary>
    /// The height is fixed at 170, so stacked buttons need y values more than 170 apart: -400 and
    /// -610 in the level panel leave a gap of 40.
    /// </summary>
    static Button Wide(Scene scene, Transform parent, string name, string label, Sprite face, Sprite icon, float y) =>
        ButtonOf(LevelUi.Button(scene, parent, name, label, face, icon, new Vector2(560, 170), new Vector2(0, y), 84));

    /// <summary>
    /// Spans y 640 to 800, so what a panel places below its title should stay under 640.
    /// </summary>
    static void Title(Scene scene, Transform panel, string name, string text) =>
        LevelUi.Label(scene, panel, name, text, 110, Palette.TextLight, Middle, new Vector2(1000, 160), new Vector2(0, 720));

    /// <summary>
    /// Covers the canvas with a shade and returns it inactive, so a new panel stays out of sight
    /// until something activates it. Callers go on adding children to it while it is hidden.
    /// </summary>
    static GameObject Sheet(Scene scene, Transform canvas, string name)
    {
        var panel = Theme.Entering(LevelUi.Cover(scene, canvas, name, Palette.PanelShade).gameObject);
        panel.SetActive(false);
        return panel;
    }

    // ---- start panel row and pause toggle ----

    static void StartRow(Scene scene, Transform startPanel, LevelPanelParts p)
    {
        // Four cells and three gaps take 4 x 250 + 3 x 12 = 1036 of the 1060 width; a fifth button
        // would not fit in one row.
        var row = scene.CreateUI("StartButtons", startPanel);
        row.rectTransform.Place(Middle, new Vector2(1060, 130), new Vector2(0, 250));
        var layout = row.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(250, 120);
        layout.spacing = new Vector2(12, 0);
        layout.childAlignment = TextAnchor.MiddleCenter;
        // Four to a row leaves no room for an icon beside a word: the icon stands over it, as on a tab bar.
        Button Small(string name, string label, Sprite icon)
        {
            var go = LevelUi.Button(scene, row.transform, name, label, Sprites.NavButton, icon, new Vector2(250, 120), Vector2.Zero, 40);
            // These two lines replace the side-by-side placing from LevelUi.Button, finding the
            // children by name. The icon covers y 2 to 48 and the label -50 to 2, so they meet
            // without overlapping inside the 120-high cell.
            go.transform.Find("Icon")!.gameObject.rectTransform.Place(Middle, new Vector2(46, 46), new Vector2(0, 25));
            go.transform.Find("Label")!.gameObject.rectTransform.Place(Middle, new Vector2(226, 52), new Vector2(0, -24));
            return ButtonOf(go);
        }
        p.levelsButton = Small("LevelsButton", "Levels", Sprites.LevelsIcon);
        p.shopButton = Small("ShopButton", "Shop", Sprites.ShopIcon);
        p.creditsButton = Small("CreditsButton", "Credits", Sprites.InfoIcon);
        p.menuButton = Small("MenuButton", "Menu", Sprites.HomeIcon);
        // The guard gets an explicit list, so a button added to the row must be added here too.
        startPanel.gameObject.AddComponent<SlidingPanelGuard>().buttons = new[] { p.levelsButton, p.shopButton, p.creditsButton, p.menuButton };
    }

    /// <summary>
    /// Stores the result of the overload below, which returns the button without needing a
    /// LevelPanelParts.
    /// </summary>
    static void PauseToggle(Scene scene, Transform gameLabels, LevelPanelParts p) => p.pauseButton = PauseToggle(scene, gameLabels);

    /// <summary>The pause toggle, a round button at the top left of the in-run labels (the tournament's too).</summary>
    internal static Button PauseToggle(Scene scene, Transform gameLabels)
    {
        // A child of the in-run labels, so it appears and disappears with them.
        var holder = LevelUi.Image(scene, gameLabels, "PauseToggle", Sprites.RoundButton, TopLeft, new Vector2(140, 140), new Vector2(100, -110));
        holder.raycastTarget = false;
        return Toggle(scene, holder.transform, "PauseButton", Sprites.PauseIcon);
    }

    // ---- the panels ----

    static void LevelPanel(Scene scene, Transform canvas, LevelPanelParts p)
    {
        // From the top: the title, the selector grid from y 470 down to -150, then the two
        // buttons. Default and cancel are split here, because continuing and going back are
        // different actions.
        var panel = Sheet(scene, canvas, "LevelPanel");
        p.levelPanel = panel;
        Title(scene, panel.transform, "LevelPanelTitle", "Choose a level");
        // The fader is set once the scene has one (UseFader).
        p.selector = LevelChoice.Build(scene, panel.transform, null, new Vector2(0, 160));
        p.continueButton = Wide(scene, panel.transform, "ContinueButton", "Continue", Sprites.PlayButton, Sprites.PlayIcon, -400);
        p.continueButton.isDefault = true;
        p.levelBack = Wide(scene, panel.transform, "LevelBackButton", "Back", Sprites.NavButton, Sprites.BackIcon, -610);
        p.levelBack.isCancel = true;
    }

    /// <summary>
    /// The card reaches from y 600 to -480, between the title's lower edge at 640 and the button's
    /// upper edge at -555. With a single button on the panel, it serves as both default and cancel.
    /// </summary>
    static void CreditsPanel(Scene scene, Transform canvas, LevelPanelParts p)
    {
        var panel = Sheet(scene, canvas, "CreditsPanel");
        p.creditsPanel = panel;
        Title(scene, panel.transform, "CreditsTitle", "Credits");
        var card = LevelUi.Image(scene, panel.transform, "CreditsCard", Sprites.Panel, Middle, new Vector2(1000, 1080), new Vector2(0, 60));
        card.raycastTarget = false;
        LevelUi.Label(scene, card.transform, "CreditsText", Credits, 44, Palette.TextLight, Middle, new Vector2(960, 1040), Vector2.Zero);
        p.creditsBack = Wide(scene, panel.transform, "CreditsBackButton", "Back", Sprites.NavButton, Sprites.BackIcon, -640);
        p.creditsBack.isDefault = true;
        p.creditsBack.isCancel = true;
    }

    /// <summary>
    /// Stacked without overlap: the purse spans y 640 to 520, the list 490 to -410, "Play" -435 to
    /// -605 and "Back" -635 to -805. Making the list taller means moving its neighbours.
    /// </summary>
    static void ShopPanel(Scene scene, Transform canvas, LevelPanelParts p)
    {
        var panel = Sheet(scene, canvas, "ShopPanel");
        p.shopPanel = panel;
        Title(scene, panel.transform, "ShopTitle", "Shop");

        var purse = LevelUi.Image(scene, panel.transform, "ShopPurse", Sprites.Panel, Middle, new Vector2(420, 120), new Vector2(0, 580));
        purse.raycastTarget = false;
        LevelUi.Image(scene, purse.transform, "ShopCoinIcon", Sprites.CoinIcon, new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(70, 0)).raycastTarget = false;
        // Shows the authored text until the purse exists.
        p.shopCoins = LevelUi.Label(scene, purse.transform, "ShopCoins", "0", 76, Palette.TextLight, new Vector2(0f, 0.5f), new Vector2(280, 110), new Vector2(270, 0));
        p.shopCoins.alignment = TextAnchor.MiddleLeft;

        var list = scene.CreateUI("ShopList", panel.transform);
        list.rectTransform.Place(Middle, new Vector2(1040, 900), new Vector2(0, 40));
        var grid = list.AddComponent<GridLayoutGroup>();
        // Three columns take 3 x 320 + 2 x 20 = 1000 of the 1040 width, and three rows 3 x 280 + 2
        // x 20 = 880 of the 900 height. The box therefore holds nine entries; a fourth row would
        // run down over the buttons.
        grid.cellSize = new Vector2(320, 280);
        grid.spacing = new Vector2(20, 20);
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.UpperCenter;
        p.shopList = list.transform;
        p.shopEmpty = LevelUi.Label(scene, panel.transform, "ShopEmpty", "Nothing for sale yet", 60, Palette.TextDim, Middle, new Vector2(1000, 100), new Vector2(0, 40));
        // Hidden from the start because it lies in the middle of the list's area; the shop
        // receives it below as its notice for an empty list.
        p.shopEmpty.gameObject.SetActive(false);

        // The list is built the first time the shop shows, from the items the game read at start.
        p.shop = panel.AddComponent<Shop>();
        p.shop.shopItem = ShopCatalog.Items(scene.Host);
        p.shop.shopContainer = p.shopList;
        // The same template object goes to the shop of each later level load, so a change made to
        // it would carry over.
        p.shop.shopItemTemplate = entryTemplate.Value;
        p.shop.emptyNotice = p.shopEmpty.gameObject;

        p.shopPlay = Wide(scene, panel.transform, "ShopPlayButton", "Play", Sprites.PlayButton, Sprites.PlayIcon, -520);
        p.shopPlay.isDefault = true;
        p.shopBack = Wide(scene, panel.transform, "ShopBackButton", "Back", Sprites.NavButton, Sprites.BackIcon, -720);
        p.shopBack.isCancel = true;
    }

    /// <summary>
    /// Made on first use and then kept for the life of the program. If building it throws, Lazy
    /// remembers the exception and throws it again on later reads.
    /// </summary>
    static readonly Lazy<GameObject> entryTemplate = new(ShopEntry);

    /// <summary>One entry of the shop's list: the card (its colour the item's) and its button, then the picture
    /// (child 0), the price (child 1) and the name (child 2), with a coin beside the price.</summary>
    static GameObject ShopEntry()
    {
        // Created directly and not through a scene, since this one object serves the shops of many
        // scene loads.
        var root = new GameObject("ShopEntry", ui: true);
        root.rectTransform.Place(Middle, new Vector2(320, 280), Vector2.Zero);
        var card = root.AddComponent<Image>();
        card.sprite = Sprites.ShopEntry;
        root.AddComponent<Button>().targetGraphic = card;

        // Appends to the root, so the order of the calls below fixes the child indexes. A new
        // child belongs after the name, or the picture, price and name lose positions 0, 1 and 2.
        GameObject Child(string name, Vector2 anchor, Vector2 box, Vector2 offset)
        {
            var go = new GameObject(name, ui: true);
            go.transform.SetParent(root.transform, worldPositionStays: false);
            go.rectTransform.Place(anchor, box, offset);
            return go;
        }
        var picture = Child("Picture", new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -90)).AddComponent<Image>();
        picture.raycastTarget = false;
        var price = Child("Price", new Vector2(0.5f, 0f), new Vector2(170, 60), new Vector2(50, 45)).AddComponent<Text>();
        price.fontSize = 46;
        price.color = Palette.Coin;
        price.alignment = TextAnchor.MiddleLeft;
        var name = Child("Name", new Vector2(0.5f, 0f), new Vector2(300, 60), new Vector2(0, 100)).AddComponent<Text>();
        name.fontSize = 48;
        name.color = Palette.TextLight;
        // Ends at x -40, just left of the price box, which starts at 50 - 85 = -35. It comes last
        // and so takes index 3.
        var coin = Child("PriceCoin", new Vector2(0.5f, 0f), new Vector2(44, 44), new Vector2(-62, 45)).AddComponent<Image>();
        coin.sprite = Sprites.CoinIcon;
        coin.raycastTarget = false;
        return root;
    }

    /// <summary>
    /// The buttons sit 220 apart, leaving gaps of 50. "Resume" is both default and cancel, so
    /// dismissing the panel continues the run and leaving for the menu takes a deliberate choice.
    /// </summary>
    static void PausePanel(Scene scene, Transform canvas, LevelPanelParts p)
    {
        var panel = Sheet(scene, canvas, "PausePanel");
        p.pausePanel = panel;
        LevelUi.Label(scene, panel.transform, "PauseTitle", "Paused", 150, Palette.TextLight, Middle, new Vector2(1000, 200), new Vector2(0, 380));
        p.resumeButton = Wide(scene, panel.transform, "ResumeButton", "Resume", Sprites.PlayButton, Sprites.ResumeIcon, 60);
        p.resumeButton.isDefault = true;
        p.resumeButton.isCancel = true;
        p.pauseSettingsButton = Wide(scene, panel.transform, "PauseSettingsButton", "Settings", Sprites.NavButton, Sprites.GearIcon, -160);
        p.pauseMenuButton = Wide(scene, panel.transform, "PauseMenuButton", "Menu", Sprites.NavButton, Sprites.HomeIcon, -380);
    }

    /// <summary>
    /// The texts and the coin are children of the card and move with it, while the button belongs
    /// to the panel: the card ends at y -200 and the button starts at -245, so moving one means
    /// checking the other.
    /// </summary>
    static void NoMoneyPanel(Scene scene, Transform canvas, LevelPanelParts p)
    {
        var panel = Sheet(scene, canvas, "NoMoneyPanel");
        p.noMoneyPanel = panel;
        var card = LevelUi.Image(scene, panel.transform, "NoMoneyCard", Sprites.SolidPanel, Middle, new Vector2(860, 560), new Vector2(0, 80));
        card.raycastTarget = false;
        LevelUi.Image(scene, card.transform, "NoMoneyCoin", Sprites.CoinIcon, Middle, new Vector2(130, 130), new Vector2(0, 150)).raycastTarget = false;
        LevelUi.Label(scene, card.transform, "NoMoneyText", "Not enough coins", 80, Palette.TextLight, Middle, new Vector2(820, 110), new Vector2(0, 0));
        LevelUi.Label(scene, card.transform, "NoMoneyHint", "Collect more in the runs", 50, Palette.TextDim, Middle, new Vector2(820, 80), new Vector2(0, -110));
        p.noMoneyOk = Wide(scene, panel.transform, "NoMoneyOkButton", "OK", Sprites.PlayButton, Sprites.InfoIcon, -330);
        p.noMoneyOk.isDefault = true;
        p.noMoneyOk.isCancel = true;
    }

    // ---- wiring ----

    /// <summary>A run controller's sound and pause toggles (a level's or the tournament's) and their pictures.</summary>
    internal static void WireToggles(RunController run, Button audioButton, Button pauseButton)
    {
        // The "on" pictures match the ones the toggles were built with, so they agree before the
        // first press. For the pause toggle, "on" means the game is running and shows the pause
        // sign; "off" shows the resume sign.
        run.audioButton = audioButton;
        run.audioOn = Sprites.SoundOnIcon;
        run.audioOff = Sprites.SoundOffIcon;
        run.pauseButton = pauseButton;
        run.gameOn = Sprites.PauseIcon;
        run.gameOff = Sprites.ResumeIcon;
    }

    /// <summary>Binds the controls to the run controller's operations and gives it its panels and toggles.</summary>
    public static void Wire(PlayerScript run, ShopScript shopScript, LevelPanelParts p)
    {
        // Both the shop and the shop script refer to the one not-enough-coins panel, and its OK
        // button closes it through the script. BuildOverlays must have run, or noMoneyOk is still
        // null here. Call once per level, as a second call would add the listeners again.
        p.shop.NoMoneyPanel = p.noMoneyPanel;
        shopScript.player = run.gameObject;
        shopScript.Coin = p.shopCoins;
        shopScript.NoMoneyPanel = p.noMoneyPanel;
        shopScript.CloseButton = p.noMoneyOk;
        p.noMoneyOk.onClick.AddListener(shopScript.ClosePanel);

        run.levelPanel = p.levelPanel;
        run.creditsPanel = p.creditsPanel;
        run.shopPanel = p.shopPanel;
        run.pausePanel = p.pausePanel;
        WireToggles(run, p.audioButton, p.pauseButton);

        p.levelsButton.onClick.AddListener(run.LevelPanel);
        p.shopButton.onClick.AddListener(run.ShopGame);
        p.creditsButton.onClick.AddListener(run.CreditsPanel);
        p.menuButton.onClick.AddListener(p.menuLink.OpenMenu);
        p.continueButton.onClick.AddListener(run.ChoseLevel);
        // The level, credits and shop panels share ReturnHome for going back, so a change to that
        // method affects the three of them.
        p.levelBack.onClick.AddListener(run.ReturnHome);
        p.creditsBack.onClick.AddListener(run.ReturnHome);
        p.shopPlay.onClick.AddListener(run.PlaybyShop);
        p.shopBack.onClick.AddListener(run.ReturnHome);
        // "Resume" and the pause toggle call the same method, so PauseGame has to work in both
        // directions.
        p.resumeButton.onClick.AddListener(run.PauseGame);
        p.pauseMenuButton.onClick.AddListener(p.menuLink.OpenMenu);
        p.pauseButton.onClick.AddListener(run.PauseGame);
        p.audioButton.onClick.AddListener(run.StopMusic);
    }
}
