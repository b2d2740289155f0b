/*
 * Checks that a stream of samples written in pieces comes out of the mixer complete and in order,
 * at its volume and at the output's rate. Each test plays a stream on its own mixer, writes
 * samples and mixes blocks, comparing the output with what was written. Output runs one sample
 * behind, and a starved mix gives zeros, so several tests drop the zeros before comparing.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class PcmStreamTests
{
    /// <summary>
    /// Gives each sample a value that names its index, so a lost, repeated or swapped one shows up:
    /// Ramp(3, 5) is 5, 6 and 7 millionths.
    /// </summary>
    private static float[] Ramp(int count, int from = 0)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = (from + i) / 1_000_000f;
        }
        return samples;
    }

    private static float[] Mix(AudioMixer mixer, int frames, int rate = 44100)
    {
        var output = new float[frames];
        mixer.Mix(output, rate);
        return output;
    }

    [Fact]
    public void AtTheOutputRateEverySampleComesOutOnceAndInOrderWhateverTheChunking()
    {
        var stream = new PcmStream("ad", 44100, 4096);
        var mixer = new AudioMixer();
        mixer.Play(stream);
        var played = new List<float>();

        // Writes and mixes in uneven pieces, with starved mixes between them.
        var next = 0;
        // At most 3000 samples wait at once, below the capacity of 4096, so each write must be
        // taken whole.
        foreach (var (write, mix) in new[] { (700, 300), (0, 500), (1500, 1024), (900, 2000), (3000, 777), (0, 3000) })
        {
            Assert.Equal(write, stream.Write(Ramp(write, next)));
            next += write;
            var output = Mix(mixer, mix);
            played.AddRange(output);
        }
        stream.Complete();
        // Completing first lets the last sample out, which is otherwise held back for a successor
        // to interpolate towards.
        played.AddRange(Mix(mixer, 10));

        var nonSilent = played.Where(s => s != 0f).ToArray();
        // Sample 0 has the value zero and was dropped with the silence, so the expected ramp
        // starts at 1 and is one shorter.
        Assert.Equal(Ramp(next - 1, 1), nonSilent);
    }

    [Fact]
    public void AHalfRateStreamIsInterpolatedToTheOutputRate()
    {
        var stream = new PcmStream("ad", 22050, 64);
        var mixer = new AudioMixer();
        mixer.Play(stream);
        stream.Write([0f, 0.2f, 0.4f, 0.6f]);

        var output = Mix(mixer, 8);

        // Each output sample advances half a stream sample. The first two lead from silence to the
        // first sample, 0; then come 0, 0.1, 0.2 and so on, and eight outputs end at 0.5.
        Assert.Equal([0f, 0f, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f], output.Select(s => MathF.Round(s, 5)));
    }

    [Fact]
    public void AFullBufferTakesOnlyWhatFitsAndMakesRoomAsItPlays()
    {
        var stream = new PcmStream("ad", 44100, 100);
        var mixer = new AudioMixer();
        mixer.Play(stream);

        Assert.Equal(100, stream.Write(Ramp(150)));
        Assert.Equal(0, stream.Write(Ramp(10)));
        // Each output sample at the stream's own rate takes one sample from the buffer.
        Mix(mixer, 41);

        Assert.Equal(41, stream.Write(Ramp(50, 100)));
        Assert.Equal(100, stream.Buffered);
    }

    [Fact]
    public void AStreamPlaysItsVolumeAndLeavesTheMixerOnlyWhenCompleteAndDrained()
    {
        var stream = new PcmStream("ad", 44100, 100) { Volume = 0.5f };
        var mixer = new AudioMixer();
        mixer.Play(stream);
        // Playing a stream already in the mixer must not add it again, or the output would double
        // and the count be 2.
        mixer.Play(stream);
        stream.Write([0.8f, 0.8f]);

        // 0.8 at half volume is 0.4. The second sample waits, since more could still follow it.
        Assert.Equal([0f, 0.4f, 0f, 0f], Mix(mixer, 4));
        Assert.Equal(1, mixer.StreamCount);

        stream.Complete();
        Assert.Equal(0, stream.Write([1f]));
        Assert.Equal([0.4f, 0f, 0f, 0f], Mix(mixer, 4));
        Assert.True(stream.Drained);
        Assert.Equal(0, mixer.StreamCount);
    }

    [Fact]
    public void ADecoderThreadFeedingWhileTheMainThreadMixesLosesAndRepeatsNothing()
    {
        const int total = 200_000;
        var stream = new PcmStream("ad", 44100, 2048);
        var mixer = new AudioMixer();
        mixer.Play(stream);
        var producer = new Thread(() =>
        {
            // Starts at 1 so that no real sample is zero and gets filtered out as silence.
            var samples = Ramp(total, 1);
            var written = 0;
            while (written < total)
            {
                var taken = stream.Write(samples.AsSpan(written, Math.Min(333, total - written)));
                // A write may take only part of the piece, so the position moves by what was
                // taken; zero means the buffer is full.
                written += taken;
                if (taken == 0)
                {
                    Thread.Yield();
                }
            }
            stream.Complete();
        });
        producer.Start();

        var played = new List<float>(total);
        var guard = DateTime.UtcNow.AddMinutes(2);
        while (!stream.Drained && DateTime.UtcNow < guard)
        {
            played.AddRange(Mix(mixer, 512).Where(s => s != 0f));
        }
        producer.Join(TimeSpan.FromMinutes(1));

        Assert.Equal(Ramp(total, 1), played);
    }
}
