/*
 * Answers the calls the game makes to two outside services, keeping players, events and scores in
 * ServiceRepository. Both services share one score store, and a board's key starts with "gb:" for
 * the game-backend service or "gs:" for the game-services platform, so equal board names do not
 * mix. Scores arrive through a "postScore" event or a direct report, and both leaderboard reads go
 * through Entries. The handlers take player ids from the body and resolve no caller.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>
/// Stand-ins for the outside game services the game's screens call: the game-backend service (social
/// connect, leaderboard data, logged events such as "postScore") and the game-services platform's
/// score reports and leaderboards. All answer in the envelope.
/// </summary>
public static class OutsideServiceRoutes
{
    public const string ScoreEvent = "postScore";
    public const string HighScoreBoard = "highScoreLeaderboard";
    private const int MaxEntries = 100;

    /// <summary>
    /// The first group reads a JSON body on every route; the second does so only for the score
    /// report, as its leaderboard is a GET.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        var gameBackend = app.MapGroup("/services/gamebackend").ReadsJsonBody();
        gameBackend.MapPost("/socialConnect", SocialConnect);
        gameBackend.MapPost("/leaderboardData", LeaderboardData);
        gameBackend.MapPost("/logEvent", LogEvent);
        var gameServices = app.MapGroup("/services/gameservices");
        gameServices.MapPost("/scores", ReportScore).ReadsJsonBody();
        gameServices.MapGet("/leaderboards/{leaderboardId}", (string leaderboardId, int? count, ServiceRepository services) =>
            Envelope.Success(Entries(services, "gs:" + leaderboardId, count ?? 10)));
    }

    /// <summary>{"accessToken", "displayName"?, "externalIds"?} → {"playerId", "displayName"}; the id is derived from the token.</summary>
    private static IResult SocialConnect(JsonBody body, ServiceRepository services)
    {
        var obj = body.Object;
        if (obj.Text("accessToken") is not { Length: > 0 } token)
        {
            return Envelope.Fail("Missing accessToken");
        }
        // The id is "sn-" plus the first 16 hex digits of the token's SHA-256, 19 characters in
        // all. The same token therefore gives the same player again, and changing this derivation
        // would give returning players new ids.
        var playerId = "sn-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)))[..16];
        var name = obj.Text("displayName") ?? "Player";
        // The external ids still belong to the request body, so they are cloned before they are
        // handed over; a missing member becomes an empty object.
        services.PutPlayer(playerId, name, obj.Object("externalIds")?.DeepClone().AsObject() ?? []);
        return Envelope.Success(new JsonObject { ["playerId"] = playerId, ["displayName"] = name });
    }

    /// <summary>{"leaderboardShortCode", "entryCount"} → {"entries": [{"rank", "userName", "score", "externalIds"}]}.</summary>
    private static IResult LeaderboardData(JsonBody body, ServiceRepository services)
    {
        var obj = body.Object;
        if (obj.Text("leaderboardShortCode") is not { Length: > 0 } board)
        {
            return Envelope.Fail("Missing leaderboardShortCode");
        }
        // Clamped before the cast to int, so a huge value cannot overflow: 5000000000 gives 100, 0
        // gives 1 and a missing count gives 10.
        var count = (int)Math.Clamp(obj.Integer("entryCount") ?? 10, 1, MaxEntries);
        return Envelope.Success(new JsonObject { ["entries"] = Entries(services, "gb:" + board, count) });
    }

    /// <summary>{"eventKey", "attributes", "playerId", "playerName", "externalIds"?}; "postScore" with a "score" updates the high-score board.</summary>
    private static IResult LogEvent(JsonBody body, ServiceRepository services)
    {
        var obj = body.Object;
        if (obj.Text("eventKey") is not { Length: > 0 } eventKey)
        {
            return Envelope.Fail("Missing eventKey");
        }
        var attributes = obj.Object("attributes")?.DeepClone().AsObject() ?? [];
        var playerId = obj.Text("playerId");
        // The checks come before both writes, so a refused "postScore" changes no board and is not
        // logged either. Other event keys skip this block and need no player id.
        if (eventKey == ScoreEvent)
        {
            if (attributes.Integer("score") is not { } score || playerId is not { Length: > 0 })
            {
                return Envelope.Fail("postScore needs a playerId and an integer score");
            }
            // Scores from events go to this one board, whatever else the attributes hold. Without
            // a player name the id is shown instead.
            services.PostScore("gb:" + HighScoreBoard, playerId, obj.Text("playerName") ?? playerId,
                obj.Object("externalIds")?.DeepClone().AsObject() ?? [], score);
        }
        services.AddEvent(eventKey, playerId, attributes);
        return Envelope.Success(new JsonObject { ["eventKey"] = eventKey });
    }

    /// <summary>{"leaderboardId", "score", "playerId", "playerName"}.</summary>
    private static IResult ReportScore(JsonBody body, ServiceRepository services)
    {
        var obj = body.Object;
        if (obj.Text("leaderboardId") is not { Length: > 0 } board || obj.Integer("score") is not { } score
            || obj.Text("playerId") is not { Length: > 0 } playerId)
        {
            return Envelope.Fail("Missing leaderboardId, score or playerId");
        }
        // The "gs:" prefix must match the one the leaderboard route reads with, or reported scores
        // would not show up there.
        services.PostScore("gs:" + board, playerId, obj.Text("playerName") ?? playerId, [], score);
        return Envelope.Success(null);
    }

    private static JsonArray Entries(ServiceRepository services, string board, int count)
    {
        var entries = new JsonArray();
        var rank = 0;
        // The leaderboard route passes its count unchecked, so the range is enforced here: 500
        // gives 100 and -3 gives 1.
        foreach (var entry in services.Top(board, Math.Clamp(count, 1, MaxEntries)))
        {
            // Rank is the position in the repository's order, starting at 1, so equal scores still
            // get different ranks.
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
