using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Corsa.Cli;

/// <summary>The command line: options, their values and the messages for bad ones.</summary>
public static class CommandLine
{
    public enum Outcome { Run, Help, Version, Error }

    public sealed record Result(Outcome Outcome, SessionOptions? Options, string? Error, string Text);

    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "0";

    sealed class Options
    {
        public readonly Option<string> Scene = new("--scene") { Description = "The first scene (default: Level1)", HelpName = "NAME" };
        public readonly Option<string> DataDir = new("--data-dir") { Description = "Where the store and the log live (default: $XDG_DATA_HOME/corsa or ~/.local/share/corsa)", HelpName = "DIR" };
        public readonly Option<int?> Seed = new("--seed") { Description = "Seed of the random source (default: 1)", HelpName = "N", CustomParser = ParseSeed };
        public readonly Option<(int W, int H)?> Window = new("--window") { Description = "Window (or headless screen) size in pixels (default: 540x960)", HelpName = "WxH", CustomParser = ParseSize };
        public readonly Option<bool> Headless = new("--headless") { Description = "No window: frames are stepped at --frame-time as fast as the machine allows" };
        public readonly Option<float?> FrameTime = new("--frame-time") { Description = "Seconds per frame in headless runs (default: 1/60)", HelpName = "S", CustomParser = ParseFrameTime };
        public readonly Option<long?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = ParseFrames };
        public readonly Option<string> Script = new("--script") { Description = "Run a script, then exit with its result", HelpName = "FILE" };
        public readonly Option<string> Screenshot = new("--screenshot") { Description = "Write a PNG of the window at exit (window only)", HelpName = "FILE" };
        public readonly Option<string> Dump = new("--dump") { Description = "Write the state as JSON at exit", HelpName = "FILE" };
        public readonly Option<string> Record = new("--record") { Description = "Record the session's input", HelpName = "FILE" };
        public readonly Option<string> Replay = new("--replay") { Description = "Replay a recorded session", HelpName = "FILE" };
        public readonly Option<bool> Autopilot = new("--autopilot") { Description = "A player that steers and jumps by finger alone to avoid obstacles" };
        public readonly Option<int?> Fps = new("--fps") { Description = "The window's frame cap (default: 60; 0: uncapped, no vsync)", HelpName = "N", CustomParser = ParseFps };
        public readonly Option<bool> NoAntialias = new("--no-antialias") { Description = "Hard edges: no multisampling, for a machine that cannot keep 60 frames a second with it (window only)" };
        public readonly Option<bool> Antialias = new("--antialias") { Description = "Smooth edges: 4x multisampling even on a software renderer, which goes without it by default (window only)" };
        public readonly Option<bool> Stats = new("--stats") { Description = "Print frame count, frame times, CPU per frame and peak memory at exit" };

