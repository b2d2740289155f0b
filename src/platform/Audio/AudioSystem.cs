namespace Engine;

/// <summary>Engine-wide audio: the mixer every source plays into and the host's output.</summary>
public static class AudioSystem
{
    public static AudioMixer Mixer { get; } = new();

    /// <summary>Set by the host; headless runs keep the silent recorder.</summary>
    public static IAudioBackend Backend { get; set; } = new RecordingAudioBackend();

    /// <summary>Stops every sound and returns to the silent recorder, for a fresh engine.</summary>
    public static void Reset()
    {
        Mixer.Clear();
        Backend = new RecordingAudioBackend();
    }
}
