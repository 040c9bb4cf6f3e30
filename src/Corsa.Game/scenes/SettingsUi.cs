/*
 * Builds the settings panel's object tree and connects it to the components that do the work.
 * Build lays a cover over the canvas, adds SettingsPanel to it, then fills in the volume rows, the
 * buttons and a nested reset confirmation. Volume, Step and Confirm each make one part, and Wire
 * attaches the clicks. The clicks themselves are handled by SettingsPanel and VolumeSlider, whose
 * fields are filled here, so a new control needs both its object and its field or listener.
 */
using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Shell;

namespace Corsa.Game.Scenes;

/// <summary>The settings panel the menu and every level's pause panel share, built hidden over the canvas.</summary>
internal static class SettingsUi
{
    public const string PanelName = "SettingsPanel";
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static SettingsPanel Build(Scene scene, Transform canvas)
    {
        // Nearly opaque: the sliders must read over the menu's buttons behind them.
        var panel = Theme.Entering(LevelUi.Cover(scene, canvas, PanelName, Palette.PanelShade.WithAlpha(0.96f)).gameObject);
        // Added before the buttons because their listeners are bound to this instance.
        var settings = panel.AddComponent<SettingsPanel>();
        panel.AddComponent<AudioSource>();
        var t = panel.transform;

        LevelUi.Label(scene, t, "SettingsTitle", "Settings", 120, Palette.TextLight, Middle, new Vector2(1000, 160), new Vector2(0, 700));
        Volume(scene, t, "Music", music: true, y: 430);
        Volume(scene, t, "Effects", music: false, y: 110);

        var full = LevelUi.Button(scene, t, "FullscreenButton", "Fullscreen: Off", Sprites.NavButton, Sprites.Solid,
            new Vector2(720, 150), new Vector2(0, -200), 64);
        Wire(full, settings.ToggleFullscreen);
        // The children are found by name, so "Label" and "Icon" must match what LevelUi.Button
        // creates. The "!" checks nothing: a renamed child fails here with a null reference while
        // the panel is being built.
        settings.fullscreenLabel = full.transform.Find("Label")!.GetComponent<Text>();
        settings.fullscreenIcon = full.transform.Find("Icon")!.GetComponent<Image>();
        settings.fullscreenOn = Sprites.CheckIcon;
        // The same sprite the button was built with, so its starting icon and its "Off" text
        // agree.
        settings.fullscreenOff = Sprites.Solid;

        // Bound to AskReset, not ResetProgress; in this class only the confirmation sheet's Reset
        // button is bound to the latter.
        Wire(LevelUi.Button(scene, t, "ResetButton", "Reset progress", Sprites.QuitButton, Sprites.CloseIcon,
            new Vector2(720, 150), new Vector2(0, -390), 64), settings.AskReset);

        var back = LevelUi.Button(scene, t, "BackButton", "Back", Sprites.NavButton, Sprites.BackIcon,
            new Vector2(520, 160), new Vector2(0, -620), 84);
        Wire(back, settings.Close);
        var backButton = back.GetComponent<Button>()!;
        // Back takes both the default and the cancel role. The sheet's Cancel button has the same
        // two flags, so keep both in mind when changing how keys are handled.
        backButton.isDefault = true;
        backButton.isCancel = true;

        // Built last so that the sheet lies over the panel's other controls.
        settings.confirm = Confirm(scene, t, settings);
        // Hidden only once everything is wired. The sheet inside has its own inactive flag, so
        // showing the panel later does not show the sheet.
        panel.SetActive(false);
        return settings;
    }

