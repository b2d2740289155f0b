using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Text;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// A text of the popup: it wraps at the width it is given, or with no width (width "min") takes one line
/// a little wider than the text. Its size is measured with the font's real metrics.
/// </summary>
public sealed class VisualText : VisualObject
{
    private const float UnwrappedWidth = 10000f;

    /// <summary>Room added to a one-line text so that rounding never breaks it.</summary>
    private const float OneLineSlack = 1.05f;

    public UiText uiText;
    public string l;
    public UiLayoutElement layoutElement;
    public TextAnchor textAlignment = TextAnchor.UpperLeft;
    public string text = "";
    public int fontSize = 22;
    public Font? font;
    public Color color = Color.Black;

    /// <exception cref="PopupDocumentException">A dimension or style the popup cannot use.</exception>
    public VisualText(TextElement de)
    {
        font = popupResources?.m_font;
        init(de);
        textAlignment = de.alignment switch
        {
            "center" => TextAnchor.UpperCenter,
            "right" => TextAnchor.UpperRight,
            _ => TextAnchor.UpperLeft,
        };
        text = CanvasParts.Cut(de.text, "VisualText " + id);
        fontSize = CanvasParts.FontSize(de.fontSize, fontSize);
        if (de.color is { } spec)
        {
            color = spec.ToOpaqueColor();
        }

        var go = CanvasParts.Rect(id!, null);
        uiText = CanvasParts.Text(go, text, font, fontSize, color, textAlignment);
        l = text;
        layoutElement = go.AddComponent<UiLayoutElement>();
        if (!string.IsNullOrEmpty(de.font))
        {
            DownloadedFont.Load(de.font, loaded => uiText.Font = font = loaded);
        }
    }

    public override RectTransform? getTransform() => uiText.GameObject.RectTransform;

    /// <summary>Measures the text: wrapped at a given width, else as one line.</summary>
    public override void computeSize(float parentWidth, float parentHeight)
    {
        base.computeSize(parentWidth, parentHeight);
        var rect = getTransform()!;
        float width, height;
        if (Width != 0f)
        {
            rect.SizeDelta = new Vector2(Width, Height);
            layoutElement.PreferredWidth = Width;
            (width, height) = Preferred();
        }
        else
        {
            rect.SizeDelta = new Vector2(UnwrappedWidth, Height);
            layoutElement.PreferredWidth = -1f;
            (width, height) = Preferred();
            width *= OneLineSlack;
            rect.SizeDelta = new Vector2(width, Height);
            layoutElement.PreferredWidth = width;
        }

        targetWidth = new Dimension(width, Unit.PX);
        targetHeight = new Dimension(height, Unit.PX);
    }

    /// <summary>What the canvas UI measures; an empty text still takes one line, so an empty paragraph keeps its place.</summary>
    private (float, float) Preferred()
    {
        var size = UiLayout.PreferredSize(uiText.GameObject);
        var height = uiText.Text.Length == 0 ? uiText.ResolvedFont.LineHeight(uiText.FontSize) : size.Y;
        return (size.X, height);
    }
}
