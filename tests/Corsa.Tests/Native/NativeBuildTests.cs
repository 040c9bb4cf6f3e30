/*
 * Gives the native executable and the assemblies the same command lines and compares exit codes,
 * output, dumps, recordings and screenshots. RunNative and RunAssemblies take the name of a data
 * folder and the arguments, and all launches of a test share one working folder. NativeOrSkip
 * supplies the executable's path, and the tests are skippable for when there is none. Most tests
 * check each run's exit code before comparing, so a failed launch shows its own error text and not
 * a difference between files.
 */
using Corsa.Testing;
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Native;

/// <summary>The native executable, what `dotnet run -c Release` starts, is the same game as the assemblies the other
/// tests run: the same dumps byte for byte, the same answers to a command line, recordings that replay across the two,
/// and the same picture in a window.</summary>
public sealed class NativeBuildTests : IDisposable
{
    /// <summary>
    /// The two builds share this folder for scripts, recordings and dumps but get separate data
    /// folders inside it, such as n and a, so nothing one build stores can change how the other
    /// starts.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("corsa-native-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    (int Code, string Out, string Err) RunNative(string data, params string[] args) =>
        CorsaProcess.RunNative(CorsaProcess.NativeOrSkip(), dir, null, ["--data-dir", Path.Combine(dir, data), .. args]);

    (int Code, string Out, string Err) RunAssemblies(string data, params string[] args) =>
        CorsaProcess.RunIn(dir, ["--data-dir", Path.Combine(dir, data), .. args]);

