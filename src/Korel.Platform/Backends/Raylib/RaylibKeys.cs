/*
 * Pairs engine key codes with raylib keys in one table built at type initialization, then inverts
 * it into a dictionary so a raylib key can be turned back into a key code.
 */
using Raylib_cs;

namespace Korel.Platform;

/// <summary>Raylib's keyboard keys for the engine's key codes.</summary>
internal static class RaylibKeys
{
    public static readonly (KeyCode Code, KeyboardKey Key)[] Map = Build();

    /// <summary>
    /// Must stay declared after Map: static initializers run in textual order, and BuildReverse
    /// enumerates Map, which would still be null.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> Reverse = BuildReverse();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // Adding the same offset to both enums requires each to number this run consecutively in
        // the same order; i = 2 pairs A + 2 with A + 2.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        map.Add((KeyCode.Space, KeyboardKey.Space));
        map.Add((KeyCode.Return, KeyboardKey.Enter));
        map.Add((KeyCode.Escape, KeyboardKey.Escape));
        map.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        map.Add((KeyCode.Tab, KeyboardKey.Tab));
        map.Add((KeyCode.Delete, KeyboardKey.Delete));
        map.Add((KeyCode.UpArrow, KeyboardKey.Up));
        map.Add((KeyCode.DownArrow, KeyboardKey.Down));
        map.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        map.Add((KeyCode.RightArrow, KeyboardKey.Right));
        map.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        return map.ToArray();
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, KeyCode>();
        foreach (var (code, key) in Map) d[key] = code;
        // These two aliases exist only in this direction, so code walking Map does not see right
        // Shift or keypad Enter.
        d[KeyboardKey.RightShift] = KeyCode.LeftShift;
        d[KeyboardKey.KpEnter] = KeyCode.Return;
        return d;
    }

    public static KeyCode ToKeyCode(KeyboardKey key) => Reverse.TryGetValue(key, out var c) ? c : KeyCode.None;
}
