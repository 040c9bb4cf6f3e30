/*
 * Reads a recording made by Recorder and plays it back as a frame source. Load parses and checks
 * the whole file first, so a bad line fails with a RecordingException before a frame is played.
 * Attach has to name the host before the frames run, or the recorded actions are passed over. For
 * each frame, BeginFrame moves on to the next record, applies its actions and returns its times,
 * and ReadInput then feeds the input of that same record. Finish comes after the last frame and
 * applies the actions of the end line.
 */
using System.Numerics;
using System.Text.Json;
using Corsa.Engine.Hosting;
using Corsa.Hosting;

namespace Corsa.Recording;

/// <summary>A recording that cannot be read: where and why.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>Feeds a recorded session back frame by frame: the same frame times, the same raw input,
/// the same store writes and scene loads at the same points.</summary>
public sealed class Replayer : IFrameSource
{
    /// <summary>
    /// One parsed frame line. The starting values stand for what Recorder leaves out: no fingers,
    /// no keys, no text, the focus held and no actions.
    /// </summary>
    sealed class FrameRecord
    {
        public FrameTiming Timing;
        public double GameTime, RealTime;
        public Vector2 Pointer;
        public RawFinger[] Fingers = [];
        public KeyCode[] Held = [], Pressed = [];
        public string Typed = "";
        public bool Focused = true;
        public RecordedAction[] Actions = [];
    }

    readonly List<FrameRecord> frames;
    readonly RecordedAction[] endActions;
    /// <summary>
    /// Index of the frame to hand out next, while "current" is the one handed out last and is null
    /// until the first BeginFrame.
    /// </summary>
    int next;
    FrameRecord? current;
    GameHost? host;

    public RecordingHeader Header { get; }

    /// <summary>What the loader left out, for a warning (a last line cut in the middle); null when nothing.</summary>
    public string? Warning { get; private set; }
    public int FrameCount => frames.Count;
    /// <summary>
    /// Turns true as soon as BeginFrame hands out the last frame, before its input is read; with no
    /// frames it is true from the start.
    /// </summary>
    public bool Done => next >= frames.Count;

    Replayer(RecordingHeader header, List<FrameRecord> frames, RecordedAction[] endActions)
    {
        Header = header; this.frames = frames; this.endActions = endActions;
    }

    public int ScreenWidth => Header.Width;
    public int ScreenHeight => Header.Height;
    public float NominalFrameTime => Header.FrameTime;

    /// <summary>The host whose store and scenes the recorded actions go to.</summary>
    public void Attach(GameHost h) => host = h;

    public FrameTiming BeginFrame()
    {
        // Past the end both deltas are the nominal frame time, and no further actions are applied.
        if (Done) return new FrameTiming(Header.FrameTime, Header.FrameTime);
        current = frames[next++];
        // Applied before the frame's times are returned, because Recorder stored them with the
        // frame that followed them.
        if (host != null) foreach (var a in current.Actions) a.Apply(host);
        return current.Timing;
    }

    public void ReadInput(InputSnapshot s)
    {
        // Before the first BeginFrame there is no record, and the snapshot is left untouched.
        if (current == null) return;
        s.pointer = current.Pointer;
        foreach (var f in current.Fingers) s.AddFinger(f.id, f.position, f.down);
        foreach (var k in current.Held) s.Hold(k);
        // A key pressed in this frame is missing from Held, since Recorder leaves it out of "h",
        // so it arrives through Press alone.
        foreach (var k in current.Pressed) s.Press(k);
        foreach (var c in current.Typed) s.Type(c);
        s.focused = current.Focused;
    }

    /// <summary>What the script did after the last frame.</summary>
    public void Finish()
    {
        if (host != null) foreach (var a in endActions) a.Apply(host);
    }