    [SkippableTheory]
    [InlineData("Menu", "1")]
    [InlineData("Level1", "1")]
    [InlineData("Level2", "2")]
    [InlineData("Level3", "3")]
    [InlineData("Level4", "1")]
    [InlineData("Level5", "2")]
    [InlineData("Level6", "3")]
    [InlineData("Torneo", "1")]
    public void AnAutopilotRunDumpsTheSameState(string scene, string seed)
    {
        // The fixed seed and frame count make the two runs comparable: the autopilot has to make
        // the same choices in both for 3000 frames, and any drift in the arithmetic would show in
        // the dump.
        string[] run = ["--headless", "--scene", scene, "--autopilot", "--seed", seed, "--frames", "3000"];
        var native = RunNative("n", [.. run, "--dump", Path.Combine(dir, "native.json")]);
        Assert.True(native.Code == 0, native.Err);
        var assemblies = RunAssemblies("a", [.. run, "--dump", Path.Combine(dir, "assemblies.json")]);
        Assert.True(assemblies.Code == 0, assemblies.Err);
        // The error output is compared even though both runs succeeded, so a warning printed by
        // one build alone fails the test.
        Assert.Equal(assemblies.Err, native.Err);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "assemblies.json")), File.ReadAllText(Path.Combine(dir, "native.json")));
    }

    /// <summary>
    /// Most rows are command lines that should be refused: an unknown scene, a negative count, a
    /// zero width, a missing file. The expected text is not written here, so rewording a message
    /// needs no change as long as both builds agree.
    /// </summary>
    [SkippableTheory]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("--scene", "Nowhere", "--headless", "--frames", "1")]
    [InlineData("--frames", "-3")]
    [InlineData("--window", "0x10", "--headless")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--script", "missing.txt")]
    [InlineData("--headless", "--replay", "missing.rec")]
    public void ACommandLineGetsTheSameAnswer(params string[] args)
    {
        var native = RunNative("n", args);
        var assemblies = RunAssemblies("a", args);
        Assert.Equal((assemblies.Code, assemblies.Out, assemblies.Err), (native.Code, native.Out, native.Err));
    }

    /// <summary>A script reads members by name: of the framework's own types (a map's count, a list's capacity, an
    /// array's rank, a task's state) and of the window's classes (which a headless run has loaded too); the native
    /// build keeps them, and the reading fails in both builds alike, with the value read.</summary>
    [SkippableTheory]
    [InlineData("GameManager.scene.Host.Shaders.All.Count", "2")]
    [InlineData("GameManager.scene.Host.Shaders.All.Keys.Count", "2")]
    [InlineData("GameManager.scene.Host.Shaders.All.Comparer", "\"System.OrdinalCaseSensitiveComparer\"")]
    [InlineData("GameManager.Components.Capacity", "4")]
    [InlineData("@Meshes.Cube.vertices.Rank", "1")]
    [InlineData("@Meshes.Cube.triangles.LongLength", "36")]
    [InlineData("@LevelDesigns.All.IsFixedSize", "\"true\"")]
    [InlineData("@Sounds.WarmedUp.IsFaulted", "\"false\"")]
    [InlineData("#Player:Rigidbody.constraints", "\"FreezePositionY, FreezeRotation\"")]
    [InlineData("@DesktopOptions.DefaultFps", "60")]
    [InlineData("@desktopoptions.defaultfps", "60")]
    public void AScriptReadsAMemberByNameAlike(string subject, string value)
    {
        // The expectation is meant to fail: no row reads as none, so the error message reveals the
        // value that was read. For the Rank row it ends with "is 1".
        File.WriteAllText(Path.Combine(dir, "read.txt"), $"frames 2\nexpect {subject} == \"none\"\n");
        var native = RunNative("n", "--headless", "--scene", "Level1", "--script", "read.txt");
        var assemblies = RunAssemblies("a", "--headless", "--scene", "Level1", "--script", "read.txt");
        // The assemblies' answer is checked against the full text first. Comparing the builds with
        // each other alone would also pass if both failed to find the member. The 2 after the file
        // name is the script's second line, where the expectation stands.
        Assert.Equal((1, $"corsa: read.txt:2: expect {subject} == none failed: {subject} is {value}\n"), (assemblies.Code, assemblies.Err));
        Assert.Equal((assemblies.Code, assemblies.Out, assemblies.Err), (native.Code, native.Out, native.Err));
    }

    [SkippableFact]
    public void TheWorkedExamplePassesAndItsRecordingReplaysInTheOther()
    {
        File.WriteAllText(Path.Combine(dir, "level1-run.txt"), ReadmeExampleTests.WorkedExample());
        var native = RunNative("n", "--headless", "--script", "level1-run.txt", "--record", Path.Combine(dir, "native.rec"),
            "--dump", Path.Combine(dir, "native.json"));
        Assert.True(native.Code == 0, native.Err);
        // The script writes after-restart.json under the same name in both runs, so the native
        // copy has to be read before the assemblies' run replaces it.
        var nativeRestart = File.ReadAllText(Path.Combine(dir, "after-restart.json"));
        var assemblies = RunAssemblies("a", "--headless", "--script", "level1-run.txt", "--record", Path.Combine(dir, "assemblies.rec"),
            "--dump", Path.Combine(dir, "assemblies.json"));
        Assert.True(assemblies.Code == 0, assemblies.Err);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "after-restart.json")), nativeRestart);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "assemblies.json")), File.ReadAllText(Path.Combine(dir, "native.json")));

        // Each build replays the other's recording to the same end.
        var a = RunAssemblies("ra", "--headless", "--replay", Path.Combine(dir, "native.rec"), "--dump", Path.Combine(dir, "replayed-a.json"));
        Assert.True(a.Code == 0, a.Err);
        var n = RunNative("rn", "--headless", "--replay", Path.Combine(dir, "assemblies.rec"), "--dump", Path.Combine(dir, "replayed-n.json"));
        Assert.True(n.Code == 0, n.Err);
        // Each replay is compared with the dump of the build that made the recording. The replays
        // use data folders of their own, ra and rn, so they do not start from what the recorded
        // runs stored.
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "native.json")), File.ReadAllText(Path.Combine(dir, "replayed-a.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "assemblies.json")), File.ReadAllText(Path.Combine(dir, "replayed-n.json")));
    }

    [SkippableFact]
    public void TheTournamentScriptPlaysTheSameTournament()
    {
        // The script is looked up by this sentence, so the string must change along with the text
        // it is found in.
        File.WriteAllText(Path.Combine(dir, "tournament.txt"), ReadmeExampleTests.ScriptAfter("A tournament set up by a script:"));
        var native = RunNative("n", "--headless", "--scene", "Torneo", "--script", "tournament.txt", "--dump", Path.Combine(dir, "native.json"));
        Assert.True(native.Code == 0, native.Err);
        var assemblies = RunAssemblies("a", "--headless", "--scene", "Torneo", "--script", "tournament.txt", "--dump", Path.Combine(dir, "assemblies.json"));
        Assert.True(assemblies.Code == 0, assemblies.Err);
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "assemblies.json")), File.ReadAllText(Path.Combine(dir, "native.json")));
    }

    [SkippableFact]
    public void AWindowRunReplaysHeadlessInTheAssemblies()
    {
        using var xvfb = new Xvfb();
        // A missing display fails the test with the reason, whereas a missing native executable
        // skips it.
        Assert.True(xvfb.Name != null, $"the window tests need a display: {xvfb.Unavailable}");
        var window = CorsaProcess.RunNative(CorsaProcess.NativeOrSkip(), dir, xvfb.Name, ["--data-dir", Path.Combine(dir, "w"), "--scene", "Level2",
            "--autopilot", "--seed", "2", "--frames", "240", "--record", Path.Combine(dir, "window.rec"), "--dump", Path.Combine(dir, "window.json"), "--stats"]);
        Assert.True(window.Code == 0, window.Err);
        // These two lines come from --stats and show that the window really drew its 240 frames.
        Assert.Contains("frames: 240", window.Out);
        Assert.Contains("anti-aliasing:", window.Out);
        var replay = RunAssemblies("r", "--headless", "--replay", Path.Combine(dir, "window.rec"), "--dump", Path.Combine(dir, "replayed.json"));
        Assert.True(replay.Code == 0, replay.Err);
        // Equal dumps mean that the state of the game does not depend on being drawn in a window
        // or on which build runs it.
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "window.json")), File.ReadAllText(Path.Combine(dir, "replayed.json")));

        // Replayed in a window by each build, the last frame is the same picture, pixel for pixel.
        var nativeShot = CorsaProcess.RunNative(CorsaProcess.NativeOrSkip(), dir, xvfb.Name, ["--data-dir", Path.Combine(dir, "sn"), "--replay",
            Path.Combine(dir, "window.rec"), "--screenshot", Path.Combine(dir, "native.png")]);
        Assert.True(nativeShot.Code == 0, nativeShot.Err);
        // The replay goes to the same display as the native one but to a data folder of its own,
        // so neither window opens with a size or place stored by the other.
        var assembliesShot = CorsaProcess.RunThrough(null, CorsaProcess.GameDll, dir, xvfb.Name, ["--data-dir", Path.Combine(dir, "sa"),
            "--replay", Path.Combine(dir, "window.rec"), "--screenshot", Path.Combine(dir, "assemblies.png")]);
        Assert.True(assembliesShot.Code == 0, assembliesShot.Err);
        // Whole files are compared, so the PNG encoding has to match as well as the pixels.
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "assemblies.png")), File.ReadAllBytes(Path.Combine(dir, "native.png")));
    }
}
