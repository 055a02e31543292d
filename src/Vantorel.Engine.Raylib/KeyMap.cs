using Raylib_cs;

namespace Vantorel.Engine.Raylib;

/// <summary>The engine's keys and the Raylib keys that produce them.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey[] raylib)[] All = Build();

    /// <summary>The engine's key for a Raylib key code, for reading Raylib's queue of pressed keys.</summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> ByCode =
        All.SelectMany(e => e.raylib.Select(code => (code, e.key))).ToDictionary(p => p.code, p => p.key);

    private static (Key, KeyboardKey[])[] Build()
    {
        var list = new List<(Key, KeyboardKey[])>
        {
            (Key.Escape, [KeyboardKey.Escape]),
            (Key.Space, [KeyboardKey.Space]),
            (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
            (Key.Tab, [KeyboardKey.Tab]),
            (Key.Backspace, [KeyboardKey.Backspace]),
            (Key.Delete, [KeyboardKey.Delete]),
            (Key.F11, [KeyboardKey.F11]),
            (Key.Left, [KeyboardKey.Left]),
            (Key.Right, [KeyboardKey.Right]),
            (Key.Up, [KeyboardKey.Up]),
            (Key.Down, [KeyboardKey.Down]),
            (Key.Home, [KeyboardKey.Home]),
            (Key.End, [KeyboardKey.End]),
            (Key.LeftShift, [KeyboardKey.LeftShift]),
            (Key.RightShift, [KeyboardKey.RightShift]),
            (Key.LeftControl, [KeyboardKey.LeftControl]),
            (Key.RightControl, [KeyboardKey.RightControl]),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, [KeyboardKey.A + i]));
        // The number row and the keypad digits both count as the digit keys.
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, [KeyboardKey.Zero + i, KeyboardKey.Kp0 + i]));
        return list.ToArray();
    }
}
