using System.Numerics;
using System.Text.Json;
using Corsa.Engine;
using Corsa.Engine.Hosting;
using Corsa.Hosting;

namespace Corsa.Recording;

/// <summary>A recording that cannot be read: where and why.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>Feeds a recorded session back frame by frame: the same frame times, the same raw input,
/// the same store writes and scene loads at the same points.</summary>
public sealed class Replayer : IFrameSource
{
    sealed class FrameRecord
    {
        public FrameTiming Timing;
        public double GameTime, RealTime;
        public Vector2 Pointer;
        public RawFinger[] Fingers = [];
        public KeyCode[] Held = [], Pressed = [];
        public string Typed = "";
        public RecordedAction[] Actions = [];
    }

    readonly List<FrameRecord> frames;
    readonly RecordedAction[] endActions;
    int next;
    FrameRecord? current;
    GameHost? host;

    public RecordingHeader Header { get; }
    public int FrameCount => frames.Count;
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
        if (Done) return new FrameTiming(Header.FrameTime, Header.FrameTime);
        current = frames[next++];
        if (host != null) foreach (var a in current.Actions) a.Apply(host);
        return current.Timing;
    }

    public void ReadInput(InputSnapshot s)
    {
        if (current == null) return;
        s.pointer = current.Pointer;
        foreach (var f in current.Fingers) s.AddFinger(f.id, f.position, f.down);
        foreach (var k in current.Held) s.Hold(k);
        foreach (var k in current.Pressed) s.Press(k);
        foreach (var c in current.Typed) s.Type(c);
    }

    /// <summary>What the script did after the last frame.</summary>
    public void Finish()
    {
        if (host != null) foreach (var a in endActions) a.Apply(host);
    }

    public static Replayer Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot read the recording '{path}': {e.Message}");
        }
        int lineNo = 0;
        try
        {
            if (lines.Length == 0) throw new FormatException("the file is empty");
            lineNo = 1;
            var header = ReadHeader(lines[0]);
            var frames = new List<FrameRecord>();
            RecordedAction[]? end = null;
            for (int i = 1; i < lines.Length; i++)
            {
                lineNo = i + 1;
                if (lines[i].Length == 0) continue;
                if (end != null) throw new FormatException("lines after the end line");
                using var doc = JsonDocument.Parse(lines[i]);
                var o = doc.RootElement;
                if (o.TryGetProperty("end", out _)) { end = ReadActions(o); continue; }
                frames.Add(ReadFrame(o));
            }
            // A recording cut short (the game was killed) still replays up to its last whole frame.
            return new Replayer(header, frames, end ?? []);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new RecordingException($"{path}:{lineNo}: not a Corsa recording line: {e.Message}");
        }
    }

    static RecordingHeader ReadHeader(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (!o.TryGetProperty("corsa", out var kind) || kind.GetString() != "recording")
            throw new FormatException("the first line is not a recording header");
        int version = o.GetProperty("version").GetInt32();
        if (version != Recorder.FormatVersion) throw new FormatException($"recording format {version} is not supported (this build reads {Recorder.FormatVersion})");
        var store = new List<KeyValuePair<string, object>>();
        foreach (var e in o.GetProperty("store").EnumerateArray())
        {
            var key = e[0].GetString() ?? throw new FormatException("a store key is null");
            object value = e[1].ValueKind == JsonValueKind.Number ? e[1].GetInt32() : e[1].GetString() ?? "";
            store.Add(new(key, value));
        }
        var frameTime = o.GetProperty("frameTime").GetSingle();
        if (!(frameTime > 0)) throw new FormatException("frameTime must be positive");
        return new RecordingHeader(o.GetProperty("build").GetString() ?? "", o.GetProperty("seed").GetInt32(),
            o.GetProperty("scene").GetString() ?? "", o.GetProperty("width").GetInt32(), o.GetProperty("height").GetInt32(),
            frameTime, store);
    }

    static FrameRecord ReadFrame(JsonElement o)
    {
        var r = new FrameRecord
        {
            Timing = new FrameTiming(o.GetProperty("dt").GetSingle(), o.GetProperty("rt").GetSingle()),
            GameTime = o.GetProperty("t").GetDouble(),
            RealTime = o.GetProperty("r").GetDouble(),
        };
        var p = o.GetProperty("p");
        r.Pointer = new Vector2(p[0].GetSingle(), p[1].GetSingle());
        if (o.TryGetProperty("f", out var f))
        {
            var list = new List<RawFinger>();
            foreach (var e in f.EnumerateArray())
                list.Add(new RawFinger { id = e[0].GetInt32(), position = new Vector2(e[1].GetSingle(), e[2].GetSingle()), down = e[3].GetInt32() != 0 });
            r.Fingers = list.ToArray();
        }
        r.Held = Keys(o, "h");
        r.Pressed = Keys(o, "k");
        if (o.TryGetProperty("c", out var c)) r.Typed = c.GetString() ?? "";
        r.Actions = ReadActions(o);
        return r;
    }

    static KeyCode[] Keys(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var a)) return [];
        var list = new List<KeyCode>();
        foreach (var e in a.EnumerateArray())
        {
            var s = e.GetString();
            if (!Enum.TryParse<KeyCode>(s, out var k) || k is KeyCode.None or KeyCode.Count) throw new FormatException($"unknown key '{s}'");
            list.Add(k);
        }
        return list.ToArray();
    }

    static RecordedAction[] ReadActions(JsonElement o)
    {
        if (!o.TryGetProperty("a", out var a)) return [];
        var list = new List<RecordedAction>();
        foreach (var e in a.EnumerateArray())
        {
            var kind = e[0].GetString();
            var key = e[1].GetString() ?? "";
            list.Add(kind switch
            {
                RecordedAction.SetInt => RecordedAction.ForSetInt(key, e[2].GetInt32()),
                RecordedAction.SetString => RecordedAction.ForSetString(key, e[2].GetString() ?? ""),
                RecordedAction.Delete => RecordedAction.ForDelete(key),
                RecordedAction.Load => RecordedAction.ForLoad(key),
                _ => throw new FormatException($"unknown action '{kind}'"),
            });
        }
        return list.ToArray();
    }
}
