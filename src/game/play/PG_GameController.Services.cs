using System.Collections;
using System.Globalization;
using Engine;

namespace Brinefin;

public sealed partial class PG_GameController
{
    public const string LoadGameEndpoint = "loadGame";

    /// <summary>
    /// Fetches the configuration document. A document that arrives is cached for the next start and
    /// applied; a failed fetch keeps the values in place and falls back to the stored carrier data.
    /// </summary>
    public IEnumerator ReadJson()
    {
        var state = State;
        string url = PG_GameBackendRequest.Url(LoadGameEndpoint, state.authToken,
            ("deviceId", state.deviceId),
            ("platform", state.platform),
            ("nocaching", Engine.Random.Range(0, 65535).ToString(CultureInfo.InvariantCulture)));
        Log.Info("URL LOAD GAME API = " + url);
        var request = HttpRequest.Get(url);
        request.Send();
        yield return request;

        if (request.Error == null)
        {
            string body = request.Text ?? "";
            Log.Info("JSON = " + body);
            ApplyDownloadedDocument(state, body);
        }
        else
        {
            Log.Info("LOAD GAME ERROR " + request.Error);
            state.telcoUser = false;
            state.telcoBilling = false;
            LoadTelcoInfoFromLocal();
        }
    }

    /// <summary>
    /// Caches and applies an arrived document. A body that is not a JSON object is not cached, so it
    /// cannot replace the last good document that the next start would apply.
    /// </summary>
    private static void ApplyDownloadedDocument(PG_GameState state, string body)
    {
        using var document = PG_GameConfiguration.Parse(body);
        if (document == null)
        {
            return;
        }

        Settings.SetInt(PG_SettingsKeys.NewJsonDownloaded, 1);
        Settings.SetString(PG_SettingsKeys.JsonGameData, body);
        PG_GameConfiguration.Apply(state, document.RootElement);
    }

    /// <summary>Applies the stored carrier registration, then asks for the carrier's ads.</summary>
    public void LoadTelcoInfoFromLocal()
    {
        State.LoadTelcoInfo();
        AdsRequest();
    }

    /// <summary>An identified carrier player gets the backend's own video ad, fetched once per application run.</summary>
    public void AdsRequest()
    {
        var state = State;
        if (state.telcoUser && state.telcoBilling && !state.isAdVideoDownloaded && !state.isAdVideoDownloadInProgress)
        {
            StartLoadAds();
        }
    }

    /// <summary>Shows the default video placement to a player who is not a carrier player.</summary>
    public void ShowAds()
    {
        var state = State;
        if (state.telcoUser && state.telcoBilling)
        {
            return;
        }

        if (!OutsideServices.VideoAds.IsReady(null))
        {
            return;
        }

        OutsideServices.VideoAds.Show(null, result => Events?.WatchedVideoAd(result));
    }

    /// <summary>Starts the carrier ad request; provided with the carrier ad download.</summary>
    partial void StartLoadAds();

    /// <summary>Starts the carrier score post; provided with the carrier leaderboard.</summary>
    partial void StartPostScoresApi();
}