    public static Replayer Load(string path)
    {
        string text;
        try
        {
            // A pipe would wait for ever and a device never end.
            if (Corsa.Engine.Storage.FileKinds.Of(path) == Corsa.Engine.Storage.FileKinds.Kind.Other) throw new IOException("it is not a regular file");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot read the recording '{path}': {e.Message}");
        }
        // A recording cut short (the game was killed) replays its whole lines: a last line cut in the middle
        // (no newline after it, and not whole JSON) is left out with a warning.
        bool cut = text.Length > 0 && !text.EndsWith('\n');
        var lines = text.Split('\n');
        // Text that ends in a newline splits into one empty piece too many: two whole lines give
        // three pieces and a count of 2. A cut text has no such piece, so its last one counts as a
        // line.
        int count = cut ? lines.Length : lines.Length - 1;
        string? warning = null;
        // Declared outside the try so that the catch can name the line that failed; it stays 0
        // when the file is empty.
        int lineNo = 0;
        try
        {
            // No text at all gives a count of 0, and a lone line break gives one blank line; both
            // are reported as empty.
            if (count <= 0 || (count == 1 && lines[0].TrimEnd('\r').Length == 0)) throw new FormatException("the file is empty");
            lineNo = 1;
            var header = ReadHeader(lines[0].TrimEnd('\r'));
            var frames = new List<FrameRecord>();
            RecordedAction[]? end = null;
            for (int i = 1; i < count; i++)
            {
                lineNo = i + 1;
                var line = lines[i].TrimEnd('\r');
                // Blank lines are passed over but still counted in lineNo. This comes before the
                // check for the end line, so blank lines may follow that one.
                if (line.Length == 0) continue;
                if (end != null) throw new FormatException("lines after the end line");
                JsonDocument doc;
                try { doc = JsonDocument.Parse(line); }
                catch (JsonException) when (cut && i == count - 1)
                {
                    warning = $"the recording '{path}' ends in the middle of line {lineNo}: its {frames.Count} whole frame(s) are replayed";
                    break;
                }
                using (doc)
                {
                    var o = doc.RootElement;
                    if (o.ValueKind != JsonValueKind.Object) throw new FormatException("a line must be a JSON object");
                    // The presence of "end" marks the line. Its actions are kept apart because no
                    // frame follows them, and the loop goes on so that later lines are noticed.
                    if (o.TryGetProperty("end", out _)) { end = ReadActions(o); continue; }
                    // ReadFrame has to copy all it needs out of the element, which cannot be read
                    // once the document is disposed.
                    frames.Add(ReadFrame(o));
                }
            }
            // A recording that was cut short has no end line and so no end actions.
            return new Replayer(header, frames, end ?? []) { Warning = warning };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new RecordingException($"{path}:{lineNo}: not a Corsa recording line: {e.Message}");
        }
    }

