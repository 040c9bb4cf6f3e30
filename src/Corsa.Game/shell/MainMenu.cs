
namespace Corsa.Game.Shell;

/// <summary>The main menu's Play and Quit.</summary>
public sealed class MainMenu : Behaviour
{
    public const string QuitMessage = "Exciting...";

    public string levelToLoad = "Level1";
    public SceneFader? sceneFader;

    protected override void Start() => SceneChecks.Require(this, nameof(sceneFader), sceneFader);

    /// <summary>Fades out and loads <see cref="levelToLoad"/>.</summary>
    public void Play()
    {
        if (sceneFader.IsAlive()) sceneFader.FadeTo(levelToLoad);
    }

    /// <summary>Says so in the log, then quits; the host saves the store on the way out.</summary>
    public void Quit()
    {
        Log.Error(QuitMessage);
        App.Quit();
    }
}
