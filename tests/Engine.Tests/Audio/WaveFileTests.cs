/*
 * Checks the WAV reader against files built byte by byte in memory, and against the project's own
 * writer. A helper assembles a file from a format, a rate and raw data, and the tables of cases
 * feed it valid and damaged variants. Valid ones must read as mono samples between -1 and 1;
 * damaged ones must be refused with a message naming the reason.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class WaveFileTests
{
    /// <summary>A WAV file of the given format whose data chunk holds <paramref name="data"/>, with a chunk the reader must skip before it.</summary>
    private static byte[] Wave(int format, int channels, int rate, int bits, byte[] data, bool formatFirst = true)
    {
        // Eight bytes of chunk header and sixteen of format. Bytes 16 to 21, the byte rate and
        // block size, stay zero, so the reader cannot depend on them.
        var fmt = new byte[24];
        "fmt "u8.CopyTo(fmt);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 16);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(8), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(10), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(12), rate);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(22), (short)bits);
        // A chunk of odd size, 3, followed by the padding byte that RIFF requires. A reader that
        // skips only 3 bytes would miss the data chunk.
        byte[] odd = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        var body = new List<byte>("WAVE"u8.ToArray());
        byte[] dataChunk = [.. "data"u8, .. BitConverter.GetBytes(data.Length), .. data];
        if (formatFirst)
        {
            body.AddRange(fmt);
            body.AddRange(odd);
            body.AddRange(dataChunk);
        }
        else
        {
            body.AddRange(dataChunk);
            body.AddRange(fmt);
        }
        return [.. "RIFF"u8, .. BitConverter.GetBytes(body.Count), .. body];
    }

    [Fact]
    public void AWrittenClipReadsBackAtItsRateWithinOneStep()
    {
        var clip = new AudioClip("tap", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], 22050);

        var read = WaveFile.Read("tap", WaveFile.Write(clip));

        Assert.Equal((22050, 6), (read.SampleRate, read.Samples.Length));
        Assert.All(clip.Samples.Zip(read.Samples), p => Assert.Equal(p.First, p.Second, 1f / 16384f));
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127/128. 24-bit ones are signed with the
    /// low byte first: 0x400000 out of 0x800000 is 0.5. The float -2 is clamped to -1.
    /// </summary>
    public static TheoryData<int, int, byte[], float[]> Formats => new()
    {
        { 1, 8, [0, 128, 255, 128], [-1f, 0f, 127 / 128f, 0f] },
        { 1, 24, [0, 0, 0x40, 0, 0, 0xC0], [0.5f, -0.5f] },
        { 3, 32, [.. BitConverter.GetBytes(0.75f), .. BitConverter.GetBytes(-2f)], [0.75f, -1f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void PcmOfEachWidthAndFloatReadAsMonoInRange(int format, int bits, byte[] data, float[] expected) =>
        Assert.Equal(expected, WaveFile.Read("s", Wave(format, 1, 8000, bits, data)).Samples);

    [Fact]
    public void StereoIsMixedDownToMono()
    {
        byte[] data = [.. BitConverter.GetBytes((short)16384), .. BitConverter.GetBytes((short)0), .. BitConverter.GetBytes((short)-32768), .. BitConverter.GetBytes((short)-32768)];

        // The channels are averaged: (16384 + 0) / 2 / 32768 is 0.25.
        Assert.Equal([0.25f, -1f], WaveFile.Read("s", Wave(1, 2, 44100, 16, data)).Samples);
    }

    /// <summary>
    /// Each case breaks one thing. 601 bytes at one 8-bit sample per second last 601 seconds;
    /// cutting one byte leaves a data size larger than what remains; cutting eight removes the
    /// empty data chunk altogether.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not a WAV file", "RIFF...."u8.ToArray() },
        { "not a WAV file", new byte[3] },
        { "not plain PCM or float", Wave(1, 1, 8000, 16, [1, 2], formatFirst: false) },
        { "not plain PCM or float", Wave(2, 1, 8000, 4, [1, 2]) },
        { "cannot be played", Wave(1, 6, 8000, 16, [1, 2]) },
        { "cannot be played", Wave(1, 1, 0, 16, [1, 2]) },
        { "longer than", Wave(1, 1, 1, 8, new byte[601]) },
        { "runs past the end", Wave(1, 1, 8000, 16, [1, 2])[..^1] },
        { "no sound data", Wave(1, 1, 8000, 16, [])[..^8] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsRefusedWithItsReason(string reason, byte[] file) =>
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => WaveFile.Read("s", file)).Message);
}
