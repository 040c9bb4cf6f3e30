using Corsa.Engine;
using Corsa.Game.Scenes;

namespace Corsa.Hosting;

/// <summary>The scenes the game ships, registered on a host's scene manager.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneManager scenes)
    {
        GameScenes.RegisterAll(scenes);
        Sandbox.Register(scenes);
    }

    /// <summary>"Level1" when the game has it, else the first scene registered.</summary>
    public static string? DefaultOf(SceneManager scenes) =>
        scenes.Has(GameScenes.DefaultScene) ? GameScenes.DefaultScene : scenes.Names.Count > 0 ? scenes.Names[0] : null;
}
