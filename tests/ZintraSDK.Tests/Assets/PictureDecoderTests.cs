/*
 * Gives PictureDecoder.TryDecode whole, damaged and foreign files and checks either the pixels or
 * the refusal, which is a null image with a reason. Decode and Refuse wrap the call for these two
 * outcomes. ImageWriter supplies ordinary PNG and JPEG files, while PngFile and GifFile build
 * those that need exact control over bits, filters, palette or header. The limits are passed with
 * each call, so a test can tighten one of them without touching the shared PictureLimits.Current.
 */
using Engine.Graphics;
using StbImageWriteSharp;

namespace ZintraSDK.Tests.Assets;

/// <summary>Pictures of the theme and of downloads, decoded into engine images; damaged or hostile files are refused with a reason.</summary>
public class PictureDecoderTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(Image image, int x, int yFromTop)
    {
        // Rgba holds four bytes per pixel, row after row from the top. In a picture 3 wide, pixel
        // (1, 1) starts at (1 * 3 + 1) * 4 = 16.
        var i = (yFromTop * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    private static Image Decode(byte[] file, string name = "picture")
    {
        var image = PictureDecoder.TryDecode(file, name, PictureLimits.Default, out var reason);
        // Assert.True is used for its message, which puts the decoder's reason into the test
        // output.
        Assert.True(image is not null, "refused: " + reason);
        return image!;
    }

    private static string Refuse(byte[] file, PictureLimits? limits = null)
    {
        Assert.Null(PictureDecoder.TryDecode(file, "refused", limits ?? PictureLimits.Default, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
        return reason;
    }

    private static byte[] Written(Action<ImageWriter, MemoryStream> write)
    {
        using var file = new MemoryStream();
        write(new ImageWriter(), file);
        return file.ToArray();
    }

    [Theory]
    [InlineData(ColorComponents.Grey, 1)]
    [InlineData(ColorComponents.GreyAlpha, 2)]
    [InlineData(ColorComponents.RedGreenBlue, 3)]
    [InlineData(ColorComponents.RedGreenBlueAlpha, 4)]
    public void AWrittenPictureReadsBackPixelForPixel(ColorComponents components, int channels)
    {
        // Unequal, odd sides reveal swapped dimensions or a wrong row length, which a square
        // picture could hide.
        const int width = 37, height = 23;
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new System.Random(5);
        var source = new byte[width * height * channels];
        random.NextBytes(source);

        var image = Decode(Written((w, f) => w.WritePng(source, width, height, components, f)), "noise");

        Assert.Equal((width, height, "noise"), (image.Width, image.Height, image.Name));
        for (var p = 0; p < width * height; p++)
        {
            // Grey is copied into all three colours, and a source without alpha must come out
            // opaque. For example, grey 7 becomes (7, 7, 7, 255).
            var s = source.AsSpan(p * channels, channels);
            (byte, byte, byte, byte) expected = channels switch
            {
                1 => (s[0], s[0], s[0], 255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], 255),
                _ => (s[0], s[1], s[2], s[3]),
            };
            // The running number is turned into column and row: p = 40 at width 37 is pixel (3,
            // 1).
            Assert.Equal(expected, Pixel(image, p % width, p / width));
        }
    }

    [Fact]
    public void ATwoBitPalettePictureWithTransparencyReadsItsColours()
    {
        // 3x2 pixels, palette indices 0 1 2 / 3 0 1 packed four to a byte; row 2 uses the "up" filter.
        var row0 = new byte[] { 0, 0b00_01_10_00 };
        // The leading 2 selects the "up" filter, which stores the difference to the byte above,
        // modulo 256. The wanted byte is 196 and the one above is 24, so 172 is stored; the
        // decoder adds 24 and gets back the indices 3, 0, 1.
        var row1 = new byte[] { 2, unchecked((byte)(0b11_00_01_00 - 0b00_01_10_00)) };
        var png = PngFile.Build(
            ("IHDR", PngFile.Header(3, 2, 2, 3)),
            ("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9]),
            ("tRNS", [255, 128]),
            ("IDAT", PngFile.Pixels(row0, row1)));

        var image = Decode(png);

        Assert.Equal((byte)255, Pixel(image, 0, 0).R);
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)128), Pixel(image, 1, 0));
        // tRNS has entries for indices 0 and 1 only; palette entries beyond its end, such as 2 and
        // 3, are opaque.
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), Pixel(image, 2, 0));
        Assert.Equal(((byte)9, (byte)9, (byte)9, (byte)255), Pixel(image, 0, 1));
    }

    [Fact]
    public void ASixteenBitGreyPictureKeepsTheHighBytesAndItsKeyColourIsTransparent()
    {
        var png = PngFile.Build(
            ("IHDR", PngFile.Header(2, 1, 16, 0)),
            ("tRNS", [0x12, 0x34]),
            ("IDAT", PngFile.Pixels([0, 0x12, 0x34, 0xAB, 0xCD])));

        var image = Decode(png);

        // The first sample, 0x1234, equals the key in tRNS and gets alpha 0, while its colour is
        // kept. The second, 0xABCD, is cut to 0xAB. The 0 in front of the samples is the row's
        // filter byte.
        Assert.Equal(((byte)0x12, (byte)0x12, (byte)0x12, (byte)0), Pixel(image, 0, 0));
        Assert.Equal(((byte)0xAB, (byte)0xAB, (byte)0xAB, (byte)255), Pixel(image, 1, 0));
    }

    [Fact]
    public void AJpegPhotoReadsWithItsColoursCloseToTheSource()
    {
        // Two flat halves: lossy coding keeps flat areas within a few levels.
        const int width = 32, height = 16;
        var source = new byte[width * height * 3];
        for (var p = 0; p < width * height; p++)
        {
            var left = p % width < width / 2;
            (source[p * 3], source[p * 3 + 1], source[p * 3 + 2]) = left ? ((byte)200, (byte)40, (byte)30) : ((byte)20, (byte)60, (byte)220);
        }

        var image = Decode(Written((w, f) => w.WriteJpg(source, width, height, ColorComponents.RedGreenBlue, f, 95)));

        Assert.Equal((width, height), (image.Width, image.Height));
        // Columns 3 and 29 lie well away from the colour change at column 16, where lossy coding
        // could mix the halves. The ranges allow for small shifts; alpha must be exact because
        // JPEG has none.
        var (r, g, b, a) = Pixel(image, 3, 8);
        Assert.InRange(r, 190, 210);
        Assert.InRange(b, 20, 45);
        Assert.Equal(255, a);
        Assert.InRange(Pixel(image, width - 3, 8).B, 205, 235);
        Assert.InRange(g, 30, 55);
    }

    [Fact]
    public void AnAnimatedGifGivesItsFirstFrame()
    {
        // The indices stand for red, blue, green and white, in this order.
        byte[] palette = [255, 0, 0, 0, 0, 255, 0, 255, 0, 255, 255, 255];
        // The second frame is blue all over, and blue occurs nowhere in the first, so a decoder
        // that returned the later frame would fail at each pixel checked.
        var gif = GifFile.Build(3, 2, palette, [0, 0, 2, 3, 3, 0], [1, 1, 1, 1, 1, 1]);

        var image = Decode(gif);

        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Pixel(image, 0, 0));
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), Pixel(image, 2, 0));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), Pixel(image, 0, 1));
    }

    [Fact]
    public void AnInterlacedPngReadsLikeAPlainOne()
    {
        // The seven passes over 3x3 pixels: (0,0); (2,0); (0,2) (2,2); (1,0) / (1,2); then the middle row.
        var png = PngFile.Build(
            ("IHDR", PngFile.Header(3, 3, 8, 0, interlace: 1)),
            ("IDAT", PngFile.Pixels([0, 10], [0, 20], [0, 30, 32], [0, 50], [0, 52], [0, 70, 72, 74])));

        var image = Decode(png);

        // The tens digit names the pass a value comes from, counted from one at the first of
        // seven, except 10 and 20, which come from passes one and four. Passes two and three have
        // no pixel at this size and so no row or filter byte in the data; reading one for them
        // would shift all that follows.
        byte[][] expected = [[10, 50, 20], [70, 72, 74], [30, 52, 32]];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                Assert.Equal(expected[y][x], Pixel(image, x, y).R);
            }
        }
    }

    [Fact]
    public async Task AJpegCutAnywhereIsRefusedOrReadAndNeverHoldsTheDecoder()
    {
        // A JPEG cut inside its first segments once sent the decoder into an endless loop.
        var random = new System.Random(3);
        var source = new byte[32 * 16 * 3];
        random.NextBytes(source);
        var jpeg = Written((w, f) => w.WriteJpg(source, 32, 16, ColorComponents.RedGreenBlue, f, 90));
        var refused = 0;
        // The loop runs on a worker so that the test can stop waiting if the decoder hangs.
        var all = Task.Run(() =>
        {
            // The lengths run from an empty file up to one byte short of the whole.
            for (var length = 0; length < jpeg.Length; length++)
            {
                if (PictureDecoder.TryDecode(jpeg[..length], "cut", PictureLimits.Default, out _) is null)
                {
                    refused++;
                }
            }
        });

        // WhenAny returns whichever task ends first; getting the delay instead means that the cuts
        // were not through after 60 seconds.
        Assert.Same(all, await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(60))));
        // The worker has ended by now, so its count can be read without a lock. Only a lower bound
        // is asked for, because a file cut late, within its pixel data, may still be read.
        Assert.True(refused >= 20, "only " + refused + " cut files were refused");
    }

    /// <summary>
    /// The PNG rows each break one rule. Cutting 12 bytes removes the whole end chunk (length,
    /// type, checksum), and 20 bytes end inside the header's data, which starts at byte 16. Depth 4
    /// is not allowed for colour type 2. A 4x4 RGBA picture needs 4 * (1 + 16) = 68 bytes of rows
    /// but gets 4, and filter 9 lies outside 0 to 4.
    /// </summary>
    public static TheoryData<string, byte[]> Refused() => new()
    {
        { "a page, not a picture", "<html><body>Not found</body></html>"u8.ToArray() },
        { "empty", [] },
        { "a GIF signature only", "GIF89a"u8.ToArray() },
        { "a bitmap, which we do not take", [(byte)'B', (byte)'M', 70, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 24, 0] },
        { "a JPEG cut after its start", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0] },
        { "no end chunk", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)), ("IDAT", PngFile.Pixels([0, 7])))[..^12] },
        { "chunk longer than the file", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)))[..20] },
        { "bad depth", PngFile.Build(("IHDR", PngFile.Header(1, 1, 4, 2)), ("IDAT", PngFile.Pixels([0, 7]))) },
        { "pixels missing", PngFile.Build(("IHDR", PngFile.Header(4, 4, 8, 6)), ("IDAT", PngFile.Pixels([0, 1, 2, 3]))) },
        { "damaged pixel data", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)), ("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF])) },
        { "unknown filter", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 0)), ("IDAT", PngFile.Pixels([9, 7]))) },
        { "no palette", PngFile.Build(("IHDR", PngFile.Header(1, 1, 8, 3)), ("IDAT", PngFile.Pixels([0, 0]))) },
        { "no header", PngFile.Build(("IDAT", PngFile.Pixels([0, 0]))) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ADamagedOrForeignFileIsRefusedWithAReason(string what, byte[] file)
    {
        // what only labels the row in the test output; the decoder never receives it.
        Assert.NotNull(what);
        Refuse(file);
    }

    /// <summary>
    /// The first size is large both ways; the other two have few pixels but one very long side, so
    /// a limit on the pixel count alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData(20_000, 20_000)]
    [InlineData(100_000, 1)]
    [InlineData(1, 5_000)]
    public void AHeaderBeyondTheLimitsIsRefusedBeforeAnyPixelIsDecoded(int width, int height)
    {
        // The pixel data is a single byte: only the header's size can be what refuses it.
        var png = PngFile.Build(("IHDR", PngFile.Header(width, height, 8, 6)), ("IDAT", PngFile.Pixels([0])));

        var reason = Refuse(png);

        // The size in the reason shows that the header was what refused the file, and not the
        // missing pixel data.
        Assert.Contains(width + "x" + height, reason);
    }

    [Fact]
    public void TheLimitsAreSettingsAPictureWithinTheDefaultsCanExceed()
    {
        var png = Written((w, f) => w.WritePng(new byte[64 * 64 * 4], 64, 64, ColorComponents.RedGreenBlueAlpha, f));
        // The file must first pass under the defaults, so that each refusal below can only come
        // from the one setting changed.
        Decode(png);

        // Each limit is set just below what the file needs: 4032 pixels against 4096, a side of 63
        // against 64, and one byte less than the file's length.
        Assert.Contains("64x64", Refuse(png, PictureLimits.Default with { MaxPixels = 64 * 63 }));
        Assert.Contains("64x64", Refuse(png, PictureLimits.Default with { MaxSide = 63 }));
        Assert.Contains("bytes", Refuse(png, PictureLimits.Default with { MaxBytes = png.Length - 1 }));
    }
}
