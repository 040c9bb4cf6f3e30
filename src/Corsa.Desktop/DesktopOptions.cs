namespace Corsa.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window width in pixels (portrait phone shape by default).</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Corsa";
    /// <summary>Start covering the whole monitor (borderless); F11 or Alt+Enter toggles it while playing.</summary>
    public bool Fullscreen { get; set; }
    public const int DefaultFps = 60;
    /// <summary>Frames per second the window aims for (with vsync on top); 0 runs uncapped, without vsync.</summary>
    public int TargetFps { get; set; } = DefaultFps;
    /// <summary>The TrueType font for every text; Raylib's built-in font when it is missing.</summary>
    public string FontPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
    /// <summary>Whether the edges of the 3D picture and the panels are smoothed by 4x multisampling: by default
    /// with a hardware renderer and not on a software rasteriser, where it costs several times the CPU of a
    /// frame (see <see cref="Multisampling"/>).</summary>
    public AntialiasMode Antialiasing { get; set; } = AntialiasMode.Auto;
    /// <summary>Open the sound device; off runs silent (tests, machines without sound).</summary>
    public bool Audio { get; set; } = true;
}

/// <summary>The window's anti-aliasing: chosen from the renderer, or forced on or off.</summary>
public enum AntialiasMode { Auto, On, Off }
