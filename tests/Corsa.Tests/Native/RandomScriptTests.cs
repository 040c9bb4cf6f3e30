using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Native;

/// <summary>Random scripts from fixed seeds, each played by the native executable and by the assemblies headless:
/// the same exit code, output and dump, and the native executable's recording replays in the assemblies to that dump. A script does what a player does (taps, drags, swipes, keys, clicks on
/// buttons by label, the window's focus), loads scenes, writes and deletes stored values, and reads assorted members
/// (the game's own, the framework's, the store, counts of tags). Before it runs in the two builds, each script is
/// played once in process and a line that fails there (a click on a button the screen does not show, a wrong guess
/// at a value) is dropped, so that the script goes on to its end; its last line reads a value that it does not
/// hold, so the message of its failure carries that value. Set CORSA_NATIVE_FUZZ_SEEDS to play that many more
/// seeds, and CORSA_NATIVE_FUZZ_LOG to a file to keep each script played and how it ended.</summary>
[Collection("Game")]
public sealed partial class RandomScriptTests : IDisposable
{
    static readonly int[] Seeds = [1, 2, 3, 4];

    static readonly string[] SceneNames = ["Menu", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Torneo", "Sandbox"];

    static readonly string[] Keys =
        ["Return", "Escape", "Space", "Backspace", "Tab", "F11", "Left", "Right", "Up", "Down", "A", "D", "P", "W", "S", "1", "Alt+Return"];

    static readonly string[] Labels =
        ["Play", "Restart", "Next", "Score", "Back", "Menu", "Settings", "Shop", "Levels", "Credits", "Tournament", "2 Players",
         "3 Players", "Watch video", "Resume", "Pause"];

    static readonly string[] Targets =
        ["#Player:PlayerScript.reloadButton", "#Player:PlayerScript.pauseButton", "TwoPlayerPanel/Name1", "TwoPlayerPanel/Confirm1",
         "TwoPlayerPanel/Name2", "TwoPlayerPanel/Confirm2", "Canvas/StartPanel/PlayButton"];

    static readonly string[] IntKeys = ["gamesPlayed", "highCoin", "levelReached", "highScore", "highScore2", "highScore6", "Player1", "Player2"];

    static readonly string[] StringKeys = ["skin", "Player1", "Player3", "note"];

    // What a script reads: numbers, flags, texts, vectors, enums, references, the framework's collections.
    static readonly string[] Subjects =
    [
        "scene", "count #Bloc", "count #Coin", "count #Player", "store.int gamesPlayed", "store.int highCoin", "store.has levelReached",
        "store.string skin", "#Player.transform.position.z", "#Player.transform.position", "#Player.transform.localScale.x",
        "#Player:Rigidbody.velocity.z", "#Player:Rigidbody.constraints", "#Player:PlayerScript.gameIsOn", "#Player:PlayerScript.isPaused",
        "#Player:PlayerScript.gameoverPanel.activeSelf", "#Player:PlayerScript.scoreText.text", "#Player:PlayerScript.reloadButton",
        "@ScoreScript.current.score", "@SceneFader.current", "\"Play\".activeSelf", "\"Play\":Button.interactable", "GameManager.Components.Count",
        "GameManager.scene.Objects.Count", "GameManager.scene.Host.Shaders.All.Count", "GameManager.scene.Host.Log.Entries.Count",
        "GameManager.scene.Host.Scenes.Names.Count", "GameManager.transform.Children.Count", "GameManager.tag.Length", "GameManager.name",
        "@Meshes.Cube.vertices.Length", "@LevelDesigns.All.Length", "@TournamentKeys.Names.Length", "Canvas/StartPanel.activeSelf",
        "Canvas:Canvas.enabled", "GameManager.scene.gravity.y", "GameManager.scene.Host.Time.frameCount", "GameManager.scene.Host.Ui.LastPressTarget",
    ];

    readonly string dir = Directory.CreateTempSubdirectory("corsa-fuzz-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    public static TheoryData<int> FixedSeeds() => [.. Seeds];

    [SkippableTheory]
    [MemberData(nameof(FixedSeeds))]
    public void ARandomScriptPlaysTheSameInBothBuilds(int seed) => PlayInBoth(seed);

    [SkippableFact]
    public void MoreSeeds()
    {
        var more = Environment.GetEnvironmentVariable("CORSA_NATIVE_FUZZ_SEEDS");
        Skip.If(string.IsNullOrEmpty(more), "set CORSA_NATIVE_FUZZ_SEEDS to play more seeds");
        for (int seed = 1000; seed < 1000 + int.Parse(more, CultureInfo.InvariantCulture); seed++) PlayInBoth(seed);
    }

    void PlayInBoth(int seed)
    {
        var native = CorsaProcess.NativeOrSkip();
        var (scene, lines) = Write(seed);
        lines = Repaired(seed, scene, lines);
        var script = string.Join("\n", lines) + "\n";
        File.WriteAllText(Path.Combine(dir, "fuzz.txt"), script);
        string[] run = ["--headless", "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--script", "fuzz.txt"];
        var n = CorsaProcess.RunNative(native, dir, null, ["--data-dir", Path.Combine(dir, $"n{seed}"), .. run, "--dump", Path.Combine(dir, "native.json"),
            "--record", Path.Combine(dir, "native.rec")]);
        var a = CorsaProcess.RunIn(dir, ["--data-dir", Path.Combine(dir, $"a{seed}"), .. run, "--dump", Path.Combine(dir, "assemblies.json")]);
        var what = $"seed {seed}, scene {scene}, the script:\n{script}";
        if (Environment.GetEnvironmentVariable("CORSA_NATIVE_FUZZ_LOG") is { Length: > 0 } log)
            File.AppendAllText(log, $"{what}-> {a.Code} {a.Err}\n");
        // The last line reads a value it does not hold: both fail there, saying what they read (unless the game quit).
        Assert.True(a.Code == 0 || a.Code == 1 && a.Err.Contains($"fuzz.txt:{lines.Count}:", StringComparison.Ordinal), $"the assemblies: {a.Code} {a.Err}\n{what}");
        Assert.True((a.Code, a.Out, a.Err) == (n.Code, n.Out, n.Err),
            $"the assemblies: {a.Code} {a.Err}{a.Out}\nthe native executable: {n.Code} {n.Err}{n.Out}\n{what}");
        Assert.True(File.ReadAllText(Path.Combine(dir, "assemblies.json")) == File.ReadAllText(Path.Combine(dir, "native.json")),
            $"the dumps differ\n{what}");

        // The native executable's recording of it replays in the assemblies to the same end.
        var r = CorsaProcess.RunIn(dir, ["--data-dir", Path.Combine(dir, $"r{seed}"), "--headless", "--replay", Path.Combine(dir, "native.rec"),
            "--dump", Path.Combine(dir, "replayed.json")]);
        Assert.True(r.Code == 0, $"the replay: {r.Code} {r.Err}\n{what}");
        Assert.True(File.ReadAllText(Path.Combine(dir, "native.json")) == File.ReadAllText(Path.Combine(dir, "replayed.json")),
            $"the native executable's recording replayed in the assemblies to another end\n{what}");
    }

    /// <summary>The script played in process, dropping each line that fails, until it runs to its last line.</summary>
    static List<string> Repaired(int seed, string scene, List<string> lines)
    {
        for (int tries = 0; tries < lines.Count; tries++)
        {
            // Each try in a data folder of its own: the store the last one saved would be this one's start.
            using var run = new CorsaRun(gameScenes: true);
            var (code, _, err) = run.Script(string.Join("\n", lines) + "\n", "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture));
            var m = FailedLine().Match(err);
            Assert.True(code is 0 or 1 && (code == 0 || m.Success), $"the script did not run: {code} {err}");
            // A script that makes the game quit passes there (a press on the menu's Quit).
            if (code == 0) return lines;
            int line = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (line == lines.Count) return lines;
            lines.RemoveAt(line - 1);
        }
        Assert.Fail("no line of the script ran in process");
        return lines;
    }

    [GeneratedRegex(@"script\.txt:(\d+):")]
    private static partial Regex FailedLine();

    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The first scene and the lines of the script a seed makes.</summary>
    static (string Scene, List<string> Lines) Write(int seed)
    {
        var rng = new Random(seed);
        var scene = SceneNames[rng.Next(SceneNames.Length)];
        var lines = new List<string>();
        var held = new List<string>();
        bool focused = true;
        double P() => rng.NextDouble();
        int commands = rng.Next(30, 60);
        for (int i = 0; i < commands; i++)
        {
            int roll = rng.Next(100);
            if (roll < 12) lines.Add($"frames {rng.Next(1, 120)}");
            else if (roll < 16) lines.Add($"wait {F(0.1 + 2 * P())}");
            else if (roll < 26) lines.Add($"tap {F(P())} {F(P())}");
            else if (roll < 31) lines.Add($"drag {F(P())} {F(P())} {F(P())} {F(P())} {F(0.05 + P())}");
            else if (roll < 34)
            {
                lines.Add($"down {F(P())} {F(P())}");
                for (int k = rng.Next(0, 4); k > 0; k--) lines.Add($"move {F(P())} {F(P())}");
                lines.Add($"up {F(P())} {F(P())}");
            }
            else if (roll < 40) lines.Add($"swipe {new[] { "up", "down", "left", "right" }[rng.Next(4)]}");
            else if (roll < 47) lines.Add($"key {Keys[rng.Next(Keys.Length)]}");
            else if (roll < 51)
            {
                var key = Keys[rng.Next(Keys.Length - 1)];
                if (held.Remove(key)) lines.Add($"keyup {key}");
                else { held.Add(key); lines.Add($"keydown {key}"); }
            }
            else if (roll < 53) { focused = !focused; lines.Add($"focus {(focused ? "on" : "off")}"); }
            else if (roll < 63) lines.Add($"click \"{Labels[rng.Next(Labels.Length)]}\"");
            else if (roll < 66) lines.Add($"click {Targets[rng.Next(Targets.Length)]}");
            else if (roll < 68) lines.Add($"type \"{new[] { "Ann", "Bob", "x", "Zoë 2" }[rng.Next(4)]}\"");
            else if (roll < 72) lines.Add($"load {SceneNames[rng.Next(SceneNames.Length)]}");
            else if (roll < 75) lines.Add($"set int {IntKeys[rng.Next(IntKeys.Length)]} {rng.Next(-1, 50)}");
            else if (roll < 77) lines.Add($"set string {StringKeys[rng.Next(StringKeys.Length)]} \"{new[] { "Ann", "1", "" }[rng.Next(3)]}\"");
            else if (roll < 79) lines.Add($"delete {(rng.Next(2) == 0 ? IntKeys[rng.Next(IntKeys.Length)] : StringKeys[rng.Next(StringKeys.Length)])}");
            else if (roll < 81) lines.Add($"autopilot {(rng.Next(2) == 0 ? "on" : "off")}");
            else if (roll < 83) lines.Add($"until {Subjects[rng.Next(Subjects.Length)]} != {Subjects[rng.Next(Subjects.Length)]} within {F(0.5 + 3 * P())}");
            else lines.Add(Expect(rng));
        }
        foreach (var key in held) lines.Add($"keyup {key}");
        if (!focused) lines.Add("focus on");
        lines.Add($"expect {Subjects[rng.Next(Subjects.Length)]} == \"not this\"");
        return (scene, lines);
    }

    static string Expect(Random rng)
    {
        var subject = Subjects[rng.Next(Subjects.Length)];
        var op = new[] { "==", "!=", "<", "<=", ">", ">=" }[rng.Next(6)];
        return rng.Next(4) switch
        {
            0 => $"expect {subject} {op} {Subjects[rng.Next(Subjects.Length)]}",
            1 => $"expect {subject} {(rng.Next(2) == 0 ? "==" : "!=")} {new[] { "true", "false", "\"Menu\"", "\"Level1\"", "null" }[rng.Next(5)]}",
            2 => $"expect {subject} ~= {rng.Next(-5, 60)} {rng.Next(0, 10)}",
            _ => $"expect {subject} {op} {rng.Next(-5, 60)}",
        };
    }
}
