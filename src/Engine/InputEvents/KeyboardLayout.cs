namespace Engine.InputEvents;

/// <summary>
/// What the printable keys of a US keyboard type, with and without shift, so that keys pressed by a test
/// or a bot give the characters a window would report for them. Caps lock shifts letters only.
/// </summary>
public static class KeyboardLayout
{
    private const string Digits = "0123456789";
    private const string ShiftedDigits = ")!@#$%^&*(";

    private static readonly (Key Key, char Plain, char Shifted)[] Punctuation =
    [
        (Key.Space, ' ', ' '), (Key.Minus, '-', '_'), (Key.Equal, '=', '+'), (Key.LeftBracket, '[', '{'),
        (Key.RightBracket, ']', '}'), (Key.Backslash, '\\', '|'), (Key.Semicolon, ';', ':'), (Key.Apostrophe, '\'', '"'),
        (Key.Grave, '`', '~'), (Key.Comma, ',', '<'), (Key.Period, '.', '>'), (Key.Slash, '/', '?'),
    ];

    /// <summary>The character the key types, or '\0' for a key that types none (Enter, arrows, modifiers).</summary>
    public static char CharacterFor(Key key, bool shift, bool capsLock)
    {
        if (key is >= Key.A and <= Key.Z)
        {
            var upper = shift != capsLock;
            return (char)((upper ? 'A' : 'a') + (key - Key.A));
        }
        if (key is >= Key.D0 and <= Key.D9)
        {
            return (shift ? ShiftedDigits : Digits)[key - Key.D0];
        }
        foreach (var (k, plain, shifted) in Punctuation)
        {
            if (k == key)
            {
                return shift ? shifted : plain;
            }
        }
        return '\0';
    }

    /// <summary>The key and shift state that type the character with caps lock off; false when no key types it.</summary>
    public static bool TryKeyFor(char c, out Key key, out bool shift)
    {
        if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z')
        {
            key = Key.A + (char.ToLowerInvariant(c) - 'a');
            shift = c <= 'Z';
            return true;
        }
        var digit = Digits.IndexOf(c);
        var shiftedDigit = ShiftedDigits.IndexOf(c);
        if (digit >= 0 || shiftedDigit >= 0)
        {
            key = Key.D0 + Math.Max(digit, shiftedDigit);
            shift = shiftedDigit >= 0;
            return true;
        }
        foreach (var (k, plain, shifted) in Punctuation)
        {
            if (c == plain || c == shifted)
            {
                key = k;
                shift = c != plain;
                return true;
            }
        }
        key = Key.None;
        shift = false;
        return false;
    }
}
