/*
 * Feeds wrong arguments, scripts and recordings to the game's entry point and checks the exit code
 * and the text on standard error. Each test makes its own CorsaRun, whose temporary folder holds
 * the input and the data folder and is deleted at the end. The runs happen inside the test process
 * and CorsaRun resets the game's statics before each, so the class sits in the "Game" collection,
 * whose tests do not run in parallel with one another. The last two tests cover input that is
 * accepted: a recording cut short, and float comparisons in a script.
 */
using Corsa.Cli;

namespace Corsa.Tests.Scripting;

/// <summary>Every input from outside that can be wrong (an argument, a script line, an edited recording)
/// gives one line that says why and exit code 2, never a crash or a run that does not end.</summary>
[Collection("Game")]
public class BadInputTests
{
    /// <summary>
    /// A valid first line of a recording, which the cases spoil in one place each. The doubled
    /// dollar sign makes single braces plain JSON text, and only the double braces insert a value.
    /// The build is the running version, so a case differs from a good recording only in what it
    /// replaces.
    /// </summary>
    static readonly string Header =
        $$"""{"corsa":"recording","version":1,"build":"{{CommandLine.Version}}","seed":1,"scene":"Yard","width":540,"height":960,"frameTime":0.016666668,"store":[["a",1]]}""";
    /// <summary>
    /// A valid frame line. Cases change it by exact text: replacing "p" with "f":[[0,1]],"p" slips
    /// a finger of 2 values in before the pointer. If the spelling here changes, such a Replace
    /// finds nothing and silently leaves the recording valid, so keep the two in step.
    /// </summary>
    const string Frame = """{"n":1,"dt":0.016666668,"rt":0.016666668,"t":0.016666668,"r":0.016666668,"p":[0,0]}""";

