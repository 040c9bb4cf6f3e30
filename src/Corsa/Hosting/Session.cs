using System.Numerics;
using System.Runtime.ExceptionServices;
using Corsa.Cli;
using Corsa.Dumping;
using Corsa.Engine.Hosting;
using Corsa.Recording;
using Corsa.Scripting;
using Corsa.Game.Progress;

namespace Corsa.Hosting;

/// <summary>One run of the game as the command line asked for it: a window or headless, driven by the player,
/// a script, the autopilot or a replay, optionally recorded; a dump and a screenshot at the end.</summary>
public sealed class Session : IScriptHost, IDisposable
{
    readonly SessionOptions options;
    readonly TextWriter stderr;
    readonly Replayer? replayer;
    Recorder? recorder;
    readonly Autopilot.Autopilot autopilot = new();
    readonly ExitSignals signals = new();
    readonly FrameStats? stats;
    readonly TextWriter stdout;
    bool autopilotOn;

    public GameHost Host { get; }
    public DrivenPlatform Platform { get; }
    public InjectedInput Input => Platform.Injected;
    public double GameTime => Platform.GameTime;
    public float NominalFrameTime => Platform.NominalFrameTime;
    public long FramesRun { get; private set; }

    Session(SessionOptions options, IPlatform backend, Replayer? replayer, Action<SceneManager> registerScenes, TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        if (options.Stats) stats = new FrameStats();
        this.options = options;
        this.stderr = stderr;
        this.replayer = replayer;
        Platform = new DrivenPlatform(backend);
        Host = new GameHost(Platform, new HostOptions
        {
            // A replay starts from the recorded store and never touches the saved progress.
            DataDir = replayer != null ? null : options.DataDir,
            Seed = replayer?.Header.Seed ?? options.Seed,
            LogToConsole = !options.Headless,
        });
        if (options.Headless || replayer != null) Host.App.LaunchBrowser = false;
        // Without a window the log goes to its file only; the game's errors still show on standard error.
        if (options.Headless)
            Host.Log.Written += e => { if (e.Level == LogLevel.Error) stderr.WriteLine($"corsa: game error: {e.Message}"); };
        // A window session starts on the game's tunes and effects after its first frame (see Run).
        if (registerScenes == SceneCatalog.RegisterAll && backend is Corsa.Desktop.DesktopPlatform) SceneCatalog.Register(Host.Scenes);
        else registerScenes(Host.Scenes);
        if (replayer == null)
        {
            if (Host.Store.SaveProblem is { } why) stderr.WriteLine($"corsa: progress will not be saved: {why}");
            if (registerScenes == SceneCatalog.RegisterAll) StoredProgress.Repair(Host.Store, Host.Log);
            if (!options.Headless) SaveNotice.Attach(Host);
        }
        this.window = backend as Corsa.Desktop.DesktopPlatform;
    }

    // The window was put where the preferences say: only then is where it is at the end the player's.
    bool placed;

    // The window of a window session (null headless).
    readonly Corsa.Desktop.DesktopPlatform? window;

    // The window whose place, size and mode are the player's preferences (none headless or in a replay).
    Corsa.Desktop.DesktopPlatform? desktop => replayer == null ? window : null;

