using Corsa.Game.Progress;

namespace Corsa.Game.Shell;

/// <summary>
/// The settings panel, from the menu and from the pause panel: the two volumes (<see cref="VolumeSlider"/>),
/// the whole monitor on or off, and "Reset progress", which asks first and then deletes the progress keys of
/// the store (run counter, purse, best scores, unlocked level). It sits over whatever opened it; Back (or Esc)
/// returns there. Everything set here is the player's preferences, not the game's progress.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string ResetMessage = "Progress reset";

    /// <summary>The keys a reset deletes: every progress key, never a tournament's or a preference.</summary>
    public static readonly string[] ProgressKeyList =
    {
        ProgressKeys.GamesPlayed, ProgressKeys.HighCoin, ProgressKeys.LevelReached,
        ProgressKeys.HighScore1, ProgressKeys.HighScore2, ProgressKeys.HighScore3,
        ProgressKeys.HighScore4, ProgressKeys.HighScore5, ProgressKeys.HighScore6,
    };

    /// <summary>The "Reset progress?" question over the panel.</summary>
    public GameObject? confirm;
    public Text? fullscreenLabel;
    /// <summary>The fullscreen button's box: <see cref="fullscreenOn"/> (a tick) while the whole monitor is on,
    /// <see cref="fullscreenOff"/> (a plain box) while it is off.</summary>
    public Image? fullscreenIcon;
    public Sprite? fullscreenOn, fullscreenOff;
    /// <summary>The panel it was opened from, if it lives only as long as that one (the pause panel: a run
    /// resumed by its key closes the settings too).</summary>
    public GameObject? openedFrom;

    bool shownFullscreen;
    bool labelSet;

    public void Open()
    {
        gameObject.SetActive(true);
        if (confirm.IsAlive()) confirm.SetActive(false);
        ShowFullscreen();
    }

    public void Close() => gameObject.SetActive(false);

    public void ToggleFullscreen()
    {
        App.fullscreen = !App.fullscreen;
        ShowFullscreen();
    }

    public void AskReset()
    {
        if (confirm.IsAlive()) confirm.SetActive(true);
    }

    public void CancelReset()
    {
        if (confirm.IsAlive()) confirm.SetActive(false);
    }

    public void ResetProgress()
    {
        foreach (var key in ProgressKeyList) Store.DeleteKey(key);
        // A level selector on screen locks again what is no longer reached.
        var selector = Scene.FindObjectOfType<LevelSelector>();
        if (selector.IsAlive())
            for (int i = 1; i < selector.levelButtons.Length; i++)
                if (selector.levelButtons[i].IsAlive()) selector.levelButtons[i].interactable = false;
        Log.Info(ResetMessage);
        CancelReset();
    }

    protected override void Update()
    {
        if (openedFrom.IsAlive() && !openedFrom.activeInHierarchy)
        {
            Close();
            return;
        }
        // F11 switches the monitor too: the label follows whatever did it.
        ShowFullscreen();
    }

    void ShowFullscreen()
    {
        bool on = App.fullscreen;
        if (labelSet && on == shownFullscreen) return;
        labelSet = true;
        shownFullscreen = on;
        if (fullscreenLabel.IsAlive()) fullscreenLabel.text = on ? "Fullscreen: On" : "Fullscreen: Off";
        if (fullscreenIcon.IsAlive()) fullscreenIcon.sprite = on ? fullscreenOn : fullscreenOff;
    }
}
