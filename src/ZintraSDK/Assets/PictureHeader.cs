using System.Buffers.Binary;

namespace ZintraSDK;

/// <summary>
/// The format and size a PNG, JPEG or GIF file states, read by us before the decoder sees the bytes:
/// the limits are checked against it, and a JPEG whose header segments run past the end of the file is
/// refused here, because the decoder loops forever on one.
/// </summary>
public readonly record struct PictureHeader(string Format, int Width, int Height)
{
    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The header of the picture in the bytes, or null with the reason it is none we take.</summary>
    public static PictureHeader? Read(ReadOnlySpan<byte> data, out string reason)
    {
        reason = "";
        if (data.StartsWith(PngSignature))
        {
            return Png(data, out reason);
        }

        if (data.StartsWith("GIF87a"u8) || data.StartsWith("GIF89a"u8))
        {
            return data.Length < 13 ? Refused("the GIF ends inside its header", out reason)
                : new PictureHeader("GIF", BinaryPrimitives.ReadUInt16LittleEndian(data[6..]), BinaryPrimitives.ReadUInt16LittleEndian(data[8..]));
        }

        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
        {
            return Jpeg(data, out reason);
        }

        return Refused("not a PNG, JPEG or GIF picture", out reason);
    }

    private static PictureHeader? Png(ReadOnlySpan<byte> data, out string reason)
    {
        reason = "";
        if (data.Length < 33 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || !data[12..16].SequenceEqual("IHDR"u8))
        {
            return Refused("the PNG has no header", out reason);
        }

        return new PictureHeader("PNG", Side(BinaryPrimitives.ReadUInt32BigEndian(data[16..])), Side(BinaryPrimitives.ReadUInt32BigEndian(data[20..])));
    }

    /// <summary>Walks the segments from the start of the file to the frame header that states the size.</summary>
    private static PictureHeader? Jpeg(ReadOnlySpan<byte> data, out string reason)
    {
        reason = "";
        var at = 2;
        while (true)
        {
            while (at < data.Length && data[at] == 0xFF)
            {
                at++;
            }

            if (at + 2 >= data.Length)
            {
                return Refused("the JPEG ends inside its header", out reason);
            }

            var marker = data[at];
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 1)..]);
            if (data[at - 1] != 0xFF || length < 2 || at + 1 + length > data.Length)
            {
                return Refused("the JPEG's header segments are damaged or cut short", out reason);
            }

            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                return length < 8 ? Refused("the JPEG's frame header is too short", out reason)
                    : new PictureHeader("JPEG", BinaryPrimitives.ReadUInt16BigEndian(data[(at + 6)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(at + 4)..]));
            }

            if (marker is 0xDA or 0xD9)
            {
                return Refused("the JPEG has no frame header", out reason);
            }

            at += 1 + length;
        }
    }

    private static int Side(uint pixels) => (int)Math.Min(pixels, int.MaxValue);

    private static PictureHeader? Refused(string why, out string reason)
    {
        reason = why;
        return null;
    }
}
