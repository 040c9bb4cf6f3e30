using System.Numerics;

namespace Corsa.Engine.Input;

/// <summary>This frame's input as components read it: touches with phases, the pointer, keys, typed text.</summary>
public sealed class InputState
{
    readonly Touch[] touches = new Touch[InputSnapshot.MaxFingers];
    int count;
    // Fingers of the previous frame, to derive phases.
    readonly RawFinger[] previous = new RawFinger[InputSnapshot.MaxFingers];
    int previousCount;
    readonly bool[] held = new bool[(int)KeyCode.Count];
    readonly bool[] heldBefore = new bool[(int)KeyCode.Count];
    readonly bool[] pressed = new bool[(int)KeyCode.Count];
    string typedText = "";
    Vector2 pointer;
    bool focused = true, focusedBefore = true;
    // Fingers that came down and lifted within one frame: they began last frame and end on this one.
    readonly RawFinger[] lateLifts = new RawFinger[InputSnapshot.MaxFingers];
    int lateLiftCount;
    // The frame's fingers: the platform's, then the game's own.
    readonly RawFinger[] incoming = new RawFinger[InputSnapshot.MaxFingers + 1];
    RawFinger virtualFinger;
    bool virtualPending;

    /// <summary>The id of the finger the game puts down itself (<see cref="SetVirtualFinger"/>).</summary>
    public const int VirtualFingerId = 1000;

    /// <summary>Number of fingers this frame (a lifted finger counts on the frame it lifts).</summary>
    public int touchCount => count;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>The pointer in screen pixels (z = 0); on a touch screen it follows the current touch.</summary>
    public Vector3 mousePosition => new(pointer.X, pointer.Y, 0);

    public bool GetKey(KeyCode key) => held[(int)key];
    public bool GetKeyDown(KeyCode key) => pressed[(int)key];
    public bool GetKeyUp(KeyCode key) => heldBefore[(int)key] && !held[(int)key];

    /// <summary>The window has the keyboard focus.</summary>
    public bool hasFocus => focused;

    /// <summary>The window lost the focus since the previous frame.</summary>
    public bool focusLost => focusedBefore && !focused;

    /// <summary>
    /// A finger the game itself puts on the screen for the next frame, as if the screen reported it: keyboard
    /// steering drags it so that whatever follows a moving finger follows the keys too. Call it every frame
    /// while the finger is down and once with <paramref name="down"/> false to lift it; a finger no longer
    /// placed ends where it was. It never presses the UI, and it is touch 0 only while no real finger is down.
    /// </summary>
    public void SetVirtualFinger(Vector2 position, bool down)
    {
        virtualFinger = new RawFinger { id = VirtualFingerId, position = position, down = down };
        virtualPending = true;
    }

    /// <summary>Characters typed this frame.</summary>
    public string inputString => typedText;

    /// <summary>The first finger is down (the desktop's left button).</summary>
    public bool GetMouseButton(int button) => button == 0 && count > 0 && touches[0].phase != TouchPhase.Ended && touches[0].phase != TouchPhase.Canceled;
    public bool GetMouseButtonDown(int button) => button == 0 && count > 0 && touches[0].phase == TouchPhase.Began;
    public bool GetMouseButtonUp(int button) => button == 0 && count > 0 && touches[0].phase == TouchPhase.Ended;

    internal void Apply(InputSnapshot s)
    {
        int n = 0;
        for (int i = 0; i < s.fingerCount; i++) incoming[n++] = s.fingers[i];
        if (virtualPending) incoming[n++] = virtualFinger;
        virtualPending = false;

        count = 0;
        // A quick click of the previous frame lifts now, where it was.
        for (int i = 0; i < lateLiftCount && count < touches.Length; i++)
            touches[count++] = new Touch { fingerId = lateLifts[i].id, position = lateLifts[i].position, phase = TouchPhase.Ended };
        lateLiftCount = 0;

        for (int i = 0; i < n && count < touches.Length; i++)
        {
            var f = incoming[i];
            int prev = FindPrevious(f.id);
            var t = new Touch { fingerId = f.id, position = f.position };
            if (prev < 0)
            {
                // Down and up within one frame (a touchpad tap, a fast click): it begins now and ends on the next
                // frame, so that it still presses a button and still counts as a tap.
                t.phase = TouchPhase.Began;
                if (!f.down) lateLifts[lateLiftCount++] = f;
            }
            else
            {
                var before = previous[prev];
                t.deltaPosition = f.position - before.position;
                t.phase = !f.down ? TouchPhase.Ended : t.deltaPosition != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            touches[count++] = t;
        }
        // A finger that vanished without a lift event ends where it was last seen.
        for (int p = 0; p < previousCount; p++)
        {
            if (!previous[p].down || count >= touches.Length) continue;
            bool present = false;
            for (int i = 0; i < n; i++) if (incoming[i].id == previous[p].id) { present = true; break; }
            if (!present) touches[count++] = new Touch { fingerId = previous[p].id, position = previous[p].position, phase = TouchPhase.Ended };
        }
        previousCount = 0;
        for (int i = 0; i < n; i++)
            if (incoming[i].down && previousCount < previous.Length) previous[previousCount++] = incoming[i];

        // The pointer follows the game's finger while it is the one the frame reads first.
        pointer = count > 0 && touches[0].fingerId == VirtualFingerId ? touches[0].position : s.pointer;
        Array.Copy(held, heldBefore, held.Length);
        Array.Copy(s.keysHeld, held, held.Length);
        Array.Copy(s.keysPressed, pressed, pressed.Length);
        typedText = s.typedCount == 0 ? "" : new string(s.typed, 0, s.typedCount);
        focusedBefore = focused;
        focused = s.focused;
    }

    int FindPrevious(int id)
    {
        for (int i = 0; i < previousCount; i++) if (previous[i].id == id) return i;
        return -1;
    }
}
