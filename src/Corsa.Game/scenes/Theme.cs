using Corsa.Game.Feel;

namespace Corsa.Game.Scenes;

/// <summary>
/// The shared finish of every panel the scenes build. The look itself (rounded cards on a soft shadow, buttons
/// on a lip that light up under the pointer, press in when held and grey out when unusable) is painted by the
/// window for every rounded image and button alike; what a builder adds is how its panels come in.
/// </summary>
internal static class Theme
{
    /// <summary>Seconds a panel takes to fade in.</summary>
    public const float EntranceSeconds = 0.22f;

    /// <summary>Seconds of real time a hidden panel takes to fade away on the picture.</summary>
    public const float ExitSeconds = 0.18f;

    /// <summary>Makes <paramref name="panel"/> fade in each time it is shown (rising by <paramref name="rise"/> canvas
    /// units if it is smaller than the screen) and fade away on the picture each time it is hidden; returns the panel.</summary>
    public static GameObject Entering(GameObject panel, float rise = 0f)
    {
        var e = panel.AddComponent<PanelEntrance>();
        e.duration = EntranceSeconds;
        e.rise = rise;
        panel.AddComponent<FadeOut>().seconds = ExitSeconds;
        return panel;
    }
}
