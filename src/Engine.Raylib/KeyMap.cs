/*
 * Translates key values both ways between the engine and Raylib for the input sampler. An array
 * indexed by the engine key's number is filled first; the reverse dictionary is then derived from
 * it, so a key added to the array also becomes known to the reverse lookup. RaylibInput polls key
 * state through the array and resolves queued key presses through the dictionary.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The library's key for each engine key (and back).</summary>
internal static class KeyMap
{
    /// <summary>Library key per <see cref="KeyCode"/> value; <see cref="KeyboardKey.Null"/> where there is none.</summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    /// <summary>
    /// Must stay declared below ToRaylib: static initialisers run in textual order, and BuildBack
    /// reads that array, which would otherwise still be null.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> Back = BuildBack();

    public static KeyCode FromRaylib(KeyboardKey key) => Back.TryGetValue(key, out var k) ? k : KeyCode.None;

    private static KeyboardKey[] Build()
    {
        // Entries start at zero, which is KeyboardKey.Null, so an engine key not assigned below
        // counts as unmapped.
        var map = new KeyboardKey[InputSample.KeyCount];
        // Filling by offset needs both enums to number these keys consecutively: i = 2 pairs
        // KeyCode.A + 2 with KeyboardKey.A + 2.
        for (int i = 0; i < 26; i++)
            map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
            map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++)
            map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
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
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Slash] = KeyboardKey.Slash;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        return map;
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildBack()
    {
        var back = new Dictionary<KeyboardKey, KeyCode>();
        // Index 0 is left out because the sampler reads a result of 0 as no key.
        for (int i = 1; i < ToRaylib.Length; i++)
            if (ToRaylib[i] != KeyboardKey.Null)
                back[ToRaylib[i]] = (KeyCode)i;
        return back;
    }
}
