namespace Engine.Text;

/// <summary>
/// Where a font's shapes come from. Metrics are in the source's own units; <see cref="ScaleFor"/> turns
/// them into pixels for a font size, so layout is linear in the size and the same in every host.
/// </summary>
internal interface IGlyphSource
{
    int Ascent { get; }
    int Descent { get; }
    int LineGap { get; }
    float ScaleFor(float pixelSize);
    bool HasGlyph(int codepoint);
    int Advance(int codepoint);
    int Kerning(int left, int right);

    /// <summary>Rasterises a glyph as 8-bit coverage; offsets are from the pen on the baseline, y down.</summary>
    GlyphBitmap Rasterise(int codepoint, float scale);
}

internal readonly record struct GlyphBitmap(byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY);
