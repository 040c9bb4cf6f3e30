namespace Corsa.Engine.Hosting;

/// <summary>The screen (window) size in pixels, read once per frame from the platform.</summary>
public sealed class Screen
{
    readonly IPlatform platform;

    internal Screen(IPlatform platform)
    {
        this.platform = platform;
        Refresh();
    }

    public int width { get; private set; }
    public int height { get; private set; }

    internal void Refresh()
    {
        width = Math.Max(1, platform.ScreenWidth);
        height = Math.Max(1, platform.ScreenHeight);
    }
}
