namespace Engine.Audio;

/// <summary>
/// Mixes the sounds that play now, clips and streams, into one mono stream. Sources own their voices (volume and loop are
/// read live from the source); one-shot voices belong to nobody and end with their clip. Without a
/// sound device nothing mixes, so one-shots are also dropped once their clip's time has passed.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<Voice> _voices = new();
    private readonly List<PcmStream> _streams = new();

    public int VoiceCount => _voices.Count;

    /// <summary>Streams that play now; one that has drained leaves by itself.</summary>
    public int StreamCount => _streams.Count;

    /// <summary>Plays a stream until it drains or is stopped; playing it twice keeps one voice.</summary>
    public void Play(PcmStream stream)
    {
        if (!_streams.Contains(stream))
        {
            _streams.Add(stream);
        }
    }

    public void Stop(PcmStream stream) => _streams.Remove(stream);

    internal void Start(IVoiceOwner owner, double startSeconds, double now)
    {
        StopOwner(owner);
        var clip = owner.Clip!;
        _voices.Add(new Voice(clip, owner, startSeconds * clip.SampleRate, 1f, now + clip.Length - startSeconds));
    }

    internal void StopOwner(IVoiceOwner owner)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Owner, owner))
            {
                _voices.RemoveAt(i);
            }
        }
    }

    internal void Clear()
    {
        _voices.Clear();
        _streams.Clear();
    }

    /// <summary>Adds every voice into <paramref name="output"/> (which the caller zeroes) and clamps to -1..1.</summary>
    public void Mix(Span<float> output, int outputRate)
    {
        for (var v = _voices.Count - 1; v >= 0; v--)
        {
            var voice = _voices[v];
            var alive = MixVoice(ref voice, output, outputRate);
            if (alive)
            {
                _voices[v] = voice;
            }
            else
            {
                _voices.RemoveAt(v);
            }
        }
        for (var s = _streams.Count - 1; s >= 0; s--)
        {
            var stream = _streams[s];
            stream.MixInto(output, outputRate);
            if (stream.Drained)
            {
                _streams.RemoveAt(s);
            }
        }
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    private static bool MixVoice(ref Voice voice, Span<float> output, int outputRate)
    {
        var samples = voice.Clip.Samples;
        if (samples.Length == 0)
        {
            return voice.Owner != null;
        }
        var loop = voice.Owner?.Loop ?? false;
        var volume = voice.Volume * (voice.Owner?.EffectiveVolume ?? 1f);
        var step = (double)voice.Clip.SampleRate / outputRate;
        var cursor = voice.Cursor;
        for (var i = 0; i < output.Length; i++)
        {
            if (cursor >= samples.Length)
            {
                if (!loop)
                {
                    voice.Cursor = cursor;
                    // A finished source voice stays until its source notices the end and stops it.
                    return voice.Owner != null;
                }
                cursor -= samples.Length;
            }
            var index = (int)cursor;
            var frac = (float)(cursor - index);
            var next = index + 1 < samples.Length ? samples[index + 1] : loop ? samples[0] : 0f;
            output[i] += (samples[index] + (next - samples[index]) * frac) * volume;
            cursor += step;
        }
        voice.Cursor = cursor;
        return true;
    }

    private record struct Voice(AudioClip Clip, IVoiceOwner? Owner, double Cursor, float Volume, double EndsAt);
}

/// <summary>What a mixer voice reads live from the thing that plays it.</summary>
internal interface IVoiceOwner
{
    AudioClip? Clip { get; }
    bool Loop { get; }
    float EffectiveVolume { get; }
}
