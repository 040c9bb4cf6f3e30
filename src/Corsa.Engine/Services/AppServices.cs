using System.Diagnostics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Services;

/// <summary>Quit and open a web address in the system browser.</summary>
public sealed class AppServices
{
    readonly GameHost host;

    internal AppServices(GameHost host) => this.host = host;

    public bool QuitRequested { get; private set; }

    /// <summary>Addresses opened so far (what a test reads instead of a browser).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Set false to record addresses without starting a browser (tests, headless runs).</summary>
    public bool LaunchBrowser { get; set; } = true;

    public void Quit() => QuitRequested = true;

    /// <summary>The player's preference for the whole monitor (what the window opens in next time too).</summary>
    public const string FullscreenKey = "fullscreen";

    bool fullscreenFlag;

    /// <summary>The window covers the whole monitor. Set by the settings panel; a window backend does it through
    /// <see cref="FullscreenControl"/>, without one it is only remembered.</summary>
    public bool fullscreen
    {
        get => FullscreenControl?.Get() ?? fullscreenFlag;
        set
        {
            FullscreenControl?.Set(value);
            fullscreenFlag = value;
            host.Preferences.SetBool(FullscreenKey, value);
        }
    }

    /// <summary>How a window backend reads and switches the whole-monitor mode.</summary>
    public (Func<bool> Get, Action<bool> Set)? FullscreenControl { get; set; }

    /// <summary>Opens an https:// address in the browser, started directly (no shell). Anything else is refused and logged.</summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            host.Log.Warning($"Refused to open '{url}': only https:// addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser || host.Platform.IsHeadless)
        {
            host.Log.Info($"Would open {uri.AbsoluteUri} in the browser (this run starts none)");
            return true;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            host.Log.Warning($"Could not open the browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
