/*
 * Builds PNG files in memory for tests. Header makes the data of an IHDR chunk and Pixels that of
 * an IDAT chunk; the caller pairs them with type names and passes them to Build, which frames each
 * chunk with its length and checksum. Chunks are written in the order given and are not compared
 * with each other, so a header may disagree with the rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ZintraSDK.Tests.Assets;

/// <summary>Writes PNG files chunk by chunk, so tests can make the formats a picture tool would (palettes, 16 bits, damage).</summary>
internal static class PngFile
{
    /// <summary>
    /// Maps each byte value to its CRC-32 remainder, one bit at a time. For n = 128, seven shifts
    /// bring c to 1 and the eighth step leaves 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    public static byte[] Header(int width, int height, int bitDepth, int colorType, int interlace = 0)
    {
        // Bytes 10 and 11, the compression and filter methods, stay zero, the only value PNG
        // defines for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        return header;
    }

    /// <summary>The rows, each already beginning with its filter byte, compressed as the pixel data.</summary>
    public static byte[] Pixels(params byte[][] rows)
    {
        using var buffer = new MemoryStream();
        // This inner block ends before the buffer is read, because closing the zlib stream writes
        // its last block and checksum.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                zlib.Write(row);
            }
        }

        return buffer.ToArray();
    }

    public static byte[] Build(params (string Type, byte[] Data)[] chunks)
    {
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The closing IEND chunk is added here, so callers leave it out.
        foreach (var (type, data) in chunks.Append(("IEND", [])))
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            Encoding.ASCII.GetBytes(type, head.AsSpan(4));
            file.Write(head);
            file.Write(data);
            var crc = new byte[4];
            // A PNG checksum covers the type and the data but not the length, hence the slice from
            // byte 4.
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), data));
            file.Write(crc);
        }

        return file.ToArray();
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }
}