    /// <summary>Item <paramref name="i"/> of the array <paramref name="a"/>, or a reason that names <paramref name="what"/>.</summary>
    static JsonElement Item(JsonElement a, int i, string what, int needed)
    {
        // The kind is tested first, because GetArrayLength throws on anything but an array, with a
        // message that would not say which part is wrong.
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"{what} must be an array");
        // Only too few values fail; extra ones are accepted. Once this has passed, a caller can
        // index up to needed - 1 directly, as ReadFrame does with p[1].
        if (a.GetArrayLength() < needed) throw new FormatException($"{what} needs {needed} values, it has {a.GetArrayLength()}");
        return a[i];
    }

    /// <summary>The member <paramref name="name"/> of a line, or a reason that names it.</summary>
    static JsonElement Member(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v : throw new FormatException($"'{name}' is missing");

    /// <summary>
    /// The kind comes first because TryGetInt32 throws on anything but a number. It returns false
    /// for 1.5 or 3000000000, which then get the same message as a text.
    /// </summary>
    static int Int(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"{what} must be a whole number");

    static float Float(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"{what} must be a number");

    static double Double(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new FormatException($"{what} must be a number");

    static string Text(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{what} must be a text");

    static bool Flag(JsonElement v, string what) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException($"{what} must be true or false");

    static JsonElement.ArrayEnumerator ArrayOf(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new FormatException($"{what} must be an array");

    static float Seconds(JsonElement o, string name)
    {
        var v = Float(Member(o, name), $"'{name}'");
        // Zero is allowed, for a frame in which a clock stands still. A number too big for a
        // float, such as 1e39, reads as infinity and fails the upper bound.
        if (!(v >= 0 && v <= MaxFrameSeconds)) throw new FormatException($"'{name}' must be seconds from 0 to {MaxFrameSeconds}");
        return v;
    }

    static double Clock(JsonElement o, string name)
    {
        var v = Double(Member(o, name), $"'{name}'");
        // There is no upper limit but infinity, which is what a number like 1e400 reads as.
        if (!double.IsFinite(v) || v < 0) throw new FormatException($"'{name}' must be a time of 0 or more");
        return v;
    }

    /// <summary>The longest frame a recording may hold: an hour (a window can stall, not for longer).</summary>
    const float MaxFrameSeconds = 3600;

    static RecordingHeader ReadHeader(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        // The marker and then the version are checked ahead of the rest, so a foreign file or
        // another format is reported as such and not as a missing member.
        if (!o.TryGetProperty("corsa", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != "recording")
            throw new FormatException("the first line is not a recording header");
        int version = Int(Member(o, "version"), "'version'");
        if (version != Recorder.FormatVersion) throw new FormatException($"recording format {version} is not supported (this build reads {Recorder.FormatVersion})");
        var store = new List<KeyValuePair<string, object>>();
        foreach (var e in ArrayOf(Member(o, "store"), "'store'"))
        {
            var key = Text(Item(e, 0, "a store entry", 2), "a store key");
            var v = e[1];
            // A number must fit an int and anything else must be a text, so 1.5 or true is refused
            // with the key in the message.
            object value = v.ValueKind == JsonValueKind.Number ? Int(v, $"the stored '{key}'") : Text(v, $"the stored '{key}'");
            store.Add(new(key, value));
        }
        // Recordings made before the preferences were recorded have none.
        var prefs = new List<KeyValuePair<string, object>>();
        if (o.TryGetProperty("preferences", out var p))
        {
            if (p.ValueKind != JsonValueKind.Object) throw new FormatException("'preferences' must be a map");
            foreach (var e in p.EnumerateObject()) prefs.Add(new(e.Name, Preference(e.Value)));
        }
        var frameTime = Float(Member(o, "frameTime"), "'frameTime'");
        // Zero is refused here, unlike in Seconds: this is the nominal frame time, which
        // BeginFrame also returns past the last frame.
        if (!(frameTime > 0 && frameTime <= 1)) throw new FormatException("frameTime must be seconds greater than 0 and at most 1");
        int width = Int(Member(o, "width"), "'width'"), height = Int(Member(o, "height"), "'height'");
        if (width < 16 || height < 16 || width > 16384 || height > 16384) throw new FormatException("width and height must be 16 to 16384 pixels");
        return new RecordingHeader(Text(Member(o, "build"), "'build'"), Int(Member(o, "seed"), "'seed'"),
            Text(Member(o, "scene"), "'scene'"), width, height, frameTime, store, prefs);
    }

    static object Preference(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                // The int test has to come first, because GetSingle would take whole numbers too:
                // 12 becomes an int and 0.5 a float.
                if (v.TryGetInt32(out var i)) return i;
                var f = v.GetSingle();
                if (!float.IsFinite(f)) throw new FormatException("a preference must be a finite number");
                return f;
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String: return v.GetString()!;
            case JsonValueKind.Array:
                var list = new List<string>();
                foreach (var item in v.EnumerateArray())
                    list.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : throw new FormatException("a list preference holds texts only"));
                return (IReadOnlyList<string>)list;
            default: throw new FormatException("a preference must be a number, true/false, a text or a list of texts");
        }
    }

    /// <summary>
    /// The two deltas, the two clocks and the pointer are required; the other members are optional
    /// and keep the defaults of FrameRecord. The "n" of a line is not read, so the order of the
    /// lines decides the order of the frames.
    /// </summary>
    static FrameRecord ReadFrame(JsonElement o)
    {
        var r = new FrameRecord
        {
            Timing = new FrameTiming(Seconds(o, "dt"), Seconds(o, "rt")),
            GameTime = Clock(o, "t"),
            RealTime = Clock(o, "r"),
        };
        var p = Member(o, "p");
        r.Pointer = new Vector2(Float(Item(p, 0, "the pointer", 2), "the pointer"), Float(p[1], "the pointer"));
        if (o.TryGetProperty("f", out var f))
        {
            var list = new List<RawFinger>();
            foreach (var e in ArrayOf(f, "'f'"))
                list.Add(new RawFinger { id = Int(Item(e, 0, "a finger", 4), "a finger's id"), position = new Vector2(Float(e[1], "a finger's x"), Float(e[2], "a finger's y")), down = Int(e[3], "a finger's down flag") != 0 });
            r.Fingers = list.ToArray();
        }
        r.Held = Keys(o, "h");
        r.Pressed = Keys(o, "k");
        if (o.TryGetProperty("c", out var c)) r.Typed = Text(c, "'c'");
        // Written only for frames without the focus; older recordings never lose it.
        if (o.TryGetProperty("focus", out var focus)) r.Focused = Flag(focus, "'focus'");
        r.Actions = ReadActions(o);
        return r;
    }

    static KeyCode[] Keys(JsonElement o, string name)
    {
        // Recorder writes no array when there are no keys, so a missing member means none.
        if (!o.TryGetProperty(name, out var a)) return [];
        var list = new List<KeyCode>();
        foreach (var e in ArrayOf(a, $"'{name}'"))
        {
            var s = Text(e, "a key");
            // None and Count are members of KeyCode and would parse, so they are refused by hand.
            // The name must match in upper and lower case.
            if (!Enum.TryParse<KeyCode>(s, out var k) || k is KeyCode.None or KeyCode.Count) throw new FormatException($"unknown key '{s}'");
            list.Add(k);
        }
        return list.ToArray();
    }

    static RecordedAction[] ReadActions(JsonElement o)
    {
        // Serves frame lines and the end line alike; a line without "a" has no actions.
        if (!o.TryGetProperty("a", out var a)) return [];
        var list = new List<RecordedAction>();
        foreach (var e in ArrayOf(a, "'a'"))
        {
            var kind = Text(Item(e, 0, "an action", 2), "an action's kind");
            var key = Text(e[1], "an action's key");
            // Called for its check alone: the test above asked for two values, and these kinds
            // carry a third. An action of "int" with a key and 5 passes; without the 5 it fails
            // with "needs 3 values, it has 2".
            if (kind is RecordedAction.SetInt or RecordedAction.SetString) Item(e, 2, $"a '{kind}' action", 3);
            // An unknown kind stops the load here, since RecordedAction.Apply would pass over it
            // without a word.
            list.Add(kind switch
            {
                RecordedAction.SetInt => RecordedAction.ForSetInt(key, Int(e[2], "an 'int' action's value")),
                RecordedAction.SetString => RecordedAction.ForSetString(key, Text(e[2], "a 'string' action's value")),
                RecordedAction.Delete => RecordedAction.ForDelete(key),
                RecordedAction.Load => RecordedAction.ForLoad(key),
                _ => throw new FormatException($"unknown action '{kind}'"),
            });
        }
        return list.ToArray();
    }
}
