using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Text;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>The canvas pieces the popup widgets are made of, and the limits every widget applies to document values.</summary>
internal static class CanvasParts
{
    /// <summary>A new rectangle object under <paramref name="parent"/> (none leaves it at the top).</summary>
    public static GameObject Rect(string name, Transform? parent)
    {
        var go = new GameObject(name, withRectTransform: true);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        return go;
    }

    /// <summary>Makes the rectangle follow its parent's, inset by the given amounts.</summary>
    public static void Stretch(GameObject go, float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        var rect = go.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        rect.AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    public static UiText Text(GameObject go, string text, Font? font, float size, Color color, TextAnchor alignment)
    {
        var uiText = go.AddComponent<UiText>();
        uiText.Text = text;
        uiText.Font = font;
        uiText.FontSize = size;
        uiText.Color = color;
        uiText.Alignment = alignment;
        return uiText;
    }

    /// <summary>The element's font size, or <paramref name="fallback"/> for 0; kept between 1 and the limit.</summary>
    public static int FontSize(int fromElement, int fallback) =>
        fromElement == 0 ? fallback : Math.Clamp(fromElement, 1, ZintraContext.popupDocumentLimits.MaxFontSize);

    /// <summary>The text as a widget shows it: none is empty, and a text over the limit is cut with one log line.</summary>
    public static string Cut(string? text, string what)
    {
        var max = ZintraContext.popupDocumentLimits.MaxTextLength;
        if (text is null)
        {
            return "";
        }

        if (text.Length <= max)
        {
            return text;
        }

        Logger.warning(what + ": a text of " + text.Length + " characters is cut to " + max);
        var cut = max;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }

        return text[..cut];
    }
}
