using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corsa.Testing;

/// <summary>
/// The one way window tests get a private X server: Xvfb on a free display number, ready once its socket is
/// there. It is started with -terminate and this object holds a connection to it, so it ends when the object
/// lets go, and also when the test process dies without cleaning up. Open to any local client (-ac), so the
/// processes a test starts need no authority file.
/// </summary>
public sealed class Xvfb : IDisposable
{
    Process? server;
    IntPtr connection;

    /// <summary>The display, ":N"; null when no server could be started (see <see cref="Unavailable"/>).</summary>
    public string? Name { get; }

    /// <summary>Why there is no server, or null.</summary>
    public string? Unavailable { get; }

    public Xvfb()
    {
        var exe = FindOnPath("Xvfb");
        if (exe == null) { Unavailable = "no Xvfb to start a display (install the xvfb package)"; return; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out _)) { Unavailable = "no libX11 (install the libx11-6 package)"; return; }
        // Numbers apart from the ones people pick by hand, tried until one is free, so parallel runs do not collide.
        for (int attempt = 0; attempt < 20 && Name == null; attempt++)
        {
            int n = Random.Shared.Next(300, 900);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process p;
            try
            {
                p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 1280x1024x24 -nolisten tcp -ac -terminate")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
            }
            catch (Exception e) { Unavailable = $"Xvfb did not start: {e.Message}"; return; }
            var waited = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            var c = p.HasExited ? IntPtr.Zero : XOpenDisplay($":{n}");
            if (c == IntPtr.Zero)
            {
                // Lost a race for the number, or the server is not answering: try another.
                Stop(p);
                continue;
            }
            server = p;
            connection = c;
            Name = $":{n}";
        }
        if (Name == null) Unavailable ??= "Xvfb started but offered no display";
    }

    /// <summary>Makes this the display of the test process itself (for windows opened in process).</summary>
    public void UseInThisProcess()
    {
        if (Name == null) return;
        // The window library reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        setenv("DISPLAY", Name, 1);
    }

    public void Dispose()
    {
        if (connection != IntPtr.Zero) { XCloseDisplay(connection); connection = IntPtr.Zero; }
        if (server != null) { Stop(server); server = null; }
    }

    static void Stop(Process p)
    {
        try
        {
            // A polite end lets the server remove its lock and socket files.
            if (!p.HasExited) kill(p.Id, 15 /* SIGTERM */);
            if (!p.WaitForExit(5000)) p.Kill();
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)] static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
}