    /// <summary>Runs the whole session; the exit code: 0 success, 1 an expectation failed, 2 bad input.</summary>
    public static int Run(SessionOptions options, Action<SceneManager> registerScenes, TextWriter stdout, TextWriter stderr)
    {
        Script? script = null;
        Replayer? replayer = null;
        try
        {
            if (options.Script != null) script = ScriptParser.ParseFile(options.Script);
            if (options.Replay != null) replayer = Replayer.Load(options.Replay);
        }
        catch (ScriptParseException e) { return Bad(stderr, e.Message); }
        catch (RecordingException e) { return Bad(stderr, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Bad(stderr, $"cannot read the script '{options.Script}': {e.Message}");
        }

        if (replayer?.Warning != null) stderr.WriteLine($"corsa: warning: {replayer.Warning}");
        if (replayer != null && replayer.Header.Build != CommandLine.Version)
            stderr.WriteLine($"corsa: warning: '{options.Replay}' was recorded by corsa {replayer.Header.Build}, this is {CommandLine.Version}: the replay may differ");
        if (replayer != null)
            options = options with { Width = replayer.Header.Width, Height = replayer.Header.Height, FrameTime = replayer.Header.FrameTime, Seed = replayer.Header.Seed, Scene = replayer.Header.Scene };

        // One game per data folder (a replay never touches it).
        DataFolderLock? folderLock = null;
        if (replayer == null)
        {
            folderLock = DataFolderLock.Take(options.DataDir, out var busy);
            if (folderLock == null)
                return Bad(stderr, $"{busy}; a second game there would overwrite its progress (another folder: --data-dir DIR)");
        }
        using var heldLock = folderLock;

        if (options.Headless)
        {
            Session session;
            var headless = new HeadlessPlatform(options.Width, options.Height, options.FrameTime);
            try { session = new Session(options, headless, replayer, registerScenes, stdout, stderr); }
            catch
            {
                headless.Dispose();
                throw;
            }
            return session.Finish(script, null);
        }

        var window = WindowBackend.Make(options.Width, options.Height, options.Fps, out var why, options.Antialias);
        if (window == null) return Bad(stderr, $"cannot open a window: {why}");
        // While the window opens (most of a launch), a worker opens the sound device and makes the game ready: the
        // host with its log, store and preferences, and the first scene built and woken. It is the only thread
        // that makes objects meanwhile, and it makes them in the order the window's thread would, so the objects'
        // numbers and the particles' seeds are the same. A recorded session's first scene waits for the window:
        // the recording starts with the window's size and the store as that scene found it.
        Session? made = null;
        int ended = Continue;
        bool begun = false;
        bool gameScenes = registerScenes == SceneCatalog.RegisterAll;
        if (gameScenes) SceneCatalog.Hold();
        ExceptionDispatchInfo? failed = null;
        // A thread of its own: the thread pool is started by the worker (the font), not on the way to the window.
        var worker = new Thread(() =>
        {
            try
            {
                window.StartFont();
                window.OpenSound();
                made = new Session(options, window, replayer, registerScenes, stdout, stderr);
                if (options.Record == null)
                {
                    ended = made.Begin(script);
                    begun = true;
                }
                Corsa.Desktop.DesktopPlatform.PrepareFrames();
            }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "Corsa start" };
        worker.Start();
        var closed = WindowBackend.Open(window);
        worker.Join();
        if (failed != null || closed != null)
        {
            if (made != null) made.Dispose();
            else window.Dispose();
            // With the window open, the worker's failure is thrown on as it was thrown there.
            if (closed == null) failed!.Throw();
            Bad(stderr, $"cannot open a window: {closed}");
            // Without a window nothing of the game would have run: the window is what gets reported, this after it.
            if (failed != null) stderr.WriteLine($"corsa: the game failed to start meanwhile: {failed.SourceException}");
            return CorsaApp.BadInput;
        }
        var ours = made!;
        if (gameScenes) ours.Host.FrameEnded += ours.WarmUpAfterTheFirstFrame;
        ours.Shown(script != null);
        return ours.Finish(script, begun ? ended : null);
    }

    /// <summary>The game's tunes and effects are made on threads of their own, which slow a window's opening and its
    /// first frame: a window session starts on them once that frame is drawn.</summary>
    void WarmUpAfterTheFirstFrame(GameHost host)
    {
        host.FrameEnded -= WarmUpAfterTheFirstFrame;
        SceneCatalog.WarmUp();
    }

    /// <summary>What <see cref="Begin"/> returns when the session goes on to its frames.</summary>
    const int Continue = -1;

    /// <summary>Puts the window where the preferences say, now that it is open (a replay's stays as recorded), and
    /// ends the session when the display goes away.</summary>
    void Shown(bool scripted)
    {
        if (desktop is { } shown)
        {
            WindowPreferences.Apply(shown, Host, (options.Width, options.Height), options.SizeGiven);
            placed = true;
        }
        // A display that goes away leaves no window to finish on: the session saves and ends there.
        Corsa.Desktop.DesktopPlatform.ConnectionLost = () => EndOnLostDisplay(scripted);
    }

    /// <summary>Begins the session unless it already has (<paramref name="begun"/>: what <see cref="Begin"/>
    /// returned), plays it, ends it, and says how it went.</summary>
    int Finish(Script? script, int? begun)
    {
        int code;
        try
        {
            code = begun ?? Begin(script);
            if (code == Continue) code = Play(script);
        }
        finally { Dispose(); }
        // The final save happens as the session ends: a headless run whose progress did not reach the disk
        // must not report success.
        if (replayer == null && !Host.Store.IsSaved)
        {
            stderr.WriteLine($"corsa: progress was not saved: {Host.Store.SaveProblem ?? "the last save failed"}");
            if (options.Headless && code == CorsaApp.Success) code = CorsaApp.NotSaved;
        }
        return code;
    }

    /// <summary>The connection to the display broke: no X call can be made any more, so the session ends here,
    /// as a close ends it: the recording is closed and the store saved. A script cut short fails.</summary>
    int EndOnLostDisplay(bool scripted)
    {
        stderr.WriteLine("corsa: the connection to the display was lost; the game ends");
        recorder?.Close();
        Host.Dispose();
        return scripted ? CorsaApp.ExpectationFailed : CorsaApp.Success;
    }

    static int Bad(TextWriter stderr, string message)
    {
        stderr.WriteLine($"corsa: {message}");
        return CorsaApp.BadInput;
    }

    /// <summary>Everything before the first frame: the first scene named and checked, a replay's store put in
    /// place, the recording begun, and the first scene built and woken. An exit code when the session ends there,
    /// else <see cref="Continue"/>.</summary>
    int Begin(Script? script)
    {
        var scene = options.Scene ?? SceneCatalog.DefaultOf(Host.Scenes);
        if (scene == null) return Bad(stderr, "this build has no scenes");
        if (!Host.Scenes.Has(scene))
            return Bad(stderr, $"unknown scene '{scene}' (scenes: {string.Join(", ", Host.Scenes.Names)})");

        if (replayer != null)
        {
            foreach (var kv in new List<KeyValuePair<string, object>>(Host.Store.Entries())) Host.Store.DeleteKey(kv.Key);
            foreach (var kv in replayer.Header.Store)
            {
                if (kv.Value is int i) Host.Store.SetInt(kv.Key, i); else Host.Store.SetString(kv.Key, kv.Value.ToString() ?? "");
            }
            foreach (var kv in replayer.Header.Preferences ?? [])
            {
                switch (kv.Value)
                {
                    case int i: Host.Preferences.SetInt(kv.Key, i); break;
                    case float f: Host.Preferences.SetFloat(kv.Key, f); break;
                    case bool b: Host.Preferences.SetBool(kv.Key, b); break;
                    case IReadOnlyList<string> list: Host.Preferences.SetStrings(kv.Key, list); break;
                    default: Host.Preferences.SetString(kv.Key, kv.Value.ToString() ?? ""); break;
                }
            }
            replayer.Attach(Host);
            Platform.Source = replayer;
        }
        if (options.Record != null)
        {
            try
            {
                recorder = new Recorder(options.Record, new RecordingHeader(CommandLine.Version, options.Seed, scene,
                    Platform.ScreenWidth, Platform.ScreenHeight, Platform.NominalFrameTime, new List<KeyValuePair<string, object>>(Host.Store.Entries()),
                    new List<KeyValuePair<string, object>>(Host.Preferences.Entries())));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Bad(stderr, $"cannot write the recording '{options.Record}': {e.Message}");
            }
            Platform.Sink = recorder;
        }

        Autopilot = options.Autopilot;
        if (script != null) Platform.Injecting = true;
        Host.Start(scene);
        return Continue;
    }

    /// <summary>The frames, until the session ends, then the dump and the screenshot; the exit code.</summary>
    int Play(Script? script)
    {
        int code = CorsaApp.Success;
        if (script != null)
        {
            var runner = new ScriptRunner(script, this);
            if (!runner.Run())
            {
                stderr.WriteLine($"corsa: {runner.Failure}");
                code = runner.FailedOnBadInput ? CorsaApp.BadInput : CorsaApp.ExpectationFailed;
            }
        }
        else
        {
            while (Step()) { }
        }
        if (this.window is { WindowLost: true })
            Host.Log.Warning("The window was destroyed from outside; the game ends as a close ends it");

        replayer?.Finish();
        recorder?.Close();
        if (stats != null)
        {
            stdout.Write(stats.Report());
            if (window != null) stdout.WriteLine($"anti-aliasing: {window.Antialiasing}");
        }

        if (options.Dump != null && !TryDump(options.Dump)) code = CorsaApp.BadInput;
        if (options.Screenshot != null && !Platform.TakeScreenshot(options.Screenshot))
        {
            stderr.WriteLine($"corsa: cannot write the screenshot '{options.Screenshot}'");
            code = CorsaApp.BadInput;
        }
        return code;
    }

    bool TryDump(string file)
    {
        try
        {
            StateDump.WriteFile(Host, file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"corsa: cannot write the dump '{file}': {e.Message}");
            return false;
        }
    }

    // ---- IScriptHost ----

    public bool Step()
    {
        if (Host.QuitRequested || Platform.CloseRequested || signals.Requested) return false;
        if (options.Frames is { } limit && FramesRun >= limit) return false;
        if (replayer != null && replayer.Done) return false;
        if (autopilotOn && !AutopilotSuspended) autopilot.BeforeFrame(Host, Input);
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.RunFrame();
        FramesRun++;
        stats?.FrameEnded(window?.WorkBegan ?? began, Host.ActiveScene);
        return true;
    }

    public string EndReason =>
        Host.QuitRequested ? "the game quit"
        : Platform.CloseRequested ? "the window was closed"
        : signals.Requested ? "a signal asked the game to end"
        : replayer != null && replayer.Done ? "the recording ended"
        : "frame limit reached";

    public void SetInt(string key, int value) { Host.Store.SetInt(key, value); recorder?.Action(RecordedAction.ForSetInt(key, value)); }
    public void SetString(string key, string value) { Host.Store.SetString(key, value); recorder?.Action(RecordedAction.ForSetString(key, value)); }
    public void Delete(string key) { Host.Store.DeleteKey(key); recorder?.Action(RecordedAction.ForDelete(key)); }
    public void Load(string scene) { Host.Scenes.LoadScene(scene); recorder?.Action(RecordedAction.ForLoad(scene)); }

    public bool Autopilot
    {
        get => autopilotOn;
        set
        {
            if (autopilotOn == value) return;
            autopilotOn = value;
            if (value) { Platform.Injecting = true; autopilot.Reset(); }
            else if (Input.IsDown()) Input.Lift();
        }
    }

    public bool AutopilotSuspended { get; set; }

    public void Screenshot(string file)
    {
        if (Platform.IsHeadless)
        {
            stderr.WriteLine($"corsa: warning: screenshot '{file}' skipped: a headless run has no window");
            return;
        }
        if (!Platform.TakeScreenshot(file)) throw new ScriptFailure($"cannot write the screenshot '{file}'", badInput: true);
    }

    public void Dump(string file)
    {
        if (Corsa.Cli.FileNames.WriteProblem(file) is { } why) throw new ScriptFailure($"cannot write the dump '{file}': {why}", badInput: true);
        try { StateDump.WriteFile(Host, file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFailure($"cannot write the dump '{file}': {e.Message}", badInput: true);
        }
    }

    public Vector2? ButtonCentre(Component control) => UiReach.PressPoint(Host, control.gameObject);

    public void Dispose()
    {
        signals.Dispose();
        if (placed) WindowPreferences.Save(desktop!, Host.Preferences);
        recorder?.Close();
        Host.Dispose();
        Platform.Dispose();
    }
}
