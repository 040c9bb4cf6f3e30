using System.Numerics;

namespace Corsa.Engine.Hosting;

/// <summary>Drives a headless host frame by frame: fingers, keys, typed text, clicks. Counts frames, never sleeps.</summary>
public sealed class HeadlessDriver : IFingerDriver, IDisposable
{
    public HeadlessPlatform Platform { get; }
    public GameHost Host { get; }

    // Input for the coming frame.
    readonly List<RawFinger> fingers = new();
    readonly List<KeyCode> pressedKeys = new();
    readonly HashSet<KeyCode> heldKeys = new();
    string typed = "";
    Vector2 pointer;
    bool focused = true;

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
        s.focused = focused;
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
        var i = FingerIndex(id);
        if (i >= 0) { var f = fingers[i]; f.down = false; fingers[i] = f; }
    }

    public bool IsDown(int id = 0) { var i = FingerIndex(id); return i >= 0 && fingers[i].down; }

    // A plain loop: a lambda capturing the id would allocate on every press, and press frames are measured.
    int FingerIndex(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].id == id) return i;
        return -1;
    }

    void SetFinger(int id, Vector2 pos, bool down)
    {
        var i = FingerIndex(id);
        var raw = new RawFinger { id = id, position = pos, down = down };
        if (i >= 0) fingers[i] = raw; else fingers.Add(raw);
    }

    /// <summary>Moves the pointer without touching (a mouse hovering).</summary>
    public void Point(Vector2 pos) => pointer = pos;

    /// <summary>Press on one frame, lift on the next.</summary>
    public void Tap(Vector2 pos) => Gestures.Tap(this, pos);

    /// <summary>One touch that begins at <paramref name="from"/>, moves every frame and ends at <paramref name="to"/>:
    /// a drag of <paramref name="frames"/> frames' worth of game time (see <see cref="Gestures.Drag"/>).</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10) => Gestures.Drag(this, from, to, Math.Max(1, frames) * (double)Platform.FrameTime);

    /// <summary>A drag lasting <paramref name="seconds"/> of game time, as a script's "drag" makes it.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds) => Gestures.Drag(this, from, to, seconds);

    /// <summary>The swipe a script's "swipe" makes (see <see cref="Gestures.Swipe"/>).</summary>
    public void Swipe(SwipeDirection direction) => Gestures.Swipe(this, direction);

    /// <summary>A point given as fractions of the screen from the bottom left.</summary>
    public Vector2 At(float fx, float fy) => new(fx * Platform.ScreenWidth, fy * Platform.ScreenHeight);

    // ---- the UI ----

    /// <summary>An object's rectangle in screen pixels on this driver's screen (origin bottom left).</summary>
    public Rect ScreenRectOf(GameObject obj) => UiReach.ScreenRectOf(Host, obj);

    /// <summary>A tap at the centre of an object's screen rectangle.</summary>
    public void Tap(GameObject obj) => Tap(ScreenRectOf(obj).center);

    /// <summary>
    /// The active, enabled, interactable button whose object is named <paramref name="labelOrName"/> or that holds
    /// a shown text reading that (see <see cref="UiReach.HasLabel"/>). Among several, the one a tap at its centre
    /// would reach; throws when none.
    /// </summary>
    public Button FindButton(string labelOrName)
    {
        var b = UiReach.FindButton(Host, labelOrName, orName: true);
        if (b == null || !b.IsInteractable())
            throw new InvalidOperationException($"no active, interactable button named or labelled \"{labelOrName}\" (buttons: {UiReach.DescribeButtons(Host)})");
        if (!UiReach.CanPress(Host, b))
        {
            var covering = Host.Ui.RaycastAt(ScreenRectOf(b.gameObject).center);
            throw new InvalidOperationException(
                $"button \"{labelOrName}\" ('{b.gameObject.Path}') is covered at its centre by '{covering?.gameObject.Path ?? "nothing"}'");
        }
        return b;
    }

    /// <summary>Taps the button found by <see cref="FindButton"/> through real input; throws if the press did not reach it.</summary>
    public void Click(string labelOrName)
    {
        var button = FindButton(labelOrName);
        if (Gestures.Click(this, button) is { } instead)
            throw new InvalidOperationException($"the tap on \"{labelOrName}\" at {ScreenRectOf(button.gameObject).center} reached '{instead}' instead");
    }

    // ---- what gestures drive ----

    void IFingerDriver.StepFrame() => Host.RunFrame();
    double IFingerDriver.GameTime => Host.Time.timeD;
    double IFingerDriver.NominalFrameTime => Platform.FrameTime;

    // ---- keys ----

    public void PressKey(KeyCode key) => pressedKeys.Add(key);
    public void HoldKey(KeyCode key, bool held) { if (held) heldKeys.Add(key); else heldKeys.Remove(key); }
    public void Type(string text) => typed += text;

    /// <summary>The window gains or loses the keyboard focus from the next frame on.</summary>
    public void SetFocus(bool hasFocus) => focused = hasFocus;

    public void Dispose()
    {
        Host.Dispose();
        Platform.Dispose();
    }
}
