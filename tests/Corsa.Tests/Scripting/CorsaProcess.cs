using System.Diagnostics;
using Corsa.Testing;

namespace Corsa.Tests.Scripting;

/// <summary>Runs the built executable as a separate process, the way players and CI start it.</summary>
public static class CorsaProcess
{
    /// <summary>The dotnet running these tests, or the one on the PATH.</summary>
    public static readonly string DotNet =
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>The built game these tests run.</summary>
    public static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "corsa.dll");

    /// <summary>The native executable the Release build makes beside the game's build (null when there is none: a
    /// machine without a C compiler, or a Debug build).</summary>
    public static readonly string? NativeGame = FindNative();

    /// <summary>The native executable; a machine without a C compiler builds none, and the calling test is skipped
    /// there (CI installs one, and fails without it).</summary>
    public static string NativeOrSkip()
    {
        if (NativeGame is { } exe) return exe;
        Assert.True(Environment.GetEnvironmentVariable("CI") is null or "", "the Release build made no native executable (src/Corsa/bin/Release/net10.0/native/corsa)");
        Skip.If(true, "no native executable: the Release build found no C compiler");
        return "";
    }

    static string? FindNative()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Corsa.slnx")))
            {
                var exe = Path.Combine(d.FullName, "src", "Corsa", "bin", "Release", "net10.0", "native", "corsa");
                return File.Exists(exe) ? exe : null;
            }
        return null;
    }

    /// <summary>Adds "exec", the built game and its arguments to what <paramref name="psi"/> runs; a native
    /// executable is run itself.</summary>
    static void AddGame(ProcessStartInfo psi, string[] args, string? game = null)
    {
        if (game == null || game.EndsWith(".dll", StringComparison.Ordinal))
        {
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(game ?? GameDll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
    }

    /// <summary>Runs the native executable at <paramref name="exe"/> in <paramref name="workingDirectory"/>, on
    /// <paramref name="display"/> (null: none).</summary>
    public static (int Code, string Out, string Err) RunNative(string exe, string workingDirectory, string? display, params string[] args) =>
        Start(workingDirectory, display, args, game: exe);

    public static (int Code, string Out, string Err) Run(params string[] args) => RunIn(null, args);

    public static (int Code, string Out, string Err) RunIn(string? workingDirectory, params string[] args) =>
        Start(workingDirectory, null, args);

    /// <summary>Runs the game at <paramref name="game"/> (a corsa.dll) through <paramref name="runner"/>, a command
    /// that runs the command after it (a change of user, say; null runs it directly), on <paramref name="display"/>
    /// (null: none); the working directory is <paramref name="workingDirectory"/>.</summary>
    public static (int Code, string Out, string Err) RunThrough(IReadOnlyList<string>? runner, string game, string workingDirectory,
        string? display, params string[] args) =>
        Start(workingDirectory, display, args, runner: runner, game: game);

    /// <summary>Runs it in a window on a private X server of its own (never the DISPLAY of the test run, where
    /// other window tests may be running).</summary>
    public static (int Code, string Out, string Err) RunInWindow(string? workingDirectory, params string[] args) =>
        RunInWindowWith(null, workingDirectory, args);

    /// <summary><see cref="RunInWindow"/> with extra environment variables for the game (a sound server, say).</summary>
    public static (int Code, string Out, string Err) RunInWindowWith(IReadOnlyDictionary<string, string>? env, string? workingDirectory, params string[] args)
    {
        using var xvfb = new Xvfb();
        Assert.True(xvfb.Name != null, $"the window tests need a display: {xvfb.Unavailable}");
        return Start(workingDirectory, xvfb.Name, args, env);
    }

    /// <summary>Starts it on <paramref name="display"/> without waiting for it to end. Ctrl+C reaches it as it
    /// reaches a game started from a terminal, even when this test run was started where SIGINT is ignored (a
    /// background job of a script passes that on to every child, and the runtime then leaves it ignored).</summary>
    public static Process Launch(string display, string? workingDirectory, params string[] args)
    {
        const string env = "/usr/bin/env";
        var psi = new ProcessStartInfo(File.Exists(env) ? env : DotNet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        psi.Environment["DISPLAY"] = display;
        if (File.Exists(env))
        {
            psi.ArgumentList.Add("--default-signal=INT");
            psi.ArgumentList.Add(DotNet);
        }
        AddGame(psi, args);
        return Process.Start(psi)!;
    }

    static (int Code, string Out, string Err) Start(string? workingDirectory, string? display, string[] args,
        IReadOnlyDictionary<string, string>? env = null, IReadOnlyList<string>? runner = null, string? game = null)
    {
        bool native = game != null && !game.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(runner?[0] ?? (native ? game! : DotNet))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        if (runner != null)
        {
            foreach (var a in runner.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(native ? game! : DotNet);
        }
        AddGame(psi, args, game);
        using var proc = Process.Start(psi)!;
        proc.StandardInput.Close();
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(120_000))
        {
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException($"corsa {string.Join(' ', args)} did not exit");
        }
        return (proc.ExitCode, stdout.Result, stderr.Result);
    }
}
