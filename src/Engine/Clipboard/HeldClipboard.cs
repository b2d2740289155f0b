namespace Engine.Clipboard;

/// <summary>A clipboard of the process's own, for hosts without a system one: tests and bots put text on it.</summary>
public sealed class HeldClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
