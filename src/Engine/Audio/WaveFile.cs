/*
 * Converts between clips and WAV bytes held wholly in memory. Writing lays down a fixed 44-byte
 * header followed by the samples. Reading walks the chunks, remembers the format fields, and at
 * the first data chunk hands them to a decoder that validates them, averages the channels and
 * builds the clip. No state is kept between calls, and input it rejects raises
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// Clips as WAV files: written as 16-bit mono PCM; read from 8-, 16- or 24-bit PCM or 32-bit float, one or
/// two channels (mixed down to mono). A file is outside input, so its rate, channels and length are checked.
/// </summary>
public static class WaveFile
{
    public const int MaxSampleRate = 192_000;
    public const double MaxSeconds = 600;

    public static byte[] Write(AudioClip clip)
    {
        var data = clip.Samples.Length * 2;
        var file = new byte[44 + data];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes: 44 + data - 8 = 36 + data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Scaling by 32767 maps 1 to 32767 and -1 to -32767; the clamp keeps samples outside
            // -1..1 from wrapping in the cast. Reading divides by 32768, so 1 comes back as about
            // 0.99997.
            var sample = (short)Math.Clamp(MathF.Round(clip.Samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], sample);
        }
        return file;
    }

    /// <summary>The clip in the file; throws <see cref="InvalidDataException"/> with the reason when it is no playable WAV.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = Encoding.ASCII.GetString(file.Slice(at, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = at + 8;
            // Comparing unsigned also rejects sizes above int.MaxValue, so the int casts below
            // cannot turn negative. The loop condition keeps the right side at zero or more.
            if (size > (uint)(file.Length - body))
            {
                throw new InvalidDataException("the " + id.Trim() + " chunk runs past the end of the file");
            }
            var content = file.Slice(body, (int)size);
            if (id == "fmt ")
            {
                if (content.Length < 16)
                {
                    throw new InvalidDataException("the format chunk is too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(content);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(content[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(content[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(content[14..]);
            }
            else if (id == "data")
            {
                // The format chunk must come first: without it the zeros from above reach Decode,
                // which rejects format 0. Chunks after the data are not read.
                return Decode(name, content, format, channels, rate, bits);
            }
            // Chunks start on even offsets, so an odd size is followed by one pad byte: a body at
            // 20 with size 5 puts the next chunk at 26.
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no sound data");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> data, int format, int channels, int rate, int bits)
    {
        var pcm = format == 1 && bits is 8 or 16 or 24;
        var floats = format == 3 && bits == 32;
        if (!pcm && !floats)
        {
            throw new InvalidDataException("format " + format.ToString(CultureInfo.InvariantCulture) + " with "
                + bits.ToString(CultureInfo.InvariantCulture) + " bits is not plain PCM or float (or the format chunk is missing)");
        }
        // A rate of at least 1 also meets the AudioClip constructor's own check.
        if (channels is < 1 or > 2 || rate is < 1 or > MaxSampleRate)
        {
            throw new InvalidDataException(channels.ToString(CultureInfo.InvariantCulture) + " channels at "
                + rate.ToString(CultureInfo.InvariantCulture) + " Hz cannot be played");
        }
        var width = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        var frames = data.Length / (width * channels);
        // Checked before the sample array is allocated; at 48000 Hz the limit is 28,800,000
        // frames.
        if (frames > MaxSeconds * rate)
        {
            throw new InvalidDataException("longer than " + MaxSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        var samples = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                sum += Sample(data[((f * channels + c) * width)..], bits, floats);
            }
            // Float files can hold NaN or infinity; one such channel value turns the whole frame
            // into silence.
            var mono = sum / channels;
            samples[f] = float.IsFinite(mono) ? Math.Clamp(mono, -1f, 1f) : 0f;
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. The last case is
    /// 24-bit, since Decode admits no other width: only the top byte is sign-extended, so bytes 00
    /// 00 80 give -8388608, which is -1.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> at, int bits, bool floats) => floats
        ? BinaryPrimitives.ReadSingleLittleEndian(at)
        : bits switch
        {
            8 => (at[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
            _ => ((at[0] | at[1] << 8 | (sbyte)at[2] << 16)) / 8388608f,
        };
}
