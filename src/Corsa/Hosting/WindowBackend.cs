using Corsa.Desktop;

namespace Corsa.Hosting;

/// <summary>Makes the desktop window backend and opens its window, each with the reason when it cannot.</summary>
public static class WindowBackend
{
    /// <summary>The window platform with its window not open yet (see <see cref="DesktopPlatform.Unopened"/>), or
    /// null with the reason when there is no display to open one on. <paramref name="antialias"/>: on, off, or
    /// null to let the window choose.</summary>
    public static DesktopPlatform? Make(int width, int height, int? fps, out string? error, bool? antialias = null)
    {
        error = null;
        try
        {
            return DesktopPlatform.Unopened(new DesktopOptions
            {
                Width = width, Height = height, TargetFps = fps ?? DesktopOptions.DefaultFps,
                Antialiasing = antialias switch { true => AntialiasMode.On, false => AntialiasMode.Off, null => AntialiasMode.Auto },
            });
        }
        catch (Exception e) when (Expected(e))
        {
            error = Reason(e);
            return null;
        }
    }

    /// <summary>Opens the window; null when it opened, else the reason.</summary>
    public static string? Open(DesktopPlatform window)
    {
        try
        {
            window.OpenWindow();
            return null;
        }
        catch (Exception e) when (Expected(e)) { return Reason(e); }
    }

    static bool Expected(Exception e) => e is InvalidOperationException or DllNotFoundException or TypeInitializationException or BadImageFormatException;

    static string Reason(Exception e) =>
        (e is TypeInitializationException && e.InnerException != null ? e.InnerException.Message : e.Message) + "; use --headless to run without a window";
}
