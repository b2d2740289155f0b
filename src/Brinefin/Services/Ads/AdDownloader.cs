using System.Collections;
using System.Globalization;
using Brinefin.State;
using Engine.Core;
using Engine.Device;
using Engine.Http;
using Engine.Logging;
using Engine.SceneObjects;

namespace Brinefin.Services.Ads;

/// <summary>
/// Downloads the carrier's own ad in the background, the video first and then its image, and keeps the
/// image's fetch for the ad view. It lives for the whole app run; the game state's flags say how far it got.
/// </summary>
public sealed class AdDownloader : Component
{
    public const string VideoExtension = ".mp4";

    /// <summary>A video answer larger than this is given up as it arrives, never held or written to the device.</summary>
    public const int MaxVideoBytes = 64 * 1024 * 1024;

    public HttpRequest? imageFetch;

    private static Held Slot => EngineRuntime.Scoped<Held>();

    /// <summary>The downloader of this app run, once the game scene has created it.</summary>
    public static AdDownloader? Current => Slot.Instance is { IsDestroyed: false } d ? d : null;

    private static PG_GameState State => PG_GameState.GetInstance;

    /// <summary>Where the video of the ad with this id is kept.</summary>
    public static string VideoPath(string adsId) => Application.DataPath + "/" + adsId + VideoExtension;

    /// <summary>An ad id names a file, so it may hold only letters, digits, '-' and '_'.</summary>
    public static bool IsSafeId(string adsId) =>
        adsId.Length is > 0 and <= 64 && adsId.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    protected override void Awake() => Slot.Instance = this;

    protected override void OnDestroy()
    {
        if (Slot.Instance == this)
        {
            Slot.Instance = null;
        }
    }

    public void DownloadVideoAd()
    {
        var state = State;
        if (state.isAdVideoDownloaded || state.isAdVideoDownloadInProgress)
        {
            return;
        }
        if (!AdLinks.IsWebLink(state.adsVideo) || !IsSafeId(state.adsId))
        {
            Log.Warning("Ad skipped: video address " + state.adsVideo + " or id " + state.adsId + " is not usable");
            return;
        }
        StartCoroutine(StartDownloadingAd());
    }

    public IEnumerator StartDownloadingAd()
    {
        var state = State;
        state.isAdVideoDownloadInProgress = true;
        var fetch = HttpRequest.Get(state.adsVideo).SetMaxBytes(MaxVideoBytes).Send();
        yield return fetch;
        if (AdLinks.FetchError(fetch) is { } videoError)
        {
            Log.Info("Error Downloading Video = " + videoError);
            ClearVideoFlags(state);
            yield break;
        }
        if (fetch.Bytes.Length == 0)
        {
            Log.Warning("Ad video refused: it is empty");
            ClearVideoFlags(state);
            yield break;
        }
        SaveBytesAsFile(VideoPath(state.adsId), fetch.Bytes);
    }

    public bool SaveBytesAsFile(string path, byte[] data)
    {
        var state = State;
        Log.Info("Saving Video to:  " + path + "  ::  " + data.Length.ToString(CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Saving skill resources failed!\nThe system reported \"{0}\"", e.Message));
            ClearVideoFlags(state);
            return false;
        }
        state.isAdVideoDownloaded = true;
        state.isAdVideoDownloadInProgress = false;
        StartCoroutine(StartDownloadingImage());
        return true;
    }

    public void DownloadImage() => StartCoroutine(StartDownloadingImage());

    public IEnumerator StartDownloadingImage()
    {
        var state = State;
        state.isAdImageDownloadInProgress = true;
        imageFetch = null;
        if (!AdLinks.IsWebLink(state.adsImage))
        {
            Log.Warning("Ad image skipped: " + state.adsImage + " is not a web address");
            ClearImageFlags(state);
            yield break;
        }
        var fetch = PG_PictureFetch.Get(state.adsImage).Send();
        imageFetch = fetch;
        yield return fetch;
        if (AdLinks.FetchError(fetch) is { } imageError)
        {
            Log.Info("Error Downloading Image = " + imageError);
            ClearImageFlags(state);
            yield break;
        }
        Log.Info("Ads Image Downloaded");
        state.isAdImageDownloadInProgress = false;
        state.isAdImageDownloaded = true;
    }

    private static void ClearVideoFlags(PG_GameState state)
    {
        state.isAdVideoDownloaded = false;
        state.isAdVideoDownloadInProgress = false;
    }

    private static void ClearImageFlags(PG_GameState state)
    {
        state.isAdImageDownloaded = false;
        state.isAdImageDownloadInProgress = false;
    }

    /// <summary>The downloader of one engine runtime.</summary>
    private sealed class Held
    {
        public AdDownloader? Instance;
    }
}
