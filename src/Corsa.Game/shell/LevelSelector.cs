using Corsa.Game.Progress;

namespace Corsa.Game.Shell;

/// <summary>The level buttons: the levels not reached yet are locked when the selector starts.</summary>
public sealed class LevelSelector : Behaviour
{
    public SceneFader? fader;
    public Button[] levelButtons = Array.Empty<Button>();

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(fader), fader);
        int reached = Store.GetInt(ProgressKeys.LevelReached, 1);
        for (int i = 0; i < levelButtons.Length; i++)
        {
            // Buttons of levels reached keep what the scene gave them.
            if (i + 1 > reached && levelButtons[i].IsAlive()) levelButtons[i].interactable = false;
        }
    }

    /// <summary>Fades out and loads <paramref name="levelName"/>.</summary>
    public void Select(string levelName)
    {
        if (fader.IsAlive()) fader.FadeTo(levelName);
    }
}
