using Corsa.Engine;

namespace Corsa.Game.Scenes;

/// <summary>The scenes the game ships, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string DefaultScene = "Level1";

    /// <summary>Registers "Level1".."Level6". Scenes already registered under other names (a sandbox) are kept.</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        for (int i = 1; i <= LevelDesigns.Count; i++)
        {
            int number = i;
            scenes.Register("Level" + number, scene => Level.Build(scene, number));
        }
    }
}
