using Engine.Clipboard;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's system clipboard, read and written through the window layer.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
