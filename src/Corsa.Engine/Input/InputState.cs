using System.Numerics;

namespace Corsa.Engine;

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

    /// <summary>Characters typed this frame.</summary>
    public string inputString => typedText;

    /// <summary>The first finger is down (the desktop's left button).</summary>
    public bool GetMouseButton(int button) => button == 0 && count > 0 && touches[0].phase != TouchPhase.Ended && touches[0].phase != TouchPhase.Canceled;
    public bool GetMouseButtonDown(int button) => button == 0 && count > 0 && touches[0].phase == TouchPhase.Began;
    public bool GetMouseButtonUp(int button) => button == 0 && count > 0 && touches[0].phase == TouchPhase.Ended;

    internal void Apply(InputSnapshot s)
    {
        count = 0;
        for (int i = 0; i < s.fingerCount; i++)
        {
            var f = s.fingers[i];
            int prev = FindPrevious(f.id);
            var t = new Touch { fingerId = f.id, position = f.position };
            if (prev < 0)
            {
                t.phase = f.down ? TouchPhase.Began : TouchPhase.Ended;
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
            for (int i = 0; i < s.fingerCount; i++) if (s.fingers[i].id == previous[p].id) { present = true; break; }
            if (!present) touches[count++] = new Touch { fingerId = previous[p].id, position = previous[p].position, phase = TouchPhase.Ended };
        }
        previousCount = 0;
        for (int i = 0; i < s.fingerCount; i++)
            if (s.fingers[i].down) previous[previousCount++] = s.fingers[i];

        pointer = s.pointer;
        Array.Copy(held, heldBefore, held.Length);
        Array.Copy(s.keysHeld, held, held.Length);
        Array.Copy(s.keysPressed, pressed, pressed.Length);
        typedText = s.typedCount == 0 ? "" : new string(s.typed, 0, s.typedCount);
    }

    int FindPrevious(int id)
    {
        for (int i = 0; i < previousCount; i++) if (previous[i].id == id) return i;
        return -1;
    }
}
