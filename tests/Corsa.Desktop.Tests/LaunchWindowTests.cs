using Corsa.Cli;

namespace Corsa.Desktop.Tests;

/// <summary>A window session makes the game ready on a worker while its window opens: what fails there fails the
/// launch as it would on the window's own thread, and the first frame sees the window as it came up.</summary>
[Collection("Window")]
public sealed class LaunchWindowTests(Display display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-launch-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    /// <summary>Notes the screen it was woken with and the one its first frame saw.</summary>
    sealed class ScreenProbe : Behaviour
    {
        public List<(int W, int H)> seen = new();
        protected override void Awake() => seen.Add((Screen.width, Screen.height));
        protected override void Update()
        {
            if (seen.Count == 1) seen.Add((Screen.width, Screen.height));
        }
    }

    readonly List<(int W, int H)> seen = new();

    void Scenes(SceneManager scenes)
    {
        scenes.Register("Seen", s => s.Create("Probe").AddComponent<ScreenProbe>().seen = seen);
        scenes.Register("Broken", _ => throw new InvalidOperationException("the first scene cannot be built"));
    }

    int Launch(Action<SceneManager> scenes, params string[] args)
    {
        var all = new List<string> { "--data-dir", P("data"), "--no-antialias" };
        all.AddRange(args);
        return CorsaApp.Run(all.ToArray(), TextWriter.Null, TextWriter.Null, scenes);
    }

    public static TheoryData<string> Failures => new() { "registering the scenes", "building the first scene" };

    [SkippableTheory]
    [MemberData(nameof(Failures))]
    public void AFailureWhileTheWindowOpensEndsTheLaunchWithItsOwnExceptionAndClosesTheWindow(string failing)
    {
        display.Require();
        Action<SceneManager> scenes = failing == "registering the scenes"
            ? _ => throw new InvalidOperationException("the scenes cannot be registered")
            : Scenes;
        var e = Assert.Throws<InvalidOperationException>(() => Launch(scenes, "--scene", "Broken", "--frames", "3"));
        Assert.Equal(failing == "registering the scenes" ? "the scenes cannot be registered" : "the first scene cannot be built", e.Message);
        // Thrown on, not wrapped: the trace still starts where it was thrown.
        Assert.Contains(nameof(LaunchWindowTests), e.StackTrace!.Split('\n')[0]);

        // The window and the data folder were let go: the next launch opens its own and plays.
        Assert.Equal(0, Launch(Scenes, "--scene", "Seen", "--frames", "2"));
        Assert.Equal(2, seen.Count);
    }

    [SkippableFact]
    public void TheFirstSceneWakesAtTheAskedSizeAndItsFirstFrameSeesTheWindowWhereThePreferencesPutIt()
    {
        display.Require();
        Directory.CreateDirectory(P("data"));
        File.WriteAllText(P("data/corsa-preferences.json"), """{ "windowWidth": 400, "windowHeight": 720 }""");
        Assert.Equal(0, Launch(Scenes, "--scene", "Seen", "--frames", "2"));
        Assert.Equal([(540, 960), (400, 720)], seen);
    }
}
