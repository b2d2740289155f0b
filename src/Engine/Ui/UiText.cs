using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Text;

namespace Engine.Ui;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// Text in its rectangle: lines broken at '\n' and, with <see cref="Wrap"/>, at the rectangle's width;
/// aligned inside the rectangle; free to overflow it. Lines are re-broken only when the text, font,
/// size or width changes.
/// </summary>
public sealed class UiText : Graphic
{
    private List<TextLine> _lines = new();
    private string? _laidText;
    private Font? _laidFont;
    private float _laidSize = -1f, _laidWidth = -1f, _laidSpacing = -1f;
    private bool _laidWrap;

    public string Text { get; set; } = "";

    /// <summary>The font; null uses <see cref="Engine.Text.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Size in canvas units (ascent to descent).</summary>
    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    public Font ResolvedFont => Font ?? Engine.Text.Font.Default;

    /// <summary>Canvas units the lines are drawn shifted to the left: a text field scrolling a long line.</summary>
    public float ScrollOffset { get; set; }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth => ResolvedFont.MeasureText(Text, FontSize).X;

    /// <summary>Height of all lines as wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(WidthOf(Transform));
            return BlockHeight();
        }
    }

    /// <summary>The lines of the last layout, for widgets that place a caret or select text.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    internal override void Draw(in UiSpace space, IDrawBackend backend)
    {
        var tint = TintFor(space);
        if (tint.A <= 0f || Text.Length == 0)
        {
            return;
        }
        Layout(space.Size.X);
        var font = ResolvedFont;
        var lineHeight = font.LineHeight(FontSize) * LineSpacing;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => space.Max.Y,
            1 => (space.Min.Y + space.Max.Y + BlockHeight()) * 0.5f,
            _ => space.Min.Y + BlockHeight(),
        };
        var pixelSize = FontSize * space.Scale;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            var x = column switch
            {
                0 => space.Min.X,
                1 => (space.Min.X + space.Max.X - line.Width) * 0.5f,
                _ => space.Max.X - line.Width,
            } - ScrollOffset;
            var baseline = new Vector2(x, top - font.Ascent(FontSize) - i * lineHeight);
            backend.DrawText(new TextCommand(DrawLayer.Canvas, font, pixelSize, Text, line.Start, line.Length,
                space.ToScreenPoint(baseline), tint, space.Clip));
        }
    }

    private float BlockHeight() => _lines.Count * ResolvedFont.LineHeight(FontSize) * LineSpacing;

    private void Layout(float width)
    {
        var font = ResolvedFont;
        if (ReferenceEquals(_laidText, Text) && _laidFont == font && _laidSize == FontSize && _laidWrap == Wrap
            && _laidSpacing == LineSpacing && (!Wrap || _laidWidth == width))
        {
            return;
        }
        TextLayout.BreakLines(font, Text, FontSize, Wrap ? Math.Max(width, 0.001f) : 0f, _lines);
        _laidText = Text;
        _laidFont = font;
        _laidSize = FontSize;
        _laidWidth = width;
        _laidWrap = Wrap;
        _laidSpacing = LineSpacing;
    }

    private static float WidthOf(Transform t) => t is RectTransform rect ? rect.SizeDelta.X : 0f;

    internal override void ResetAfterClone()
    {
        _lines = new List<TextLine>();
        _laidText = null;
        _laidSize = -1f;
    }
}
