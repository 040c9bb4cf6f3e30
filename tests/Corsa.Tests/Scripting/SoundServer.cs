using System.Diagnostics;

namespace Corsa.Tests.Scripting;

/// <summary>
/// A private PulseAudio server for one test, with a null sink named "corsa" as its only output: what a game
/// connected to it plays can be recorded from the sink's monitor with parec and measured with sox. It lives in
/// a folder of its own (socket, cookie, state), so it neither sees nor disturbs any other sound server.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "corsa";
    readonly string dir = Directory.CreateTempSubdirectory("corsa-pulse-").FullName;
    readonly Process server;

    /// <summary>What a client needs in its environment to play through this server.</summary>
    public IReadOnlyDictionary<string, string> Env { get; }

    public static string? Missing()
    {
        foreach (var tool in new[] { "/usr/bin/pulseaudio", "/usr/bin/parec", "/usr/bin/pactl", "/usr/bin/sox" })
            if (!File.Exists(tool)) return $"{tool} is not installed (the pulseaudio, pulseaudio-utils and sox packages)";
        return null;
    }

    public SoundServer()
    {
        string socket = Path.Combine(dir, "native");
        Env = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + socket,
            ["XDG_RUNTIME_DIR"] = dir,
            ["PULSE_COOKIE"] = Path.Combine(dir, "cookie"),
        };
        var psi = Tool("/usr/bin/pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--disable-shm",
            $"--load=module-null-sink sink_name={Sink} rate=44100 channels=2",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1");
        psi.Environment["HOME"] = dir;
        server = Process.Start(psi)!;
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (server.HasExited) throw new InvalidOperationException("pulseaudio stopped at once");
            if (File.Exists(socket) && Run("/usr/bin/pactl", "info").Code == 0) return;
            Thread.Sleep(50);
        }
        throw new TimeoutException("pulseaudio offered no socket");
    }

    ProcessStartInfo Tool(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var kv in Env) psi.Environment[kv.Key] = kv.Value;
        return psi;
    }

    /// <summary>Runs a client tool against this server and waits for it (bounded).</summary>
    public (int Code, string Out, string Err) Run(string exe, params string[] args)
    {
        using var p = Process.Start(Tool(exe, args))!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException($"{exe} did not end"); }
        return (p.ExitCode, o.Result, e.Result);
    }

    /// <summary>Starts recording the sink as raw 16-bit stereo at 44.1 kHz, and returns once the server records it
    /// (however long a loaded machine takes to connect parec); stop it with <see cref="StopRecording"/>.</summary>
    public Process Record(string raw)
    {
        var p = Process.Start(Tool("/bin/sh", "-c", $"exec /usr/bin/parec -d {Sink}.monitor --raw --rate=44100 --channels=2 --format=s16le > '{raw}'"))!;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (p.HasExited) throw new InvalidOperationException($"parec stopped at once (exit {p.ExitCode})");
            if (Run("/usr/bin/pactl", "list", "short", "source-outputs").Out.Trim().Length > 0) return p;
            Thread.Sleep(50);
        }
        StopRecording(p);
        throw new TimeoutException("parec never began recording");
    }

    /// <summary>The sox options that read what <see cref="Record"/> wrote.</summary>
    public static readonly string[] RawFormat = { "-t", "raw", "-r", "44100", "-e", "signed", "-b", "16", "-c", "2" };

    public static void StopRecording(Process recorder)
    {
        // A raw recording needs no closing header: whatever reached the file is the recording.
        if (!recorder.HasExited) recorder.Kill();
        recorder.WaitForExit(10_000);
        recorder.Dispose();
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
        }
        finally
        {
            server.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
