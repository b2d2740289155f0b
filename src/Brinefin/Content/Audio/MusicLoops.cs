/*
 * Writes two background tunes as code, by looping over chord tables and mixing tones and noise
 * into a SoundCanvas. MainMenu and GamePlay share one scheme: beat and bar lengths come from the
 * tempo, the canvas is sized to whole bars, layers are added bar by bar and ToClip turns the mix
 * into a clip. Mixing is additive, so the order of the layers does not matter, but ToClip must
 * come last because it copies and scales what is there.
 */
using Engine.Audio;
using Engine.Randomness;

namespace Brinefin.Content.Audio;

/// <summary>
/// The two music loops, eight bars each, written on looping canvases so the last bar rings into the first.
/// The menu tune drifts (slow pads, a lazy arpeggio, the odd bubble); the run tune drives (kick, hats,
/// a pulsing bass and a quick arpeggio) in a darker key.
/// </summary>
public static class MusicLoops
{
    /// <summary>
    /// The mix is scaled to this level at the end, so the note volumes below only set the balance
    /// between layers.
    /// </summary>
    private const float Peak = 0.8f;
    /// <summary>
    /// Both chord tables are indexed by bar, so they need at least this many entries.
    /// </summary>
    private const int Bars = 8;

    /// <summary>A chord by its three note numbers (low to high) and the bass root under it.</summary>
    private readonly record struct Chord(int Low, int Mid, int High, int Bass);

    /// <summary>
    /// The last chord, E major, pulls back to the opening A minor, which helps the loop turn over.
    /// </summary>
    private static readonly Chord[] MenuChords =
    [
        new(57, 60, 64, 45), new(53, 57, 60, 41), new(55, 60, 64, 48), new(55, 59, 62, 43),
        new(57, 60, 64, 45), new(53, 57, 60, 41), new(55, 59, 62, 43), new(56, 59, 64, 40),
    ];

    /// <summary>
    /// Same idea in D minor: the closing A major leads back to the first chord.
    /// </summary>
    private static readonly Chord[] RunChords =
    [
        new(50, 53, 57, 38), new(46, 50, 53, 34), new(48, 53, 57, 41), new(48, 52, 55, 36),
        new(50, 53, 57, 38), new(46, 50, 53, 34), new(48, 52, 55, 36), new(49, 52, 57, 33),
    ];

    public static AudioClip MainMenu()
    {
        // 88 beats a minute gives a beat of about 0.68 s, a bar of 2.73 s and a loop of about 21.8
        // s.
        const float beat = 60f / 88f;
        const float bar = beat * 4f;
        var c = new SoundCanvas(bar * Bars, loops: true);
        var arp = new[] { 0, 1, 2, 3, 2, 1, 2, 1 };
        for (var b = 0; b < Bars; b++)
        {
            var chord = MenuChords[b];
            var t0 = b * bar;
            foreach (var note in new[] { chord.Low, chord.Mid, chord.High })
            {
                // The pad is let go 0.1 s before the bar ends but fades for 1 s, so it overlaps
                // the next chord by 0.9 s.
                c.Note(t0, bar - 0.1f, Pitch.Of(note), Waveform.Triangle, Envelope.Pad(0.5f, 1.0f), 0.16f);
                c.Note(t0, bar - 0.1f, Pitch.Of(note - 12), Waveform.Sine, Envelope.Pad(0.7f, 1.0f), 0.08f);
            }
            c.Note(t0, beat * 1.8f, Pitch.Of(chord.Bass), Waveform.Sine, new Envelope(0.02f, 0.6f, 0.5f, 0.4f), 0.45f);
            c.Note(t0 + beat * 2f, beat * 1.8f, Pitch.Of(chord.Bass), Waveform.Sine, new Envelope(0.02f, 0.6f, 0.5f, 0.4f), 0.35f);
            // Four tones, to match the indices 0 to 3 in arp; its eight half-beat steps fill the
            // bar.
            int[] tones = [chord.Low + 12, chord.Mid + 12, chord.High + 12, chord.Low + 24];
            for (var i = 0; i < arp.Length; i++)
            {
                c.Note(t0 + i * beat * 0.5f, 0.05f, Pitch.Of(tones[arp[i]]), Waveform.Sine, Envelope.Pluck(0.45f), 0.2f);
            }
        }
        // The fixed seed keeps the bubbles in the same places on each run.
        var random = new RandomSource(88);
        int[] bubbleNotes = [84, 86, 88, 91, 93, 96];
        for (var i = 0; i < 10; i++)
        {
            var start = random.Range(0f, bar * Bars);
            var note = bubbleNotes[random.Range(0, bubbleNotes.Length)];
            // Glides up five semitones, about a third higher in frequency.
            c.Note(start, 0.03f, Pitch.Of(note), Waveform.Sine, Envelope.Pluck(0.2f), 0.08f, endFrequency: Pitch.Of(note + 5));
        }
        return c.ToClip("MainMenuMusic", Peak);
    }