    /// <summary>What a case puts in its folder: a script, a recording, or nothing.</summary>
    public static TheoryData<string, string, string?, string> Cases => new()
    {
        // name, arguments ({dir} is the case's folder), the file {dir}/input holds, what the line says
        { "empty script name", "--script ||", null, "--script needs a file name: the file name is empty" },
        { "empty dump name", "--frames 1 --dump ||", null, "--dump cannot write '': the file name is empty" },
        { "empty record name", "--frames 1 --record ||", null, "--record cannot write '': the file name is empty" },
        { "empty replay name", "--replay ||", null, "--replay needs a file name: the file name is empty" },
        { "empty screenshot name", "--frames 1 --screenshot ||", null, "--screenshot cannot write '': the file name is empty" },
        { "dump to a folder", "--frames 1 --dump {dir}", null, "it is a folder" },
        { "record to a folder", "--frames 1 --record {dir}", null, "it is a folder" },
        { "response file is a folder", "@{dir}", null, "is a folder" },
        { "script is a folder", "--script {dir}", null, "cannot read the script" },
        { "replay is a folder", "--replay {dir}", null, "cannot read the recording" },
        { "script dump to an empty name", "--script {dir}/input", "dump \"\"\n", "input:1: FILE cannot be used: the file name is empty" },
        { "script screenshot to an empty name", "--script {dir}/input", "frames 1\nscreenshot \"\"\n", "input:2: FILE cannot be used: the file name is empty" },
        { "script dump to a name with a NUL", "--script {dir}/input", "dump \"a\0b\"\n", "input:1: FILE cannot be used: the file name holds a NUL character" },
        { "script dump to a folder", "--script {dir}/input", "dump \"{dir}\"\n", "cannot write the dump" },
        { "endless wait", "--script {dir}/input", "wait 1.1e47\n", "input:1: SECONDS must be at most 3600" },
        { "endless until", "--script {dir}/input", "until scene == \"x\" within 1.1e47\n", "input:1: SECONDS must be at most 3600" },
        { "endless frames", "--script {dir}/input", "frames 2000000000\n", "input:1: frame count must be at most 1000000" },
        { "endless drag", "--script {dir}/input", "drag 0 0 1 1 1e9\n", "input:1: SECONDS must be at most 3600" },
        { "recording store entry []", "--replay {dir}/input", Header.Replace("""["a",1]""", "[]") + "\n" + Frame + "\n", "input:1: not a Corsa recording line: a store entry needs 2 values, it has 0" },
        { "recording finger [0,1]", "--replay {dir}/input", Header + "\n" + Frame.Replace("\"p\"", "\"f\":[[0,1]],\"p\"") + "\n", "input:2: not a Corsa recording line: a finger needs 4 values, it has 2" },
        { "recording pointer []", "--replay {dir}/input", Header + "\n" + Frame.Replace("[0,0]", "[]") + "\n", "input:2: not a Corsa recording line: the pointer needs 2 values, it has 0" },
        { "recording action [int, x]", "--replay {dir}/input", Header + "\n" + Frame.Replace("\"p\"", "\"a\":[[\"int\",\"x\"]],\"p\"") + "\n", "input:2: not a Corsa recording line: a 'int' action needs 3 values, it has 2" },
        { "recording frame time 1e300", "--replay {dir}/input --dump {dir}/d.json", Header + "\n" + Frame.Replace("\"dt\":0.016666668", "\"dt\":1e300") + "\n", "input:2: not a Corsa recording line: 'dt' must be seconds from 0 to 3600" },
        { "recording negative frame time", "--replay {dir}/input", Header + "\n" + Frame.Replace("\"rt\":0.016666668", "\"rt\":-1") + "\n", "input:2: not a Corsa recording line: 'rt' must be seconds" },
        { "recording seed as a text", "--replay {dir}/input", Header.Replace("\"seed\":1", "\"seed\":\"x\"") + "\n", "input:1: not a Corsa recording line: 'seed' must be a whole number" },
        { "recording without a width", "--replay {dir}/input", Header.Replace("\"width\":540,", "") + "\n", "input:1: not a Corsa recording line: 'width' is missing" },
        { "recording finger x as a text", "--replay {dir}/input", Header + "\n" + Frame.Replace("\"p\"", "\"f\":[[0,\"a\",1,1]],\"p\"") + "\n", "input:2: not a Corsa recording line: a finger's x must be a number" },
        { "recording focus as a text", "--replay {dir}/input", Header + "\n" + Frame.Replace("\"p\"", "\"focus\":\"no\",\"p\"") + "\n", "input:2: not a Corsa recording line: 'focus' must be true or false" },
        { "recording screen 0 wide", "--replay {dir}/input", Header.Replace("\"width\":540", "\"width\":0") + "\n", "input:1: not a Corsa recording line: width and height must be 16 to 16384 pixels" },
        { "recording line that is not an object", "--replay {dir}/input", Header + "\n[1,2]\n", "input:2: not a Corsa recording line: a line must be a JSON object" },
        { "recording without a header", "--replay {dir}/input", Frame + "\n", "input:1: not a Corsa recording line: the first line is not a recording header" },
        { "empty recording", "--replay {dir}/input", "", "input:0: not a Corsa recording line: the file is empty" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadInputGivesOneLineAndExitTwo(string name, string args, string? input, string reason)
    {
        using var run = new CorsaRun();
        // Null means the case has no file, while an empty text still writes one, as "empty
        // recording" needs. The folder is filled in here too, because a script line such as dump
        // "{dir}" names it.
        if (input != null) run.Write("input", input.Replace("{dir}", run.Dir));
        // Split on single spaces before the folder is filled in, so a temporary path with a space
        // in it stays one argument. The mark || becomes an empty argument: "--frames 1 --dump ||"
        // gives four arguments, the last of them "".
        var argv = args.Split(' ').Select(a => a == "||" ? "" : a.Replace("{dir}", run.Dir)).ToList();
        // A recording names its scene in its header, so a replay of an input file gets no --scene.
        // All other cases do, among them "--replay ||", which has no file.
        if (input == null || !args.Contains("--replay")) argv.AddRange(["--scene", "Yard"]);
        var r = run.Run(argv.ToArray());
        Assert.True(r.Code == 2, $"{name}: exit {r.Code}, {r.Err}");
        // Split gives at least one element even for an empty text, so a silent run fails on the
        // prefix below and not on the index.
        var first = r.Err.Split('\n')[0];
        Assert.StartsWith("corsa: ", first);
        // Contains, not equality, because the line also carries text that a case leaves out, such
        // as the path before "input:1:".
        Assert.Contains(reason, first);
        Assert.False(File.Exists(run.PathOf("d.json")), "no dump is written for a refused replay");
    }

    /// <summary>A pipe would wait for ever for a writer, a device never end.</summary>
    [Theory]
    [InlineData("--script", "fifo", "cannot read the script")]
    [InlineData("--script", "/dev/zero", "cannot read the script")]
    [InlineData("--replay", "fifo", "cannot read the recording")]
    [InlineData("--replay", "/dev/zero", "cannot read the recording")]
    public async Task AScriptOrRecordingThatIsNotARegularFileIsRefused(string option, string file, string reason)
    {
        using var run = new CorsaRun();
        if (file == "fifo")
        {
            // From here on the variable holds the full path, which both the command line and the
            // expected message use.
            file = run.PathOf("fifo");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", file)!;
            // The pipe must exist before the game looks for it, or the run would fail for a
            // missing file instead.
            await mkfifo.WaitForExitAsync();
        }
        // The run blocks its thread, so it goes to the pool and the wait is limited from outside.
        // If the game did open the pipe, the test would fail with a TimeoutException after 30
        // seconds instead of hanging; the stuck run itself is not cancelled.
        var r = await Task.Run(() => run.Run(option, file, "--scene", "Yard")).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2, r.Code);
        Assert.StartsWith($"corsa: {reason} '{file}': it is not a regular file", r.Err);
    }

    [Fact]
    public void ARecordingCutInTheMiddleOfItsLastLineReplaysItsWholeLines()
    {
        using var run = new CorsaRun();
        var rec = run.PathOf("run.rec");
        var made = run.Script("tap 0.5 0.5\nframes 10\n", "--record", rec);
        // Checked first, so that a failed recording is reported with its own error and not as a
        // bad replay.
        Assert.True(made.Code == 0, made.Err);
        var lines = File.ReadAllLines(rec);
        // Header, 12 frames, the end line; keep the header and 5 frames, and half of the 6th.
        var cut = string.Join("\n", lines.Take(6)) + "\n" + lines[6][..(lines[6].Length / 2)];
        File.WriteAllText(rec, cut);

        var r = run.Run("--replay", rec, "--dump", run.PathOf("d.json"));
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal($"corsa: warning: the recording '{rec}' ends in the middle of line 7: its 5 whole frame(s) are replayed\n", r.Err);
        // The comma after the number keeps a frame such as 50 from matching.
        Assert.Contains("\"frame\": 5,", File.ReadAllText(run.PathOf("d.json")));
    }

    /// <summary>
    /// The float nearest to 0.9 is about 0.89999998. Widened to a double and compared with the
    /// double 0.9, it would fail both == and &gt;=, and != would hold. The expected codes therefore
    /// need the literal to be rounded to a float first; the failed != then ends the run with code
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("expect #Player.transform.localScale.x == 0.9", 0)]
    [InlineData("expect #Player.transform.localScale.x >= 0.9", 0)]
    [InlineData("expect #Player.transform.localScale.x <= 0.9", 0)]
    [InlineData("expect #Player.transform.localScale.x != 0.9", 1)]
    public void AFloatIsComparedWithALiteralAtItsOwnPrecision(string line, int code)
    {
        using var run = new CorsaRun(gameScenes: true);
        var r = run.Script(line + "\n");
        Assert.True(r.Code == code, r.Err);
    }
}
