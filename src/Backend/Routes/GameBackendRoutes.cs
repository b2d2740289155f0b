/*
 * Dispatches every game call by the endpoint segment of its path, once GameTokenFilter has
 * accepted the token. Handle reads the parameters from the query string and passes them as plain
 * strings to one method per endpoint. Loading the game and fetching ads draw on ServedContent,
 * while registration, scores and the leaderboard go through GameBackendRepository. Registration
 * comes before scoring, since a score takes its carrier from the registered device. Refusals
 * travel as a "status" member in the JSON body.
 */
using System.Text.Json.Nodes;
using Backend.Content;
using Backend.Http;
using Backend.Storage;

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

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGroup("/games/ws").AddFilter(services => new GameTokenFilter(services.GetRequiredService<BackendOptions>()))
            .MapGet("/{endpoint}", (HttpRequest r, string endpoint, ServedContent content, GameBackendRepository games, BaseAddress address) =>
                Handle(r.Query, endpoint, content, games, address));
    }

    private static IResult Handle(IQueryCollection query, string endpoint, ServedContent content, GameBackendRepository games,
        BaseAddress address)
    {
        // A missing parameter comes out as an empty string, not null, which is why the handlers
        // test for zero length.
        string Q(string name) => query[name].ToString();
        return endpoint switch
        {
            "loadGame" => LoadGame(content, address),
            "registerUser" => Register(games, Q("deviceId"), Q("platform"), Q("carrierId"), Q("msisdn")),
            "getAds" => Ads(content, address, Q("deviceId"), Q("keyword")),
            "postScore" => PostScore(games, Q("deviceId"), Q("platform"), Q("msisdn"), Q("score"), Q("name")),
            "leaderBoard" => Leaderboard(games, Q("carrierId")),
            _ => Status(UnknownEndpoint),
        };
    }

    private static IResult LoadGame(ServedContent content, BaseAddress address)
    {
        // The edits below work on a clone, so the loaded configuration keeps its path-only link
        // and can serve the next request.
        var document = (JsonObject)content.GameConfig.DeepClone();
        // A status set in the configuration itself wins; otherwise "00" is inserted as the first
        // member.
        if (!document.ContainsKey("status"))
        {
            document.Insert(0, "status", Ok);
        }
        // A look-up address given as a path is this backend's own, whatever port it listens on.
        if (document["networkInfo"] is JsonObject info && info["msisdnGetUrl"] is JsonValue url
            && url.TryGetValue(out string? link) && link.StartsWith('/'))
        {
            // For example, "/services/telco/msisdn" becomes this backend's address followed by
            // that path, while a full link is left alone.
            info["msisdnGetUrl"] = address.Url + link;
        }
        return Envelope.Json(document);
    }

    /// <summary>An ad for the operator named by the keyword; "04" when there is none.</summary>
    private static IResult Ads(ServedContent content, BaseAddress address, string deviceId, string keyword)
    {
        // The device id is only required to be present; the keyword alone chooses the ad.
        if (deviceId.Length == 0)
        {
            return Status(BadRequest);
        }
        if (content.Ads.For(keyword) is not { } ad)
        {
            return Status(NoContent);
        }
        // Video and image may be paths on this backend or full links, and only paths get the
        // address put in front. The redirect link is passed on unchanged.
        string Absolute(string link) => link.StartsWith('/') ? address.Url + link : link;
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

    private static IResult Register(GameBackendRepository games, string deviceId, string platform, string carrierId, string msisdn)
    {
        // All four values are required, so one empty parameter refuses the registration before
        // anything is stored.
        if (deviceId.Length == 0 || platform.Length == 0 || carrierId.Length == 0 || msisdn.Length == 0)
        {
            return Status(BadRequest);
        }
        return Status(games.RegisterDevice(deviceId, platform, carrierId, msisdn) ? Ok : AlreadyRegistered);
    }

    private static IResult PostScore(GameBackendRepository games, string deviceId, string platform, string msisdn, string score, string name)
    {
        // The score must be a whole number from 0 up to the range of a long: "0" passes, while
        // "-1", "12.5" and an empty value are refused. Platform and name may be empty.
        if (deviceId.Length == 0 || msisdn.Length == 0 || !long.TryParse(score, out var value) || value < 0)
        {
            return Status(BadRequest);
        }
        // Scores count for the carrier the device registered with.
        if (games.CarrierOf(deviceId) is not { } carrierId)
        {
            // A device that never registered has no carrier to count for, so it gets the same "01"
            // as a bad parameter.
            return Status(BadRequest);
        }
        games.PostScore(deviceId, platform, msisdn, carrierId, name, value);
        return Status(Ok);
    }

    private static IResult Leaderboard(GameBackendRepository games, string carrierId)
    {
        if (carrierId.Length == 0)
        {
            return Status(BadRequest);
        }
        // A carrier without scores still answers "00", with an empty list.
        var scores = new JsonArray();
        foreach (var entry in games.TopScores(carrierId, LeaderboardSize))
        {
            scores.Add(new JsonObject { ["score"] = entry.Score, ["name"] = entry.Name });
        }
        return Envelope.Json(new JsonObject { ["status"] = Ok, ["scores"] = scores });
    }

    /// <summary>
    /// Internal rather than private because GameTokenFilter answers a wrong token in the same form.
    /// </summary>
    internal static IResult Status(string status) => Envelope.Json(new JsonObject { ["status"] = status });
}
