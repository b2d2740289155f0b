using System.Numerics;

namespace Engine.Desktop;

internal enum WindowEventKind
{
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
    Character,
}

/// <summary>
/// One input event of the window: a mouse button (code 0 is the left one) at a window position, a key
/// (a raylib key code) or a typed character (a code point).
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, Vector2 Position);
