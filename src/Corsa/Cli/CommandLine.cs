/*
 * Turns the program's arguments into a Result: settings for a session, help text, a version line
 * or an error message. Parse first tries Plain, a quick hand-written reading, and falls back to
 * Full, which uses System.CommandLine, whenever Plain returns null. Both use the same Read methods
 * for values, collect what they found in a Given and pass it to Build, which fills in defaults and
 * looks for bad paths and options that clash. Because the two readings must agree, a new option
 * has to be taught to Options, Given, Full and Build; if Plain doesn't know it, the line simply
 * takes the slower way.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Corsa.Cli;

/// <summary>The command line: options, their values and the messages for bad ones.</summary>
public static class CommandLine
{
    public enum Outcome { Run, Help, Version, Error }

    /// <summary>
    /// Here Options is set only for Run and Error only for Error. Text holds the help for both Help
    /// and Error, the version line for Version, and is empty for Run.
    /// </summary>
    public sealed record Result(Outcome Outcome, SessionOptions? Options, string? Error, string Text);

    /// <summary>
    /// Falls back step by step: the informational version attribute, then the assembly's own
    /// version number, then "0", so the result is never null.
    /// </summary>
    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>
    /// Values are later fetched from the parse result by these same option objects, so Full must
    /// keep the instance whose Root it parsed with. Number and size options are nullable so that
    /// one left out reads as null and stays distinct from one given with its default value.
    /// </summary>
    sealed class Options
    {
        public readonly Option<string> Scene = new("--scene") { Description = "The first scene (default: Level1)", HelpName = "NAME" };
        public readonly Option<string> DataDir = new("--data-dir") { Description = "Where the store and the log live (default: $XDG_DATA_HOME/corsa or ~/.local/share/corsa)", HelpName = "DIR" };
        public readonly Option<int?> Seed = new("--seed") { Description = "Seed of the random source (default: 1)", HelpName = "N", CustomParser = r => Custom(r, ReadSeed) };
        public readonly Option<(int W, int H)?> Window = new("--window") { Description = "Window (or headless screen) size in pixels (default: 540x960)", HelpName = "WxH", CustomParser = r => Custom(r, ReadSize) };
        public readonly Option<bool> Headless = new("--headless") { Description = "No window: frames are stepped at --frame-time as fast as the machine allows" };
        public readonly Option<float?> FrameTime = new("--frame-time") { Description = "Seconds per frame in headless runs (default: 1/60)", HelpName = "S", CustomParser = r => Custom(r, ReadFrameTime) };
        public readonly Option<long?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = r => Custom(r, ReadFrames) };
        public readonly Option<string> Script = new("--script") { Description = "Run a script, then exit with its result", HelpName = "FILE" };
        public readonly Option<string> Screenshot = new("--screenshot") { Description = "Write a PNG of the window at exit (window only)", HelpName = "FILE" };
        public readonly Option<string> Dump = new("--dump") { Description = "Write the state as JSON at exit", HelpName = "FILE" };
        public readonly Option<string> Record = new("--record") { Description = "Record the session's input", HelpName = "FILE" };
        public readonly Option<string> Replay = new("--replay") { Description = "Replay a recorded session", HelpName = "FILE" };
        public readonly Option<bool> Autopilot = new("--autopilot") { Description = "A player that steers and jumps by finger alone to avoid obstacles" };
        public readonly Option<int?> Fps = new("--fps") { Description = "The window's frame cap (default: 60; 0: uncapped, no vsync)", HelpName = "N", CustomParser = r => Custom(r, ReadFps) };
        public readonly Option<bool> NoAntialias = new("--no-antialias") { Description = "Hard edges: no multisampling, for a machine that cannot keep 60 frames a second with it (window only)" };
        public readonly Option<bool> Antialias = new("--antialias") { Description = "Smooth edges: 4x multisampling even on a software renderer, which goes without it by default (window only)" };
        public readonly Option<bool> Stats = new("--stats") { Description = "Print frame count, frame times, CPU per frame and peak memory at exit" };

        public RootCommand Root()
        {
            var root = new RootCommand("Corsa, a 3D lane runner. Drag to steer, swipe up to jump.");
            // An option missing from this array is unknown to the parser even though it has a
            // field above.
            foreach (var o in new Option[] { Scene, DataDir, Seed, Window, Headless, FrameTime, Frames, Script, Screenshot, Dump, Record, Replay, Autopilot, Fps, NoAntialias, Antialias, Stats })
                root.Options.Add(o);
            return root;
        }
    }

    // Each value's reading, shared by the parser's custom parsers and the plain reading: the value, or null with
    // the message for a bad one.
    static (int, int)? ReadSize(string t, out string? error)
    {
        // "540x960" splits into two parts and gives (540, 960); "540x960x2" gives three and is
        // refused. NumberStyles.None admits digits alone, so signs and spaces fail, and "8x960"
        // fails the lower bound of 16.
        var parts = t.Split('x', 'X');
        error = null;
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 16 && h >= 16 && w <= 16384 && h <= 16384)
            return (w, h);
        error = $"--window needs WIDTHxHEIGHT in pixels (16 to 16384 each), like 540x960, not '{t}'";
        return null;
    }

    static float? ReadFrameTime(string t, out string? error)
    {
        error = null;
        // The invariant culture makes the decimal sign a point on every machine: "0.5" and "5e-1"
        // are read, "0,5" is not. TryParse also accepts words such as "NaN" and "Infinity", which
        // is why the value must be finite as well as in range.
        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0 && s <= 1)
            return s;
        error = $"--frame-time needs seconds greater than 0 and at most 1, like 0.0166667, not '{t}'";
        return null;
    }

    static int? ReadSeed(string t, out string? error)
    {
        error = null;
        // The sign is allowed here, unlike in the other whole-number readers, so negative seeds
        // are valid. A number beyond 32 bits makes TryParse return false and gets the same message
        // as text that is no number.
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        error = $"--seed needs a whole number that fits 32 bits, not '{t}'";
        return null;
    }

    static long? ReadFrames(string t, out string? error)
    {
        error = null;
        // Zero passes and stays distinct from null, which means no --frames was given.
        if (long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        error = $"--frames needs a whole number of 0 or more, not '{t}'";
        return null;
    }

    static int? ReadFps(string t, out string? error)
    {
        error = null;
        if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 1000) return n;
        error = $"--fps needs frames per second from 0 (uncapped) to 1000, not '{t}'";
        return null;
    }

    /// <summary>
    /// The struct constraint makes T? a Nullable, so null can stand for a bad value. The readers
    /// keep one rule: either a value and a null error, or null and a message.
    /// </summary>
    delegate T? Reading<T>(string token, out string? error) where T : struct;

    static T? Custom<T>(ArgumentResult r, Reading<T> read) where T : struct
    {
        // An option without a token is read as empty text, which the readers refuse with their
        // usual message. The error is attached to the parse result, where Full finds it before it
        // uses any value.
        var value = read(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", out var error);
        if (error != null) r.AddError(error);
        return value;
    }

    /// <summary>What the arguments gave, before it is checked as a whole.</summary>
    sealed class Given
    {
        /// <summary>
        /// Null, or false for a flag, means the option was not given; defaults are left to Build so
        /// that both readings get the same ones.
        /// </summary>
        public string? Scene, DataDir, Script, Screenshot, Dump, Record, Replay;
        public int? Seed, Fps;
        public (int W, int H)? Window;
        public float? FrameTime;
        public long? Frames;
        public bool Headless, Autopilot, NoAntialias, Antialias, Stats;
    }

    /// <summary>
    /// The usual command line read without the parser: each option at most once, as its exact name, each value
    /// the next argument and a good one. Anything else (help, version, a response file, a repeated or unknown
    /// option (a flag's true or false after it too), a value that starts like an option, a bad value, a conflict)
    /// gives null, and the parser reads the line with everything it reports. Loading and building the parser
    /// is most of the command line's time at every launch.
    /// </summary>
    internal static Result? Plain(string[] args)
    {
        var g = new Given();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Only names enter the set, since values are skipped by the index step below. "--seed
            // 1 --seed 2" therefore stops at the second "--seed", while a scene and a script may
            // share the same text.
            if (!seen.Add(name)) return null;
            switch (name)
            {
                case "--headless": g.Headless = true; break;
                case "--autopilot": g.Autopilot = true; break;
                case "--no-antialias": g.NoAntialias = true; break;
                case "--antialias": g.Antialias = true; break;
                case "--stats": g.Stats = true; break;
                default:
                    if (i + 1 >= args.Length) return null;
                    var v = args[++i];
                    // A leading dash may be another option and a leading @ a response file, and
                    // telling them apart is the parser's work. This also sends "--seed -5" to
                    // Full, although ReadSeed itself takes a sign. An empty value goes on to the
                    // switch.
                    if (v.Length > 0 && (v[0] == '-' || v[0] == '@')) return null;
                    string? error = null;
                    switch (name)
                    {
                        case "--scene": g.Scene = v; break;
                        case "--data-dir": g.DataDir = v; break;
                        case "--script": g.Script = v; break;
                        case "--screenshot": g.Screenshot = v; break;
                        case "--dump": g.Dump = v; break;
                        case "--record": g.Record = v; break;
                        case "--replay": g.Replay = v; break;
                        case "--seed": g.Seed = ReadSeed(v, out error); break;
                        case "--window": g.Window = ReadSize(v, out error); break;
                        case "--frame-time": g.FrameTime = ReadFrameTime(v, out error); break;
                        case "--frames": g.Frames = ReadFrames(v, out error); break;
                        case "--fps": g.Fps = ReadFps(v, out error); break;
                        default: return null;
                    }
                    // The message is dropped on purpose: Full reads the same value again with the
                    // same reader and reports it together with the help text.
                    if (error != null) return null;
                    break;
            }
        }
        var (opts, conflict) = Build(g);
        // A conflict also gives null, so Build runs a second time in Full, which is where its
        // message reaches the user.
        return conflict == null ? new Result(Outcome.Run, opts, null, "") : null;
    }

    public static Result Parse(string[] args) => Plain(args) ?? Full(args);

    /// <summary>The command line as the parser reads it, with its messages and help.</summary>
    internal static Result Full(string[] args)
    {
        var o = new Options();
        var root = o.Root();
        // A response file (@FILE) that is a folder or cannot be read is a bad argument like any other.
        foreach (var a in args)
        {
            // A lone "@" names no file and is left to the parser.
            if (a.Length < 2 || a[0] != '@') continue;
            var file = a[1..];
            if (Directory.Exists(file)) return new Result(Outcome.Error, null, $"the response file '{file}' is a folder", HelpText(root));
        }
        ParseResult pr;
        try { pr = root.Parse(args); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Result(Outcome.Error, null, $"cannot read a response file: {OneLine(e.Message)}", HelpText(root));
        }
        // This has to come before the values are read. A bad value has become null in its reader,
        // so "--seed abc" would otherwise look like no seed at all and run with seed 1. Only the
        // first error is shown.
        if (pr.Errors.Count > 0)
            return new Result(Outcome.Error, null, OneLine(pr.Errors[0].Message), HelpText(root));

        // --help and --version win over everything else, as usual.
        foreach (var token in pr.Tokens)
        {
            // Returning before Build means that help is shown even when the other options clash or
            // name unusable files.
            if (token.Value is "--help" or "-h" or "-?") return new Result(Outcome.Help, null, null, HelpText(root));
        }
        foreach (var token in pr.Tokens)
            if (token.Value == "--version") return new Result(Outcome.Version, null, null, $"corsa {Version}");

        var (opts, conflict) = Build(new Given
        {
            Scene = pr.GetValue(o.Scene), DataDir = pr.GetValue(o.DataDir), Script = pr.GetValue(o.Script),
            Screenshot = pr.GetValue(o.Screenshot), Dump = pr.GetValue(o.Dump), Record = pr.GetValue(o.Record),
            Replay = pr.GetValue(o.Replay), Seed = pr.GetValue(o.Seed), Fps = pr.GetValue(o.Fps), Window = pr.GetValue(o.Window),
            FrameTime = pr.GetValue(o.FrameTime), Frames = pr.GetValue(o.Frames), Headless = pr.GetValue(o.Headless),
            Autopilot = pr.GetValue(o.Autopilot), NoAntialias = pr.GetValue(o.NoAntialias), Antialias = pr.GetValue(o.Antialias),
            Stats = pr.GetValue(o.Stats),
        });
        if (conflict != null) return new Result(Outcome.Error, null, conflict, HelpText(root));
        return new Result(Outcome.Run, opts, null, "");
    }

    /// <summary>The session's options from what the arguments gave, and what is wrong with them as a whole.</summary>
    static (SessionOptions Options, string? Conflict) Build(Given g)
    {
        var (w, h) = g.Window ?? (540, 960);
        // The options are built even when something is wrong, and both callers discard them if a
        // conflict comes back. That is why a bad folder name is checked before GetFullPath, which
        // can throw on one, and gets the default folder meanwhile. Antialias has three states:
        // null leaves the choice open when neither flag is given.
        var opts = new SessionOptions
        {
            Scene = g.Scene,
            DataDir = g.DataDir is { Length: > 0 } dir && FileNames.Problem(dir) == null ? Path.GetFullPath(dir) : Corsa.Engine.Storage.DataFolders.Default(),
            Seed = g.Seed ?? 1,
            Width = w,
            Height = h,
            SizeGiven = g.Window != null,
            Headless = g.Headless,
            FrameTime = g.FrameTime ?? 1f / 60f,
            Frames = g.Frames,
            Script = g.Script,
            Screenshot = g.Screenshot,
            Dump = g.Dump,
            Record = g.Record,
            Replay = g.Replay,
            Autopilot = g.Autopilot,
            Fps = g.Fps,
            Antialias = g.NoAntialias ? false : g.Antialias ? true : null,
            Stats = g.Stats,
        };
        // The checks run in order and stop at the first problem, so one message is reported at a
        // time. The two antialias flags are passed on separately because opts.Antialias is false
        // both for --no-antialias alone and for the pair.
        var conflict = BadFolder(g.DataDir) ?? BadFile("--script", opts.Script) ?? BadFile("--replay", opts.Replay)
            ?? BadOutput("--dump", opts.Dump) ?? BadOutput("--record", opts.Record) ?? BadOutput("--screenshot", opts.Screenshot)
            ?? Conflict(opts, g.NoAntialias && g.Antialias);
        return (opts, conflict);
    }

    static string? BadFile(string option, string? value) =>
        value != null && FileNames.Problem(value) is { } why ? $"{option} needs a file name: {why}" : null;

    // An empty --data-dir keeps the default folder, as it always has.
    static string? BadFolder(string? value) =>
        value is { Length: > 0 } && FileNames.Problem(value) is { } why ? $"--data-dir needs a folder name: {why.Replace("file name", "folder name")}" : null;

    /// <summary>
    /// Asks whether the file can be written, not just whether its name is good, so the problem
    /// shows before a session starts.
    /// </summary>
    static string? BadOutput(string option, string? value) =>
        value != null && FileNames.WriteProblem(value) is { } why ? $"{option} cannot write '{value}': {why}" : null;

    /// <summary>
    /// The order decides which message wins: "--headless --screenshot a.png --fps 30" reports the
    /// screenshot. The antialias pair is tested before the headless rules, which would otherwise
    /// blame only --no-antialias.
    /// </summary>
    static string? Conflict(SessionOptions o, bool antialiasBoth)
    {
        if (o.Screenshot != null && o.Headless) return "--screenshot needs a window; drop --headless or the screenshot";
        if (o.Fps != null && o.Headless) return "--fps sets the window's frame cap; a headless run steps frames as fast as it can (see --frame-time)";
        if (antialiasBoth) return "--antialias and --no-antialias cannot be combined";
        if (o.Antialias == false && o.Headless) return "--no-antialias is about the window's picture; a headless run draws none";
        if (o.Antialias == true && o.Headless) return "--antialias is about the window's picture; a headless run draws none";
        if (o.Replay != null && o.Script != null) return "--replay and --script cannot be combined: a replay brings its own input";
        if (o.Replay != null && o.Autopilot) return "--replay and --autopilot cannot be combined: a replay brings its own input";
        if (o.Replay != null && o.Record != null) return "--replay and --record cannot be combined";
        return null;
    }

    /// <summary>
    /// Messages from the parser or the system may span lines; "a\r\nb" becomes "a b".
    /// </summary>
    static string OneLine(string s)
    {
        var line = s.ReplaceLineEndings(" ").Trim();
        return line;
    }

    static string HelpText(RootCommand root)
    {
        var sw = new StringWriter();
        // Lets the library write its own help by running "--help" on the same root. Both outputs
        // go to the string writer, so nothing reaches the console here.
        root.Parse("--help").Invoke(new InvocationConfiguration { Output = sw, Error = sw });
        return sw.ToString();
    }
}
