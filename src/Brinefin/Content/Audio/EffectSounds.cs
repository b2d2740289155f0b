using Engine.Audio;
using Engine.Randomness;

namespace Brinefin.Content.Audio;

/// <summary>
/// The short sound effects, synthesised: soft and watery for the frequent ones (tap, click, pearl), low and
/// rough for hurts, bright and rising for rewards.
/// </summary>
public static class EffectSounds
{
    private const float Peak = 0.9f;

    /// <summary>Each turn of the fish: a small bubble pop.</summary>
    public static AudioClip Tap()
    {
        var c = new SoundCanvas(0.09f, loops: false);
        c.Note(0f, 0.05f, 380f, Waveform.Sine, Envelope.Pluck(0.05f), 1f, endFrequency: 820f);
        c.Note(0.004f, 0.03f, 1250f, Waveform.Sine, Envelope.Pluck(0.025f), 0.25f, endFrequency: 1700f);
        return c.ToClip("Tap", 0.6f);
    }

    /// <summary>Buttons: a short wooden tick.</summary>
    public static AudioClip Click()
    {
        var c = new SoundCanvas(0.05f, loops: false);
        c.Note(0f, 0.02f, 1400f, Waveform.Triangle, Envelope.Pluck(0.025f), 1f, endFrequency: 900f);
        c.Noise(0f, 0.006f, Envelope.Pluck(0.006f), 0.35f, 0.3f, seed: 11);
        return c.ToClip("Click", 0.7f);
    }

    /// <summary>A pearl: two bell notes a fifth apart.</summary>
    public static AudioClip PearlPickup()
    {
        var c = new SoundCanvas(0.4f, loops: false);
        Bell(c, 0f, Pitch.Of(91), 0.8f);
        Bell(c, 0.06f, Pitch.Of(98), 1f);
        return c.ToClip("PearlPickup", Peak);
    }

    /// <summary>A knock against rock: a falling thump under a short burst of grit.</summary>
    public static AudioClip HitRock()
    {
        var c = new SoundCanvas(0.35f, loops: false);
        c.Note(0f, 0.2f, 150f, Waveform.Sine, Envelope.Pluck(0.28f), 1f, endFrequency: 50f);
        c.Noise(0f, 0.08f, Envelope.Pluck(0.12f), 0.7f, 0.85f, seed: 23);
        return c.ToClip("HitRock", Peak);
    }

    /// <summary>A heart: a quick rising major arpeggio.</summary>
    public static AudioClip HealthPickUp()
    {
        var c = new SoundCanvas(0.5f, loops: false);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            c.Note(i * 0.065f, 0.05f, Pitch.Of(notes[i]), Waveform.Triangle, Envelope.Pluck(0.18f), 0.8f);
            c.Note(i * 0.065f, 0.05f, Pitch.Of(notes[i] + 12), Waveform.Sine, Envelope.Pluck(0.1f), 0.25f);
        }
        return c.ToClip("HealthPickUp", Peak);
    }

    /// <summary>The last life lost: a long wobbling fall and a dull splash.</summary>
    public static AudioClip Death()
    {
        var c = new SoundCanvas(1.0f, loops: false);
        c.Note(0f, 0.75f, 540f, Waveform.Triangle, new Envelope(0.01f, 0.3f, 0.6f, 0.2f), 1f,
            endFrequency: 85f, vibratoDepth: 0.06f, vibratoRate: 9f);
        c.Note(0f, 0.75f, 270f, Waveform.Square, new Envelope(0.01f, 0.3f, 0.5f, 0.2f), 0.18f, endFrequency: 45f);
        c.Noise(0f, 0.25f, Envelope.Pluck(0.35f), 0.4f, 0.9f, seed: 37);
        return c.ToClip("Death", Peak);
    }

    /// <summary>A shield switched on: a shimmering upward sweep of two detuned voices.</summary>
    public static AudioClip ShieldOn()
    {
        var c = new SoundCanvas(0.7f, loops: false);
        var envelope = new Envelope(0.05f, 0.25f, 0.5f, 0.2f);
        c.Note(0f, 0.45f, 300f, Waveform.Sine, envelope, 1f, endFrequency: 1200f, vibratoDepth: 0.02f, vibratoRate: 14f);
        c.Note(0f, 0.45f, 304f, Waveform.Triangle, envelope, 0.5f, endFrequency: 1215f, vibratoDepth: 0.02f, vibratoRate: 11f);
        c.Noise(0.02f, 0.4f, envelope, 0.12f, 0.2f, seed: 41, highPass: true);
        return c.ToClip("Fish_Shield_on", Peak);
    }

    /// <summary>An eel's shock: a mains buzz torn up by crackling sparks.</summary>
    public static AudioClip EelShock()
    {
        var c = new SoundCanvas(0.8f, loops: false);
        var envelope = new Envelope(0.005f, 0.4f, 0.4f, 0.15f);
        c.Note(0f, 0.6f, 58f, Waveform.Square, envelope, 0.7f, vibratoDepth: 0.1f, vibratoRate: 31f);
        c.Note(0f, 0.6f, 117f, Waveform.Saw, envelope, 0.35f);
        var random = new RandomSource(53);
        for (var i = 0; i < 16; i++)
        {
            var start = random.Range(0f, 0.6f);
            c.Noise(start, 0.012f, Envelope.Pluck(0.03f), random.Range(0.5f, 1f), 0.1f, seed: 60 + i, highPass: true);
        }
        return c.ToClip("Fish_Dead_With_Electric_Spark_3", Peak);
    }

    /// <summary>A score line crossed: a three-note fanfare ending on a held high note.</summary>
    public static AudioClip HighScore()
    {
        var c = new SoundCanvas(0.9f, loops: false);
        int[] notes = [79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            c.Note(i * 0.09f, 0.06f, Pitch.Of(notes[i]), Waveform.Triangle, Envelope.Pluck(0.12f), 0.7f);
        }
        var hold = new Envelope(0.01f, 0.15f, 0.6f, 0.3f);
        c.Note(0.27f, 0.3f, Pitch.Of(91), Waveform.Triangle, hold, 0.9f, vibratoDepth: 0.008f, vibratoRate: 6f);
        c.Note(0.27f, 0.3f, Pitch.Of(79), Waveform.Square, hold, 0.15f);
        return c.ToClip("Fish_Crossing_High_Score_3", Peak);
    }

    /// <summary>A tap that cannot buy: two quick, soft, falling notes, a gentle "uh-uh".</summary>
    public static AudioClip NotEnoughPearls()
    {
        var c = new SoundCanvas(0.26f, loops: false);
        c.Note(0f, 0.07f, Pitch.Of(62), Waveform.Triangle, Envelope.Pluck(0.09f), 0.9f, endFrequency: Pitch.Of(60));
        c.Note(0.1f, 0.09f, Pitch.Of(55), Waveform.Triangle, Envelope.Pluck(0.13f), 1f, endFrequency: Pitch.Of(53));
        c.Note(0.1f, 0.09f, Pitch.Of(43), Waveform.Square, Envelope.Pluck(0.1f), 0.12f);
        return c.ToClip("NotEnoughPearls", 0.7f);
    }

    private static void Bell(SoundCanvas c, float start, float frequency, float volume)
    {
        c.Note(start, 0.02f, frequency, Waveform.Sine, Envelope.Pluck(0.28f), volume);
        // A slightly inharmonic partial gives the glassy ring.
        c.Note(start, 0.02f, frequency * 2.76f, Waveform.Sine, Envelope.Pluck(0.12f), volume * 0.3f);
    }
}
