namespace Engine.Audio;

/// <summary>
/// Sound that arrives while it plays (a decoder's output): a producer thread writes mono samples, the mixer
/// reads them on the main thread. The buffer is fixed, so a producer that runs ahead waits for room
/// (<see cref="Write"/> takes only what fits); a mixer that runs ahead plays silence until samples come.
/// </summary>
public sealed class PcmStream
{
    private readonly object _gate = new();
    private readonly float[] _ring;
    private int _head;
    private int _count;
    private bool _completed;
    private bool _endPlayed;
    private float _previous;
    private float _current;
    private double _fraction = 1;
    private float _volume = 1f;

    public PcmStream(string name, int sampleRate, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Name = name;
        SampleRate = sampleRate;
        _ring = new float[capacity];
    }

    public string Name { get; }
    public int SampleRate { get; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Samples written and not yet played.</summary>
    public int Buffered
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    /// <summary>True once <see cref="Complete"/> was called and every sample was played.</summary>
    public bool Drained
    {
        get
        {
            lock (_gate)
            {
                return _endPlayed;
            }
        }
    }

    /// <summary>Adds as many samples as fit and returns how many that was; none after <see cref="Complete"/>.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            if (_completed)
            {
                return 0;
            }
            var taken = Math.Min(samples.Length, _ring.Length - _count);
            var tail = (_head + _count) % _ring.Length;
            var first = Math.Min(taken, _ring.Length - tail);
            samples[..first].CopyTo(_ring.AsSpan(tail));
            samples[first..taken].CopyTo(_ring);
            _count += taken;
            return taken;
        }
    }

    /// <summary>No more samples will come; the stream ends when the buffer has played.</summary>
    public void Complete()
    {
        lock (_gate)
        {
            _completed = true;
        }
    }

    /// <summary>Adds the stream into <paramref name="output"/> at the output's rate (linear interpolation).</summary>
    internal void MixInto(Span<float> output, int outputRate)
    {
        var step = (double)SampleRate / outputRate;
        var volume = _volume;
        lock (_gate)
        {
            for (var i = 0; i < output.Length; i++)
            {
                while (_fraction >= 1)
                {
                    if (_count > 0)
                    {
                        _previous = _current;
                        _current = _ring[_head];
                        _head = (_head + 1) % _ring.Length;
                        _count--;
                    }
                    else if (_completed && !_endPlayed)
                    {
                        // The last sample still has to sound: it fades towards silence like any other.
                        _previous = _current;
                        _current = 0f;
                        _endPlayed = true;
                    }
                    else
                    {
                        // Starved (or over): silence for the rest, and carry on where it stopped when samples come.
                        return;
                    }
                    _fraction -= 1;
                }
                output[i] += (_previous + (_current - _previous) * (float)_fraction) * volume;
                _fraction += step;
            }
        }
    }
}