    public static AudioClip GamePlay()
    {
        const float beat = 60f / 126f;
        const float bar = beat * 4f;
        const float eighth = beat / 2f;
        const float sixteenth = beat / 4f;
        var c = new SoundCanvas(bar * Bars, loops: true);
        var arp = new[] { 0, 1, 2, 1 };
        for (var b = 0; b < Bars; b++)
        {
            var chord = RunChords[b];
            var t0 = b * bar;
            for (var k = 0; k < 4; k++)
            {
                var beatStart = t0 + k * beat;
                // The kick is a fast pitch drop: 135 to 42 Hz within 0.07 s, the hold plus the
                // release.
                c.Note(beatStart, 0.05f, 135f, Waveform.Sine, Envelope.Pluck(0.2f), 0.9f, endFrequency: 42f);
                // Hats fall between the beats. Their seeds run from 400 to 459 and the snare's
                // from 501 to 559, so no two hits share the same noise.
                c.Noise(beatStart + eighth, 0.01f, Envelope.Pluck(0.05f), 0.22f, 0.4f, seed: 400 + b * 8 + k, highPass: true);
                if (k % 2 == 1)
                {
                    c.Noise(beatStart, 0.03f, Envelope.Pluck(0.14f), 0.35f, 0.55f, seed: 500 + b * 8 + k);
                    c.Note(beatStart, 0.02f, 190f, Waveform.Triangle, Envelope.Pluck(0.08f), 0.25f, endFrequency: 140f);
                }
            }
            for (var e = 0; e < 8; e++)
            {
                // Steps 2 and 6 jump up an octave.
                var note = e % 4 == 2 ? chord.Bass + 12 : chord.Bass;
                c.Note(t0 + e * eighth, eighth * 0.6f, Pitch.Of(note), Waveform.Triangle, Envelope.Pluck(0.22f), 0.55f);
                c.Note(t0 + e * eighth, eighth * 0.6f, Pitch.Of(note), Waveform.Square, Envelope.Pluck(0.1f), 0.08f);
            }
            int[] tones = [chord.Low + 24, chord.Mid + 24, chord.High + 24];
            for (var s = 0; s < 16; s++)
            {
                // The accent lands on the beat, where the four-step arpeggio is back on its lowest
                // tone.
                var volume = s % 4 == 0 ? 0.16f : 0.1f;
                c.Note(t0 + s * sixteenth, 0.02f, Pitch.Of(tones[arp[s % arp.Length]]), Waveform.Triangle, Envelope.Pluck(0.12f), volume);
            }
            if (b >= Bars / 2)
            {
                // The second half lifts with a held lead over the chord's top note.
                c.Note(t0, bar * 0.9f, Pitch.Of(chord.High + 12), Waveform.Sine, new Envelope(0.08f, 0.4f, 0.6f, 0.3f), 0.22f,
                    vibratoDepth: 0.006f, vibratoRate: 5f);
            }
        }
        return c.ToClip("GamePlayMusic", Peak);
    }
}
