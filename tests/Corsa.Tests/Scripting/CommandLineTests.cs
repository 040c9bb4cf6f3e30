/*
 * Checks CommandLine's quick reading, Plain, against its parser, Full, on two lists of command
 * lines. For the first list Plain must return a result equal to Full's; for the second it must
 * return null, and Parse must then equal Full. No game is started, and the paths in the lines are
 * only text to be read.
 */
using Corsa.Cli;

namespace Corsa.Tests.Scripting;

/// <summary>The usual command line is read without the parser: whatever that reading takes must come out as the
/// parser reads it, and whatever it is not sure of must go to the parser.</summary>
public class CommandLineTests
{
    public static TheoryData<string> Plain => new()
    {
        "",
        "--headless --frames 1",
        "--scene Level4 --seed 7 --frames 0",
        "--window 400x720 --fps 0 --no-antialias --stats --frames 3",
        "--headless --frame-time 0.02 --autopilot --data-dir {dir} --dump {dir}/d.json --record {dir}/r.jsonl",
        "--antialias --scene Menu --screenshot {dir}/s.png",
        "--data-dir ||",
        "--script {dir}/s.txt --seed 2147483647",
        "--replay {dir}/r.jsonl --window 16X16384 --fps 1000",
        "--scene a=b --data-dir {dir}/x:y",
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void ThePlainReadingGivesWhatTheParserGives(string line)
    {
        var args = Args(line);
        var plain = CommandLine.Plain(args);
        Assert.NotNull(plain);
        Assert.Equal(CommandLine.Full(args), plain);
        Assert.Equal(CommandLine.Outcome.Run, plain.Outcome);
    }

    /// <summary>
    /// Some of these are valid and some are errors; the test does not tell them apart, since it
    /// only asks that Plain declines and that Parse and Full agree.
    /// </summary>
    public static TheoryData<string> ForTheParser => new()
    {
        "--headless true",
        "--stats False --frames 1",
        "--frames 1 --frames 2",
        "--headless --headless",
        "--seed -5",
        "--frames=1",
        "--frames:1",
        "--frames",
        "--scene --headless",
        "Level1",
        "@{dir}/args.txt",
        "--scene @{dir}/name.txt",
        "--help",
        "-h",
        "--version",
        "[diagram] --frames 1",
        "--frames many",
        "--window 0x100",
        "--headless --fps 30",
        "--antialias --no-antialias",
        "--Scene Menu",
    };

    [Theory]
    [MemberData(nameof(ForTheParser))]
    public void AnythingUnusualGoesToTheParser(string line)
    {
        var args = Args(line);
        Assert.Null(CommandLine.Plain(args));
        Assert.Equal(CommandLine.Full(args), CommandLine.Parse(args));
    }

    /// <summary>
    /// GetTempPath ends with a separator, which Args trims so that {dir}/d.json does not get a
    /// double slash.
    /// </summary>
    static readonly string Dir = Path.GetTempPath();

    /// <summary>
    /// An empty line must give no arguments, but splitting it would give one empty argument, hence
    /// the special case. An empty argument is written as ||.
    /// </summary>
    static string[] Args(string line) =>
        line.Length == 0 ? [] : line.Split(' ').Select(a => a == "||" ? "" : a.Replace("{dir}", Dir.TrimEnd('/'))).ToArray();
}
