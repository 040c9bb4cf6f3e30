using Corsa.Game.Assets;
using Corsa.Game.Scenes;

namespace Corsa.Hosting;

/// <summary>The scenes the game ships, registered on a host's scene manager.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(SceneManager scenes)
    {
        // The tunes take a moment to make: start on them while the first scene gets ready (the game's scenes say
        // first whether anything is heard).
        Register(scenes);
        WarmUp();
    }

    /// <summary>The game's scenes, without starting on the tunes and effects (<see cref="WarmUp"/>).</summary>
    public static void Register(SceneManager scenes)
    {
        GameScenes.RegisterAll(scenes);
        Sandbox.Register(scenes);
    }

    /// <summary>Keeps the tunes from being made in the background until <see cref="WarmUp"/> (see <see cref="Sounds.Hold"/>).</summary>
    public static void Hold() => Sounds.Hold();

    /// <summary>Starts making the tunes asked for meanwhile and the sound effects on threads of their own (see
    /// <see cref="Sounds.WarmUp"/>).</summary>
    public static void WarmUp()
    {
        Sounds.Resume();
        Sounds.WarmUp();
    }

    /// <summary>Starts making the slow parts of the first scene in the background (see <see cref="GameScenes.Prepare"/>).</summary>
    public static void Prepare(string? scene) => _ = GameScenes.Prepare(scene);

    /// <summary>"Level1" when the game has it, else the first scene registered.</summary>
    public static string? DefaultOf(SceneManager scenes) =>
        scenes.Has(GameScenes.DefaultScene) ? GameScenes.DefaultScene : scenes.Names.Count > 0 ? scenes.Names[0] : null;
}
