/*
 * Turns a session into a text file with one JSON object per line, which Replayer.Load reads back.
 * The constructor writes the header, Frame adds a line per frame, and Close adds the end line with
 * the frame count. Script actions wait in a queue until the next line is written, so they are
 * stored with the frame that came after them. One stream and one JSON writer serve the whole file,
 * and NewLine has to run after each object to make the writer ready for the next.
 */
using System.Text.Json;
using Corsa.Engine.Hosting;
using Corsa.Hosting;

namespace Corsa.Recording;

/// <summary>Writes a session as JSON lines: a header (seed, first scene, screen, frame time, the store at start),
/// one line per frame (its frame times, both clocks after it, its raw input, what the script did before it), and an end line.</summary>
public sealed class Recorder : IFrameSink, IDisposable
{
    /// <summary>
    /// Replayer.ReadHeader accepts exactly this number, so it has to change whenever a change to
    /// the lines would make them misread.
    /// </summary>
    public const int FormatVersion = 1;

    readonly Stream stream;
    readonly Utf8JsonWriter json;
    readonly List<RecordedAction> pending = new();
    long frames;
    bool closed;

    public Recorder(string path, RecordingHeader header)
    {
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // With SkipValidation the writer does not check that starts and ends match, so each method
        // here must close what it opens.
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, SkipValidation = true });
        header.Write(json);
        NewLine();
    }

    /// <summary>Kept with the next frame (or with the end, when no frame follows).</summary>
    public void Action(RecordedAction a) => pending.Add(a);

    public void Frame(FrameTiming timing, double gameTime, double realTime, InputSnapshot s)
    {
        // Counted before it is written, so "n" is 1 on the first frame and the end line repeats
        // the last "n".
        frames++;
        json.WriteStartObject();
        json.WriteNumber("n", frames);
        json.WriteNumber("dt", timing.GameDelta);
        json.WriteNumber("rt", timing.RealDelta);
        json.WriteNumber("t", gameTime);
        json.WriteNumber("r", realTime);
        json.WriteStartArray("p");
        json.WriteNumberValue(s.pointer.X);
        json.WriteNumberValue(s.pointer.Y);
        json.WriteEndArray();
        // Parts that are empty, and a focus that is held, are left out of the line.
        // Replayer.FrameRecord starts with those same values, so the two sides must change
        // together.
        if (s.fingerCount > 0)
        {
            json.WriteStartArray("f");
            for (int i = 0; i < s.fingerCount; i++)
            {
                var f = s.fingers[i];
                json.WriteStartArray();
                json.WriteNumberValue(f.id);
                json.WriteNumberValue(f.position.X);
                json.WriteNumberValue(f.position.Y);
                json.WriteNumberValue(f.down ? 1 : 0);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        WriteKeys("h", s.keysHeld, s.keysPressed, held: true);
        WriteKeys("k", s.keysPressed, null, held: false);
        if (s.typedCount > 0) json.WriteString("c", new string(s.typed, 0, s.typedCount));
        if (!s.focused) json.WriteBoolean("focus", false);
        WriteActions();
        json.WriteEndObject();
        NewLine();
    }

    // Held keys that were pressed this frame are implied by the press.
    void WriteKeys(string name, bool[] keys, bool[]? except, bool held)
    {
        bool any = false;
        for (int k = 1; k < keys.Length; k++)
        {
            if (!keys[k] || (except != null && except[k])) continue;
            // The array opens at the first key found, so a frame without such keys gets no member
            // at all. With A held from before and B pressed now, "h" holds A and "k" holds B.
            if (!any) { json.WriteStartArray(name); any = true; }
            // Keys are stored by name and parsed back by Replayer.Keys: renumbering KeyCode leaves
            // old recordings readable, renaming a member does not.
            json.WriteStringValue(((KeyCode)k).ToString());
        }
        if (any) json.WriteEndArray();
    }

    void WriteActions()
    {
        if (pending.Count == 0) return;
        json.WriteStartArray("a");
        foreach (var a in pending)
        {
            json.WriteStartArray();
            json.WriteStringValue(a.Kind);
            json.WriteStringValue(a.Key);
            if (a.Kind == RecordedAction.SetInt) json.WriteNumberValue(a.IntValue);
            else if (a.Kind == RecordedAction.SetString) json.WriteStringValue(a.Text);
            json.WriteEndArray();
        }
        json.WriteEndArray();
        // Emptied once written, or the next line would repeat the same actions.
        pending.Clear();
    }

    void NewLine()
    {
        // The JSON must reach the stream before the newline byte, which bypasses the writer. Flush
        // also flushes the stream, so a run that is killed may leave a whole last line without its
        // newline; Replayer.Load still takes that line. Reset then lets the same writer begin a
        // new root object.
        json.Flush();
        stream.WriteByte((byte)'\n');
        json.Reset();
    }

    /// <summary>Writes the end line and closes the file.</summary>
    public void Close()
    {
        // Makes a second call harmless, so Close followed by Dispose writes one end line.
        if (closed) return;
        closed = true;
        json.WriteStartObject();
        json.WriteBoolean("end", true);
        json.WriteNumber("frames", frames);
        WriteActions();
        json.WriteEndObject();
        NewLine();
        // The writer goes first, because disposing it may still write to the stream.
        json.Dispose();
        stream.Flush();
        stream.Dispose();
    }

    public void Dispose() => Close();
}

/// <summary>What a replay must start from to repeat the session.</summary>
public sealed record RecordingHeader(string Build, int Seed, string Scene, int Width, int Height, float FrameTime,
    IReadOnlyList<KeyValuePair<string, object>> Store, IReadOnlyList<KeyValuePair<string, object>>? Preferences = null)
{
    internal void Write(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("corsa", "recording");
        json.WriteNumber("version", Recorder.FormatVersion);
        json.WriteString("build", Build);
        json.WriteNumber("seed", Seed);
        json.WriteString("scene", Scene);
        json.WriteNumber("width", Width);
        json.WriteNumber("height", Height);
        json.WriteNumber("frameTime", FrameTime);
        json.WriteStartArray("store");
        foreach (var kv in Store)
        {
            json.WriteStartArray();
            json.WriteStringValue(kv.Key);
            // An int stays a number and other values become text; ReadHeader tells them apart by
            // their JSON kind.
            if (kv.Value is int i) json.WriteNumberValue(i); else json.WriteStringValue(kv.Value?.ToString());
            json.WriteEndArray();
        }
        json.WriteEndArray();
        // The player's preferences at the start (the skins owned and worn change what the shop charges).
        json.WriteStartObject("preferences");
        // Without preferences the map is written empty. The cases here and those in
        // Replayer.Preference mirror each other, so a new type needs both.
        foreach (var kv in Preferences ?? [])
        {
            switch (kv.Value)
            {
                case int i: json.WriteNumber(kv.Key, i); break;
                case float f: json.WriteNumber(kv.Key, f); break;
                case bool b: json.WriteBoolean(kv.Key, b); break;
                case IReadOnlyList<string> list:
                    json.WriteStartArray(kv.Key);
                    foreach (var item in list) json.WriteStringValue(item);
                    json.WriteEndArray();
                    break;
                default: json.WriteString(kv.Key, kv.Value?.ToString()); break;
            }
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }
}
