using System.Numerics;

namespace Corsa.Engine.Input;

/// <summary>A finger as the backend sees it: where it is and whether it is still down.</summary>
public struct RawFinger
{
    public int id;
    public Vector2 position;
    /// <summary>False on the frame the finger lifts (the position is where it lifted).</summary>
    public bool down;
}

/// <summary>The raw input of one frame, filled by the platform. The engine derives phases from it.</summary>
public sealed class InputSnapshot
{
    public const int MaxFingers = 10;
    public readonly RawFinger[] fingers = new RawFinger[MaxFingers];
    public int fingerCount;
    public Vector2 pointer;
    public readonly bool[] keysHeld = new bool[(int)KeyCode.Count];
    public readonly bool[] keysPressed = new bool[(int)KeyCode.Count];
    public readonly char[] typed = new char[64];
    public int typedCount;
    /// <summary>The window has the keyboard focus (always true without a window, unless a script says otherwise).</summary>
    public bool focused = true;

    public void Clear()
    {
        fingerCount = 0;
        focused = true;
        Array.Clear(keysHeld);
        Array.Clear(keysPressed);
        typedCount = 0;
    }

    public void AddFinger(int id, Vector2 position, bool down)
    {
        if (fingerCount >= MaxFingers) return;
        fingers[fingerCount++] = new RawFinger { id = id, position = position, down = down };
    }

    public void Press(KeyCode key) { keysPressed[(int)key] = true; keysHeld[(int)key] = true; }
    public void Hold(KeyCode key) => keysHeld[(int)key] = true;

    /// <summary>Adds the keys pressed and held in <paramref name="other"/> to these.</summary>
    public void AddKeys(InputSnapshot other)
    {
        for (int k = 0; k < keysHeld.Length; k++)
        {
            keysHeld[k] |= other.keysHeld[k];
            keysPressed[k] |= other.keysPressed[k];
        }
    }

    public void Type(char c)
    {
        if (typedCount < typed.Length) typed[typedCount++] = c;
    }
}
