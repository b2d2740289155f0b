namespace Engine.InputEvents;

/// <summary>Modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>
/// A key that went down, or a character typed (<see cref="Key"/> is then <see cref="Key.None"/>).
/// <see cref="Modifiers"/> are those held at that moment, so Ctrl+V reads right even when Ctrl is
/// released within the same frame.
/// </summary>
public readonly record struct KeyStroke(Key Key, char Character)
{
    public KeyModifiers Modifiers { get; init; }
}
