using Corsa.Desktop;
using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>
/// The window opens where and as big as it was when the game was last closed, and on the whole monitor if it
/// was ("windowX", "windowY", "windowWidth", "windowHeight" and "fullscreen" in the player's preferences).
/// --window names the size for one launch. A size bigger than the monitor shrinks to fit, one too small to lay
/// out grows to the smallest that is, and a place off every monitor is replaced by the middle of the first.
/// </summary>
public static class WindowPreferences
{
    public const string X = "windowX", Y = "windowY", Width = "windowWidth", Height = "windowHeight";

    public readonly record struct Placement(int X, int Y, int Width, int Height);

    /// <summary>Where the window goes: the stored place and size (or <paramref name="size"/>), made to fit the monitors.</summary>
    public static Placement Restore(Preferences prefs, (int W, int H) size, bool sizeGiven, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        int w = sizeGiven ? size.W : prefs.GetInt(Width, size.W);
        int h = sizeGiven ? size.H : prefs.GetInt(Height, size.H);
        int? x = prefs.HasKey(X) ? prefs.GetInt(X) : null;
        int? y = prefs.HasKey(Y) ? prefs.GetInt(Y) : null;
        return Fit(w, h, x, y, monitors);
    }

    public static Placement Fit(int w, int h, int? x, int? y, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        w = Math.Max(w, DesktopPlatform.MinWidth);
        h = Math.Max(h, DesktopPlatform.MinHeight);
        if (monitors.Count == 0) return new Placement(x ?? 0, y ?? 0, w, h);
        // The monitor that holds the window's top-left corner; none: the first, with the window in its middle.
        int at = -1;
        if (x is { } px && y is { } py)
            for (int i = 0; i < monitors.Count && at < 0; i++)
            {
                var m = monitors[i];
                if (px >= m.X && px < m.X + m.Width && py >= m.Y && py < m.Y + m.Height) at = i;
            }
        var mon = monitors[Math.Max(at, 0)];
        w = Math.Min(w, Math.Max(DesktopPlatform.MinWidth, mon.Width));
        h = Math.Min(h, Math.Max(DesktopPlatform.MinHeight, mon.Height));
        if (at < 0) return new Placement(mon.X + (mon.Width - w) / 2, mon.Y + (mon.Height - h) / 2, w, h);
        // Kept on its monitor as a whole, so the title bar stays within reach.
        int nx = Math.Clamp(x!.Value, mon.X, Math.Max(mon.X, mon.X + mon.Width - w));
        int ny = Math.Clamp(y!.Value, mon.Y, Math.Max(mon.Y, mon.Y + mon.Height - h));
        return new Placement(nx, ny, w, h);
    }

    /// <summary>Puts the window where the preferences say and lets the settings switch the whole monitor.</summary>
    public static void Apply(DesktopPlatform window, GameHost host, (int W, int H) size, bool sizeGiven)
    {
        var p = Restore(host.Preferences, size, sizeGiven, window.Monitors);
        window.PlaceWindow(p.X, p.Y, p.Width, p.Height);
        host.App.FullscreenControl = (() => window.IsFullscreen, window.SetFullscreen);
        if (host.Preferences.GetBool(AppServices.FullscreenKey)) window.SetFullscreen(true);
    }

    /// <summary>Remembers the window as it is now; while it covers the monitor, the window it came from is kept.
    /// A window destroyed from outside has no place to read any more: what was stored stays.</summary>
    public static void Save(DesktopPlatform window, Preferences prefs)
    {
        if (window.WindowLost) return;
        bool full = window.IsFullscreen;
        prefs.SetBool(AppServices.FullscreenKey, full);
        if (full) return;
        var (x, y) = window.WindowPosition;
        prefs.SetInt(X, x);
        prefs.SetInt(Y, y);
        prefs.SetInt(Width, window.ScreenWidth);
        prefs.SetInt(Height, window.ScreenHeight);
    }
}
