/*
 * Keeps the README honest by cutting the worked example out of its text and running it unchanged
 * in an empty temporary folder. The text is found by its heading and the code fences after it, so
 * changing either in the README affects this test.
 */
using System.Text.Json;

namespace Corsa.Tests.Scripting;

/// <summary>The README's worked example is a real script: run it as the README says, in a folder of its own.</summary>
public class ReadmeExampleTests
{
    static string Readme()
    {
        // Climbs from the folder of the test binaries until one holds Corsa.slnx; past the root,
        // Parent is null and the loop ends in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Corsa.slnx"))) return File.ReadAllText(Path.Combine(d.FullName, "README.md"));
        throw new FileNotFoundException("README.md next to Corsa.slnx");
    }

    /// <summary>The worked example's script, as the README prints it.</summary>
    internal static string WorkedExample() => ScriptAfter("### A worked example");

    /// <summary>The first script the README prints after <paramref name="heading"/>.</summary>
    internal static string ScriptAfter(string heading)
    {
        var readme = Readme();
        int section = readme.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(section >= 0, $"the README has \"{heading}\"");
        // Starts just past the opening fence, so the slice holds only the script.
        int start = readme.IndexOf("```text\n", section, StringComparison.Ordinal) + "```text\n".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        return readme[start..end];
    }

    [Fact]
    public void TheWorkedExampleRunsAndPasses()
    {
        var script = WorkedExample();
        // Shows that the block cut out is the script that plays a game.
        Assert.Contains("click \"Play\"", script);

        var dir = Directory.CreateTempSubdirectory("corsa-readme-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "level1-run.txt"), script);
            // The script name is relative, so the program must run in this folder. No --dump is
            // passed: after-restart.json is written by the script itself, also relative to it.
            var r = CorsaProcess.RunIn(dir, "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", "level1-run.txt");
            Assert.True(r.Code == 0, r.Err);
            using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "after-restart.json")));
            Assert.Equal("Level1", dump.RootElement.GetProperty("scene").GetString());
            Assert.Equal(1, dump.RootElement.GetProperty("store").GetProperty("gamesPlayed").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }
}
