/*
 * Answers the game's calls through one GET route: Handle checks the token, then picks a handler by
 * endpoint name. Parameters arrive as query text, and the handlers treat an empty one as missing.
 * Answers are bare objects with a "status" code, sent with Envelope.Json. A device has to register
 * before it can post scores, because PostScore looks up the carrier stored for it.
 */
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Routes;

/// <summary>
/// The game's own backend: GET "/games/ws/" + endpoint with the application token first. Answers carry
/// "status": "00" success, "07" already registered, "01" missing or bad parameters, "02" wrong token,
/// "04" nothing to answer (no ad), "05" unknown endpoint.
/// </summary>
public static class GameBackendRoutes
{
    public const string Ok = "00";
    public const string BadRequest = "01";
    public const string BadToken = "02";
    public const string NoContent = "04";
    public const string UnknownEndpoint = "05";
    public const string AlreadyRegistered = "07";

    private const int LeaderboardSize = 10;

    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapGet("/games/ws/{endpoint}", (HttpRequest r, string endpoint) => Handle(r, s, endpoint));
    }

    private static IResult Handle(HttpRequest request, BackendServices s, string endpoint)
    {
        var query = request.Query;
        // Checked before the endpoint name, so a wrong token on an unknown endpoint gives "02",
        // not "05". With "abc" configured, the decoded query value must be "abc=".
        if (!TokenAccepted(query["authToken"].ToString(), s.Options.GameAuthToken))
        {
            return Status(BadToken);
        }
        // A missing parameter reads as "", never null, which is why the handlers test Length. A
        // repeated one is joined with commas: "a=1&a=2" gives "1,2".
        string Q(string name) => query[name].ToString();
        return endpoint switch
        {
            "loadGame" => LoadGame(s),
            "registerUser" => Register(s, Q("deviceId"), Q("platform"), Q("carrierId"), Q("msisdn")),
            "getAds" => Ads(s, Q("deviceId"), Q("keyword")),
            "postScore" => PostScore(s, Q("deviceId"), Q("platform"), Q("msisdn"), Q("score"), Q("name")),
            "leaderBoard" => Leaderboard(s, Q("carrierId")),
            _ => Status(UnknownEndpoint),
        };
    }

    /// <summary>The token is sent followed by "="; a configured token must match exactly.</summary>
    public static bool TokenAccepted(string sent, string? expected) =>
        expected is null ? sent.Length > 1 && sent.EndsWith('=') : sent == expected + "=";

    private static IResult LoadGame(BackendServices s)
    {
        // The loaded configuration is shared by all requests, so the status is inserted into a
        // copy. Inserting into the shared document would change it for later requests.
        var document = (JsonObject)s.Content.GameConfig.DeepClone();
        // A "status" already in the configuration wins over the default; otherwise "00" is placed
        // as the first property.
        if (!document.ContainsKey("status"))
        {
            document.Insert(0, "status", Ok);
        }
        return Envelope.Json(document);
    }

    /// <summary>An ad for the operator named by the keyword; "04" when there is none.</summary>
    private static IResult Ads(BackendServices s, string deviceId, string keyword)
    {
        if (deviceId.Length == 0)
        {
            return Status(BadRequest);
        }
        if (s.Content.Ads.For(keyword) is not { } ad)
        {
            return Status(NoContent);
        }
        // BaseUrl has no trailing slash, so a path such as "/assets/a.png" can be appended
        // directly. Other addresses pass unchanged, and RedirectUrl is sent as stored.
        string Absolute(string address) => address.StartsWith('/') ? s.BaseUrl + address : address;
        return Envelope.Json(new JsonObject
        {
            ["status"] = Ok,
            ["advertisements"] = new JsonObject
            {
                ["ads"] = Absolute(ad.Video),
                ["adsId"] = ad.AdsId,
                ["title"] = ad.Title,
                ["image"] = Absolute(ad.Image),
                ["redirectURL"] = ad.RedirectUrl,
            },
        });
    }

    private static IResult Register(BackendServices s, string deviceId, string platform, string carrierId, string msisdn)
    {
        // The four values are tested for presence only, not for their format.
        if (deviceId.Length == 0 || platform.Length == 0 || carrierId.Length == 0 || msisdn.Length == 0)
        {
            return Status(BadRequest);
        }
        // False from RegisterDevice becomes "07", so the game can tell a repeated registration
        // from a bad request.
        return Status(s.GameBackend.RegisterDevice(deviceId, platform, carrierId, msisdn) ? Ok : AlreadyRegistered);
    }

    private static IResult PostScore(BackendServices s, string deviceId, string platform, string msisdn, string score, string name)
    {
        // Zero is a valid score. Text such as "12.5", a negative number or one beyond the long
        // range gives "01". An empty platform or name is let through.
        if (deviceId.Length == 0 || msisdn.Length == 0 || !long.TryParse(score, out var value) || value < 0)
        {
            return Status(BadRequest);
        }
        // Scores count for the carrier the device registered with.
        if (s.GameBackend.CarrierOf(deviceId) is not { } carrierId)
        {
            // A device without a stored carrier gets the same "01" as bad parameters; it has to
            // call "registerUser" first.
            return Status(BadRequest);
        }
        s.GameBackend.PostScore(deviceId, platform, msisdn, carrierId, name, value);
        return Status(Ok);
    }

    private static IResult Leaderboard(BackendServices s, string carrierId)
    {
        if (carrierId.Length == 0)
        {
            return Status(BadRequest);
        }
        var scores = new JsonArray();
        // The entries carry no rank, so the order TopScores returns is the only ranking the game
        // receives.
        foreach (var entry in s.GameBackend.TopScores(carrierId, LeaderboardSize))
        {
            scores.Add(new JsonObject { ["score"] = entry.Score, ["name"] = entry.Name });
        }
        return Envelope.Json(new JsonObject { ["status"] = Ok, ["scores"] = scores });
    }

    private static IResult Status(string status) => Envelope.Json(new JsonObject { ["status"] = status });
}
