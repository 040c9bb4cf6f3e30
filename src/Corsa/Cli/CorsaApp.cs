using Corsa.Hosting;

namespace Corsa.Cli;

/// <summary>The executable: parse the command line, run a session, turn the outcome into an exit code.</summary>
public static class CorsaApp
{
    public const int Success = 0;
    public const int ExpectationFailed = 1;
    public const int BadInput = 2;
    /// <summary>A headless run whose progress could not be saved.</summary>
    public const int NotSaved = 3;

    /// <param name="registerScenes">The scenes to offer; the game's own when null (tests bring small ones).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<SceneManager>? registerScenes = null)
    {
        var parsed = CommandLine.Parse(args);
        switch (parsed.Outcome)
        {
            case CommandLine.Outcome.Help:
                stdout.Write(parsed.Text);
                return Success;
            case CommandLine.Outcome.Version:
                stdout.WriteLine(parsed.Text);
                return Success;
            case CommandLine.Outcome.Error:
                stderr.WriteLine($"corsa: {parsed.Error}");
                stderr.Write(parsed.Text);
                return BadInput;
        }
        // The game's own scenes: the first one's sounds are made while the window opens.
        if (registerScenes == null) SceneCatalog.Prepare(parsed.Options!.Scene);
        return Session.Run(parsed.Options!, registerScenes ?? SceneCatalog.RegisterAll, stdout, stderr);
    }
}
