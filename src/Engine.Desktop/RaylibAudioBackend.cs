/*
 * The constructor opens the device and starts one mono stream; Update, called by the host after
 * each engine frame, refills whatever the stream has played, and Dispose tears both down.
 * HasDevice gates the stream work.
 */
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sound through raylib's audio device: one float stream fed from the engine's mixer each frame.
/// Without a device (CI, a headless machine) it stays silent and reports no device.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int SampleRate = 44100;
    /// <summary>
    /// 2048 frames at 44100 Hz last about 46 ms, and a mono frame is one float, so the array length
    /// equals the frame count.
    /// </summary>
    private const int ChunkFrames = 2048;
    private readonly float[] _chunk = new float[ChunkFrames];
    private AudioStream _stream;
    private bool _deviceOpened;

    public RaylibAudioBackend()
    {
        Raylib.InitAudioDevice();
        _deviceOpened = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device; audio is silent.");
            return;
        }
        // Must precede LoadAudioStream, which takes its buffer size from this default.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        Raylib.PlayAudioStream(_stream);
        HasDevice = true;
    }

    public bool HasDevice { get; private set; }

    public void SoundStarted(AudioClip clip, float volume, bool loop)
    {
    }

    public void Update(AudioMixer mixer)
    {
        if (!HasDevice)
        {
            return;
        }
        // A slow frame can leave more than one buffer played out, so this refills until none is
        // waiting.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Array.Clear(_chunk);
            mixer.Mix(_chunk, SampleRate);
            fixed (float* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
            }
        }
    }

    public void Dispose()
    {
        // The stream goes before its device, and the cleared flags make a second call do nothing.
        if (HasDevice)
        {
            Raylib.UnloadAudioStream(_stream);
            HasDevice = false;
        }
        if (_deviceOpened)
        {
            Raylib.CloseAudioDevice();
            _deviceOpened = false;
        }
    }
}
