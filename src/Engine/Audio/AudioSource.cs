using Engine.SceneObjects;

namespace Engine.Audio;

/// <summary>
/// Plays a clip. Playback time runs in real time (a paused game keeps its music), so a clip that does
/// not loop stops by itself when its length has passed, with or without a sound device.
/// </summary>
public sealed class AudioSource : Component, IVoiceOwner
{
    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    private State _state;
    private double _startedAt;
    private double _offset;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Plays the clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float EffectiveVolume => Mute ? 0f : _volume;

    public bool IsPlaying
    {
        get
        {
            Refresh();
            return _state == State.Playing;
        }
    }

    public bool IsPaused => _state == State.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            Refresh();
            return (float)Position();
        }
        set
        {
            var length = Clip?.Length ?? 0f;
            _offset = Math.Clamp(value, 0f, length);
            _startedAt = Now;
            if (_state == State.Playing && Clip != null)
            {
                AudioSystem.Mixer.Start(this, _offset, Now);
            }
        }
    }

    private static double Now => Engine.Timing.Time.RealtimeSinceStartup;

    /// <summary>Starts the clip from the beginning, or carries on from where it was paused.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            return;
        }
        if (_state != State.Paused)
        {
            _offset = 0;
        }
        _state = State.Playing;
        _startedAt = Now;
        AudioSystem.Mixer.Start(this, _offset, Now);
        AudioSystem.Backend.SoundStarted(Clip, EffectiveVolume, Loop);
    }

    public void Pause()
    {
        Refresh();
        if (_state != State.Playing)
        {
            return;
        }
        _offset = Position();
        _state = State.Paused;
        AudioSystem.Mixer.StopOwner(this);
    }

    public void Stop()
    {
        _state = State.Stopped;
        _offset = 0;
        AudioSystem.Mixer.StopOwner(this);
    }

    protected internal override void Update() => Refresh();

    internal override void EngineEnable()
    {
        if (PlayOnAwake && _state == State.Stopped)
        {
            Play();
        }
    }

    internal override void EngineDisable() => Stop();

    internal override void ResetAfterClone()
    {
        _state = State.Stopped;
        _offset = 0;
    }

    private double Position()
    {
        var length = Clip?.Length ?? 0f;
        if (_state != State.Playing)
        {
            return _offset;
        }
        var position = _offset + (Now - _startedAt);
        return Loop && length > 0f ? position % length : Math.Min(position, length);
    }

    private void Refresh()
    {
        if (_state == State.Playing && !Loop && (Clip == null || _offset + (Now - _startedAt) >= Clip.Length))
        {
            _state = State.Stopped;
            _offset = 0;
            AudioSystem.Mixer.StopOwner(this);
        }
    }
}
