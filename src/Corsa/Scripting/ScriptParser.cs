/*
 * Turns script text into a Script, without running anything or looking up any name in the game.
 * Parse cuts the text into lines, Tokenize cuts a line into tokens, and ParseCommand picks a
 * helper by the first word. The helpers take tokens from one shared Cursor, so the order in which
 * they read is the grammar of the line. A helper that meets bad input throws LineError with the
 * reason alone, and Parse adds the source and line number. The first bad line therefore ends the
 * parse, and no partial script is returned.
 */
using System.Globalization;
using System.Text;

namespace Corsa.Scripting;

/// <summary>A script line that does not parse: its line number and the reason.</summary>
public sealed class ScriptParseException(string source, int line, string reason)
    : Exception($"{source}:{line}: {reason}")
{
    public string ScriptName { get; } = source;
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}

/// <summary>Reads the script language: one command a line, '#' first on a line makes a comment, strings in double quotes.</summary>
public static class ScriptParser
{
    /// <summary>Reads and parses a script file. Only a regular file is read: a pipe would wait for ever and a
    /// device never end (an <see cref="IOException"/> says so).</summary>
    public static Script ParseFile(string path)
    {
        if (Corsa.Engine.Storage.FileKinds.Of(path) == Corsa.Engine.Storage.FileKinds.Kind.Other) throw new IOException("it is not a regular file");
        // The path also becomes the script's source name, so it is what messages show before the
        // line number.
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>
    /// Blank and comment lines yield no command but still count, so the numbers match a text
    /// editor's, starting at 1. Empty text gives a script with no commands.
    /// </summary>
    public static Script Parse(string text, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting at '\n' leaves a '\r' at the end of lines with Windows endings; it is
            // taken off here.
            var line = lines[i].TrimEnd('\r');
            var trimmed = line.TrimStart();
            // A '#' later in a line is an ordinary character, because tags are written with it
            // (click #Ball). So "frames 3 # pause" is refused for its extra token '#'.
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            try
            {
                var tokens = Tokenize(trimmed);
                commands.Add(ParseCommand(new Cursor(tokens), i + 1));
            }
            catch (LineError e)
            {
                throw new ScriptParseException(source, i + 1, e.Message);
            }
        }
        return new Script(source, commands);
    }

    /// <summary>Parses a SUBJECT on its own (used by tests and by the dump of one value).</summary>
    public static Subject ParseSubject(string text)
    {
        var c = new Cursor(Tokenize(text.Trim()));
        var s = ReadSubject(c, "subject");
        c.End();
        return s;
    }

    /// <summary>
    /// Carries a reason without a place, since the helpers do not know the source name; Parse turns
    /// it into a ScriptParseException.
    /// </summary>
    sealed class LineError(string message) : Exception(message);

    /// <summary>
    /// Quoted is kept because quotes change the meaning: 5 is a number where "5" is refused by
    /// Number. Suffix is what stands directly after a closing quote, and stays empty for a bare
    /// word.
    /// </summary>
    readonly record struct Token(string Text, bool Quoted, string Suffix = "");

