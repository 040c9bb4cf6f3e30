using Corsa.Engine.Timing;

namespace Corsa.Engine.Hosting;

/// <summary>Owns the frame loop and the services components reach through their object.</summary>
public sealed class GameHost : IDisposable
{
    public IPlatform Platform { get; }
    public HostOptions Options { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public SettingsStore Store { get; }
    /// <summary>The player's preferences (skins, and the like), in their own file next to the store.</summary>
    public Preferences Preferences { get; }
    /// <summary>The music and effects volumes every audio source obeys.</summary>
    public AudioMix Mix { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public IAdService Ads { get; set; }
    public AppServices App { get; }
    public ShaderGlobals Shaders { get; } = new();
    public Screen Screen { get; }
    public UiSystem Ui { get; }

    /// <summary>The scene that runs now.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Objects that outlive scene loads (the ad overlay, debugging aids).</summary>
    public Scene Persistent { get; }

    /// <summary>The one line a host without a sound device logs.</summary>
    public const string NoSoundDevice = "No sound device: the game runs silent";

    readonly InputSnapshot snapshot = new();
    double physicsOwed;
    readonly List<Exception> componentErrors = new();
    readonly Dictionary<Component, int> faultCounts = new(ReferenceEqualityComparer.Instance);

    /// <summary>The most component exceptions <see cref="ComponentErrors"/> keeps (the newest).</summary>
    public const int MaxKeptErrors = 100;

    /// <summary>A behaviour that has failed this many times is switched off: a fault every frame would
    /// otherwise fill the log and cost a stack trace each frame for the rest of the game.</summary>
    public const int FaultsBeforeSwitchOff = 10;
    bool disposed;

    /// <summary>Raised after each frame; recorders and script runners hook in here.</summary>
    public event Action<GameHost>? FrameEnded;

    public GameHost(IPlatform platform, HostOptions? options = null)
    {
        Platform = platform;
        Options = options ?? new HostOptions();
        Time.fixedDeltaTime = Options.FixedDeltaTime;
        Log = new Log(Options.DataDir, Options.LogToConsole);
        if (!platform.Audio.Available) Log.Info(NoSoundDevice);
        Random = new GameRandom(Options.Seed);
        Store = SettingsStore.Open(Options.DataDir, Log, Options.BackgroundSave);
        // A data folder that cannot be made has been reported once by the store; the preferences then stay in memory too.
        Preferences = Preferences.Open(Store.HasFolder ? Options.DataDir : null, Log, Options.BackgroundSave);
        Mix = new AudioMix(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        App = new AppServices(this);
        Screen = new Screen(platform);
        Ui = new UiSystem(this);
        Ads = new SimulatedAdService(this);
        Persistent = new Scene(this, "(persistent)");
        Persistent.Open();
    }

    /// <summary>The newest component exceptions, at most <see cref="MaxKeptErrors"/>.</summary>
    public IReadOnlyList<Exception> ComponentErrors => componentErrors;

    /// <summary>How many times <paramref name="c"/> has failed.</summary>
    public int FaultsOf(Component c) => faultCounts.TryGetValue(c, out var n) ? n : 0;

    /// <summary>Logs a component's first fault; later ones are counted, and a behaviour that keeps failing is
    /// switched off with one line that names it and says how often it failed.</summary>
    internal void ReportComponentError(Component c, Exception e)
    {
        if (faultCounts.Count > 256 && !faultCounts.ContainsKey(c))
            foreach (var dead in faultCounts.Keys.Where(k => !k.IsAlive()).ToList()) faultCounts.Remove(dead);
        int n = faultCounts[c] = FaultsOf(c) + 1;
        if (n == 1) Log.Error($"{ComponentException.Describe(c)} failed: {e.GetType().Name}: {e.Message}");
        if (componentErrors.Count >= MaxKeptErrors) componentErrors.RemoveAt(0);
        componentErrors.Add(e);
        if (n == FaultsBeforeSwitchOff && c is Behaviour or Animator && !c.destroyed)
        {
            if (c is Behaviour b) b.enabled = false;
            else ((Animator)c).enabled = false;
            Log.Error($"{ComponentException.Describe(c)} switched off after failing {n} times (the last time: {e.GetType().Name}: {e.Message})");
        }
        if (Options.RethrowComponentErrors) throw new ComponentException(c, e);
    }

    /// <summary>Loads the first scene now: builds it, wakes and starts its objects before the first frame.</summary>
    public void Start(string sceneName)
    {
        if (!Scenes.Has(sceneName)) throw new ArgumentException($"unknown scene '{sceneName}'", nameof(sceneName));
        // The first scene's Start sees the frame time the platform will use, like every later one.
        Time.frameDelta = Platform.NominalFrameTime;
        Time.realDelta = Platform.NominalFrameTime;
        LoadNow(sceneName);
    }

    /// <summary>One whole frame: input, physics steps, UI, Update, routines, LateUpdate, drawing, removals, loads.</summary>
    public void RunFrame()
    {
        var timing = Platform.BeginFrame();
        Time.BeginFrame(timing.GameDelta, timing.RealDelta);
        Screen.Refresh();

        // 1. input
        snapshot.Clear();
        Platform.ReadInput(snapshot);
        Platform.ActOnKeys(snapshot);
        Input.Apply(snapshot);

        // 2. physics steps
        physicsOwed += timing.GameDelta;
        float step = Time.fixedDeltaTime;
        int steps = 0;
        while (physicsOwed >= step - 1e-7 && steps < Options.MaxPhysicsStepsPerFrame)
        {
            physicsOwed -= step;
            steps++;
            Time.fixedTimeD += step;
            Time.RunFixedStep(this, static host => host.PhysicsStep());
        }
        if (physicsOwed >= step)
        {
            // Dropped, not owed: the physics clock jumps with the game clock, so that a wait or a delayed
            // call made in a later step is not measured against a game time that ran ahead of it.
            Time.fixedTimeD += physicsOwed;
            physicsOwed = 0;
        }

        // 3. pointer presses to the UI
        Ui.RoutePointer();

        // 4. Update, routines, delayed calls, animators
        ForScenes(static s => s.RunStarts());
        ForScenes(static s => s.RunUpdate());
        ForScenes(static s => s.Routines.Resume());
        ActiveScene?.Delayed.RunDue(Time.timeD);
        Persistent.Delayed.RunDue(Time.timeD);
        ForScenes(static s => Animator.AdvanceAll(s));

        // 5. LateUpdate
        ForScenes(static s => s.RunStarts());
        ForScenes(static s => s.RunLateUpdate());

        // 6. drawing
        Platform.Render(this);

        // 7. removals, then a requested load
        ActiveScene?.FlushDestroyed();
        Persistent.FlushDestroyed();
        if (Scenes.requested is { } next)
        {
            Scenes.requested = null;
            LoadNow(next);
        }
        Store.FrameEnded();
        Preferences.FrameEnded();
        FrameEnded?.Invoke(this);
    }

    /// <summary>One physics step; <see cref="GameTime.RunFixedStep"/> runs it with the step's clocks.</summary>
    void PhysicsStep()
    {
        ForScenes(static s => s.RunStarts());
        ForScenes(static s => s.RunFixedUpdate());
        // What FixedUpdate created starts before it can be touched by this step's contacts.
        ForScenes(static s => s.RunStarts());
        float step = Time.fixedDeltaTime;
        Physics.Step(ActiveScene, step);
        Physics.Step(Persistent, step);
        double now = Time.fixedTimeD;
        ActiveScene?.Delayed.RunDue(now);
        Persistent.Delayed.RunDue(now);
    }

    // A static lambda per phase keeps the frame free of allocations.
    void ForScenes(Action<Scene> phase)
    {
        if (ActiveScene != null) phase(ActiveScene);
        phase(Persistent);
    }

    void LoadNow(string name)
    {
        ActiveScene?.Unload();
        var scene = new Scene(this, name);
        ActiveScene = scene;
        Scenes.BuilderOf(name)(scene);
        scene.Open();
    }

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="maxFrames"/> have run.</summary>
    public void Run(long? maxFrames = null)
    {
        long n = 0;
        while (!App.QuitRequested && !Platform.CloseRequested && (maxFrames == null || n < maxFrames))
        {
            RunFrame();
            n++;
        }
    }

    public bool QuitRequested => App.QuitRequested;

    /// <summary>Ends the scenes (their objects stop being alive), saves the store and the preferences synchronously and closes the log.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ActiveScene?.Unload();
        Persistent.Unload();
        Store.Dispose();
        Preferences.Dispose();
        Log.Dispose();
    }
}

/// <summary>A component's exception, rethrown when the host is told to (tests).</summary>
public sealed class ComponentException(Component component, Exception inner)
    : Exception($"{Describe(component)} failed: {inner.Message}", inner)
{
    public Component Component { get; } = component;

    /// <summary>"Kind on 'object'", as error lines name a component.</summary>
    internal static string Describe(Component c) => $"{c.GetType().Name} on '{(c.destroyed ? "(destroyed)" : c.gameObject.name)}'";
}
