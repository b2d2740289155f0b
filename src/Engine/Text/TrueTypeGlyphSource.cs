using StbTrueTypeSharp;

namespace Engine.Text;

/// <summary>Glyphs of a TrueType file, read and rasterised with stb_truetype.</summary>
internal sealed unsafe class TrueTypeGlyphSource : IGlyphSource
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private const int Ascii = 128;
    private const int NotRead = int.MinValue;

    private readonly int[] _asciiAdvance = new int[Ascii];

    // Kerning of ASCII pairs, read from the font once each: the font's tables are searched for every pair,
    // and a long text is measured pair by pair several times while a popup is laid out.
    private readonly int[] _asciiKerning = new int[Ascii * Ascii];

    private TrueTypeGlyphSource(StbTrueType.stbtt_fontinfo info)
    {
        _info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        for (var c = 0; c < _asciiAdvance.Length; c++)
        {
            _asciiAdvance[c] = ReadAdvance(c);
        }
        Array.Fill(_asciiKerning, NotRead);
    }

    public static TrueTypeGlyphSource? TryCreate(byte[] ttf)
    {
        if (ttf.Length < 12)
        {
            return null;
        }
        try
        {
            var info = StbTrueType.CreateFont(ttf, 0);
            return info == null ? null : new TrueTypeGlyphSource(info);
        }
        catch (Exception)
        {
            // A damaged file is reported by the caller as "not a font"; the library throws on garbage.
            return null;
        }
    }

    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    public float ScaleFor(float pixelSize) => StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);

    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    public int Advance(int codepoint) =>
        (uint)codepoint < (uint)_asciiAdvance.Length ? _asciiAdvance[codepoint] : ReadAdvance(codepoint);

    public int Kerning(int left, int right)
    {
        if ((uint)left >= Ascii || (uint)right >= Ascii)
        {
            return StbTrueType.stbtt_GetCodepointKernAdvance(_info, left, right);
        }
        var pair = left * Ascii + right;
        var kerning = _asciiKerning[pair];
        if (kerning == NotRead)
        {
            // Another thread may read the same pair meanwhile; both write the same value.
            kerning = _asciiKerning[pair] = StbTrueType.stbtt_GetCodepointKernAdvance(_info, left, right);
        }
        return kerning;
    }

    public GlyphBitmap Rasterise(int codepoint, float scale)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(_info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0)
        {
            return new GlyphBitmap([], 0, 0, 0, 0);
        }
        var coverage = new byte[w * h];
        fixed (byte* p = coverage)
        {
            StbTrueType.stbtt_MakeCodepointBitmap(_info, p, w, h, w, scale, scale, codepoint);
        }
        return new GlyphBitmap(coverage, w, h, x0, y0);
    }

    private int ReadAdvance(int codepoint)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &advance, &bearing);
        return advance;
    }
}
