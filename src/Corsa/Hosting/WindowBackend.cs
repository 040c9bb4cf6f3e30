using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>Opens the desktop window backend.</summary>
public static class WindowBackend
{
    /// <summary>The window platform, or null with the reason when none can be opened.</summary>
    public static IPlatform? Open(int width, int height, out string? error)
    {
        error = "this build has no window backend; use --headless";
        return null;
    }
}
