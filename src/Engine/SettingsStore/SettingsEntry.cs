namespace Engine.SettingsStore;

internal enum SettingsKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value; only the field of its kind means anything.</summary>
internal readonly record struct SettingsEntry(SettingsKind Kind, int Int, float Float, string? Text)
{
    public static SettingsEntry Of(int value) => new(SettingsKind.Int, value, 0f, null);

    public static SettingsEntry Of(float value) => new(SettingsKind.Float, 0, value, null);

    public static SettingsEntry Of(string value) => new(SettingsKind.String, 0, 0f, value);
}
