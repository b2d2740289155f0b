namespace Engine.Audio;

/// <summary>
/// Silent output that remembers the most recent sound starts (clip names, newest last), so headless
/// tests can ask what was played. Keeps a bounded number, so a long run does not grow it.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const int Capacity = 256;
    private readonly Queue<string> _started = new(Capacity);

    public bool HasDevice => false;

    public IReadOnlyCollection<string> Started => _started;

    public int TotalStarted { get; private set; }

    public void SoundStarted(AudioClip clip, float volume, bool loop)
    {
        if (_started.Count == Capacity)
        {
            _started.Dequeue();
        }
        _started.Enqueue(clip.Name);
        TotalStarted++;
    }

    public void Update(AudioMixer mixer)
    {
    }

    public void Clear() => _started.Clear();
}
