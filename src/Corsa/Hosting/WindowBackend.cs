using Corsa.Desktop;
using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>Opens the desktop window backend.</summary>
public static class WindowBackend
{
    /// <summary>The window platform, or null with the reason when none can be opened.</summary>
    public static IPlatform? Open(int width, int height, int? fps, out string? error, bool? antialias = null)
    {
        error = null;
        try
        {
            return new DesktopPlatform(new DesktopOptions { Width = width, Height = height, TargetFps = fps ?? DesktopOptions.DefaultFps, Antialiasing = antialias switch { true => AntialiasMode.On, false => AntialiasMode.Off, null => AntialiasMode.Auto } });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            error = (e is TypeInitializationException && e.InnerException != null ? e.InnerException.Message : e.Message) + "; use --headless to run without a window";
            return null;
        }
    }
}
