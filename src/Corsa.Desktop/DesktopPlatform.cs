using System.Diagnostics;
using Corsa.Engine;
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
    readonly RaylibAudio audio;
    SceneRenderer? renderer;
    FontSet? fonts;
    UiPainter? painter;
    bool frameOpen;
    bool firstFrame = true;
    double lastReal;
    bool disposed;

    public DesktopPlatform(DesktopOptions? options = null)
    {
        this.options = options ?? new DesktopOptions();
        if (OperatingSystem.IsLinux() && !NativeEnvironment.Has("DISPLAY") && !NativeEnvironment.Has("WAYLAND_DISPLAY"))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Math.Max(1, this.options.Width), Math.Max(1, this.options.Height), this.options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        // Escape belongs to the game (pause, back); only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(1, this.options.TargetFps));
        Raylib.SetWindowMinSize(180, 320);
        if (this.options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        audio = new RaylibAudio(this.options.Audio);
    }

    public DesktopOptions Options => options;
    public bool IsHeadless => false;
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public float NominalFrameTime => 1f / Math.Max(1, options.TargetFps);
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IAudioOutput Audio => audio;

    /// <summary>Objects drawn in the 3D pass of the last frame (for measurements and tests).</summary>
    public int DrawnObjects => renderer?.DrawnLastFrame ?? 0;
    /// <summary>UI images and texts painted in the last frame.</summary>
    public int PaintedElements => painter?.PaintedLastFrame ?? 0;
    /// <summary>The shipped font could not be loaded and Raylib's own is used.</summary>
    public bool UsingFallbackFont => fonts?.isFallback ?? false;

    public FrameTiming BeginFrame()
    {
        // Presents the previous frame: swap, wait for the frame's turn, poll the window's events.
        if (frameOpen)
        {
            Raylib.EndDrawing();
            frameOpen = false;
        }
        else Raylib.PollInputEvents();

        double now = clock.Elapsed.TotalSeconds;
        float real = (float)(now - lastReal);
        lastReal = now;
        float game = Raylib.GetFrameTime();
        if (firstFrame || game <= 0f)
        {
            game = NominalFrameTime;
            if (firstFrame) real = NominalFrameTime;
            firstFrame = false;
        }

        audio.Update();
        return new FrameTiming(game, real);
    }

    public void ReadInput(InputSnapshot snapshot)
    {
        input.Read(snapshot, Raylib.GetScreenHeight());
        // F11 or Alt+Enter: the whole monitor and back. The game sees these keys too.
        bool alt = snapshot.keysHeld[(int)KeyCode.LeftAlt] || snapshot.keysHeld[(int)KeyCode.RightAlt];
        if (snapshot.keysPressed[(int)KeyCode.F11] || (alt && snapshot.keysPressed[(int)KeyCode.Return]))
            ToggleFullscreen();
    }

    /// <summary>Borderless over the whole monitor, or back to the window it was.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Render(GameHost host)
    {
        if (frameOpen) Raylib.EndDrawing();
        renderer ??= new SceneRenderer();
        if (fonts == null)
        {
            fonts = new FontSet(options.FontPath, host.Log);
            painter = new UiPainter(fonts);
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        frameOpen = true;
        var cam = SceneRenderer.ViewCamera(host);
        Raylib.ClearBackground(cam != null ? SceneRenderer.ToRl(cam.backgroundColor) : new Raylib_cs.Color(0, 0, 0, 255));
        renderer.Draw(host, cam, w, h);
        painter!.Paint(host, w, h);
    }

    /// <summary>Writes the last drawn frame as a PNG (the directory is created); false if there is none yet or it failed.</summary>
    public bool TakeScreenshot(string path)
    {
        if (!frameOpen) return false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (frameOpen) { Raylib.EndDrawing(); frameOpen = false; }
        renderer?.Dispose();
        fonts?.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
