namespace Corsa.Cli;

/// <summary>The checks every file name from outside (the command line, a script) passes before it is used.</summary>
public static class FileNames
{
    /// <summary>Why <paramref name="name"/> cannot name a file, or null when it can.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0) return "the file name is empty";
        if (string.IsNullOrWhiteSpace(name)) return "the file name is blank";
        if (name.Contains('\0')) return "the file name holds a NUL character";
        return null;
    }

    /// <summary>Why <paramref name="name"/> cannot be written as a file, or null when it may be (a folder cannot).</summary>
    public static string? WriteProblem(string name)
    {
        var p = Problem(name);
        if (p != null) return p;
        if (Directory.Exists(name)) return "it is a folder";
        return null;
    }
}
