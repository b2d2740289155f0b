/*
 * Builds an AVI file in memory from the inside out, because a RIFF chunk states its length before
 * its data. Write first fills the frame data and the index side by side through Chunk, then builds
 * the headers, and finally wraps the finished pieces in the outer chunk. The header methods take
 * their numbers from the constructor's four values and the counts Write passes on. Nothing is kept
 * between calls, so one instance can write several files.
 */
using System.Buffers.Binary;
using System.Text;

namespace Backend.Content;

/// <summary>
/// Writes a plain AVI file: raw 4:2:0 frames ("I420") and, beside them, 16-bit mono PCM sound, interleaved a
/// frame at a time with an index. Every ffmpeg reads it, with no encoder of ours.
/// </summary>
public sealed class AviWriter
{
    /// <summary>
    /// Index flag for a chunk that can be decoded alone. Raw pictures and PCM depend on no earlier
    /// chunk, so Chunk sets it on all entries.
    /// </summary>
    private const uint KeyFrame = 0x10;
    private readonly int _width;
    private readonly int _height;
    private readonly int _framesPerSecond;
    private readonly int _sampleRate;

    /// <summary>
    /// The values are not checked here. The frame rate must not be zero, since MainHeader divides
    /// by it.
    /// </summary>
    public AviWriter(int width, int height, int framesPerSecond, int sampleRate)
    {
        _width = width;
        _height = height;
        _framesPerSecond = framesPerSecond;
        _sampleRate = sampleRate;
    }

    /// <summary>
    /// A full-size Y plane plus quarter-size U and V planes: 180 by 320 gives 57,600 + 14,400 +
    /// 14,400 = 86,400. Width and height must be even for this to be exact. Write does not compare
    /// the frames with it, so callers must pass arrays of this length.
    /// </summary>
    private int FrameBytes => _width * _height * 3 / 2;

    /// <summary>The file of the given frames (each Y, then U, then V planes) and the sound that plays under them.</summary>
    public byte[] Write(IReadOnlyList<byte[]> frames, short[] sound)
    {
        var movi = new MemoryStream();
        var index = new MemoryStream();
        movi.Write("movi"u8);
        for (var f = 0; f < frames.Count; f++)
        {
            // The digits in "00dc" and "01wb" are stream numbers, which follow the order of the
            // two "strl" lists below: video first, then sound.
            Chunk(movi, index, "00dc", frames[f]);
            // The sound that plays during this frame, so a reader never waits for the other stream.
            var from = (int)((long)f * sound.Length / frames.Count);
            // Equals the next frame's start, so no sample is lost or repeated when the division
            // has a remainder. With 88,200 samples over 48 frames, frame 0 takes 0 to 1837 and
            // frame 1 takes 1837 to 3675. The long product keeps long sounds from overflowing.
            var to = (int)((long)(f + 1) * sound.Length / frames.Count);
            var pcm = new byte[(to - from) * 2];
            for (var i = from; i < to; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan((i - from) * 2), sound[i]);
            }
            Chunk(movi, index, "01wb", pcm);
        }

        var headers = new MemoryStream();
        headers.Write("hdrl"u8);
        WriteChunk(headers, "avih", MainHeader(frames.Count));
        WriteList(headers, "strl", VideoHeader(frames.Count), VideoFormat());
        WriteList(headers, "strl", SoundHeader(sound.Length), SoundFormat());

