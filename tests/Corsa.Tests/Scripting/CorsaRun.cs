using Corsa.Cli;
using Corsa.Testing;

namespace Corsa.Tests.Scripting;

/// <summary>Runs the executable's entry in process, in a folder of its own, with the small test scenes
/// or the game's own.</summary>
public sealed class CorsaRun(bool gameScenes = false) : IDisposable
{
    readonly string firstScene = gameScenes ? "Level1" : "Yard";

    public string Dir { get; } = Directory.CreateTempSubdirectory("corsa-script-").FullName;

    public string PathOf(string name) => Path.Combine(Dir, name);

    public string Write(string name, string text)
    {
        var p = PathOf(name);
        File.WriteAllText(p, text);
        return p;
    }

    public (int Code, string Out, string Err) Run(params string[] args)
    {
        // A new run of the executable starts with none of the statics a previous one left.
        GameStatics.Reset();
        var o = new StringWriter();
        var e = new StringWriter();
        var all = new List<string> { "--headless", "--data-dir", PathOf("data") };
        all.AddRange(args);
        int code = CorsaApp.Run(all.ToArray(), o, e, gameScenes ? null : YardScenes.Register);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>Runs <paramref name="script"/> in "Yard" or "Level1" (unless the arguments say otherwise).</summary>
    public (int Code, string Out, string Err) Script(string script, params string[] more)
    {
        var file = Write("script.txt", script);
        var args = new List<string> { "--script", file };
        if (Array.IndexOf(more, "--scene") < 0) args.AddRange(["--scene", firstScene]);
        args.AddRange(more);
        return Run(args.ToArray());
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
