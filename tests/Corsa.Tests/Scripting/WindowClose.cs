using System.Diagnostics;
using System.Runtime.InteropServices;
using Corsa.Testing;

namespace Corsa.Tests.Scripting;

/// <summary>A private X display for one test (<see cref="Xvfb"/>), and the close request a window manager sends
/// when the player clicks the window's close box.</summary>
public sealed class PrivateDisplay : IDisposable
{
    readonly Xvfb server = new();
    public string Name { get; }

    public PrivateDisplay()
    {
        Assert.True(server.Name != null, $"the window tests need a display: {server.Unavailable}");
        Name = server.Name;
    }

    /// <summary>Waits (bounded) for a window with this title and returns its id.</summary>
    public ulong FindWindow(string title)
    {
        using var p = StartXdotool("search", "--sync", "--name", $"^{title}$");
        var line = p.StandardOutput.ReadLine();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"no window '{title}'"); }
        return ulong.Parse(line ?? throw new InvalidOperationException($"no window '{title}'"));
    }

    /// <summary>Runs xdotool on this display.</summary>
    public void Xdotool(params string[] args)
    {
        using var p = StartXdotool(args);
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)}"); }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    Process StartXdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Sends WM_DELETE_WINDOW, as a window manager does when the window is closed.</summary>
    public void RequestClose(ulong window)
    {
        var display = XOpenDisplay(Name);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent inside a 192-byte XEvent (64-bit layout).
            var ev = new long[24];
            ev[0] = 33;                 // ClientMessage
            ev[2] = 1;                  // send_event
            ev[3] = display;            // display
            ev[4] = (long)window;       // window
            ev[5] = (long)protocols;    // message_type
            ev[6] = 32;                 // format
            ev[7] = (long)delete;       // data.l[0]
            ev[8] = 0;                  // data.l[1]: CurrentTime
            XSendEvent(display, window, false, 0, ev);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    public void Dispose() => server.Dispose();

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, long[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
}
