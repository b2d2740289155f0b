using Engine.Core;

namespace Engine.InputEvents;

/// <summary>
/// A keyboard for tests and bots: each press goes to the engine as a window sends it, the key down, the
/// character it types (after shift and caps lock), the key up, all applied in the next frame. It keeps
/// its own shift and caps lock state, as a real keyboard does.
/// </summary>
public sealed class VirtualKeyboard
{
    private readonly EngineRuntime _runtime;
    private KeyModifiers _held;

    public VirtualKeyboard(EngineRuntime runtime) => _runtime = runtime;

    public bool CapsLock { get; private set; }

    /// <summary>Holds a key down until <see cref="Release"/>: shift for a run of capitals, control for a shortcut.</summary>
    public void Hold(Key key)
    {
        _runtime.KeyDown(key);
        _held |= ModifierOf(key);
    }

    public void Release(Key key)
    {
        _runtime.KeyUp(key);
        _held &= ~ModifierOf(key);
    }

    /// <summary>One press and release, with the modifiers held around it (Ctrl+V, Shift+Tab).</summary>
    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        HoldModifiers(modifiers, down: true);
        _runtime.KeyDown(key);
        if (key == Key.CapsLock)
        {
            CapsLock = !CapsLock;
        }
        // A window types no character for a shortcut.
        var held = modifiers | _held;
        var typed = (held & (KeyModifiers.Control | KeyModifiers.Alt)) == 0
            ? KeyboardLayout.CharacterFor(key, (held & KeyModifiers.Shift) != 0, CapsLock)
            : '\0';
        if (typed != '\0')
        {
            _runtime.TypeText(typed.ToString());
        }
        _runtime.KeyUp(key);
        HoldModifiers(modifiers, down: false);
    }

    /// <summary>
    /// Types the text key by key, holding shift where a character needs it (inverted for letters while caps
    /// lock is on). A character no key types arrives alone, as from an input method.
    /// </summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            if (!KeyboardLayout.TryKeyFor(c, out var key, out var shift))
            {
                _runtime.TypeText(c.ToString());
                continue;
            }
            if (CapsLock && key is >= Key.A and <= Key.Z)
            {
                shift = !shift;
            }
            Press(key, shift && (_held & KeyModifiers.Shift) == 0 ? KeyModifiers.Shift : KeyModifiers.None);
        }
    }

    private static KeyModifiers ModifierOf(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => KeyModifiers.Shift,
        Key.LeftControl or Key.RightControl => KeyModifiers.Control,
        Key.LeftAlt or Key.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    private void HoldModifiers(KeyModifiers modifiers, bool down)
    {
        HoldIf(Key.LeftShift, (modifiers & KeyModifiers.Shift) != 0, down);
        HoldIf(Key.LeftControl, (modifiers & KeyModifiers.Control) != 0, down);
        HoldIf(Key.LeftAlt, (modifiers & KeyModifiers.Alt) != 0, down);
    }

    private void HoldIf(Key key, bool wanted, bool down)
    {
        if (!wanted)
        {
            return;
        }
        if (down)
        {
            _runtime.KeyDown(key);
        }
        else
        {
            _runtime.KeyUp(key);
        }
    }
}
