using System.Collections;
using System.Globalization;
using Brinefin.Services.Ads;
using Brinefin.State;
using Engine.Http;
using Engine.Logging;

namespace Brinefin.Play;

/// <summary>
/// Fetches the configuration document from the game backend at every start of the game scene. A document
/// that arrives is cached for the next start and applied; a failed fetch keeps the values in place and
/// falls back to the carrier registration stored by an earlier start.
/// </summary>
public static class PG_ConfigurationFetch
{
    public const string LoadGameEndpoint = "loadGame";

    public static IEnumerator Run(PG_GameState state)
    {
        string url = PG_GameBackendRequest.Url(LoadGameEndpoint, state.authToken,
            ("deviceId", state.deviceId),
            ("platform", state.platform),
            ("nocaching", Engine.Randomness.Random.Range(0, 65535).ToString(CultureInfo.InvariantCulture)));
        Log.Info("URL LOAD GAME API = " + url);
        var request = HttpRequest.Get(url);
        request.Send();
        yield return request;

        if (request.Error == null)
        {
            string body = request.Text ?? "";
            Log.Info("JSON = " + body);
            PG_GameConfiguration.ApplyDownloaded(state, body);
            PG_AdRequest.AdsRequest(state);
        }
        else
        {
            Log.Info("LOAD GAME ERROR " + request.Error);
            state.telcoUser = false;
            state.telcoBilling = false;
            state.LoadTelcoInfo();
            PG_AdRequest.AdsRequest(state);
        }
    }
}
