using Corsa.Engine;

namespace Corsa.Hosting;

/// <summary>The scenes the game ships, registered on a host's scene manager.</summary>
public static class SceneCatalog
{
    public const string DefaultScene = "Level1";

    public static void RegisterAll(SceneManager scenes)
    {
        Corsa.Game.Scenes.Sandbox.Register(scenes);
    }

    /// <summary>"Level1" when the game has it, else the first scene registered.</summary>
    public static string? DefaultOf(SceneManager scenes) =>
        scenes.Has(DefaultScene) ? DefaultScene : scenes.Names.Count > 0 ? scenes.Names[0] : null;
}
