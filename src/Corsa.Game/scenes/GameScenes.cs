
namespace Corsa.Game.Scenes;

/// <summary>The scenes the game ships, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string DefaultScene = Menu.Name;

    /// <summary>Registers "Menu", "Level1".."Level6" and "Torneo". Scenes already registered under other names (a sandbox) are kept.</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        Menu.Register(scenes);
        for (int i = 1; i <= LevelDesigns.Count; i++)
        {
            int number = i;
            scenes.Register("Level" + number, scene => Level.Build(scene, number));
        }
        Torneo.Register(scenes);
    }

    /// <summary>
    /// Starts making, on a worker thread, what the named level will need that takes time and touches nothing
    /// shared: its music and sound effects are synthesised. A launch calls this before it opens the window, so
    /// that the synthesis runs while the window opens; a level built before it is done waits for the sounds it
    /// still needs (each is made once). An unknown name does nothing.
    /// </summary>
    public static Task Prepare(string? sceneName)
    {
        var name = sceneName ?? DefaultScene;
        if (!name.StartsWith("Level", StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)
            || number < 1 || number > LevelDesigns.Count)
            return Task.CompletedTask;
        return Task.Run(() => Assets.Sounds.Prepare(number));
    }
}
