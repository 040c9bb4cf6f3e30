using System.Diagnostics;

namespace Corsa.Desktop.Tests;

/// <summary>Real mouse and keyboard input through X.</summary>
internal static class Xdotool
{
    public const string Path = "/usr/bin/xdotool";

    /// <summary>The id of the game's window (titled "Corsa").</summary>
    public static string CorsaWindow() => Run("search --name ^Corsa$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public static string Run(string args)
    {
        using var p = Process.Start(new ProcessStartInfo(Path, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        Assert.True(p.ExitCode == 0, $"xdotool {args}: {p.StandardError.ReadToEnd()}");
        return stdout;
    }
}
