using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corsa.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one DISPLAY names, else a private Xvfb started here. When neither is
/// possible the tests skip with <see cref="Unavailable"/> as the reason.
/// The private server is started with -terminate and this fixture holds a connection to it, so it ends when
/// the fixture lets go, and also when the test process dies without cleaning up.
/// </summary>
public sealed class Display : IDisposable
{
    Process? xvfb;
    IntPtr connection;
    public string? Name { get; }
    public string? Unavailable { get; }

    public Display()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Name = existing; return; }
        var exe = FindOnPath("Xvfb");
        if (exe == null) { Unavailable = "no DISPLAY and no Xvfb to start one (install the xvfb package)"; return; }
        bool canHold = NativeLibrary.TryLoad("libX11.so.6", out _);
        int n = 90;
        while (n < 1000 && (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))) n++;
        try
        {
            var args = $":{n} -screen 0 1280x1024x24 -nolisten tcp" + (canHold ? " -terminate" : "");
            xvfb = Process.Start(new ProcessStartInfo(exe, args)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (Exception e) { Unavailable = $"Xvfb did not start: {e.Message}"; return; }
        // Xvfb is ready once its socket exists.
        var deadline = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{n}") && deadline.Elapsed < TimeSpan.FromSeconds(10) && !xvfb!.HasExited)
            Thread.Sleep(20);
        if (!File.Exists($"/tmp/.X11-unix/X{n}")) { Unavailable = "Xvfb started but offered no display"; Dispose(); return; }
        Name = $":{n}";
        if (canHold) connection = XOpenDisplay(Name);
        // The window library reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        setenv("DISPLAY", Name, 1);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (connection != IntPtr.Zero) { XCloseDisplay(connection); connection = IntPtr.Zero; }
        if (xvfb == null) return;
        try
        {
            // A polite end lets the server remove its lock and socket files.
            if (!xvfb.HasExited) kill(xvfb.Id, 15 /* SIGTERM */);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }
}

/// <summary>One window at a time: the window library is one per process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<Display> { }
