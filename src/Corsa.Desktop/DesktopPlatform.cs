using System.Diagnostics;
using System.Runtime.CompilerServices;
using Corsa.Engine.Hosting;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// The game in a native window: Raylib for the window, 3D drawing, UI painting, input and sound.
/// <code>
/// using var platform = new DesktopPlatform(new DesktopOptions { Width = 540, Height = 960 });
/// using var host = new GameHost(platform, options);
/// ...register scenes...; host.Start("Menu"); host.Run();
/// </code>
/// A frame is presented when the next one begins, so <see cref="TakeScreenshot"/> between frames
/// captures exactly what the last frame drew.
/// </summary>
public sealed unsafe class DesktopPlatform : IPlatform
{
    readonly DesktopOptions options;
    readonly DesktopInput input = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    RaylibAudio? audio;
    FrameLimiter limiter = null!;
    bool windowOpen;
    readonly DebugOverlay overlay = new();
    SceneRenderer? renderer;
    readonly ParticlePainter particles = new();
    FontSet? fonts;
    // The font as it is rasterised away from the window's thread (see StartFont).
    Task<FontSet.Prepared?>? fontLoading;
    UiPainter? painter;
    bool frameOpen;
    bool firstFrame = true;
    // Alt was down when the last frame read the keys.
    bool altHeld;
    double lastReal;
    bool disposed;
    // The scene the last frame drew and the host that drew it; the frames left until the heap is trimmed after a new
    // one was drawn, and whether the managed heap is collected then too (for the first scene, see Collect).
    Scene? drawnScene;
    GameHost? drawnHost;
    int trimIn;
    bool collectAtTrim;

    /// <summary>Opens the window and the sound device at once.</summary>
    public DesktopPlatform(DesktopOptions? options = null) : this(options ?? new DesktopOptions(), openNow: true) { }