    /// <summary>
    /// Lays out one row around y: caption and value sit 90 above it, slider and step buttons 30
    /// below. Music at 430 puts its text at 520 and its slider at 400; Effects at 110 gives 200 and
    /// 80.
    /// </summary>
    static void Volume(Scene scene, Transform panel, string name, bool music, float y)
    {
        var caption = LevelUi.Label(scene, panel, name + "Caption", name, 72, Palette.TextLight, Middle, new Vector2(500, 100), new Vector2(-200, y + 90));
        caption.alignment = TextAnchor.MiddleLeft;
        var value = LevelUi.Label(scene, panel, name + "Value", "100 %", 72, Palette.Coin, Middle, new Vector2(300, 100), new Vector2(290, y + 90));
        value.alignment = TextAnchor.MiddleRight;

        var track = LevelUi.Image(scene, panel, name + "Slider", Sprites.Panel, Middle, new Vector2(640, 50), new Vector2(0, y - 30));
        track.color = new Color(1f, 1f, 1f, 0.35f);
        // The fill is a child of the track and starts stretched over all of it, matching the
        // initial "100 %" text. VolumeSlider receives both rectangles and the text.
        var fillObj = scene.CreateUI(name + "Fill", track.transform);
        fillObj.rectTransform.Stretch();
        var fill = fillObj.AddComponent<Image>();
        fill.sprite = Sprites.Banner;
        // Lets presses on the filled part reach the track, the object that carries VolumeSlider.
        fill.raycastTarget = false;

        var slider = track.gameObject.AddComponent<VolumeSlider>();
        slider.music = music;
        slider.track = track.gameObject.rectTransform;
        slider.fill = fillObj.rectTransform;
        slider.valueText = value;
        // Only the effects row gets a sample sound, and only that row gets an audio source; keep
        // the two conditions in step.
        slider.sample = music ? null : Sounds.Coin;
        if (!music) track.gameObject.AddComponent<AudioSource>();

        // The track reaches 320 to each side of the centre and the 120-wide buttons are centred at
        // 420, so their inner edges at 360 leave a gap of 40.
        Wire(Step(scene, panel, name + "Down", "-", -420, y - 30), slider.Quieter);
        Wire(Step(scene, panel, name + "Up", "+", 420, y - 30), slider.Louder);
    }

    /// <summary>A round "-" or "+" button: the label alone, centred.</summary>
    static GameObject Step(Scene scene, Transform panel, string name, string label, float x, float y)
    {
        var b = LevelUi.Button(scene, panel, name, label, Sprites.RoundButton, Sprites.Solid, new Vector2(120, 120), new Vector2(x, y), 90);
        // The button comes with an icon child, so it is switched off and the label is then
        // stretched over the whole face.
        b.transform.Find("Icon")!.gameObject.SetActive(false);
        var text = b.transform.Find("Label")!.gameObject.rectTransform;
        text.Stretch();
        return b;
    }

    /// <summary>
    /// Builds the sheet as a child of the panel, so hiding the panel hides it too. The caller must
    /// store the returned object in settings.confirm.
    /// </summary>
    static GameObject Confirm(Scene scene, Transform panel, SettingsPanel settings)
    {
        var sheet = LevelUi.Cover(scene, panel, "ResetConfirm", Palette.PanelShade.WithAlpha(0.97f)).gameObject;
        var t = sheet.transform;
        LevelUi.Label(scene, t, "ResetQuestion", "Reset progress?", 110, Palette.TextLight, Middle, new Vector2(1000, 160), new Vector2(0, 320));
        LevelUi.Label(scene, t, "ResetWarning", "Best scores, coins and unlocked\nlevels are deleted for good.", 54, Palette.TextDim,
            Middle, new Vector2(1000, 160), new Vector2(0, 150));
        Wire(LevelUi.Button(scene, t, "ConfirmResetButton", "Reset", Sprites.QuitButton, Sprites.CloseIcon,
            new Vector2(520, 160), new Vector2(0, -80), 84), settings.ResetProgress);
        var cancel = LevelUi.Button(scene, t, "CancelResetButton", "Cancel", Sprites.NavButton, Sprites.BackIcon,
            new Vector2(520, 160), new Vector2(0, -290), 84);
        Wire(cancel, settings.CancelReset);
        var c = cancel.GetComponent<Button>()!;
        // The safe answer is the one Enter and Esc give.
        c.isDefault = true;
        c.isCancel = true;
        sheet.SetActive(false);
        return sheet;
    }

    /// <summary>
    /// Expects the object to carry a Button; without one this throws while the panel is being
    /// built, not at the first click.
    /// </summary>
    static void Wire(GameObject button, Action onClick) => button.GetComponent<Button>()!.onClick.AddListener(onClick);
}
