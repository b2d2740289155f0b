namespace Engine.Audio;

/// <summary>The host's sound output. Sources keep their own state; a backend only hears about starts and pulls mixed samples.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device: everything plays silently.</summary>
    bool HasDevice { get; }

    void SoundStarted(AudioClip clip, float volume, bool loop);

    /// <summary>Called by the host once per frame.</summary>
    void Update(AudioMixer mixer);
}
