/*
 * Checks PngDecoder.Decode, which returns an image for a PNG file or throws InvalidDataException
 * with a message. Files written by ImageWriter cover the usual 8-bit colour types, and PngFile
 * builds the rarer forms and the broken files chunk by chunk. Pixel reads single pixels for the
 * comparisons, and Refused feeds the one test of files that must be rejected.
 */
using Engine;
using StbImageWriteSharp;

namespace ZintraSDK.Tests.Assets;

/// <summary>Pictures of the theme and of downloads, decoded into engine images; damaged or hostile files are refused.</summary>
public class PngDecoderTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(Image image, int x, int yFromTop)
    {
        // Rows follow each other from the top without padding, at four bytes per pixel: (2, 1) in
        // a picture 3 wide starts at (3 + 2) * 4 = 20.
        var i = (yFromTop * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    [Theory]
    [InlineData(ColorComponents.Grey, 1)]
    [InlineData(ColorComponents.GreyAlpha, 2)]
    [InlineData(ColorComponents.RedGreenBlue, 3)]
    [InlineData(ColorComponents.RedGreenBlueAlpha, 4)]
    public void A_written_picture_reads_back_pixel_for_pixel(ColorComponents components, int channels)
    {
        // The sides differ and are odd, so mixing up width and height, or padding rows, would move
        // pixels and fail the comparison.
        const int width = 37, height = 23;
        var random = new System.Random(5);
        var source = new byte[width * height * channels];
        random.NextBytes(source);
        using var file = new MemoryStream();
        new ImageWriter().WritePng(source, width, height, components, file);

        var image = PngDecoder.Decode(file.ToArray(), "noise");

        Assert.Equal((width, height, "noise"), (image.Width, image.Height, image.Name));
        for (var p = 0; p < width * height; p++)
        {
            // The slice is the pixel as it was written, with one to four bytes; the switch widens
            // it to RGBA, with 255 where the source has no alpha.
            var s = source.AsSpan(p * channels, channels);
            (byte, byte, byte, byte) expected = channels switch
            {
                1 => (s[0], s[0], s[0], 255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], 255),
                _ => (s[0], s[1], s[2], s[3]),
            };
            Assert.Equal(expected, Pixel(image, p % width, p / width));
        }
    }

    [Fact]
    public void A_two_bit_palette_picture_with_transparency_reads_its_colours()
    {
        // 3x2 pixels, palette indices 0 1 2 / 3 0 1 packed four to a byte; row 2 uses the "up" filter.
        var row0 = new byte[] { 0, 0b00_01_10_00 };
        // Filter 2 means that each byte was stored minus the one above it. 196 - 24 = 172 is
        // written, and adding the 24 of the first row restores the indices 3, 0, 1. The last two
        // bits are padding, as the row has only three pixels.
        var row1 = new byte[] { 2, unchecked((byte)(0b11_00_01_00 - 0b00_01_10_00)) };
        var png = PngFile.Build(
            ("IHDR", PngFile.Header(3, 2, 2, 3)),
            ("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9]),
            ("tRNS", [255, 128]),
            ("IDAT", PngFile.Pixels(row0, row1)));

        var image = PngDecoder.Decode(png, "palette");

        Assert.Equal((byte)255, Pixel(image, 0, 0).R);
        // Index 1 takes alpha 128 from the second tRNS entry; indices 2 and 3 have no entry and
        // stay opaque.
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)128), Pixel(image, 1, 0));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), Pixel(image, 2, 0));
        Assert.Equal(((byte)9, (byte)9, (byte)9, (byte)255), Pixel(image, 0, 1));
    }

    [Fact]
    public void A_sixteen_bit_grey_picture_keeps_the_high_bytes_and_its_key_colour_is_transparent()
    {
        var png = PngFile.Build(
            ("IHDR", PngFile.Header(2, 1, 16, 0)),
            ("tRNS", [0x12, 0x34]),
            ("IDAT", PngFile.Pixels([0, 0x12, 0x34, 0xAB, 0xCD])));

        var image = PngDecoder.Decode(png, "grey");

        // Sample 0x1234 matches the tRNS key and turns transparent but keeps its grey 0x12; 0xABCD
        // does not match and stays opaque.
        Assert.Equal(((byte)0x12, (byte)0x12, (byte)0x12, (byte)0), Pixel(image, 0, 0));
        Assert.Equal(((byte)0xAB, (byte)0xAB, (byte)0xAB, (byte)255), Pixel(image, 1, 0));
    }

    /// <summary>
    /// Interlaced files are refused here even when otherwise well formed. 100,000 x 100,000 is ten
    /// thousand million pixels, more than an int can count, so the size has to be checked without
    /// overflow. The palette with one colour allows only index 0, and the pixel asks for 5.
    /// </summary>
    public static TheoryData<string, byte[]> Refused() => new()
    {
        { "not a PNG", "GIF89a........"u8.ToArray() },
        { "no end chunk", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)), ("IDAT", PngFile.Pixels([0, 7])))[..^12] },
        { "chunk longer than the file", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)))[..20] },
        { "interlaced", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0, interlace: 1)), ("IDAT", PngFile.Pixels([0, 7]))) },
        { "too large", PngFile.Build(("IHDR", PngFile.Header(100_000, 100_000, 8, 6)), ("IDAT", PngFile.Pixels([0]))) },
        { "bad depth", PngFile.Build(("IHDR", PngFile.Header(1, 1, 4, 2)), ("IDAT", PngFile.Pixels([0, 7]))) },
        { "pixels missing", PngFile.Build(("IHDR", PngFile.Header(4, 4, 8, 6)), ("IDAT", PngFile.Pixels([0, 1, 2, 3]))) },
        { "damaged pixel data", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)), ("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF])) },
        { "unknown filter", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)), ("IDAT", PngFile.Pixels([9, 7]))) },
        { "palette index past the palette", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 3)), ("PLTE", [1, 2, 3]), ("IDAT", PngFile.Pixels([0, 5]))) },
        { "no palette", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 3)), ("IDAT", PngFile.Pixels([0, 0]))) },
        { "no header", PngFile.Build(("IDAT", PngFile.Pixels([0, 0]))) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_hostile_picture_is_refused_with_a_reason(string what, byte[] png)
    {
        // Assert.Throws accepts only this exact type, so an index or overflow error escaping from
        // the decoder fails the test. The row's label also serves as the image name.
        var refused = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png, what));
        Assert.False(string.IsNullOrEmpty(refused.Message));
    }
}
