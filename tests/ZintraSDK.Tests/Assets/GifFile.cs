namespace ZintraSDK.Tests.Assets;

/// <summary>
/// Writes GIF files from palette indices, one frame after another, so tests can make an animated
/// picture. The pixels go out as plain LZW literals with a clear code before every pair, so the code
/// width never grows.
/// </summary>
internal static class GifFile
{
    private const int MinCodeSize = 2;
    private const int Clear = 1 << MinCodeSize;
    private const int End = Clear + 1;
    private const int CodeBits = MinCodeSize + 1;

    /// <summary>A picture of the given size with a four-colour palette (RGB triples) and frames of indices 0..3.</summary>
    public static byte[] Build(int width, int height, byte[] palette, params byte[][] frames)
    {
        var file = new List<byte>();
        file.AddRange("GIF89a"u8.ToArray());
        AddShort(file, width);
        AddShort(file, height);
        file.AddRange([0x91, 0, 0]);
        file.AddRange(palette);
        foreach (var frame in frames)
        {
            file.Add(0x2C);
            AddShort(file, 0);
            AddShort(file, 0);
            AddShort(file, width);
            AddShort(file, height);
            file.Add(0);
            file.Add(MinCodeSize);
            var data = Lzw(frame);
            for (var at = 0; at < data.Count; at += 255)
            {
                var size = Math.Min(255, data.Count - at);
                file.Add((byte)size);
                file.AddRange(data.GetRange(at, size));
            }

            file.Add(0);
        }

        file.Add(0x3B);
        return file.ToArray();
    }

    private static List<byte> Lzw(byte[] indices)
    {
        var codes = new List<int>();
        for (var i = 0; i < indices.Length; i++)
        {
            if (i % 2 == 0)
            {
                codes.Add(Clear);
            }

            codes.Add(indices[i]);
        }

        codes.Add(End);
        var bytes = new List<byte>();
        int buffer = 0, bits = 0;
        foreach (var code in codes)
        {
            buffer |= code << bits;
            bits += CodeBits;
            while (bits >= 8)
            {
                bytes.Add((byte)buffer);
                buffer >>= 8;
                bits -= 8;
            }
        }

        if (bits > 0)
        {
            bytes.Add((byte)buffer);
        }

        return bytes;
    }

    private static void AddShort(List<byte> file, int value)
    {
        file.Add((byte)value);
        file.Add((byte)(value >> 8));
    }
}
