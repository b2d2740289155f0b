using System.Globalization;
using Engine.Logging;
using FFMpegCore;

namespace Brinefin.Services.Ads;

/// <summary>
/// What the decoder's probe says of a video file: its size, rate, length and whether it has sound, or why it cannot be played.
/// Videos too large to decode on the device, without a picture or of no length are refused; a long one is
/// cut to <see cref="MaxSeconds"/>.
/// </summary>
public sealed record AdVideoFacts(int Width, int Height, double FramesPerSecond, double Seconds, bool HasSound = false)
{
    public const int MaxSide = 4096;
    public const double MaxSeconds = 60;
    public const double DefaultRate = 25;

    /// <summary>The file's facts, or null with one log line saying why it is not played.</summary>
    public static AdVideoFacts? Probe(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            Log.Warning("Ad video " + path + " is missing or empty; showing the image");
            return null;
        }
        IMediaAnalysis analysis;
        try
        {
            analysis = FFProbe.Analyse(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Ad video " + path + " cannot be read (" + FirstLine(e.Message) + "); showing the image");
            return null;
        }
        return From(path, analysis.PrimaryVideoStream?.Width ?? 0, analysis.PrimaryVideoStream?.Height ?? 0,
            analysis.PrimaryVideoStream?.AvgFrameRate ?? 0, analysis.Duration.TotalSeconds, analysis.PrimaryAudioStream != null);
    }

    /// <summary>Checks probed numbers against what the device plays.</summary>
    public static AdVideoFacts? From(string path, int width, int height, double rate, double seconds, bool hasSound = false)
    {
        if (width <= 0 || height <= 0 || !(seconds > 0))
        {
            Log.Warning("Ad video " + path + " has no picture or no length; showing the image");
            return null;
        }
        if (width > MaxSide || height > MaxSide)
        {
            Log.Warning("Ad video " + path + " is " + width.ToString(CultureInfo.InvariantCulture) + "x"
                + height.ToString(CultureInfo.InvariantCulture) + ", larger than " + MaxSide.ToString(CultureInfo.InvariantCulture)
                + " a side; showing the image");
            return null;
        }
        if (seconds > MaxSeconds)
        {
            Log.Warning("Ad video " + path + " runs " + seconds.ToString("0", CultureInfo.InvariantCulture) + " s; playing its first "
                + MaxSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            seconds = MaxSeconds;
        }
        return new AdVideoFacts(width, height, rate is > 0 and <= 240 ? rate : DefaultRate, seconds, hasSound);
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
