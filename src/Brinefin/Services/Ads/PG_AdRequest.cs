/*
 * Asks the backend for an ad and stores the answer in the shared game state, from which the
 * downloader works. AdsRequest checks the player and the download flags, then starts LoadAds as a
 * coroutine on the downloader. LoadAds waits for the answer, has TryRead check it, and fills the
 * ad fields before it calls DownloadVideoAd. A failed request, a malformed answer or a status
 * other than "00" ends the coroutine with those fields unchanged.
 */
using System.Collections;
using System.Text.Json;
using Brinefin.State;
using Engine.Http;
using Engine.Logging;

namespace Brinefin.Services.Ads;

/// <summary>
/// The controller's request for the carrier's own ad: asks the game backend which ad to show an identified
/// carrier player and hands it to the downloader. It runs on the downloader, which outlives scene loads.
/// </summary>
public static class PG_AdRequest
{
    public const string GetAdsEndpoint = "getAds";
    public const string VideoType = "vdo";

    /// <summary>Starts the ad request once per app run for an identified carrier player.</summary>
    public static void AdsRequest(PG_GameState state)
    {
        // Both carrier flags must be set. A running download also stops the request, because the
        // downloader reads adsId again after its fetch to name the file, and a new answer would
        // change it meanwhile.
        if (!state.telcoUser || !state.telcoBilling || state.isAdVideoDownloaded || state.isAdVideoDownloadInProgress)
        {
            return;
        }
        if (AdDownloader.Current is not { } downloader)
        {
            Log.Warning("No ad downloader in this app run; the own ad is not requested");
            return;
        }
        downloader.StartCoroutine(LoadAds(state, downloader));
    }

    public static IEnumerator LoadAds(PG_GameState state, AdDownloader downloader)
    {
        string url = PG_GameBackendRequest.Url(GetAdsEndpoint, state.authToken,
            ("deviceId", state.deviceId), ("platform", state.platform), ("keyword", state.carrierName), ("type", VideoType));
        Log.Info("URL ADS GAME API = " + url);
        var request = HttpRequest.Get(url).Send();
        yield return request;
        if (AdLinks.FetchError(request) is { } error)
        {
            Log.Info(error);
            Log.Info("Ads Not Found " + error);
            yield break;
        }
        // A missing body becomes empty text, which fails to parse and so takes the same path as
        // any malformed answer.
        string text = request.Text ?? "";
        Log.Info("JSON ADS API = " + text);
        if (!TryRead(text, out var status, out var ad))
        {
            Log.Warning("Ads answer skipped: not the expected JSON");
            yield break;
        }
        Log.Info("ADS Status = " + status);
        // A refusal is well-formed and passes TryRead with a null ad, so it ends here without a
        // warning.
        if (status != "00" || ad is not { } a)
        {
            yield break;
        }
        state.adsVideo = a.Video;
        state.adsId = a.Id;
        state.adsTitle = a.Title;
        state.adsImage = a.Image;
        string folder = PG_AdSettings.ImageFolder;
        // A bare file name gets the folder put in front; an address that already contains the
        // folder is kept as it came.
        if (!state.adsImage.Contains(folder, StringComparison.Ordinal))
        {
            Log.Info("Ads Image String = " + state.adsImage);
            state.adsImage = AdLinks.ImageAddress(state.adsImage, folder);
            Log.Info("Final String = " + state.adsImage);
        }
        state.redirectLink = a.RedirectUrl;
        // Must come last: the downloader reads the video address and id from the state at once,
        // and the image address after the video is saved. It also turns away an unusable address
        // or id, which TryRead lets through.
        downloader.DownloadVideoAd();
    }

    private readonly record struct Ad(string Video, string Id, string Title, string Image, string RedirectUrl);

    /// <summary>The status and, with "00", the ad's texts; false when the answer is no JSON object or the ad lacks a text.</summary>
    private static bool TryRead(string text, out string status, out Ad? ad)
    {
        status = "";
        ad = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // and that exception is not a JsonException.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("status", out var s) || s.ValueKind != JsonValueKind.String)
            {
                return false;
            }
            status = s.GetString()!;
            // True with a null ad means the answer was readable but carries no ad to show.
            if (status != "00")
            {
                return true;
            }
            if (!root.TryGetProperty("advertisements", out var ads) || ads.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            // Gives null for an absent property and for one that is not a string, so a number as
            // adsId counts as missing.
            string? T(string name) => ads.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (T("ads") is not { } video || T("adsId") is not { } id || T("image") is not { } image || T("redirectURL") is not { } link)
            {
                return false;
            }
            // Only the title is optional and falls back to empty text. The strings are separate
            // from the document, so they outlast its disposal.
            ad = new Ad(video, id, T("title") ?? "", image, link);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
