/*
 * Starts corsa.dll from the test output directory under the dotnet host and hands back its exit
 * code and output. Run, RunIn and RunInWindow all end in Start, which waits for the process and
 * collects both streams; RunInWindow may put xvfb-run in front to get a display. Launch is the
 * exception: it returns the running process at once and leaves waiting, reading and disposal to
 * the caller.
 */
using System.Diagnostics;

namespace Corsa.Game.Tests.Scripting;

/// <summary>Runs the built executable as a separate process, the way players and CI start it.</summary>
public static class CorsaProcess
{
    public static (int Code, string Out, string Err) Run(params string[] args) => RunIn(null, args);

    public static (int Code, string Out, string Err) RunIn(string? workingDirectory, params string[] args) =>
        Start(workingDirectory, [], args);

    /// <summary>Runs it with a display: the one DISPLAY names, else a private X server that xvfb-run starts and stops.</summary>
    public static (int Code, string Out, string Err) RunInWindow(string? workingDirectory, params string[] args)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Start(workingDirectory, [], args);
        Assert.True(File.Exists("/usr/bin/xvfb-run"), "the window tests need DISPLAY or xvfb-run (the xvfb and xauth packages)");
        // Server numbers well away from those other window tests pick, so parallel runs do not race for one.
        return Start(workingDirectory, ["/usr/bin/xvfb-run", "-a", "-n", Random.Shared.Next(300, 900).ToString(), "-s", "-screen 0 1280x1024x24 -nolisten tcp"], args);
    }

    /// <summary>Starts it on <paramref name="display"/> without waiting for it to end.</summary>
    public static Process Launch(string display, string? workingDirectory, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "corsa.dll");
        // Reuses the dotnet that runs the tests, so both use the same installation; under any
        // other test host it falls back to the dotnet found on PATH.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        // Changes the child's environment only; the test process keeps its own DISPLAY.
        psi.Environment["DISPLAY"] = display;
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Both output streams are redirected, so a caller that lets the process write much must
        // read them, or it blocks on a full pipe.
        return Process.Start(psi)!;
    }

    static (int Code, string Out, string Err) Start(string? workingDirectory, string[] wrapper, string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "corsa.dll");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        // With a wrapper, its first item becomes the program and the rest precede the host, as in:
        // xvfb-run -a -n 417 -s "..." dotnet exec corsa.dll --frames 1.
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        for (int i = 1; i < wrapper.Length; i++) psi.ArgumentList.Add(wrapper[i]);
        if (wrapper.Length > 0) psi.ArgumentList.Add(host);
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        // Closed at once, so a read from standard input sees its end instead of waiting for the
        // timeout.
        proc.StandardInput.Close();
        // Both reads start before the wait; otherwise a full pipe would block the child and the
        // wait would run out.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(120_000))
        {
            // The whole tree is killed because under xvfb-run the game is a child of the process
            // started here.
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException($"corsa {string.Join(' ', args)} did not exit");
        }
        return (proc.ExitCode, stdout.Result, stderr.Result);
    }
}
