using Engine.Core;
using Engine.Http;
using ZintraSDK;

namespace Brinefin.Services;

/// <summary>
/// The fetch of a picture a screen shows beside its own content (a board's avatar, the own ad's image):
/// bounded in time and in size, so an answer that stalls, trickles or never ends gives up with an error and
/// the screen goes on without the picture.
/// </summary>
public static class PG_PictureFetch
{
    private static Held Slot => EngineRuntime.Scoped<Held>();

    /// <summary>Seconds a picture may take to arrive whole; by default the SDK's picture download time-out.</summary>
    public static float TimeoutSeconds
    {
        get => Slot.TimeoutSeconds ?? (float)PictureLimits.Current.DownloadTimeout.TotalSeconds;
        set => Slot.TimeoutSeconds = value;
    }

    public static HttpRequest Get(string url) =>
        HttpRequest.Get(url).SetTimeout(TimeoutSeconds).SetMaxBytes(PictureLimits.Current.MaxBytes);

    private sealed class Held
    {
        public float? TimeoutSeconds;
    }
}