    /// <summary>
    /// Splits at white space outside strings. The line click "Play".name gives the bare token click
    /// and a quoted token with text Play and suffix .name.
    /// </summary>
    static List<Token> Tokenize(string line)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            // A quote opens a string only at the start of a token; inside a bare word, as in a"b,
            // it is an ordinary character.
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char ch = line[i++];
                    if (ch == '"') { closed = true; break; }
                    // \n and \t become a newline and a tab; any other escaped character stands for
                    // itself, which is how \" and \\ are written. A backslash at the very end of
                    // the line has nothing to escape, and the string then fails as unterminated.
                    if (ch == '\\' && i < line.Length)
                    {
                        char next = line[i++];
                        sb.Append(next switch { 'n' => '\n', 't' => '\t', _ => next });
                        continue;
                    }
                    sb.Append(ch);
                }
                if (!closed) throw new LineError("unterminated string (a '\"' is missing)");
                // A member chain may follow a label directly: "Play".name
                int suffixStart = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                tokens.Add(new Token(sb.ToString(), true, line[suffixStart..i]));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(new Token(line[start..i], false));
        }
        return tokens;
    }

    /// <summary>
    /// A forward-only reader over one line's tokens. The "what" passed to its methods names the
    /// expected item, and appears in the message when the line ends too soon.
    /// </summary>
    sealed class Cursor(List<Token> tokens)
    {
        int pos;
        public bool AtEnd => pos >= tokens.Count;
        public Token PeekOrFail(string what)
        {
            if (AtEnd) throw new LineError($"missing {what}");
            return tokens[pos];
        }
        /// <summary>
        /// Refuses a string with text stuck to it unless the caller passes chain: true, as
        /// ReadSubject does. Without this, a suffix in a place that takes a plain string would be
        /// dropped in silence.
        /// </summary>
        public Token Next(string what, bool chain = false)
        {
            if (AtEnd) throw new LineError($"missing {what}");
            var t = tokens[pos++];
            if (!chain && t.Suffix.Length > 0) throw new LineError($"unexpected '{t.Suffix}' after the string \"{t.Text}\"");
            return t;
        }
        /// <summary>
        /// Gives the text and forgets whether it was quoted, so swipe "up" reads the same as swipe
        /// up.
        /// </summary>
        public string Word(string what)
        {
            var t = Next(what);
            return t.Text;
        }
        /// <summary>
        /// Called once a construct is complete, so that leftover tokens are an error: "frames 3 4"
        /// fails on '4'.
        /// </summary>
        public void End()
        {
            if (!AtEnd) throw new LineError($"unexpected '{tokens[pos].Text}' at the end of the line");
        }
    }

    /// <summary>
    /// Command names are matched with their exact case. Arguments are read left to right as the
    /// constructor calls are evaluated, so the order of the calls in an arm, such as the five in
    /// drag, must match the order on the script line.
    /// </summary>
    static ScriptCommand ParseCommand(Cursor c, int line)
    {
        var head = c.Next("command");
        if (head.Quoted) throw new LineError($"a line must begin with a command, not a string");
        ScriptCommand cmd = head.Text switch
        {
            "frames" => new FramesCommand(line, FrameCount(c)),
            "wait" => new WaitCommand(line, Seconds(c)),
            "down" => Finger(c, line, FingerAction.Down),
            "move" => Finger(c, line, FingerAction.Move),
            "up" => Finger(c, line, FingerAction.Up),
            "tap" => Finger(c, line, FingerAction.Tap),
            "drag" => new DragCommand(line, Fraction(c, "X1"), Fraction(c, "Y1"), Fraction(c, "X2"), Fraction(c, "Y2"), Seconds(c)),
            "swipe" => new SwipeCommand(line, Direction(c)),
            "click" => new ClickCommand(line, ReadSubject(c, "TARGET")),
            "type" => new TypeCommand(line, QuotedString(c, "text")),
            "key" => Key(c, line),
            "keydown" => KeyHold(c, line, true),
            "keyup" => KeyHold(c, line, false),
            "focus" => new FocusCommand(line, OnOff(c, "focus")),
            "set" => Set(c, line),
            "delete" => new DeleteCommand(line, Text(c, "KEY")),
            "load" => new LoadCommand(line, Text(c, "scene name")),
            "screenshot" => new ScreenshotCommand(line, FileName(c)),
            "dump" => new DumpCommand(line, FileName(c)),
            "expect" => new ExpectCommand(line, ReadCheck(c)),
            "until" => Until(c, line),
            "autopilot" => new AutopilotCommand(line, OnOff(c, "autopilot")),
            _ => throw new LineError($"unknown command '{head.Text}'"),
        };
        c.End();
        return cmd;
    }

    static FingerCommand Finger(Cursor c, int line, FingerAction action) => new(line, action, Fraction(c, "X"), Fraction(c, "Y"));

    static int Count(Cursor c, string what)
    {
        var t = c.Word(what);
        // NumberStyles.None allows digits alone, so "-1", "+1" and "1.5" are refused. A number too
        // large for an int, such as 3000000000, fails with the same message.
        if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new LineError($"{what} must be a whole number of 0 or more, not '{t}'");
        return n;
    }

    /// <summary>The most frames one <c>frames</c> line may ask for (hours of play at any frame time).</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>
    /// Zero and MaxFrames itself are both accepted.
    /// </summary>
    static int FrameCount(Cursor c)
    {
        int n = Count(c, "frame count");
        if (n > MaxFrames) throw new LineError($"frame count must be at most {MaxFrames.ToString(CultureInfo.InvariantCulture)}, not {n.ToString(CultureInfo.InvariantCulture)}");
        return n;
    }

    static double Number(Cursor c, string what)
    {
        var t = c.Next(what);
        if (t.Quoted || !TryNumber(t.Text, out var v)) throw new LineError($"{what} must be a number, not '{t.Text}'");
        return v;
    }

    /// <summary>
    /// Takes a sign, a decimal point and an exponent, in the invariant culture, so "0.5" and "1e-3"
    /// read alike on every machine and "1,5" is refused. The IsFinite test drops "NaN", "Infinity"
    /// and values that overflow to infinity, such as "1e999"; without it NaN would slip past the
    /// range checks in Seconds and Fraction, as comparisons with NaN are false.
    /// </summary>
    internal static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>The longest wait a script may ask for, in seconds of game time: an hour.</summary>
    public const double MaxSeconds = 3600;

    static double Seconds(Cursor c)
    {
        var v = Number(c, "SECONDS");
        if (v < 0) throw new LineError($"SECONDS must not be negative");
        if (v > MaxSeconds) throw new LineError($"SECONDS must be at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (an hour of game time), not {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>
    /// The name is checked while parsing, so an unusable one stops the script before its first
    /// command runs. Problem gives the reason, or null when it finds none.
    /// </summary>
    static string FileName(Cursor c)
    {
        var name = Text(c, "FILE");
        if (Corsa.Cli.FileNames.Problem(name) is { } why) throw new LineError($"FILE cannot be used: {why}");
        return name;
    }

    /// <summary>
    /// Both ends are allowed, and 0.5 is the middle. The value stays a fraction here; the runner
    /// turns it into pixels when the command runs.
    /// </summary>
    static double Fraction(Cursor c, string what)
    {
        var v = Number(c, what);
        if (v < 0 || v > 1) throw new LineError($"{what} must be a fraction of the window from 0 to 1, not {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    static SwipeDirection Direction(Cursor c)
    {
        var t = c.Word("direction (up, down, left or right)");
        return t switch
        {
            "up" => SwipeDirection.Up,
            "down" => SwipeDirection.Down,
            "left" => SwipeDirection.Left,
            "right" => SwipeDirection.Right,
            _ => throw new LineError($"swipe direction must be up, down, left or right, not '{t}'"),
        };
    }

    /// <summary>
    /// The command name serves the error message alone.
    /// </summary>
    static bool OnOff(Cursor c, string command)
    {
        var t = c.Word("on or off");
        return t switch
        {
            "on" => true,
            "off" => false,
            _ => throw new LineError($"{command} takes on or off, not '{t}'"),
        };
    }

    /// <summary>
    /// Unlike Text, insists on the quotes: type hello is refused, while type "" is accepted and
    /// gives an empty text.
    /// </summary>
    static string QuotedString(Cursor c, string what)
    {
        var t = c.Next($"{what} in double quotes");
        if (!t.Quoted) throw new LineError($"{what} must be in double quotes");
        return t.Text;
    }

    /// <summary>
    /// Accepts a bare word or a string, so quotes are needed only when the name holds a space or
    /// starts with a quote.
    /// </summary>
    static string Text(Cursor c, string what) => c.Next(what).Text;

    /// <summary>
    /// Reads the kind, then the key, then the value; the kind decides how the value must look. An
    /// int may have a sign but no quotes, a string must have quotes.
    /// </summary>
    static ScriptCommand Set(Cursor c, int line)
    {
        var kind = c.Word("int or string");
        var key = Text(c, "KEY");
        switch (kind)
        {
            case "int":
                var t = c.Next("value");
                if (t.Quoted || !int.TryParse(t.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                    throw new LineError($"set int needs a whole number that fits 32 bits, not '{t.Text}'");
                return new SetIntCommand(line, key, n);
            case "string":
                return new SetStringCommand(line, key, QuotedString(c, "value"));
            default:
                throw new LineError($"set takes int or string, not '{kind}'");
        }
    }

    /// <summary>
    /// Names that are looked up before those of KeyCode, in any letter case. The general modifiers
    /// stand for the left-hand key.
    /// </summary>
    static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Alt"] = KeyCode.LeftAlt, ["Shift"] = KeyCode.LeftShift,
        ["Ctrl"] = KeyCode.LeftControl, ["Control"] = KeyCode.LeftControl,
    };

    /// <summary>A key name as KeyCode spells it ("Return", "F11", "A", "Alpha1") or a usual alias; "Alt+Return" holds the first ones.</summary>
    internal static bool TryKey(string name, out KeyCode key)
    {
        if (KeyAliases.TryGetValue(name, out key)) return true;
        // A single digit means the key in the number row: "1" becomes "Alpha1". Left as it was,
        // Enum.TryParse would take "1" as the numeric value of a member.
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        // Enum.TryParse accepts a number even when no member has that value, so IsDefined is
        // needed as well. None and Count are refused by name although they are members.
        return Enum.TryParse(name, ignoreCase: true, out key) && key is not (KeyCode.None or KeyCode.Count) && Enum.IsDefined(key);
    }

    /// <summary>
    /// Takes a single key: the name is not split at '+', so keydown Alt+Return is an unknown key
    /// and needs two lines.
    /// </summary>
    static KeyHoldCommand KeyHold(Cursor c, int line, bool down)
    {
        var name = c.Word("key name");
        if (!TryKey(name, out var k)) throw new LineError($"unknown key '{name}'");
        return new KeyHoldCommand(line, k, down, name);
    }

    static KeyCommand Key(Cursor c, int line)
    {
        var name = c.Word("key name");
        var parts = name.Split('+');
        var held = new List<KeyCode>();
        KeyCode main = KeyCode.None;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryKey(parts[i], out var k)) throw new LineError($"unknown key '{parts[i]}'");
            // The last part is the key to press and those before it are held: "Alt+Return" gives
            // held LeftAlt and main Return. An empty part, as in "Alt+", fails in TryKey.
            if (i < parts.Length - 1) held.Add(k); else main = k;
        }
        return new KeyCommand(line, main, held, name);
    }

    /// <summary>
    /// ReadCheck takes its tokens first, including the tolerance of ~=, so the full form is SUBJECT
    /// ~= VALUE TOLERANCE within SECONDS.
    /// </summary>
    static UntilCommand Until(Cursor c, int line)
    {
        var check = ReadCheck(c);
        var w = c.Word("'within SECONDS'");
        if (w != "within") throw new LineError($"until needs 'within SECONDS' after the value, not '{w}'");
        return new UntilCommand(line, check, Seconds(c));
    }

    static Check ReadCheck(Cursor c)
    {
        var left = ReadSubject(c, "SUBJECT");
        var opText = c.Word("operator (==, !=, <, <=, >, >= or ~=)");
        var op = opText switch
        {
            "==" => CompareOp.Equal,
            "!=" => CompareOp.NotEqual,
            "<" => CompareOp.Less,
            "<=" => CompareOp.LessOrEqual,
            ">" => CompareOp.Greater,
            ">=" => CompareOp.GreaterOrEqual,
            "~=" => CompareOp.About,
            _ => throw new LineError($"unknown operator '{opText}' (use ==, !=, <, <=, >, >= or ~=)"),
        };
        var right = ReadOperand(c);
        // The tolerance is compulsory after ~= and is not read for the other operators, where it
        // stays 0. "expect Ball.x ~= 3" thus fails for a missing tolerance.
        double tolerance = 0;
        if (op == CompareOp.About)
        {
            tolerance = Number(c, "tolerance after ~= VALUE");
            if (tolerance < 0) throw new LineError("the tolerance must not be negative");
        }
        // Rebuilt from the parsed pieces for use in failure messages. Spacing is normalised and a
        // string literal shows without its quotes.
        var text = $"{left.Text} {opText} {OperandText(right)}" + (op == CompareOp.About ? " " + tolerance.ToString(CultureInfo.InvariantCulture) : "");
        return new Check(left, op, right, tolerance, text);
    }

    static string OperandText(Operand o) => o switch
    {
        SubjectOperand s => s.Subject.Text,
        LiteralOperand l => l.Text,
        _ => "?",
    };

    static Operand ReadOperand(Cursor c)
    {
        // Looks without consuming, because a token that proves to be a subject must still be there
        // for ReadSubject.
        var t = c.PeekOrFail("VALUE");
        if (t.Quoted && t.Suffix.Length == 0) { c.Next("VALUE"); return new LiteralOperand(t.Text); }
        if (t.Text is "true" or "false") { c.Next("VALUE"); return new LiteralOperand(t.Text); }
        // Numbers are tried before subjects, since 0.5 would otherwise split at the dot into an
        // object 0 with a member 5. What remains is a subject, so a bare word such as Ready names
        // an object; a text value needs quotes.
        if (TryNumber(t.Text, out _)) { c.Next("VALUE"); return new LiteralOperand(t.Text); }
        return new SubjectOperand(ReadSubject(c, "VALUE"));
    }

    /// <summary>
    /// Reads one subject: a quoted label, a fixed form (scene, store.*, count) or a chain whose
    /// first character tells the kind of root. A subject may take two tokens, as "count #Enemy"
    /// does.
    /// </summary>
    static Subject ReadSubject(Cursor c, string what)
    {
        var t = c.Next(what, chain: true);
        if (t.Quoted)
        {
            if (t.Suffix.Length > 0 && t.Suffix[0] is not ('.' or ':')) throw new LineError($"unexpected '{t.Suffix}' after the string \"{t.Text}\"");
            // The quotes are put back into the text so that messages show the label as the script
            // wrote it. With no suffix the chain has no steps, which the runner's click relies on
            // to recognise a plain label.
            return ChainFrom($"\"{t.Text}\"{t.Suffix}", new ButtonLabelRoot($"\"{t.Text}\"", t.Text), t.Suffix);
        }
        var s = t.Text;
        // The whole token must match, so scene is the current scene while scene.name falls through
        // to a chain on an object called scene.
        switch (s)
        {
            case "scene": return new SceneSubject(s);
            case "store.int": return Store(c, s, StoreQuery.Int);
            case "store.string": return Store(c, s, StoreQuery.String);
            case "store.has": return Store(c, s, StoreQuery.Has);
            case "count":
                var tag = c.Next("#Tag after count");
                if (tag.Quoted || tag.Text.Length < 2 || tag.Text[0] != '#') throw new LineError($"count needs a #Tag, not '{tag.Text}'");
                return new CountSubject($"count {tag.Text}", tag.Text[1..]);
        }
        // Must come before the chain is split; otherwise a mistyped query such as store.float
        // would pass as a member of an object named store.
        if (s.StartsWith("store.", StringComparison.Ordinal))
            throw new LineError($"unknown store query '{s}' (use store.int, store.string or store.has)");

        // The root runs up to the first '.' or ':' (a static class up to the first '.').
        int end = s.IndexOfAny(s[0] == '@' ? ['.'] : ['.', ':']);
        // For Hud/Score:Text.text the root is "Hud/Score" and the rest is ":Text.text". The rest
        // keeps its separator, which ChainFrom needs to tell a component from a member.
        var rootText = end < 0 ? s : s[..end];
        var rest = end < 0 ? "" : s[end..];
        ChainRoot root;
        if (rootText.StartsWith('@'))
        {
            if (rootText.Length < 2) throw new LineError("'@' needs a class name");
            if (rest.Length == 0) throw new LineError($"'{s}' needs a member after the class (@Class.member)");
            root = new StaticRoot(rootText, rootText[1..]);
        }
        else if (rootText.StartsWith('#'))
        {
            if (rootText.Length < 2) throw new LineError("'#' needs a tag name");
            root = new TagRoot(rootText, rootText[1..]);
        }
        else
        {
            // Reached when the token starts with a separator, as in ".name".
            if (rootText.Length == 0) throw new LineError($"'{s}' does not name an object");
            var path = rootText.Split('/');
            // Refuses a leading, trailing or doubled slash: "/Hud" splits into an empty part and
            // "Hud".
            foreach (var p in path) if (p.Length == 0) throw new LineError($"'{rootText}' has an empty part in its path");
            root = new ObjectRoot(rootText, path);
        }
        return ChainFrom(s, root, rest);
    }

    static StoreSubject Store(Cursor c, string query, StoreQuery kind)
    {
        var k = c.Next($"KEY after {query}");
        return new StoreSubject($"{query} {(k.Quoted ? $"\"{k.Text}\"" : k.Text)}", kind, k.Text);
    }

    /// <summary>
    /// Expects rest to be empty or to begin with '.' or ':', which its callers see to. For
    /// ":Text.text" the first turn takes Text as a component and stops at the dot, and the second
    /// takes text as a member. Text is the whole subject, for messages and for the result.
    /// </summary>
    static ChainSubject ChainFrom(string text, ChainRoot root, string rest)
    {
        var steps = new List<ChainStep>();
        int i = 0;
        while (i < rest.Length)
        {
            char sep = rest[i];
            int j = i + 1;
            while (j < rest.Length && rest[j] != '.' && rest[j] != ':') j++;
            var name = rest[(i + 1)..j];
            if (name.Length == 0) throw new LineError($"'{text}' has an empty name after '{sep}'");
            foreach (var ch in name)
                if (!char.IsLetterOrDigit(ch) && ch != '_') throw new LineError($"'{name}' in '{text}' is not a member or component name");
            steps.Add(new ChainStep(sep == ':', name));
            i = j;
        }
        return new ChainSubject(text, root, steps);
    }
}
