using Engine.Graphics;

namespace Engine.Text;

/// <summary>
/// Glyphs of one font at one whole pixel size in white-with-alpha pages. An atlas made with
/// <see cref="Printable"/> holds the printable ASCII glyphs from the start, on a first page cut to their
/// height (rounded up to a power of two); any other glyph is rasterised on first use. A page's
/// <see cref="Image.Version"/> changes when a glyph is added, so a window host re-uploads it.
/// </summary>
public sealed class FontAtlas
{
    private const int Padding = 1;
    private const int FirstPrintable = 32, LastPrintable = 126;
    private readonly Font _font;
    private readonly float _scale;
    private readonly AtlasGlyph?[] _ascii = new AtlasGlyph?[128];
    private readonly Dictionary<int, AtlasGlyph> _others = new();
    private readonly List<Image> _pages = new();
    private readonly int _pageSize;
    private int _nextPageHeight;
    private int _shelfX, _shelfY, _shelfHeight;

    internal FontAtlas(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        _scale = font.Source.ScaleFor(pixelSize);
        _pageSize = Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 8)));
        _pageSize = Math.Min(_pageSize, 2048);
        _nextPageHeight = _pageSize;
    }

    public int PixelSize { get; }
    public IReadOnlyList<Image> Pages => _pages;

    /// <summary>An atlas with every printable ASCII glyph in place; safe to call off the main thread.</summary>
    internal static FontAtlas Printable(Font font, int pixelSize)
    {
        var atlas = new FontAtlas(font, pixelSize);
        var bitmaps = new GlyphBitmap[LastPrintable - FirstPrintable + 1];
        for (var c = FirstPrintable; c <= LastPrintable; c++)
        {
            bitmaps[c - FirstPrintable] = atlas.RasteriseBitmap(c);
        }
        atlas._nextPageHeight = atlas.HeightFor(bitmaps);
        for (var c = FirstPrintable; c <= LastPrintable; c++)
        {
            atlas._ascii[c] = atlas.Place(bitmaps[c - FirstPrintable]);
        }
        atlas._nextPageHeight = atlas._pageSize;
        return atlas;
    }

    public AtlasGlyph GetGlyph(int codepoint)
    {
        codepoint = _font.Resolve(codepoint);
        if ((uint)codepoint < (uint)_ascii.Length)
        {
            return _ascii[codepoint] ??= Place(RasteriseBitmap(codepoint));
        }
        if (!_others.TryGetValue(codepoint, out var glyph))
        {
            glyph = Place(RasteriseBitmap(codepoint));
            _others[codepoint] = glyph;
        }
        return glyph;
    }

    private GlyphBitmap RasteriseBitmap(int codepoint)
    {
        // The main thread may rasterise a rare glyph while another size is made in the background.
        lock (_font.Source)
        {
            return _font.Source.Rasterise(codepoint, _scale);
        }
    }

    /// <summary>The height a first page needs for these glyphs: the shelves they fill, up to a whole page.</summary>
    private int HeightFor(GlyphBitmap[] bitmaps)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var bitmap in bitmaps)
        {
            if (bitmap.Width == 0 || bitmap.Height == 0)
            {
                continue;
            }
            int w = Math.Min(bitmap.Width, _pageSize - Padding), h = Math.Min(bitmap.Height, _pageSize - Padding);
            if (x + w + Padding > _pageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            x += w + Padding;
            shelf = Math.Max(shelf, h + Padding);
        }
        // A power of two keeps texture coordinates exact in binary, so the glyphs sample as on a whole page.
        return Math.Min((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(y + shelf + Padding)), _pageSize);
    }

    private AtlasGlyph Place(in GlyphBitmap bitmap)
    {
        if (bitmap.Width == 0 || bitmap.Height == 0)
        {
            return new AtlasGlyph(-1, default, default, 0, 0, 0, 0);
        }
        int w = Math.Min(bitmap.Width, _pageSize - Padding), h = Math.Min(bitmap.Height, _pageSize - Padding);
        if (_pages.Count == 0 || _shelfX + w + Padding > _pageSize)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
        }
        if (_pages.Count == 0 || _shelfY + h + Padding > _pages[^1].Height)
        {
            _pages.Add(new Image(_pageSize, Math.Max(_nextPageHeight, h + 2 * Padding)) { Name = $"{_font.Name}@{PixelSize}#{_pages.Count}" });
            _shelfX = _shelfY = _shelfHeight = 0;
        }
        var page = _pages[^1];
        int left = _shelfX + Padding, top = _shelfY + Padding;
        for (var y = 0; y < h; y++)
        {
            var row = ((top + y) * _pageSize + left) * 4;
            for (var x = 0; x < w; x++)
            {
                var i = row + x * 4;
                page.Rgba[i] = page.Rgba[i + 1] = page.Rgba[i + 2] = 255;
                page.Rgba[i + 3] = bitmap.Coverage[y * bitmap.Width + x];
            }
        }
        page.MarkChanged();
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h + Padding);
        var uv = new UvRect((float)left / _pageSize, (float)top / page.Height, (float)(left + w) / _pageSize, (float)(top + h) / page.Height);
        return new AtlasGlyph(_pages.Count - 1, uv, page, bitmap.OffsetX, bitmap.OffsetY, w, h);
    }
}

/// <summary>
/// A glyph's place in an atlas page and its pixel box relative to the pen on the baseline (y down, as
/// fonts measure). <see cref="Page"/> is -1 for glyphs with nothing to draw, such as a space.
/// </summary>
public readonly record struct AtlasGlyph(int Page, UvRect Uv, Image? Image, int OffsetX, int OffsetY, int Width, int Height)
{
    public bool IsVisible => Page >= 0;
}
