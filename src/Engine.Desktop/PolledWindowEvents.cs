using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's events as far as raylib's once-a-frame state shows them, where they cannot be heard one
/// by one: key-downs from raylib's queue of presses (which keeps a quick key), releases by state, mouse
/// buttons by state (a press and release within one poll are lost here), characters from its queue.
/// </summary>
internal sealed class PolledWindowEvents
{
    private readonly bool[] _held = new bool[KeyMap.Keys.Max(k => (int)k.Raylib) + 1];

    public void Fill(WindowEvents into)
    {
        var position = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            into.Add(new WindowEvent(WindowEventKind.ButtonDown, 0, position));
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            into.Add(new WindowEvent(WindowEventKind.ButtonUp, 0, position));
        }
        for (var key = Raylib.GetKeyPressed(); key > 0; key = Raylib.GetKeyPressed())
        {
            if (key < _held.Length && _held[key])
            {
                // Released and pressed again within the poll.
                into.Add(new WindowEvent(WindowEventKind.KeyUp, key, default));
            }
            into.Add(new WindowEvent(WindowEventKind.KeyDown, key, default));
            if (key < _held.Length)
            {
                _held[key] = true;
            }
        }
        for (var key = 0; key < _held.Length; key++)
        {
            if (_held[key] && !Raylib.IsKeyDown((KeyboardKey)key))
            {
                _held[key] = false;
                into.Add(new WindowEvent(WindowEventKind.KeyUp, key, default));
            }
        }
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            into.Add(new WindowEvent(WindowEventKind.Character, c, default));
        }
    }
}
