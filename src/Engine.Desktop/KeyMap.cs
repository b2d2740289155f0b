/*
 * Builds a table of raylib and engine key pairs once, then an array indexed by raylib key code, so
 * ToEngine is a bounds check and a read. RaylibHost translates key events through it, and
 * PolledWindowEvents sizes its held-key array from the same pairs.
 */
using Engine.InputEvents;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The raylib keys the engine knows, and their engine names.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ByCode: static initialisers run in textual order, and Index would otherwise
    /// find this null and throw.
    /// </summary>
    public static readonly (KeyboardKey Raylib, Key Engine)[] Keys = Build();

    private static readonly Key[] ByCode = Index();

    /// <summary>The engine's key for a raylib key code; <see cref="Key.None"/> for one it does not know.</summary>
    public static Key ToEngine(int raylibCode) => (uint)raylibCode < (uint)ByCode.Length ? ByCode[raylibCode] : Key.None;

    private static Key[] Index()
    {
        // One slot past the highest code: right Alt is 346, giving 347 slots. Codes in the gaps
        // keep default(Key), so ToEngine relies on that being Key.None.
        var byCode = new Key[Keys.Max(k => (int)k.Raylib) + 1];
        foreach (var (raylib, engine) in Keys)
        {
            byCode[(int)raylib] = engine;
        }
        return byCode;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        // Several raylib keys may share an engine key, as both Enter keys do, but a raylib key
        // listed twice would keep only its last pairing.
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Grave, Key.Grave), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        };
        // Relies on both enums numbering A to Z consecutively, so i = 2 pairs C with C; the digit
        // and function-key loops need the same of their ranges.
        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, Key.D0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        return keys.ToArray();
    }
}
