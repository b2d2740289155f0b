using Engine.Audio;
using Engine.Randomness;

namespace Brinefin.Content.Audio;

/// <summary>
/// A mono sample buffer that notes and noise are mixed into, placed in seconds. A looping canvas wraps
/// what runs past its end round to its start, so a tune's last notes ring on into its first bar and the
/// loop has no seam. Used once at start-up, never per frame.
/// </summary>
public sealed class SoundCanvas
{
    public const int SampleRate = 22050;

    private readonly float[] _samples;
    private readonly bool _loops;

    public SoundCanvas(float seconds, bool loops)
    {
        _samples = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        _loops = loops;
    }

    public float Seconds => (float)_samples.Length / SampleRate;

    /// <summary>
    /// A tone held for <paramref name="held"/> seconds (plus its release). The pitch glides exponentially
    /// from <paramref name="frequency"/> to <paramref name="endFrequency"/> over the whole sound; vibrato
    /// wobbles it by <paramref name="vibratoDepth"/> (a fraction of the pitch) at <paramref name="vibratoRate"/> Hz.
    /// </summary>
    public void Note(float start, float held, float frequency, Waveform wave, Envelope envelope, float volume,
        float endFrequency = 0f, float vibratoDepth = 0f, float vibratoRate = 0f)
    {
        var total = held + envelope.Release;
        var count = (int)(total * SampleRate);
        var first = (int)(start * SampleRate);
        var glide = endFrequency > 0f ? MathF.Log(endFrequency / frequency) : 0f;
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var progress = (float)i / count;
            var f = frequency * MathF.Exp(glide * progress);
            if (vibratoDepth > 0f)
            {
                f *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoRate * t);
            }
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            Add(first + i, Oscillate(wave, (float)phase) * envelope.LevelAt(t, held) * volume);
        }
    }

    /// <summary>
    /// Seeded noise, smoothed by a one-pole low-pass (<paramref name="smoothing"/> 0 keeps it raw, near 1
    /// makes it a rumble); with <paramref name="highPass"/> only what the smoothing removed is kept (a hiss).
    /// </summary>
    public void Noise(float start, float held, Envelope envelope, float volume, float smoothing, int seed, bool highPass = false)
    {
        var random = new RandomSource(seed);
        var count = (int)((held + envelope.Release) * SampleRate);
        var first = (int)(start * SampleRate);
        var low = 0f;
        var keep = 1f - Math.Clamp(smoothing, 0f, 0.999f);
        for (var i = 0; i < count; i++)
        {
            var raw = random.Range(-1f, 1f);
            low += keep * (raw - low);
            var sample = highPass ? raw - low : low;
            Add(first + i, sample * envelope.LevelAt((float)i / SampleRate, held) * volume);
        }
    }

    /// <summary>The clip, scaled so its loudest sample reaches <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        var loudest = 0f;
        foreach (var s in _samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }
        var samples = (float[])_samples.Clone();
        if (loudest > 0f)
        {
            var k = peak / loudest;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private void Add(int index, float value)
    {
        if (index >= _samples.Length)
        {
            if (!_loops)
            {
                return;
            }
            index %= _samples.Length;
        }
        _samples[index] += value;
    }

    private static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
        Waveform.Square => phase < 0.5f ? 0.8f : -0.8f,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(MathF.Tau * phase),
    };
}
