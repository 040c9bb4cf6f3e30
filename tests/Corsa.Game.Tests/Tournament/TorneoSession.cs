using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Tournament;

namespace Corsa.Game.Tests.Tournament;

/// <summary>The scene "Torneo" in a headless host, played through its buttons, its text fields and contacts
/// made where the avatar is.</summary>
public sealed class TorneoSession : IDisposable
{
    static readonly string[] panels = { "TwoPlayerPanel", "ThreePlayerPanel", "FourPlayerPanel" };
    static readonly string[] countButtons = { "2 Players", "3 Players", "4 Players" };

    public HeadlessDriver D { get; }
    public GameHost Host => D.Host;
    public Scene Scene => D.Scene;
    public SettingsStore Store => Host.Store;

    public TorneoSession(Action<SettingsStore>? store = null, float frameTime = 0.02f, int seed = 1)
    {
        GameStatics.Reset();
        D = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true, Seed = seed },
            frameTime: frameTime);
        store?.Invoke(Host.Store);
        GameScenes.RegisterAll(Host.Scenes);
        Host.Start(Torneo.SceneName);
        D.Step();
    }

    public GameObject Player => Scene.FindWithTag("Player")!;
    public PlayerTorneo Run => Player.GetComponent<PlayerTorneo>()!;
    public TorneoManager Manager => Scene.Find("TorneoManager")!.GetComponent<TorneoManager>()!;
    public TorneoScoreScript Score => Player.GetComponent<TorneoScoreScript>()!;
    public CheckGemCollision Gems => Player.GetComponent<CheckGemCollision>()!;
    public MeshRenderer Body => Player.GetComponent<MeshRenderer>()!;
    public Text NameLabel => Scene.FindWithTag("playerName")!.GetComponent<Text>()!;

    /// <summary>An object of the scene by name, active or not.</summary>
    public GameObject Object(string name)
    {
        foreach (var go in Scene.Objects)
            if (go.name == name && go.IsAlive()) return go;
        throw new InvalidOperationException($"no object named '{name}'");
    }

    /// <summary>The active object <paramref name="name"/> under the active object <paramref name="parent"/>.</summary>
    public GameObject Child(string parent, string name) => Scene.Find(parent)!.transform.Find(name)!.gameObject;

    public bool Shown(string name) => Object(name).activeInHierarchy;

    /// <summary>Chooses the player count, then types and confirms each name (null: confirmed without typing).</summary>
    public void Names(params string?[] names)
    {
        int n = names.Length;
        D.Click(countButtons[n - 2]);
        for (int k = 1; k <= n; k++) Name(n, k, names[k - 1]);
    }

    /// <summary>Types <paramref name="name"/> into player k's field of the panel for n players and presses its OK.</summary>
    public void Name(int n, int k, string? name)
    {
        var panel = panels[n - 2];
        if (name != null)
        {
            D.Tap(Child(panel, "Name" + k));
            D.Type(name);
            D.Step();
        }
        D.Click("Confirm" + k);
    }

    public string Greeting(int n, int k) => Child(panels[n - 2], "Greeting" + k).GetComponent<Text>()!.text;

    /// <summary>Names, "Next", the mode, "Play": the first turn runs.</summary>
    public void Start(string mode, params string?[] names)
    {
        Names(names);
        D.Click("Next");
        D.Click(mode);
        D.Click("Play");
    }

    /// <summary>Puts a trigger with <paramref name="tag"/> where the avatar is; the physics reports the contact.</summary>
    public GameObject Touch(string tag)
    {
        var go = Scene.Create(tag);
        go.tag = tag;
        go.transform.position = Player.transform.position;
        go.AddComponent<BoxCollider>().isTrigger = true;
        D.Step();
        return go;
    }

    public void Touch(string tag, int times)
    {
        for (int i = 0; i < times; i++) Touch(tag);
    }

    /// <summary>A turn: <paramref name="gates"/> score gates, <paramref name="gems"/> "Gem"s, then an obstacle; then
    /// "Play" on the panel between turns when another turn follows.</summary>
    public void Turn(int gates = 0, int gems = 0, bool playNext = true)
    {
        Touch("Score", gates);
        Touch("Gem", gems);
        Touch("Bloc");
        if (playNext && Run.gameLife > 0) D.Click("Play");
    }

    /// <summary>The ranking rows shown: rank, result and name, top first, with their heights.</summary>
    public List<(string rank, string result, string name, float y)> Ranking(string table)
    {
        var container = Object(table).transform.Find(RankingTable.ContainerName)!;
        var rows = new List<(string, string, string, float)>();
        foreach (var row in container.Children)
        {
            if (!row.gameObject.activeSelf) continue;
            string Cell(string c) => row.Find(c)!.gameObject.GetComponent<Text>()!.text;
            rows.Add((Cell(RankingTable.PosTextName), Cell(RankingTable.ScoreTextName), Cell(RankingTable.NameTextName),
                ((RectTransform)row).anchoredPosition.Y));
        }
        return rows;
    }

    /// <summary>Skips the video that the end of the tournament asks for, and lets its notice arrive.</summary>
    public void SkipVideo()
    {
        D.Click("Skip");
        D.Step();
    }

    public string Winner => Object("WinnerText").GetComponent<Text>()!.text;

    public void Dispose() => D.Dispose();
}
