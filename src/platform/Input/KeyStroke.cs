namespace Engine;

/// <summary>A key that went down, or a character typed (<see cref="Key"/> is then <see cref="Key.None"/>).</summary>
public readonly record struct KeyStroke(Key Key, char Character);
