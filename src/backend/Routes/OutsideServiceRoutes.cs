/*
 * Keeps players, scores and events for two services in the one OutsideServices store. Board names
 * are stored with a prefix, "gb:" for the game backend and "gs:" for the game services, so boards
 * of the same name do not mix. The POST handlers read a JSON object and return an envelope failure
 * when a required field is missing. Both leaderboard routes build their lists through Entries.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Routes;

/// <summary>
/// Stand-ins for the outside game services the game's screens call: the game-backend service (social
/// connect, leaderboard data, logged events such as "postScore") and the game-services platform's
/// score reports and leaderboards. All answer in the envelope.
/// </summary>
public static class OutsideServiceRoutes
{
    public const string ScoreEvent = "postScore";
    /// <summary>
    /// LogEvent writes scores to this board, so a client reads them back by sending this name as
    /// "leaderboardShortCode".
    /// </summary>
    public const string HighScoreBoard = "highScoreLeaderboard";
    private const int MaxEntries = 100;

    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapPost("/services/gamebackend/socialConnect", (HttpRequest r) => SocialConnect(r, s));
        app.MapPost("/services/gamebackend/leaderboardData", (HttpRequest r) => LeaderboardData(r, s));
        app.MapPost("/services/gamebackend/logEvent", (HttpRequest r) => LogEvent(r, s));
        app.MapPost("/services/gameservices/scores", (HttpRequest r) => ReportScore(r, s));
        // Without a count, 10 entries are asked for. The number is not checked here; Entries
        // brings it into range.
        app.MapGet("/services/gameservices/leaderboards/{leaderboardId}", (string leaderboardId, int? count) =>
            Envelope.Success(Entries(s, "gs:" + leaderboardId, count ?? 10)));
    }

    /// <summary>{"accessToken", "displayName"?, "externalIds"?} → {"playerId", "displayName"}; the id is derived from the token.</summary>
    private static async Task<IResult> SocialConnect(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        if (obj.Text("accessToken") is not { Length: > 0 } token)
        {
            return Envelope.Fail("Missing accessToken");
        }
        // The id is "sn-" and the first 16 hex digits of the token's SHA-256 hash. The same token
        // thus leads to the same player on each call, and changing the prefix or length would give
        // returning players new ids.
        var playerId = "sn-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)))[..16];
        var name = obj.Text("displayName") ?? "Player";
        // The external ids still belong to the request's JSON tree, and a node can have only one
        // parent, so a detached copy is stored. When absent, an empty object takes their place.
        s.OutsideServices.PutPlayer(playerId, name, obj.Object("externalIds")?.DeepClone().AsObject() ?? []);
        return Envelope.Success(new JsonObject { ["playerId"] = playerId, ["displayName"] = name });
    }

    /// <summary>{"leaderboardShortCode", "entryCount"} → {"entries": [{"rank", "userName", "score", "externalIds"}]}.</summary>
    private static async Task<IResult> LeaderboardData(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        if (obj.Text("leaderboardShortCode") is not { Length: > 0 } board)
        {
            return Envelope.Fail("Missing leaderboardShortCode");
        }
        // Clamping comes before the cast, so an entryCount of 5000000000 ends as 100 instead of
        // overflowing int. Zero and negative values become 1.
        var count = (int)Math.Clamp(obj.Integer("entryCount") ?? 10, 1, MaxEntries);
        return Envelope.Success(new JsonObject { ["entries"] = Entries(s, "gb:" + board, count) });
    }

    /// <summary>{"eventKey", "attributes", "playerId", "playerName", "externalIds"?}; "postScore" with a "score" updates the high-score board.</summary>
    private static async Task<IResult> LogEvent(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        if (obj.Text("eventKey") is not { Length: > 0 } eventKey)
        {
            return Envelope.Fail("Missing eventKey");
        }
        // Missing attributes become an empty object, so a "postScore" without them fails the score
        // test below.
        var attributes = obj.Object("attributes")?.DeepClone().AsObject() ?? [];
        var playerId = obj.Text("playerId");
        if (eventKey == ScoreEvent)
        {
            // Only score events need a playerId; other events are logged with whatever was sent,
            // even null. Failing here returns before AddEvent, so a rejected score leaves no event
            // behind.
            if (attributes.Integer("score") is not { } score || playerId is not { Length: > 0 })
            {
                return Envelope.Fail("postScore needs a playerId and an integer score");
            }
            s.OutsideServices.PostScore("gb:" + HighScoreBoard, playerId, obj.Text("playerName") ?? playerId,
                obj.Object("externalIds")?.DeepClone().AsObject() ?? [], score);
        }
        // Reached by score events too: an accepted "postScore" is both posted to the board and
        // logged.
        s.OutsideServices.AddEvent(eventKey, playerId, attributes);
        return Envelope.Success(new JsonObject { ["eventKey"] = eventKey });
    }

    /// <summary>{"leaderboardId", "score", "playerId", "playerName"}.</summary>
    private static async Task<IResult> ReportScore(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        // Only a missing score is refused, so zero and negative values pass, unlike in the game's
        // own "postScore" endpoint.
        if (obj.Text("leaderboardId") is not { Length: > 0 } board || obj.Integer("score") is not { } score
            || obj.Text("playerId") is not { Length: > 0 } playerId)
        {
            return Envelope.Fail("Missing leaderboardId, score or playerId");
        }
        // The "gs:" prefix must match the one in the leaderboard GET route, or reported scores
        // would not show up there.
        s.OutsideServices.PostScore("gs:" + board, playerId, obj.Text("playerName") ?? playerId, [], score);
        return Envelope.Success(null);
    }

    /// <summary>
    /// Expects the board name with its prefix already added.
    /// </summary>
    private static JsonArray Entries(BackendServices s, string board, int count)
    {
        var entries = new JsonArray();
        var rank = 0;
        // The clamp matters for the GET route, whose count arrives unchecked: 0 becomes 1 and 500
        // becomes 100. LeaderboardData has already limited its own.
        foreach (var entry in s.OutsideServices.Top(board, Math.Clamp(count, 1, MaxEntries)))
        {
            // Rank is the position in the order Top returns, starting at 1, so two equal scores
            // still get different ranks.
            entries.Add(new JsonObject
            {
                ["rank"] = ++rank,
                ["userName"] = entry.PlayerName,
                ["score"] = entry.Score,
                ["externalIds"] = entry.ExternalIds.DeepClone(),
            });
        }
        return entries;
    }
}
