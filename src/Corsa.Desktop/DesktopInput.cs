using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>
/// Reads the window's input into the frame's snapshot. The left mouse button is finger 0; a touch screen's
/// own points are fingers too. A lifted finger is reported once, with down = false, where it lifted.
/// </summary>
internal sealed class DesktopInput
{
    const int MouseFinger = 0;
    readonly RawFinger[] previous = new RawFinger[InputSnapshot.MaxFingers];
    int previousCount;
    readonly RawFinger[] current = new RawFinger[InputSnapshot.MaxFingers];
    int currentCount;
    QuickClickWatcher? quickClicks;

    /// <summary>Watches for clicks too quick for the library to notice (set once the window is open).</summary>
    public void Watch(QuickClickWatcher? watcher) => quickClicks = watcher;

    // Compiled optimised at once: its profiling stage between the quick first build and the optimised one allocated on
    // some frames (the native calls in its loops), well after a run had settled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Read(InputSnapshot s, int height)
    {
        s.focused = Raylib.IsWindowFocused();
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        s.pointer = pointer;

        currentCount = 0;
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click quicker than a frame still counts as down for this frame; it lifts on the next one.
        bool quickClick = !mouseDown && Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (mouseDown || quickClick) quickClicks?.PressSeen();
        // One whose press the library never saw at all: it is reported lifted, and the engine lets it begin first.
        bool unseenClick = false;
        Vector2 unseenAt = default;
        if (quickClicks != null && quickClicks.TakeQuickClick(out var liftedAt) && !mouseDown && !quickClick && !WasDown(MouseFinger))
        {
            unseenClick = true;
            unseenAt = new Vector2(liftedAt.X, height - liftedAt.Y);
        }
        if (mouseDown || quickClick)
        {
            Add(MouseFinger, pointer);
        }
        else
        {
            // The window library mirrors the mouse as touch point 0 on desktops; only count real extra touches.
            int touches = Raylib.GetTouchPointCount();
            for (int i = 0; i < touches && currentCount < current.Length; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                // Ids offset past the mouse's finger so they never collide with it.
                Add(Raylib.GetTouchPointId(i) + 1, new Vector2(p.X, height - p.Y));
            }
        }

        for (int i = 0; i < currentCount; i++) s.AddFinger(current[i].id, current[i].position, true);
        if (unseenClick) s.AddFinger(MouseFinger, unseenAt, false);
        // Fingers that were down last frame and are gone now lift where they are now (mouse) or were last seen.
        for (int p = 0; p < previousCount; p++)
        {
            if (Contains(previous[p].id)) continue;
            var at = previous[p].id == MouseFinger ? pointer : previous[p].position;
            s.AddFinger(previous[p].id, at, false);
        }
        Array.Copy(current, previous, currentCount);
        previousCount = currentCount;

        // Presses queued since the last frame count even when the key was already let go (a tap shorter than a frame).
        var back = KeyMap.FromRaylib;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key > 0 && key < back.Length && back[key] != KeyCode.None) s.Press(back[key]);
        var map = KeyMap.ToRaylib;
        for (int k = 1; k < map.Length; k++)
        {
            var rk = map[k];
            if (rk == KeyboardKey.Null) continue;
            // Held down, the deleting keys repeat as a text field's keys do.
            bool repeats = (k == (int)KeyCode.Backspace || k == (int)KeyCode.Delete) && Raylib.IsKeyPressedRepeat(rk);
            if (Raylib.IsKeyPressed(rk) || repeats) s.Press((KeyCode)k);
            else if (Raylib.IsKeyDown(rk)) s.Hold((KeyCode)k);
        }

        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed()) Type(s, cp);

        // Ctrl+V or Shift+Insert: the clipboard's text arrives as typed text, so a recording replays it.
        bool ctrl = s.keysHeld[(int)KeyCode.LeftControl] || s.keysHeld[(int)KeyCode.RightControl];
        bool shift = s.keysHeld[(int)KeyCode.LeftShift] || s.keysHeld[(int)KeyCode.RightShift];
        if ((ctrl && s.keysPressed[(int)KeyCode.V]) || (shift && s.keysPressed[(int)KeyCode.Insert])) Paste(s);
    }

    /// <summary>One typed code point; a pair of surrogates goes in whole or not at all.</summary>
    static void Type(InputSnapshot s, int cp)
    {
        if (cp < 0x10000)
        {
            s.Type((char)cp);
            return;
        }
        if (s.typedCount + 2 > s.typed.Length) return;
        int v = cp - 0x10000;
        s.Type((char)(0xD800 + (v >> 10)));
        s.Type((char)(0xDC00 + (v & 0x3FF)));
    }

    /// <summary>The clipboard's text as far as one frame's typing holds it, line breaks and other controls left out.</summary>
    static void Paste(InputSnapshot s)
    {
        string? clip;
        try { clip = Raylib.GetClipboardText_(); }
        catch (Exception e) when (e is ArgumentException or NullReferenceException) { return; }
        if (string.IsNullOrEmpty(clip)) return;
        foreach (var rune in clip.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (s.typedCount + rune.Utf16SequenceLength > s.typed.Length) break;
            Type(s, rune.Value);
        }
    }

    void Add(int id, Vector2 position) => current[currentCount++] = new RawFinger { id = id, position = position, down = true };

    bool WasDown(int id)
    {
        for (int i = 0; i < previousCount; i++) if (previous[i].id == id) return true;
        return false;
    }

    bool Contains(int id)
    {
        for (int i = 0; i < currentCount; i++) if (current[i].id == id) return true;
        return false;
    }
}
