using Engine.Graphics;

namespace Engine.Text;

/// <summary>A glyph placed on the screen: the atlas page, its texture coordinates and its screen rectangle.</summary>
public readonly record struct PlacedGlyph(Image Page, UvRect Uv, ScreenRect Rect);

/// <summary>
/// Walks a text command's characters and yields where each visible glyph goes. Pen advances come from
/// the font's linear metrics at the command's size; bitmaps come from the atlas the font has ready nearest
/// to that size and are scaled by the remainder (none while the font has no atlas ready). Allocation-free:
/// use it with foreach.
/// </summary>
public ref struct GlyphQuads
{
    private readonly TextCommand _text;
    private readonly FontAtlas? _atlas;
    private readonly float _bitmapScale;
    private readonly float _unitScale;
    private int _index;
    private float _penUnits;
    private int _previous;

    public GlyphQuads(in TextCommand text)
    {
        _text = text;
        var pixels = Math.Max(1, (int)MathF.Round(text.PixelSize));
        _atlas = text.Font.AtlasForDrawing(pixels);
        _bitmapScale = _atlas == null ? 0f : text.PixelSize / _atlas.PixelSize;
        _unitScale = text.Font.Scale(text.PixelSize);
        _index = text.Start;
        _penUnits = 0f;
        _previous = -1;
        Current = default;
    }

    public PlacedGlyph Current { get; private set; }

    public readonly GlyphQuads GetEnumerator() => this;

    public bool MoveNext()
    {
        var font = _text.Font;
        var end = _text.Start + _text.Length;
        while (_atlas != null && _index < end)
        {
            var c = font.Resolve(_text.Text[_index++]);
            if (_previous >= 0)
            {
                _penUnits += font.Source.Kerning(_previous, c);
            }
            var penX = _text.Baseline.X + _penUnits * _unitScale;
            _penUnits += font.Source.Advance(c);
            _previous = c;
            var glyph = _atlas.GetGlyph(c);
            if (!glyph.IsVisible)
            {
                continue;
            }
            var left = penX + glyph.OffsetX * _bitmapScale;
            var top = _text.Baseline.Y - glyph.OffsetY * _bitmapScale;
            var height = glyph.Height * _bitmapScale;
            Current = new PlacedGlyph(glyph.Image!, glyph.Uv, new ScreenRect(left, top - height, glyph.Width * _bitmapScale, height));
            return true;
        }
        return false;
    }
}
