namespace Brinefin.Content.Audio;

/// <summary>
/// How loud a note is over its life, in seconds: it rises over <see cref="Attack"/>, falls over
/// <see cref="Decay"/> to the <see cref="Sustain"/> level (0..1), holds until the note is let go and then
/// fades over <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: sharp start, dies away over the decay, nothing held.</summary>
    public static Envelope Pluck(float decay) => new(0.004f, decay, 0f, 0.02f);

    /// <summary>A slow swell that holds while the note lasts.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0.2f, 0.85f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float LevelAt(float t, float held)
    {
        if (t < 0f)
        {
            return 0f;
        }
        if (t >= held)
        {
            var atRelease = HeldLevel(held);
            return Release <= 0f ? 0f : atRelease * MathF.Max(0f, 1f - (t - held) / Release);
        }
        return HeldLevel(t);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }
        var intoDecay = t - Attack;
        if (intoDecay < Decay)
        {
            // Exponential-looking fall: struck sounds lose most of their level early.
            var k = 1f - intoDecay / Decay;
            return Sustain + (1f - Sustain) * k * k;
        }
        return Sustain;
    }
}