        var body = new MemoryStream();
        body.Write("AVI "u8);
        WriteChunk(body, "LIST", headers.ToArray());
        WriteChunk(body, "LIST", movi.ToArray());
        WriteChunk(body, "idx1", index.ToArray());
        var file = new MemoryStream();
        WriteChunk(file, "RIFF", body.ToArray());
        return file.ToArray();
    }

    private static void Chunk(MemoryStream movi, MemoryStream index, string id, byte[] data)
    {
        // Index offsets count from the start of the "movi" tag.
        var offset = (uint)movi.Length;
        // The entry uses the length taken before WriteChunk appends, so it points at the chunk's
        // id. The first offset is 4, just after the "movi" tag.
        index.Write(Encoding.ASCII.GetBytes(id));
        WriteUInt(index, KeyFrame);
        WriteUInt(index, offset);
        WriteUInt(index, (uint)data.Length);
        WriteChunk(movi, id, data);
    }

    /// <summary>
    /// At 12 frames a second the first field is 83,333 microseconds per frame. The flags declare an
    /// index and interleaved streams, and the 2 is the stream count.
    /// </summary>
    private byte[] MainHeader(int frames) => Fields(
        (uint)(1_000_000 / _framesPerSecond), (uint)(FrameBytes * _framesPerSecond + _sampleRate * 2), 0u, 0x10u | 0x100u,
        (uint)frames, 0u, 2u, (uint)FrameBytes, (uint)_width, (uint)_height, 0u, 0u, 0u, 0u);

    private byte[] VideoHeader(int frames) => StreamHeader("vids", "I420", 1, (uint)_framesPerSecond, (uint)frames, (uint)FrameBytes, 0);

    /// <summary>
    /// With a scale of 1 and the sample rate as rate, the length is counted in samples, of 2 bytes
    /// each.
    /// </summary>
    private byte[] SoundHeader(int samples) => StreamHeader("auds", "\0\0\0\0", 1, (uint)_sampleRate, (uint)samples, (uint)(_sampleRate / 4), 2);

    /// <summary>
    /// Rate divided by scale gives units per second, and length counts those units. A sample size
    /// of 0, as for video, means one frame per chunk.
    /// </summary>
    private byte[] StreamHeader(string type, string handler, uint scale, uint rate, uint length, uint buffer, uint sampleSize)
    {
        var header = new byte[56];
        Encoding.ASCII.GetBytes(type).CopyTo(header, 0);
        Encoding.ASCII.GetBytes(handler).CopyTo(header, 4);
        // Flags, priority and language, initial frames stay zero.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), scale);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(24), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(32), length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(36), buffer);
        // All bits set stands for the default quality.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(40), uint.MaxValue);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(44), sampleSize);
        if (type == "vids")
        {
            // These are the right and bottom edges of the picture's rectangle; left and top stay
            // zero. As 16-bit fields they hold at most 32,767.
            BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(52), (short)_width);
            BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(54), (short)_height);
        }
        return header;
    }

    /// <summary>
    /// A 40-byte bitmap header with one plane and 12 bits per pixel: 8 for Y and 2 each for U and V
    /// on average.
    /// </summary>
    private byte[] VideoFormat()
    {
        var format = new byte[40];
        BinaryPrimitives.WriteUInt32LittleEndian(format, 40);
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(4), _width);
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(8), _height);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), 12);
        Encoding.ASCII.GetBytes("I420").CopyTo(format, 16);
        BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(20), (uint)FrameBytes);
        return format;
    }

    /// <summary>
    /// Format tag 1 is PCM. The last two bytes stay zero, as no extra format data follows.
    /// </summary>
    private byte[] SoundFormat()
    {
        var format = new byte[18];
        BinaryPrimitives.WriteUInt16LittleEndian(format, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(4), (uint)_sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(8), (uint)_sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), 16);
        return format;
    }

    private static byte[] Fields(params uint[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        }
        return bytes;
    }

    private static void WriteList(MemoryStream to, string type, byte[] header, byte[] format)
    {
        var list = new MemoryStream();
        list.Write(Encoding.ASCII.GetBytes(type));
        WriteChunk(list, "strh", header);
        WriteChunk(list, "strf", format);
        WriteChunk(to, "LIST", list.ToArray());
    }

    /// <summary>
    /// The stored length leaves out the padding byte, which keeps the next chunk on an even offset:
    /// 3 bytes of data are written as 4 + 4 + 3 + 1 = 12.
    /// </summary>
    private static void WriteChunk(MemoryStream to, string id, byte[] data)
    {
        to.Write(Encoding.ASCII.GetBytes(id));
        WriteUInt(to, (uint)data.Length);
        to.Write(data);
        if (data.Length % 2 == 1)
        {
            to.WriteByte(0);
        }
    }

    private static void WriteUInt(MemoryStream to, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        to.Write(bytes);
    }
}