    DesktopPlatform(DesktopOptions options, bool openNow)
    {
        this.options = options;
        if (OperatingSystem.IsLinux() && !NativeEnvironment.Has("DISPLAY") && !NativeEnvironment.Has("WAYLAND_DISPLAY"))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set)");
        NativeHeap.Configure();
        // The sound device's probe, which may run on another thread while the window opens, lowers this to errors
        // while it probes and then sets it back: the window's own warnings may go unsaid meanwhile.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!openNow) return;
        StartFont();
        OpenWindow();
        OpenSound();
    }

    /// <summary>
    /// A window platform whose window and sound device open later, each on its own call (<see cref="OpenWindow"/>,
    /// <see cref="OpenSound"/>): the game can be made ready on another thread while the window opens. Until the
    /// window is open, the screen is the size the window is asked for.
    /// </summary>
    public static DesktopPlatform Unopened(DesktopOptions options) => new(options, openNow: false);

    /// <summary>Starts rasterising the font on the thread pool: it needs no window until its atlas is uploaded, so it
    /// is done while the window opens (the first frame waits for it, and starts it if nothing did).</summary>
    public void StartFont() => fontLoading ??= FontSet.PrepareAsync(options.FontPath);

    /// <summary>Opens the sound device (or finds there is none). It needs no window and may run on any thread, as
    /// long as nothing plays before it returns.</summary>
    public void OpenSound()
    {
        if (audio != null) return;
        audio = new RaylibAudio(options.Audio);
        ResidentLibraries.KeepLoaded();
    }

    /// <summary>Opens the window. The window's thread is the one that draws: it must call every later frame.</summary>
    public void OpenWindow()
    {
        if (windowOpen) return;
        // Uncapped means no vsync either: the frame rate then shows what a frame costs.
        var flags = options.TargetFps > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        windowOpen = true;
        // The window has one sample a pixel; smooth edges, when chosen, come from an offscreen framebuffer.
        multisampling = Multisampling.Choose(options.Antialiasing);
        WindowLoss.Install();
        // Escape belongs to the game (pause, back); only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window library's own cap waits partly by spinning; ours sleeps.
        Raylib.SetTargetFPS(0);
        limiter = new FrameLimiter(options.TargetFps);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        quickClicks = QuickClickWatcher.TryOpen();
        input.Watch(quickClicks);
        JitScratch.Start();
        // What the window loaded stays loaded after it closes (see ResidentLibraries). Nothing needs that before the
        // window closes, so the main thread goes on to its first frame meanwhile.
        keepingLoaded = Task.Run(ResidentLibraries.KeepLoaded);
    }

    Task keepingLoaded = Task.CompletedTask;

    /// <summary>Compiles now, on the calling thread, the code of a frame that would otherwise be compiled on the
    /// window's thread during the first frame: the native input loops, which are compiled optimised at their first
    /// call (see <see cref="DesktopInput"/>); and the generic code the first frame and the window's placing use over
    /// value types (lists and maps of them, spans of vectors), which is in no image compiled ahead of time: the
    /// collections' own assemblies never use those instantiations, and ours may not hold code for another
    /// assembly's generics. Each is used here once, on nothing the game holds (no game object is made). For a
    /// thread that waits for the window anyway. The native build has all of it compiled already.</summary>
    public static void PrepareFrames()
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        RuntimeHelpers.PrepareMethod(typeof(DesktopInput).GetMethod(nameof(DesktopInput.Read))!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(QuickClickWatcher).GetMethod(nameof(QuickClickWatcher.TakeQuickClick))!.MethodHandle);
        var monitors = new List<(int, int, int, int)>();
        monitors.Add(default);
        _ = monitors[0].Item1 + monitors.Count;
        var ui = new List<UiDrawItem>(1) { default };
        _ = ui[0].Equals(ui[ui.Count - 1]);
        ui.Clear();
        new Dictionary<string, float>(StringComparer.Ordinal).TryGetValue("", out _);
        SceneRenderer.PrepareCode();
        MeshCache.PrepareCode();
    }

    QuickClickWatcher? quickClicks;
    Multisampling multisampling = null!;

    /// <summary>Anti-aliasing as chosen and why, as the log gives it: "4x (hardware renderer ...)", "off (software
    /// renderer llvmpipe)", "off (turned off)".</summary>
    public string Antialiasing => multisampling.Choice;

    /// <summary>Frames are drawn multisampled and resolved into the window.</summary>
    public bool Multisampled => multisampling.Wanted;

    internal Multisampling Multisampling => multisampling;

    public DesktopOptions Options => options;
    public bool IsHeadless => false;
    public int ScreenWidth => windowOpen ? Raylib.GetScreenWidth() : options.Width;
    public int ScreenHeight => windowOpen ? Raylib.GetScreenHeight() : options.Height;
    public float NominalFrameTime => 1f / (options.TargetFps > 0 ? options.TargetFps : DesktopOptions.DefaultFps);
    /// <summary>The player closed the window, or it was destroyed from outside (<see cref="WindowLost"/>).</summary>
    public bool CloseRequested => WindowLoss.Lost || Raylib.WindowShouldClose();

    /// <summary>The window was destroyed from outside or its X connection failed: the game ends as a close ends it.</summary>
    public bool WindowLost => WindowLoss.Lost;

    /// <summary>What to do when the connection to the display breaks, after which nothing of the window can be
    /// used: save, and return the exit code.</summary>
    public static Func<int>? ConnectionLost { set => WindowLoss.ConnectionLost = value; }
    public IAudioOutput Audio => audio ?? throw new InvalidOperationException("The sound device is not open yet (OpenSound)");

    /// <summary>Objects drawn in the 3D pass of the last frame (for measurements and tests).</summary>
    public int DrawnObjects => renderer?.DrawnLastFrame ?? 0;
    /// <summary>Meshes sent to the graphics card since the window opened.</summary>
    public int MeshUploads => renderer?.MeshUploads ?? 0;
    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles => particles.DrawnLastFrame;
    /// <summary>UI images and texts painted in the last frame.</summary>
    public int PaintedElements => painter?.PaintedLastFrame ?? 0;
    /// <summary>The shipped font could not be loaded and Raylib's own is used.</summary>
    public bool UsingFallbackFont => fonts?.isFallback ?? false;

    public FrameTiming BeginFrame()
    {
        // Waits for the frame's turn, then presents the previous frame and polls the window's events: the input
        // is read after the wait, not before it.
        limiter.Wait();
        WorkBegan = Stopwatch.GetTimestamp();
        if (frameOpen)
        {
            multisampling.Resolve();
            Raylib.EndDrawing();
            frameOpen = false;
        }
        else Raylib.PollInputEvents();
        if (drawnScene != null && drawnHost!.ActiveScene != drawnScene) Collect();
        if (trimIn > 0 && --trimIn == 0)
        {
            if (collectAtTrim) Collect();
            NativeHeap.Trim();
        }

        overlay.FrameBegan();
        double now = clock.Elapsed.TotalSeconds;
        float real = (float)(now - lastReal);
        lastReal = now;
        float game = real;
        if (firstFrame || game <= 0f)
        {
            game = NominalFrameTime;
            if (firstFrame) real = NominalFrameTime;
            firstFrame = false;
        }

        audio?.Update();
        return new FrameTiming(game, real);
    }

    /// <summary>When the current frame's work began (<see cref="Stopwatch.GetTimestamp"/>): after its wait for its
    /// turn, before the last frame is presented.</summary>
    public long WorkBegan { get; private set; }

    /// <summary>The compacting collections the window ran to hand back what a scene's loading left behind.</summary>
    public int Collections { get; private set; }

    /// <summary>
    /// Hands back what a scene's loading left behind. Building it left megabytes of garbage (the objects of the scene
    /// before, the stocks made ahead, the store's reading), and a game whose frames allocate nothing never collects
    /// again on its own: one compacting collection hands the free memory back to the system. It takes a frame's
    /// worth of time or more, so it runs where the player cannot see a frame stand still: at the start of the frame
    /// after the load, while the picture on screen is the load frame's, which the fade to the next scene has made
    /// black. The first scene is built before the first frame and fades in from black; its collection waits for the
    /// trim, so that the launch's first frame is no longer for it.
    /// </summary>
    void Collect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Collections++;
    }

    public void ReadInput(InputSnapshot snapshot) => input.Read(snapshot, Raylib.GetScreenHeight());

    /// <summary>The window's own keys, whoever pressed them: F11 or Alt+Enter, the whole monitor and back; F3, the
    /// frame figures. The game sees these keys too.</summary>
    public void ActOnKeys(InputSnapshot keys)
    {
        // Alt counts when it was held on the last frame as well: Enter pressed and Alt let go within one frame
        // leave Alt up by the time the frame reads the keys.
        bool altNow = keys.keysHeld[(int)KeyCode.LeftAlt] || keys.keysHeld[(int)KeyCode.RightAlt];
        bool alt = altNow || altHeld;
        altHeld = altNow;
        if (keys.keysPressed[(int)KeyCode.F11] || (alt && keys.keysPressed[(int)KeyCode.Return]))
            ToggleFullscreen();
        if (keys.keysPressed[(int)KeyCode.F3]) overlay.Visible = !overlay.Visible;
    }

    /// <summary>The F3 read-out of frame figures is showing.</summary>
    public bool OverlayVisible { get => overlay.Visible; set => overlay.Visible = value; }

    /// <summary>Borderless over the whole monitor, or back to the window it was.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Covers the whole monitor or not.</summary>
    public void SetFullscreen(bool on)
    {
        if (IsFullscreen != on) ToggleFullscreen();
    }

    /// <summary>The window's top-left corner on the desktop, in pixels.</summary>
    public (int X, int Y) WindowPosition
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    /// <summary>Moves and sizes the window (not while it covers the monitor).</summary>
    public void PlaceWindow(int x, int y, int width, int height)
    {
        Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The smallest window the game lays out readably.</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>The desktop's monitors: where each lies and how big it is, in pixels.</summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)> Monitors
    {
        get
        {
            var list = new List<(int, int, int, int)>();
            int n = Raylib.GetMonitorCount();
            for (int i = 0; i < n; i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                list.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return list;
        }
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Render(GameHost host)
    {
        // Nothing can be drawn into a window that is gone; the frame loop ends at the next check.
        if (WindowLoss.Lost) return;
        overlay.UpdateEnded();
        if (frameOpen)
        {
            multisampling.Resolve();
            Raylib.EndDrawing();
        }
        renderer ??= new SceneRenderer();
        if (fonts == null)
        {
            StartFont();
            fonts = new FontSet(fontLoading!.Result, options.FontPath, host.Log);
            painter = new UiPainter(fonts);
            multisampling.TakeNews();
            host.Log.Info($"Anti-aliasing: {multisampling.Choice}");
        }
        else if (multisampling.TakeNews() is { } news) host.Log.Warning(news);
        // A new scene's first frames upload its meshes through blocks the driver frees at once: three frames after it
        // was first drawn, the C heap's free pages go back (a fraction of a millisecond).
        if (host.ActiveScene != drawnScene)
        {
            collectAtTrim = drawnScene == null;
            drawnScene = host.ActiveScene;
            drawnHost = host;
            trimIn = 3;
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        multisampling.Begin();
        frameOpen = true;
        var cam = SceneRenderer.ViewCamera(host);
        Raylib.ClearBackground(cam != null ? SceneRenderer.ToRl(cam.backgroundColor) : new Raylib_cs.Color(0, 0, 0, 255));
        // The sky: from its top colour at the top of the screen to the horizon's colour at the row where the bent
        // ground meets it (where the haze has turned the ground into that same colour), or halfway down without one.
        // It is opaque, so it is drawn without blending: on a software rasteriser that halves its cost.
        if (cam != null && cam.skyTopColor.a > 0f)
        {
            var eye = cam.transform;
            float? horizon = ViewMath.HorizonRow(eye.position, eye.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane,
                host.Shaders.GetGlobalFloat(WorldShader.Curvature) * WorldShader.BendScale, w, h);
            int skyRows = horizon is { } row ? Math.Max(1, (int)MathF.Ceiling(row)) : h / 2;
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, w, skyRows, SceneRenderer.ToRl(cam.skyTopColor.WithAlpha(1f)), SceneRenderer.ToRl(cam.backgroundColor.WithAlpha(1f)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        renderer.Draw(host, cam, w, h);
        particles.Draw(host, cam, w, h);
        painter!.Paint(host, w, h);
        overlay.Paint(fonts.font, renderer.DrawCalls, multisampling.Short, w);
    }

    /// <summary>Writes the last drawn frame as a PNG (the directory is created); false if there is none yet or it failed.</summary>
    public bool TakeScreenshot(string path)
    {
        if (!frameOpen || WindowLoss.Lost) return false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A multisampled frame is resolved into the window first, so the picture read is the one the player sees.
        multisampling.Resolve();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (frameOpen) { multisampling.Resolve(); Raylib.EndDrawing(); frameOpen = false; }
        renderer?.Dispose();
        multisampling?.Dispose();
        if (fonts != null) fonts.Dispose();
        else if (fontLoading is { } loading)
        {
            // Without a window the window library may be missing too, and the font's preparation failed with it:
            // the window that could not open is what gets reported.
            ((IAsyncResult)loading).AsyncWaitHandle.WaitOne();
            if (windowOpen || loading.IsCompletedSuccessfully) FontSet.Release(loading.Result);
        }
        keepingLoaded.Wait();
        audio?.Dispose();
        quickClicks?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
    }
}
