
namespace Corsa.Game.Scenes;

/// <summary>The scenes the game ships, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string DefaultScene = Menu.Name;

    /// <summary>Registers "Menu", "Level1".."Level6" and "Torneo". Scenes already registered under other names (a sandbox) are kept.
    /// Whether the sounds are heard is the host's sound device's to say (<see cref="Assets.Sounds.Heard"/>).</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        // A host without a sound device plays nothing: its tunes need not be made.
        Assets.Sounds.Heard = scenes.Host.Platform.Audio.Available;
        Menu.Register(scenes);
        for (int i = 1; i <= LevelDesigns.Count; i++)
        {
            int number = i;
            scenes.Register("Level" + number, scene => Level.Build(scene, number));
        }
        Torneo.Register(scenes);
    }

    /// <summary>
    /// Starts making, on a worker thread, what the named level (or the tournament, on the first level's track) will
    /// need that takes time and touches nothing shared: its music and sound effects are synthesised. A launch calls
    /// this before it opens the window, so that the synthesis runs while the window opens, and a fade to a scene
    /// calls it as the screen starts to darken; a level built before it is done waits for the sounds it still needs
    /// (each is made once, and they are the same whichever thread made them). For the menu it starts on the menu's
    /// tune once sounds are known to be heard (so not at a launch, where the menu asks for it itself). Any other name
    /// does nothing.
    /// </summary>
    public static Task Prepare(string? sceneName)
    {
        var name = sceneName ?? DefaultScene;
        if (name == Menu.Name)
        {
            Assets.Sounds.PrepareMenu();
            return Task.CompletedTask;
        }
        if (name == Torneo.SceneName) return Task.Run(() => Assets.Sounds.Prepare(Torneo.TrackLevel));
        if (!name.StartsWith("Level", StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)
            || number < 1 || number > LevelDesigns.Count)
            return Task.CompletedTask;
        return Task.Run(() => Assets.Sounds.Prepare(number));
    }
}
