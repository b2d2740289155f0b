using Engine.Core;

namespace Engine.Audio;

/// <summary>Engine-wide audio: the mixer every source plays into and the host's output.</summary>
public static class AudioSystem
{
    private static State S => EngineRuntime.Active.AudioState;

    public static AudioMixer Mixer => S.Mixer;

    /// <summary>Set by the host; headless runs keep the silent recorder.</summary>
    public static IAudioBackend Backend
    {
        get => S.Backend;
        set => S.Backend = value;
    }

    /// <summary>Stops every sound and returns to the silent recorder, for a fresh engine.</summary>

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal IAudioBackend Backend = new RecordingAudioBackend();
        internal readonly AudioMixer Mixer = new();
    }
}
