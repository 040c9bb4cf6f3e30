using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Levels;

/// <summary>A real level scene ("Level1".."Level6") in a headless host, driven through its buttons and fingers.</summary>
public sealed class LevelSession : IDisposable
{
    public HeadlessDriver D { get; }
    public GameHost Host => D.Host;
    public Scene Scene => D.Scene;
    public SettingsStore Store => Host.Store;

    /// <param name="configure">changes the built scene before it starts (a scene missing a reference)</param>
    /// <param name="dataDir">where the store and the preferences are saved (none: kept in memory)</param>
    /// <param name="shopFolder">where the shop's item files are read from (none: the game's own)</param>
    public LevelSession(int level, Action<SettingsStore>? store = null, float frameTime = 0.02f, int seed = 1, Action<Scene>? configure = null,
        string? dataDir = null, string? shopFolder = null, int width = 540, int height = 960)
    {
        GameStatics.Reset();
        if (shopFolder != null) Corsa.Game.Shell.ShopCatalog.Folder = shopFolder;
        D = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true, Seed = seed, DataDir = dataDir },
            width: width, height: height, frameTime: frameTime);
        store?.Invoke(Host.Store);
        GameScenes.RegisterAll(Host.Scenes);
        if (configure != null)
            Host.Scenes.Register("Level" + level, scene => { Level.Build(scene, level); configure(scene); });
        Host.Start("Level" + level);
    }

    public GameObject Player => Scene.FindWithTag("Player")!;
    public PlayerScript Run => Player.GetComponent<PlayerScript>()!;
    public LevelScore Score => Player.GetComponent<LevelScore>()!;
    public CheckCollision Coins => Player.GetComponent<CheckCollision>()!;
    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;
    public Vector3 Position => Player.transform.position;

    public GameObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");
    public Text Label(string name) => Object(name).GetComponent<Text>()!;

    public IEnumerable<LogEntry> Problems()
    {
        foreach (var e in Host.Log.Entries) if (e.Level != LogLevel.Info) yield return e;
    }

    /// <summary>Presses Play on the start panel.</summary>
    public void Play() => D.Click("Play");

    public void Dispose() => D.Dispose();
}