        public RootCommand Root()
        {
            var root = new RootCommand("Corsa, a 3D lane runner. Drag to steer, swipe up to jump.");
            foreach (var o in new Option[] { Scene, DataDir, Seed, Window, Headless, FrameTime, Frames, Script, Screenshot, Dump, Record, Replay, Autopilot, Fps, NoAntialias, Antialias, Stats })
                root.Options.Add(o);
            return root;
        }
    }

    static (int, int)? ParseSize(ArgumentResult r)
    {
        var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = t.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 16 && h >= 16 && w <= 16384 && h <= 16384)
            return (w, h);
        r.AddError($"--window needs WIDTHxHEIGHT in pixels (16 to 16384 each), like 540x960, not '{t}'");
        return null;
    }

    static float? ParseFrameTime(ArgumentResult r)
    {
        var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0 && s <= 1)
            return s;
        r.AddError($"--frame-time needs seconds greater than 0 and at most 1, like 0.0166667, not '{t}'");
        return null;
    }

    static int? ParseSeed(ArgumentResult r)
    {
        var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        r.AddError($"--seed needs a whole number that fits 32 bits, not '{t}'");
        return null;
    }

    static long? ParseFrames(ArgumentResult r)
    {
        var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        r.AddError($"--frames needs a whole number of 0 or more, not '{t}'");
        return null;
    }

    static int? ParseFps(ArgumentResult r)
    {
        var t = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 1000) return n;
        r.AddError($"--fps needs frames per second from 0 (uncapped) to 1000, not '{t}'");
        return null;
    }

    public static Result Parse(string[] args)
    {
        var o = new Options();
        var root = o.Root();
        // A response file (@FILE) that is a folder or cannot be read is a bad argument like any other.
        foreach (var a in args)
        {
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
        if (pr.Errors.Count > 0)
            return new Result(Outcome.Error, null, OneLine(pr.Errors[0].Message), HelpText(root));

        // --help and --version win over everything else, as usual.
        foreach (var token in pr.Tokens)
        {
            if (token.Value is "--help" or "-h" or "-?") return new Result(Outcome.Help, null, null, HelpText(root));
        }
        foreach (var token in pr.Tokens)
            if (token.Value == "--version") return new Result(Outcome.Version, null, null, $"corsa {Version}");

        var (w, h) = pr.GetValue(o.Window) ?? (540, 960);
        var opts = new SessionOptions
        {
            Scene = pr.GetValue(o.Scene),
            DataDir = pr.GetValue(o.DataDir) is { Length: > 0 } dir && FileNames.Problem(dir) == null ? Path.GetFullPath(dir) : Corsa.Engine.Storage.DataFolders.Default(),
            Seed = pr.GetValue(o.Seed) ?? 1,
            Width = w,
            Height = h,
            SizeGiven = pr.GetValue(o.Window) != null,
            Headless = pr.GetValue(o.Headless),
            FrameTime = pr.GetValue(o.FrameTime) ?? 1f / 60f,
            Frames = pr.GetValue(o.Frames),
            Script = pr.GetValue(o.Script),
            Screenshot = pr.GetValue(o.Screenshot),
            Dump = pr.GetValue(o.Dump),
            Record = pr.GetValue(o.Record),
            Replay = pr.GetValue(o.Replay),
            Autopilot = pr.GetValue(o.Autopilot),
            Fps = pr.GetValue(o.Fps),
            Antialias = pr.GetValue(o.NoAntialias) ? false : pr.GetValue(o.Antialias) ? true : null,
            Stats = pr.GetValue(o.Stats),
        };
        var conflict = BadFolder(pr.GetValue(o.DataDir)) ?? BadFile("--script", opts.Script) ?? BadFile("--replay", opts.Replay)
            ?? BadOutput("--dump", opts.Dump) ?? BadOutput("--record", opts.Record) ?? BadOutput("--screenshot", opts.Screenshot)
            ?? Conflict(opts, pr.GetValue(o.NoAntialias) && pr.GetValue(o.Antialias));
        if (conflict != null) return new Result(Outcome.Error, null, conflict, HelpText(root));
        return new Result(Outcome.Run, opts, null, "");
    }

    static string? BadFile(string option, string? value) =>
        value != null && FileNames.Problem(value) is { } why ? $"{option} needs a file name: {why}" : null;

    // An empty --data-dir keeps the default folder, as it always has.
    static string? BadFolder(string? value) =>
        value is { Length: > 0 } && FileNames.Problem(value) is { } why ? $"--data-dir needs a folder name: {why.Replace("file name", "folder name")}" : null;

    static string? BadOutput(string option, string? value) =>
        value != null && FileNames.WriteProblem(value) is { } why ? $"{option} cannot write '{value}': {why}" : null;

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

    static string OneLine(string s)
    {
        var line = s.ReplaceLineEndings(" ").Trim();
        return line;
    }

    static string HelpText(RootCommand root)
    {
        var sw = new StringWriter();
        root.Parse("--help").Invoke(new InvocationConfiguration { Output = sw, Error = sw });
        return sw.ToString();
    }
}
