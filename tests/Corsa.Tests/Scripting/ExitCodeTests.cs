/*
 * Starts the program through CorsaProcess and pins down what a calling shell sees: the exit code,
 * standard output and standard error. Code 0 is success, 1 a script whose expectation failed, and
 * 2 input that could not be used, such as bad arguments, an unknown scene or a script that does
 * not parse. Tests that touch the disk make their own temporary folder and delete it in a finally
 * block, so a failed assertion leaves nothing behind.
 */
namespace Corsa.Tests.Scripting;

public class ExitCodeTests
{
    [Fact]
    public void HelpListsTheOptionsAndExitsZero()
    {
        var r = CorsaProcess.Run("--help");
        Assert.Equal(0, r.Code);
        foreach (var option in new[] { "--scene", "--data-dir", "--window", "--headless", "--frame-time", "--frames", "--seed", "--script", "--screenshot", "--dump", "--record", "--replay", "--autopilot", "--fps", "--stats", "--help", "--version" })
            Assert.Contains(option, r.Out);
        Assert.Contains("Usage:", r.Out);
        Assert.Equal("", r.Err);
    }

    [Fact]
    public void VersionPrintsOneLineAndExitsZero()
    {
        var r = CorsaProcess.Run("--version");
        Assert.Equal(0, r.Code);
        // The \S* lets a suffix follow the three numbers, but no blank, so the output stays a
        // single token after the name.
        Assert.Matches(@"^corsa \d+\.\d+\.\d+\S*\n$", r.Out);
    }

    /// <summary>
    /// A reason only has to occur in the first error line, so some rows give just its beginning.
    /// The --fps rows sit just outside the range, at -1 and 1001. In "--frames -3" the -3 must be
    /// read as the value and not as another option.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--window 12by3", "--window needs WIDTHxHEIGHT in pixels")]
    [InlineData("--window 0x100", "--window needs WIDTHxHEIGHT in pixels")]
    [InlineData("--frames many", "--frames needs a whole number of 0 or more, not 'many'")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--seed abc", "--seed needs a whole number that fits 32 bits, not 'abc'")]
    [InlineData("--frame-time 0", "--frame-time needs seconds greater than 0")]
    [InlineData("--fps -1", "--fps needs frames per second from 0 (uncapped) to 1000, not '-1'")]
    [InlineData("--fps 1001", "--fps needs frames per second")]
    [InlineData("--headless --fps 30", "--fps sets the window's frame cap")]
    [InlineData("--headless --no-antialias", "--no-antialias is about the window")]
    [InlineData("--headless --antialias", "--antialias is about the window")]
    [InlineData("--antialias --no-antialias", "--antialias and --no-antialias cannot be combined")]
    [InlineData("--scene", "--scene")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--replay a --script b", "--replay and --script cannot be combined")]
    public void BadArgumentsGiveOneLineTheUsageAndExitTwo(string args, string reason)
    {
        // Arguments are split at single blanks, so a row cannot hold a value that itself contains
        // a blank.
        var r = CorsaProcess.Run(args.Split(' '));
        Assert.Equal(2, r.Code);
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
            var data = Path.Combine(dir, "data");
            var scene = CorsaProcess.Run("--headless", "--data-dir", data, "--scene", "Nowhere", "--frames", "1");
            Assert.Equal(2, scene.Code);
            Assert.StartsWith("corsa: unknown scene 'Nowhere' (scenes: ", scene.Err);
            // The list of known scenes belongs to the same line as the complaint.
            Assert.Single(scene.Err.TrimEnd('\n').Split('\n'));

            var missing = CorsaProcess.Run("--headless", "--data-dir", data, "--script", Path.Combine(dir, "none.txt"));
            Assert.Equal(2, missing.Code);
            Assert.StartsWith($"corsa: cannot read the script '{Path.Combine(dir, "none.txt")}'", missing.Err);

            var bad = Path.Combine(dir, "bad.txt");
            File.WriteAllText(bad, "# fine\nframes 1\nwiat 2\n");
            var parse = CorsaProcess.Run("--headless", "--data-dir", data, "--script", bad);
            Assert.Equal(2, parse.Code);
            Assert.Equal($"corsa: {bad}:3: unknown command 'wiat'\n", parse.Err);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The three runs share one data folder and their order matters: the first saves tried as 1,
    /// the second sets it to 2 and then fails, and the third only reads it.
    /// </summary>
    [Fact]
    public void APassingScriptExitsZeroAFailingOneExitsOneAndTheStoreIsSavedEitherWay()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-exit-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var pass = Path.Combine(dir, "pass.txt");
            // No --scene is given, so this also fixes Menu as the scene the program starts in.
            File.WriteAllText(pass, "set int tried 1\nframes 3\nexpect scene == \"Menu\"\n");
            var ok = CorsaProcess.Run("--headless", "--data-dir", data, "--script", pass);
            Assert.True(ok.Code == 0, ok.Err);
            Assert.Equal("", ok.Err);

            var fail = Path.Combine(dir, "fail.txt");
            File.WriteAllText(fail, "set int tried 2\nexpect store.int tried == 3\n");
            var bad = CorsaProcess.Run("--headless", "--data-dir", data, "--script", fail);
            Assert.Equal(1, bad.Code);
            Assert.Equal($"corsa: {fail}:2: expect store.int tried == 3 failed: store.int tried is 2\n", bad.Err);

            var plain = CorsaProcess.Run("--headless", "--data-dir", data, "--frames", "10", "--dump", Path.Combine(dir, "d.json"));
            Assert.True(plain.Code == 0, plain.Err);
            var dump = File.ReadAllText(Path.Combine(dir, "d.json"));
            // The comma keeps a frame number such as 100 from matching.
            Assert.Contains("\"frame\": 10,", dump);
            // A failing run that did not save would leave the 1 of the passing run here.
            Assert.Contains("\"tried\": 2", dump);
        }
        finally { Directory.Delete(dir, true); }
    }
}
