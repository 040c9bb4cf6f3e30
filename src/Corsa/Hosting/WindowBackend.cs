using Corsa.Desktop;
using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>Opens the desktop window backend.</summary>
public static class WindowBackend
{
    /// <summary>The window platform, or null with the reason when none can be opened.</summary>
    public static IPlatform? Open(int width, int height, out string? error)
    {
        try
        {
            error = null;
            return new DesktopPlatform(new DesktopOptions { Width = width, Height = height });
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return null;
        }
    }
}
