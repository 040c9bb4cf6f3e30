/*
 * Translates key codes in both directions through two lookup tables built once per process. Build
 * fills the forward table and Reverse inverts it, so a new key is added only in Build. The forward
 * field must stay declared above the reverse one: static initialisers run in textual order, and
 * Reverse reads the finished array.
 */
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>Our key names to the window library's keys.</summary>
internal static class KeyMap
{
    /// <summary>Indexed by <see cref="KeyCode"/>; Null where a key has no counterpart.</summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    /// <summary>Indexed by the library's key number; None where we have no name for it.</summary>
    public static readonly KeyCode[] FromRaylib = Reverse(ToRaylib);

    static KeyCode[] Reverse(KeyboardKey[] map)
    {
        var back = new KeyCode[400];
        // Slots left unwritten stay 0, and so do those of library keys numbered 400 or more, which
        // are dropped. If two codes shared a library key, the higher code would win.
        for (int k = 1; k < map.Length; k++)
            if (map[k] != KeyboardKey.Null && (int)map[k] < back.Length) back[(int)map[k]] = (KeyCode)k;
        return back;
    }

    static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        // Relies on the letters being consecutive in both enums: i = 2 pairs A + 2 with the
        // library's C. The digit and function key loops need the same.
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
