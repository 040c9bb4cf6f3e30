using System.Numerics;

namespace Corsa.Hosting;

/// <summary>Input that scripts and the autopilot give the next frame: fingers, the pointer, keys and typed text.
/// A lifted finger is reported once; pressed keys and typed text belong to one frame.</summary>
public sealed class InjectedInput
{
    readonly List<RawFinger> fingers = new(InputSnapshot.MaxFingers);
    readonly List<KeyCode> pressed = new();
    readonly List<KeyCode> held = new();
    readonly Queue<char> typed = new();
    Vector2 pointer;

    public Vector2 Pointer => pointer;

    /// <summary>Whether the window has the keyboard focus, as the script says.</summary>
    public bool Focused { get; set; } = true;

    public bool IsDown(int id = 0)
    {
        foreach (var f in fingers) if (f.id == id && f.down) return true;
        return false;
    }

    public void Down(Vector2 pos, int id = 0) => SetFinger(id, pos, true);
    public void Move(Vector2 pos, int id = 0) => SetFinger(id, pos, true);
    public void Up(Vector2 pos, int id = 0) => SetFinger(id, pos, false);

    /// <summary>Lifts the finger where it is, if it is down.</summary>
    public void Lift(int id = 0)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].id == id && fingers[i].down) { var f = fingers[i]; f.down = false; fingers[i] = f; }
    }

    public void Point(Vector2 pos) => pointer = pos;

    void SetFinger(int id, Vector2 pos, bool down)
    {
        pointer = pos;
        var raw = new RawFinger { id = id, position = pos, down = down };
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].id == id) { fingers[i] = raw; return; }
        fingers.Add(raw);
    }

    public void Press(KeyCode key) => pressed.Add(key);
    public void Hold(KeyCode key) { if (!held.Contains(key)) held.Add(key); }
    public void Release(KeyCode key) => held.Remove(key);
    public void ReleaseAll() => held.Clear();

    /// <summary>Text typed over as many frames as it needs (a frame takes at most 64 characters).</summary>
    public void Type(string text) { foreach (var c in text) typed.Enqueue(c); }
    public bool HasPendingText => typed.Count > 0;

    /// <summary>Fills this frame's snapshot and forgets what lasts only one frame.</summary>
    public void Fill(InputSnapshot s)
    {
        s.pointer = pointer;
        s.focused = Focused;
        foreach (var f in fingers) s.AddFinger(f.id, f.position, f.down);
        foreach (var k in held) s.Hold(k);
        foreach (var k in pressed) s.Press(k);
        while (typed.Count > 0 && s.typedCount < s.typed.Length) s.Type(typed.Dequeue());
        fingers.RemoveAll(static f => !f.down);
        pressed.Clear();
    }

    public void Clear()
    {
        fingers.Clear(); pressed.Clear(); held.Clear(); typed.Clear();
    }
}
