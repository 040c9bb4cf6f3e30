namespace Corsa.Engine.Storage;

/// <summary>Where the game keeps its store and its log when the command line names no folder.</summary>
public static class DataFolders
{
    /// <summary><c>$XDG_DATA_HOME/corsa</c>, else <c>~/.local/share/corsa</c>. A relative XDG_DATA_HOME is
    /// ignored, as the XDG rules ask.</summary>
    public static string Default() => Default(Environment.GetEnvironmentVariable);

    /// <summary>The same, reading the environment through <paramref name="env"/>.</summary>
    public static string Default(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "corsa");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "corsa");
    }
}
