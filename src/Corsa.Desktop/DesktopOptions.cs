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
    /// <summary>Smooth the edges of the 3D picture and the panels with 4x multisampling. It costs the software
    /// rasteriser about two and a half times the CPU of a frame and still keeps 60 frames a second at 540x960;
    /// off for a weak machine.</summary>
    public bool Antialias { get; set; } = true;
    /// <summary>Open the sound device; off runs silent (tests, machines without sound).</summary>
    public bool Audio { get; set; } = true;
}
