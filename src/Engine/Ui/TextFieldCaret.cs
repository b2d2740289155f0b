using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Text;
using Engine.Timing;

namespace Engine.Ui;

/// <summary>
/// A text field's caret: a thin image under the field's text, blinking on real time, placed after the
/// characters before it; and the sideways scroll that keeps it inside the text's rectangle. The line and
/// caret widths are measured again only when the line or the caret changes, so a long value costs nothing
/// per frame.
/// </summary>
internal sealed class TextFieldCaret
{
    private const string Name = "Caret";

    private UiText? _text;
    private UiImage? _image;
    private float _scroll, _blinkFrom;
    private string? _measuredLine;
    private Font? _measuredFont;
    private float _measuredSize;
    private int _measuredIndex = -1;
    private float _lineWidth, _caretX;

    public float BlinkHalfPeriod { get; set; } = 0.53f;

    public float Width { get; set; } = 2f;

    public Color Color { get; set; } = new(0.2f, 0.2f, 0.2f);

    public bool Visible => _image is { Enabled: true } image && image.Color.A > 0f;

    /// <summary>Makes the caret's image under the text; the text's parent clips the scrolled line (a mask is added when it has none).</summary>
    public void Attach(UiText text)
    {
        _text = text;
        text.Wrap = false;
        if (text.Transform.Parent is { } area && area.GameObject.GetComponent<UiMask>() == null)
        {
            area.GameObject.AddComponent<UiMask>();
        }
        // A copied field finds the copy of its caret already there.
        if (text.Transform.Find(Name)?.GameObject.GetComponent<UiImage>() is { } copied)
        {
            _image = copied;
        }
        else
        {
            var caret = new GameObject(Name, withRectTransform: true);
            caret.Transform.SetParent(text.Transform, worldPositionStays: false);
            _image = caret.AddComponent<UiImage>();
            _image.RaycastTarget = false;
        }
        _image.Enabled = false;
    }

    /// <summary>Shows the caret from now on for a half period: after a key, it is where the eye looks.</summary>
    public void Restart() => _blinkFrom = Time.RealtimeSinceStartup;

    public void Show(bool focused, string line, int index)
    {
        if (_image == null || _text?.GameObject.RectTransform is not { } rect)
        {
            return;
        }
        _image.Enabled = focused;
        if (!focused)
        {
            return;
        }
        var half = BlinkHalfPeriod > 0f ? BlinkHalfPeriod : float.PositiveInfinity;
        var shown = (int)((Time.RealtimeSinceStartup - _blinkFrom) / half) % 2 == 0;
        _image.Color = Color with { A = shown ? Color.A : 0f };

        Measure(line, index);
        // A text stretched over its field has a size delta of minus its padding; the laid-out size is its own.
        var size = UiSpace.Of(_text.Transform) is { } space ? space.Size : rect.SizeDelta;
        var width = size.X;
        if (_caretX - _scroll > width - Width)
        {
            _scroll = _caretX - width + Width;
        }
        else if (_caretX < _scroll)
        {
            _scroll = _caretX;
        }
        if (_lineWidth <= width)
        {
            _scroll = 0f;
        }
        _text.ScrollOffset = _scroll;

        var lineHeight = _text.ResolvedFont.LineHeight(_text.FontSize);
        var height = size.Y;
        var y = ((int)_text.Alignment / 3) switch
        {
            0 => (height - lineHeight) * 0.5f,
            1 => 0f,
            _ => (lineHeight - height) * 0.5f,
        };
        var caret = _image.GameObject.RectTransform!;
        caret.SizeDelta = new Vector2(Width, lineHeight);
        caret.AnchoredPosition = new Vector2(LineStart(width) + _caretX - _scroll - width * 0.5f, y);
    }

    /// <summary>The character boundary of the line nearest to a screen point; the line's end when the text is not on a canvas.</summary>
    public int IndexAt(Vector2 screenPoint, string line)
    {
        if (_text == null || UiSpace.Of(_text.Transform) is not { } space || space.ToLocalPoint(screenPoint) is not { } local)
        {
            return line.Length;
        }
        Measure(line, 0);
        var x = local.X - space.Min.X - LineStart(space.Size.X) + _scroll;
        var best = 0;
        var bestDistance = MathF.Abs(x);
        for (var i = 1; i <= line.Length; i++)
        {
            var distance = MathF.Abs(x - PrefixWidth(line, i));
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Where the line starts, from the text rectangle's left edge, as its alignment puts it.</summary>
    private float LineStart(float width) => ((int)_text!.Alignment % 3) switch
    {
        0 => 0f,
        1 => (width - _lineWidth) * 0.5f,
        _ => width - _lineWidth,
    };

    private void Measure(string line, int index)
    {
        var font = _text!.ResolvedFont;
        var size = _text.FontSize;
        if (!ReferenceEquals(_measuredLine, line) || _measuredFont != font || _measuredSize != size)
        {
            _lineWidth = PrefixWidth(line, line.Length);
            _measuredIndex = -1;
        }
        if (_measuredIndex != index)
        {
            _caretX = PrefixWidth(line, index);
        }
        _measuredLine = line;
        _measuredFont = font;
        _measuredSize = size;
        _measuredIndex = index;
    }

    private float PrefixWidth(string line, int characters) =>
        _text!.ResolvedFont.MeasureWidth(line, 0, Math.Min(characters, line.Length), _text.FontSize);
}
