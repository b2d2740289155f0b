using Engine.Audio;
using Engine.Graphics;
using Engine.Logging;

namespace Brinefin.Services.Ads;

/// <summary>
/// One play of an ad video into a texture. With decoding on, frames come from <see cref="AdVideoDecoder"/>
/// at the video's rate and its sound, if it has one and there is a sound device, from <see cref="AdSoundDecoder"/>; with it off (headless) the play lasts the video's length with a still screen.
/// A file the probe refuses ends the play at once.
/// </summary>
public sealed class AdVideoPlayback : IDisposable
{
    private readonly AdVideoDecoder? _decoder;
    private readonly AdSoundDecoder? _sound;
    private readonly double _seconds;
    private readonly double _frameSeconds;
    private double _elapsed;
    private double _shownUntil;

    private AdVideoPlayback(AdVideoFacts? facts, AdVideoDecoder? decoder, AdSoundDecoder? sound)
    {
        _decoder = decoder;
        _sound = sound;
        _seconds = facts?.Seconds ?? 0;
        _frameSeconds = facts == null ? 1 : 1 / facts.FramesPerSecond;
        Screen = decoder == null ? null : new Image(decoder.Width, decoder.Height) { Name = "AdVideo" };
    }

    /// <summary>The picture the frames are drawn into; null when nothing is decoded.</summary>
    public Image? Screen { get; }

    public bool Done { get; private set; }

    /// <summary>The sound that plays with the picture; null when there is none or no device.</summary>
    public PcmStream? Sound => _sound?.Stream;

    /// <summary>How long the play lasts.</summary>
    public double Seconds => _seconds;

    /// <summary>Seconds played so far.</summary>
    public double Elapsed => Math.Min(_elapsed, _seconds);

    /// <summary>Starts a play; its sound only <paramref name="withSound"/> (the player's sound switch).</summary>
    public static AdVideoPlayback Start(string path, bool decode, int boxWidth, int boxHeight, bool withSound)
    {
        var facts = AdVideoFacts.Probe(path);
        if (facts == null)
        {
            return new AdVideoPlayback(null, null, null) { Done = true };
        }
        return decode
            ? new AdVideoPlayback(facts, AdVideoDecoder.Start(path, facts, boxWidth, boxHeight), withSound ? AdSoundDecoder.Play(path, facts) : null)
            : new AdVideoPlayback(facts, null, null);
    }

    /// <summary>Moves the play on by real seconds; shows the frame that is due, if it has arrived.</summary>
    public void Advance(double seconds)
    {
        if (Done)
        {
            return;
        }
        _elapsed += seconds;
        if (_decoder != null && Screen != null)
        {
            while (_shownUntil <= _elapsed && _decoder.TakeFrame() is { } frame)
            {
                Buffer.BlockCopy(frame, 0, Screen.Rgba, 0, Math.Min(frame.Length, Screen.Rgba.Length));
                _decoder.Return(frame);
                Screen.MarkChanged();
                _shownUntil += _frameSeconds;
            }
            if (_decoder.Finished && _shownUntil <= _elapsed)
            {
                Done = true;
            }
        }
        if (_elapsed >= _seconds)
        {
            Done = true;
        }
        if (Done)
        {
            Log.Info("Ad video played " + Math.Min(_elapsed, _seconds).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
    }

    public void Dispose()
    {
        _decoder?.Dispose();
        _sound?.Dispose();
    }
}
