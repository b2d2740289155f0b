/*
 * Walks the chunks of a PNG byte array and turns its pixel data into an RGBA image. Decode
 * collects the header, palette, transparency and compressed data, and the end chunk triggers the
 * rest. Inflate then unpacks the rows into one buffer and calls Unfilter to undo the row filters
 * in place, and ToImage converts the samples to four bytes per pixel. Header is validated once in
 * Read, and the later stages take their sizes and sample layout from it without checking again. No
 * state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace ZintraSDK;

/// <summary>
/// Reads PNG pictures into engine images: every colour type at every bit depth the format allows,
/// palette and key transparency, non-interlaced. Downloaded bytes are untrusted: sizes are capped and
/// every chunk is bounds-checked; a picture that cannot be read throws <see cref="InvalidDataException"/>.
/// </summary>
public static class PngDecoder
{
    /// <summary>The largest picture accepted (2048 x 2048 pixels): a small file cannot make us hold hundreds of megabytes.</summary>
    public const long MaxPixels = 2048L * 2048L;

    /// <summary>
    /// Colour type codes as they stand in the header chunk; they decide the channels per pixel and
    /// the allowed bit depths.
    /// </summary>
    private const int Gray = 0;
    private const int Rgb = 2;
    private const int Indexed = 3;
    private const int GrayAlpha = 4;
    private const int Rgba = 6;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static Image Decode(byte[] data, string name)
    {
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG picture");
        }

        // A default header has width 0, which Header.Read never returns, so Inflate can tell that
        // no header chunk came.
        var header = default(Header);
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var position = Signature.Length;
        while (true)
        {
            // A chunk takes 12 bytes besides its content: length, type and trailing checksum, four
            // each. Fewer left means the end chunk never came.
            if (data.Length - position < 12)
            {
                throw new InvalidDataException("the picture ends without its end chunk");
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(position));
            var type = System.Text.Encoding.ASCII.GetString(data, position + 4, 4);
            // Compared as unsigned before the cast to int, so a length above int.MaxValue is
            // refused here and position can never pass the end of the data.
            if (length > (uint)(data.Length - position - 12))
            {
                throw new InvalidDataException("the chunk " + type + " runs past the end of the picture");
            }

            var content = data.AsSpan(position + 8, (int)length);
            position += 12 + (int)length;
            // Chunk types not listed are skipped. A repeated header, palette or transparency chunk
            // replaces the earlier one.
            switch (type)
            {
                case "IHDR":
                    header = Header.Read(content);
                    break;
                case "PLTE":
                    palette = content.ToArray();
                    break;
                case "tRNS":
                    transparency = content.ToArray();
                    break;
                case "IDAT":
                    // Pixel data may be split over several chunks that form one zlib stream, so
                    // they are joined here and unpacked only at the end.
                    compressed.Write(content);
                    break;
                case "IEND":
                    return ToImage(header, Inflate(compressed, header), palette, transparency, name);
            }
        }
    }

    private static byte[] Inflate(MemoryStream compressed, Header header)
    {
        if (header.Width == 0)
        {
            throw new InvalidDataException("the picture has no header");
        }

        // Each row is one filter byte followed by Stride bytes. The size comes from the capped
        // header, not from the stream, so the unpacked data cannot grow past it.
        var rows = new byte[(long)header.Height * (header.Stride + 1)];
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        try
        {
            // Reads until the buffer is full or the stream ends; anything after the last row is
            // ignored.
            if (inflater.ReadAtLeast(rows, rows.Length, throwOnEndOfStream: false) < rows.Length)
            {
                throw new InvalidDataException("the picture's pixel data is incomplete");
            }
        }
        catch (IOException exception)
        {
            throw new InvalidDataException("the picture's pixel data is damaged: " + exception.Message);
        }

        Unfilter(rows, header);
        return rows;
    }

    /// <summary>
    /// Each byte was stored as a difference from a prediction. Rows run top to bottom and bytes
    /// left to right, because the predictions need neighbours that are already restored.
    /// </summary>
    private static void Unfilter(byte[] rows, Header header)
    {
        var stride = header.Stride;
        // Distance in bytes to the same channel of the pixel on the left: 8 for 16-bit RGBA, 3 for
        // 8-bit RGB. Depths below 8 bits use the previous byte, hence the minimum of 1.
        var step = Math.Max(1, header.BitsPerPixel / 8);
        for (var y = 0; y < header.Height; y++)
        {
            var start = y * (stride + 1);
            var filter = rows[start];
            var row = rows.AsSpan(start + 1, stride);
            // The previous row's data without its filter byte: with stride 4, row 1 starts at 5
            // and the row above is bytes 1 to 4. The first row has none and counts it as zeros.
            var above = y == 0 ? Span<byte>.Empty : rows.AsSpan(start - stride, stride);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= step ? row[i - step] : 0;
                int up = above.IsEmpty ? 0 : above[i];
                int corner = i >= step && !above.IsEmpty ? above[i - step] : 0;
                // The addition wraps at 256, as the format requires. The average is taken on ints,
                // so 200 and 100 give 150 and the sum does not wrap first.
                row[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)left,
                    2 => (byte)up,
                    3 => (byte)((left + up) / 2),
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException("unknown row filter " + filter),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - corner; ties go to left, then up. With left 10,
    /// up 20 and corner 12 the estimate is 18, the distances are 8, 2 and 6, and up wins.
    /// </summary>
    private static byte Paeth(int left, int up, int corner)
    {
        var estimate = left + up - corner;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toCorner = Math.Abs(estimate - corner);
        return (byte)(toLeft <= toUp && toLeft <= toCorner ? left : toUp <= toCorner ? up : corner);
    }

    private static Image ToImage(Header header, byte[] rows, byte[]? palette, byte[]? transparency, string name)
    {
        if (header.ColorType == Indexed && palette is null)
        {
            throw new InvalidDataException("a palette picture without its palette");
        }

        var image = new Image(header.Width, header.Height) { Name = name };
        var pixels = image.Rgba;
        var key = TransparentKey(header, transparency);
        for (var y = 0; y < header.Height; y++)
        {
            var row = rows.AsSpan(y * (header.Stride + 1) + 1, header.Stride);
            for (var x = 0; x < header.Width; x++)
            {
                var at = (y * header.Width + x) * 4;
                var sample = x * header.Channels;
                switch (header.ColorType)
                {
                    case Gray:
                        var gray = header.Sample(row, sample);
                        pixels[at] = pixels[at + 1] = pixels[at + 2] = header.To8(gray);
                        // The key is compared with the raw sample, before scaling: 16-bit 0x1234
                        // and 0x1235 both become 0x12, but only an exact match is transparent.
                        pixels[at + 3] = key is { } grayKey && grayKey[0] == gray ? (byte)0 : (byte)255;
                        break;
                    case Rgb:
                        var (r, g, b) = (header.Sample(row, sample), header.Sample(row, sample + 1), header.Sample(row, sample + 2));
                        (pixels[at], pixels[at + 1], pixels[at + 2]) = (header.To8(r), header.To8(g), header.To8(b));
                        pixels[at + 3] = key is { } rgbKey && rgbKey[0] == r && rgbKey[1] == g && rgbKey[2] == b ? (byte)0 : (byte)255;
                        break;
                    case Indexed:
                        var index = header.Sample(row, sample);
                        // Tests the last of the entry's three bytes: a 6-byte palette holds
                        // entries 0 and 1, and index 2 needs byte 8.
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException("a palette index past the palette");
                        }

                        (pixels[at], pixels[at + 1], pixels[at + 2]) = (palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2]);
                        // Here the transparency chunk is a list of alpha values by palette index;
                        // entries past its end are opaque.
                        pixels[at + 3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                        break;
                    case GrayAlpha:
                        pixels[at] = pixels[at + 1] = pixels[at + 2] = header.To8(header.Sample(row, sample));
                        pixels[at + 3] = header.To8(header.Sample(row, sample + 1));
                        break;
                    // Only Rgba gets here, since Header.Read refuses other colour types.
                    default:
                        for (var c = 0; c < 4; c++)
                        {
                            pixels[at + c] = header.To8(header.Sample(row, sample + c));
                        }

                        break;
                }
            }
        }

        image.MarkChanged();
        return image;
    }

    /// <summary>The colour that "tRNS" makes transparent in a grey or RGB picture, as raw samples.</summary>
    private static int[]? TransparentKey(Header header, byte[]? transparency)
    {
        var samples = header.ColorType switch
        {
            Gray => 1,
            Rgb => 3,
            _ => 0,
        };
        // Null means no key, so every pixel is opaque. Indexed pictures and those with their own
        // alpha channel have none, and a chunk too short for its key is ignored.
        if (samples == 0 || transparency is null || transparency.Length < samples * 2)
        {
            return null;
        }

        var key = new int[samples];
        for (var i = 0; i < samples; i++)
        {
            // Key samples take two bytes at any bit depth, so they compare directly with what
            // Sample returns.
            key[i] = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(i * 2));
        }

        return key;
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType)
    {
        public int Channels => ColorType switch
        {
            Rgb => 3,
            GrayAlpha => 2,
            Rgba => 4,
            _ => 1,
        };

        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>
        /// Bytes per row without the filter byte, rounded up to whole bytes: 10 pixels of 1 bit
        /// take 2.
        /// </summary>
        public int Stride => (int)(((long)Width * BitsPerPixel + 7) / 8);

        public static Header Read(ReadOnlySpan<byte> content)
        {
            if (content.Length < 13)
            {
                throw new InvalidDataException("the picture's header is too short");
            }

            // Sizes are unsigned in the file; clamping keeps the cast from going negative, and a
            // clamped size then fails the pixel cap.
            var header = new Header(
                (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(content), int.MaxValue),
                (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(content[4..]), int.MaxValue),
                content[8],
                content[9]);
            if (header.Width <= 0 || header.Height <= 0 || (long)header.Width * header.Height > MaxPixels)
            {
                throw new InvalidDataException("the picture's size " + header.Width + "x" + header.Height + " is out of range");
            }

            if (!header.IsValidDepth())
            {
                throw new InvalidDataException("colour type " + header.ColorType + " with bit depth " + header.BitDepth + " is not a PNG format");
            }

            if (content[10] != 0 || content[11] != 0)
            {
                throw new InvalidDataException("unknown compression or filter method");
            }

            if (content[12] != 0)
            {
                throw new InvalidDataException("interlaced pictures are not supported");
            }

            return header;
        }

        /// <summary>Sample number <paramref name="index"/> of a row, at the picture's bit depth.</summary>
        public int Sample(ReadOnlySpan<byte> row, int index)
        {
            switch (BitDepth)
            {
                case 8:
                    return row[index];
                case 16:
                    return BinaryPrimitives.ReadUInt16BigEndian(row[(index * 2)..]);
                default:
                    // Small samples are packed from the high bit down. At depth 2, sample 5 starts
                    // at bit 10: byte 1, shift 4, mask 3.
                    var bit = index * BitDepth;
                    var shift = 8 - BitDepth - (bit & 7);
                    return (row[bit >> 3] >> shift) & ((1 << BitDepth) - 1);
            }
        }

        /// <summary>
        /// Scales a sample to 0..255. 16-bit samples keep their high byte; smaller ones are
        /// stretched so that the maximum becomes 255: at depth 2, 1 becomes 85 and 3 becomes 255.
        /// </summary>
        public byte To8(int sample) => BitDepth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ => (byte)(sample * 255 / ((1 << BitDepth) - 1)),
        };

        /// <summary>
        /// Sample and To8 rely on this check: their fallback branches only work for depths 1, 2 and
        /// 4.
        /// </summary>
        private bool IsValidDepth() => ColorType switch
        {
            Gray => BitDepth is 1 or 2 or 4 or 8 or 16,
            Indexed => BitDepth is 1 or 2 or 4 or 8,
            Rgb or GrayAlpha or Rgba => BitDepth is 8 or 16,
            _ => false,
        };
    }
}
