/*
 * Pins the command line's contract by running the built program through CorsaProcess: the exit
 * code, which stream gets the text, and the wording of the messages. Help and version exit with 0.
 * Bad arguments, an unknown scene, a missing script file and a script that does not parse exit
 * with 2 and a message that starts with "corsa: " on the error stream.
 */
namespace Corsa.Game.Tests.Scripting;

public class ExitCodeTests
{
    [Fact]
    public void HelpListsTheOptionsAndExitsZero()
    {
        var r = CorsaProcess.Run("--help");
        Assert.Equal(0, r.Code);
        foreach (var option in new[] { "--scene", "--data-dir", "--window", "--headless", "--frame-time", "--frames", "--seed", "--script", "--screenshot", "--dump", "--record", "--replay", "--autopilot", "--help", "--version" })
            Assert.Contains(option, r.Out);
        Assert.Contains("Usage:", r.Out);
        Assert.Equal("", r.Err);
    }

    [Fact]
    public void VersionPrintsOneLineAndExitsZero()
    {
        var r = CorsaProcess.Run("--version");
        Assert.Equal(0, r.Code);
        // The \S* lets a suffix follow the three numbers, and the closing \n requires the line to
        // be ended.
        Assert.Matches(@"^corsa \d+\.\d+\.\d+\S*\n$", r.Out);
    }

    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--window 12by3", "--window needs WIDTHxHEIGHT in pixels")]
    [InlineData("--window 0x100", "--window needs WIDTHxHEIGHT in pixels")]
    [InlineData("--frames many", "--frames needs a whole number of 0 or more, not 'many'")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--seed abc", "'abc'")]
    [InlineData("--frame-time 0", "--frame-time needs seconds greater than 0")]
    [InlineData("--scene", "--scene")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--replay a --script b", "--replay and --script cannot be combined")]
    public void BadArgumentsGiveOneLineTheUsageAndExitTwo(string args, string reason)
    {
        // Splitting at spaces turns "--window 12by3" into two arguments, so a case here cannot
        // hold a value that contains a space.
        var r = CorsaProcess.Run(args.Split(' '));
        Assert.Equal(2, r.Code);
        // The reason must stand on the first line, ahead of the usage text, so that line is
        // checked by itself.
        var lines = r.Err.Split('\n');
        Assert.StartsWith("corsa: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.Contains("Usage:", r.Err);
        Assert.Equal("", r.Out);
    }

    [Fact]
    public void AnUnknownSceneAnUnreadableFileAndAScriptThatDoesNotParseExitTwo()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-exit-").FullName;
        try
        {
            // The data directory lies inside the temporary one, so the finally below removes
            // whatever these runs write there.
            var data = Path.Combine(dir, "data");
            var scene = CorsaProcess.Run("--headless", "--data-dir", data, "--scene", "Nowhere", "--frames", "1");
            Assert.Equal(2, scene.Code);
            Assert.StartsWith("corsa: unknown scene 'Nowhere' (scenes: ", scene.Err);
            // Unlike bad arguments, this error is a single line with no usage after it. The final
            // newline is trimmed first, since Split would count an empty line behind it.
            Assert.Single(scene.Err.TrimEnd('\n').Split('\n'));

            var missing = CorsaProcess.Run("--headless", "--data-dir", data, "--script", Path.Combine(dir, "none.txt"));
            Assert.Equal(2, missing.Code);
            Assert.StartsWith($"corsa: cannot read the script '{Path.Combine(dir, "none.txt")}'", missing.Err);

            var bad = Path.Combine(dir, "bad.txt");
            // The misspelt command is on the third line, and the message must say 3, so comment
            // lines count in the numbering.
            File.WriteAllText(bad, "# fine\nframes 1\nwiat 2\n");
            var parse = CorsaProcess.Run("--headless", "--data-dir", data, "--script", bad);
            Assert.Equal(2, parse.Code);
            Assert.Equal($"corsa: {bad}:3: unknown command 'wiat'\n", parse.Err);
        }
        finally { Directory.Delete(dir, true); }
    }
}
