
namespace Corsa.Game.Shell;

/// <summary>A way back to the main menu from a level: fades out and loads "Menu".</summary>
public sealed class MenuLink : Behaviour
{
    public const string MenuScene = "Menu";

    public SceneFader? sceneFader;

    protected override void Start() => SceneChecks.Require(this, nameof(sceneFader), sceneFader);

    public void OpenMenu()
    {
        if (sceneFader.IsAlive()) sceneFader.FadeTo(MenuScene);
    }
}
