using System.Diagnostics;
using System.Runtime.InteropServices;
using Corsa.Testing;

namespace Corsa.Tests.Scripting;

/// <summary>
/// Runs the built game as a process that the permissions of a folder hold back, as they hold back a player. Root
/// writes anywhere, so as root the game runs as the user nobody (65534) through setpriv; any other user runs it
/// as itself, and a folder without write permission is enough. When the game's build folder is closed to nobody
/// (a checkout in a private home), the game is run from a copy open to all.
/// </summary>
public sealed class Unprivileged : IDisposable
{
    const int Nobody = 65534;
    static readonly string[] SetprivPlaces = ["/usr/bin/setpriv", "/bin/setpriv", "/usr/sbin/setpriv"];

    // The command the game is run through; null for none.
    readonly string[]? runner;
    readonly string? copy;

    /// <summary>The corsa.dll that is run.</summary>
    public string Game { get; }

    /// <summary>Why the game cannot be run unprivileged here, or null.</summary>
    public string? Unavailable { get; }

    public static bool IsRoot => geteuid() == 0;

    public Unprivileged()
    {
        Game = CorsaProcess.GameDll;
        if (!IsRoot) return;
        var setpriv = SetprivPlaces.FirstOrDefault(File.Exists);
        if (setpriv == null)
        {
            Unavailable = "running as root, and setpriv (util-linux) is not installed to run the game as another user";
            return;
        }
        runner = [setpriv, $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--"];
        if (!Reaches("-x", CorsaProcess.DotNet))
        {
            Unavailable = $"the user {Nobody} cannot run {CorsaProcess.DotNet}";
            return;
        }
        if (!Reaches("-r", Game))
        {
            copy = OpenFolder();
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, file));
                var dir = Path.GetDirectoryName(to)!;
                if (!Directory.Exists(dir)) { Directory.CreateDirectory(dir); Open(dir); }
                File.Copy(file, to);
                SetMode(to, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            Game = Path.Combine(copy, "corsa.dll");
        }
    }

    /// <summary>Fails the test when the game cannot be run unprivileged in CI (CI=true); skips it elsewhere.</summary>
    public void Require() =>
        MissingTool.Require(Unavailable, Environment.GetEnvironmentVariable("CI"), "CI is set and the game cannot be run unprivileged: ", "");

    /// <summary>Runs the game headless with <paramref name="args"/>, in <paramref name="workingDirectory"/>.</summary>
    public (int Code, string Out, string Err) Run(string workingDirectory, params string[] args) =>
        CorsaProcess.RunThrough(runner, Game, workingDirectory, null, args);

    /// <summary>Runs the game in a window on a private X server of its own (open to every local user).</summary>
    public (int Code, string Out, string Err) RunInWindow(string workingDirectory, params string[] args)
    {
        using var xvfb = new Xvfb();
        Assert.True(xvfb.Name != null, $"the window tests need a display: {xvfb.Unavailable}");
        return CorsaProcess.RunThrough(runner, Game, workingDirectory, xvfb.Name, args);
    }

    /// <summary>A new empty folder inside <paramref name="parent"/> that the unprivileged game may write.</summary>
    public static string WritableFolder(string parent, string name)
    {
        var dir = Path.Combine(parent, name);
        Directory.CreateDirectory(dir);
        SetMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead |
            UnixFileMode.GroupWrite | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
        return dir;
    }

    /// <summary>A new empty folder that the unprivileged game can enter and read, not write.</summary>
    public static string OpenFolder()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-unprivileged-").FullName;
        Open(dir);
        return dir;
    }

    /// <summary>Lets everyone read and enter <paramref name="dir"/>; only its owner writes it.</summary>
    public static void Open(string dir) =>
        SetMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

    /// <summary>Takes away every write permission of <paramref name="dir"/>, its owner's too.</summary>
    public static void ReadOnly(string dir) =>
        SetMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

    static void SetMode(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("file permissions are Unix ones here");
        File.SetUnixFileMode(path, mode);
    }

    // Asks the system, as the user the game runs as, whether it may read or run the file.
    bool Reaches(string test, string path)
    {
        var psi = new ProcessStartInfo(runner![0]) { UseShellExecute = false };
        foreach (var a in runner.Skip(1)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("/usr/bin/test");
        psi.ArgumentList.Add(test);
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        if (copy == null) return;
        try { Directory.Delete(copy, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc")] static extern uint geteuid();
}
