using System.Numerics;

namespace Corsa.Engine.Hosting;

/// <summary>Drives a headless host frame by frame: fingers, keys, typed text, clicks. Counts frames, never sleeps.</summary>
public sealed class HeadlessDriver : IDisposable
{
    public HeadlessPlatform Platform { get; }
    public GameHost Host { get; }

    // Input for the coming frame.
    readonly List<RawFinger> fingers = new();
    readonly List<KeyCode> pressedKeys = new();
    readonly HashSet<KeyCode> heldKeys = new();
    string typed = "";
    Vector2 pointer;

    public HeadlessDriver(HostOptions? options = null, int width = 540, int height = 960, float frameTime = 1f / 60f)
    {
        Platform = new HeadlessPlatform(width, height, frameTime);
        Platform.InputSource = Fill;
        Host = new GameHost(Platform, options ?? new HostOptions { LogToConsole = false, BackgroundSave = false });
    }

    public Scene Scene => Host.ActiveScene ?? throw new InvalidOperationException("no scene loaded");
    public long Frame => Host.Time.frameCount;

    void Fill(InputSnapshot s)
    {
        s.pointer = pointer;
        foreach (var f in fingers) s.AddFinger(f.id, f.position, f.down);
        foreach (var k in heldKeys) s.Hold(k);
        foreach (var k in pressedKeys) s.Press(k);
        foreach (var c in typed) s.Type(c);
        // A lifted finger is reported once; keys pressed and text typed belong to one frame.
        fingers.RemoveAll(static f => !f.down);
        pressedKeys.Clear();
        typed = "";
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / Platform.FrameTime - 1e-4f));

    // ---- fingers (pixels from the bottom left) ----

    public void Down(Vector2 pos, int id = 0) { SetFinger(id, pos, true); pointer = pos; }
    public void Move(Vector2 pos, int id = 0) { SetFinger(id, pos, true); pointer = pos; }
    public void Up(Vector2 pos, int id = 0) { SetFinger(id, pos, false); pointer = pos; }
    public void Up(int id = 0)
    {
        var i = fingers.FindIndex(f => f.id == id);
        if (i >= 0) { var f = fingers[i]; f.down = false; fingers[i] = f; }
    }

    public bool IsDown(int id = 0) => fingers.Exists(f => f.id == id && f.down);

    void SetFinger(int id, Vector2 pos, bool down)
    {
        var i = fingers.FindIndex(f => f.id == id);
        var raw = new RawFinger { id = id, position = pos, down = down };
        if (i >= 0) fingers[i] = raw; else fingers.Add(raw);
    }

    /// <summary>Moves the pointer without touching (a mouse hovering).</summary>
    public void Point(Vector2 pos) => pointer = pos;

    /// <summary>Press on one frame, lift on the next.</summary>
    public void Tap(Vector2 pos)
    {
        Down(pos); Step();
        Up(pos); Step();
    }

    /// <summary>One touch that begins at <paramref name="from"/>, moves every frame and ends at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        Down(from); Step();
        for (int i = 1; i <= frames; i++) { Move(Vector2.Lerp(from, to, i / (float)frames)); Step(); }
        Up(to); Step();
    }

    /// <summary>A quick swipe from the middle of the screen in a direction (dx, dy in screen fractions).</summary>
    public void Swipe(float dx, float dy, int frames = 4)
    {
        var mid = new Vector2(Platform.ScreenWidth / 2f, Platform.ScreenHeight / 2f);
        Drag(mid, mid + new Vector2(dx * Platform.ScreenWidth, dy * Platform.ScreenHeight), frames);
    }

    /// <summary>A point given as fractions of the screen from the bottom left.</summary>
    public Vector2 At(float fx, float fy) => new(fx * Platform.ScreenWidth, fy * Platform.ScreenHeight);

    // ---- keys ----

    public void PressKey(KeyCode key) => pressedKeys.Add(key);
    public void HoldKey(KeyCode key, bool held) { if (held) heldKeys.Add(key); else heldKeys.Remove(key); }
    public void Type(string text) => typed += text;

    public void Dispose()
    {
        Host.Dispose();
        Platform.Dispose();
    }
}
