/*
 * Lists and stores a user's settings per game. Both POST routes share Post, which first checks the
 * whole request into a list of entries and only then writes them through s.Settings. The stored
 * rows go back twice, as the result and as a diff.
 */
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Routes;

/// <summary>A user's settings per game.</summary>
public static class SettingRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        // The literal "me" segment wins over {id} in routing, and null then stands for no named
        // user. GET has no such route, so there "me" reaches TryCaller as an id.
        app.MapPost("/user/user/me/settings", (HttpRequest r) => Post(r, s, null));
        app.MapPost("/user/user/{id}/settings", (HttpRequest r, string id) => Post(r, s, id));
        app.MapGet("/user/user/{id}/settings", (HttpRequest r, string id, string? gameId) => Get(r, s, id, gameId));
    }

    private static IResult Get(HttpRequest request, BackendServices s, string id, string? gameId)
    {
        if (!s.TryCaller(request, id, out var userId, out var failure))
        {
            return failure;
        }
        // A null gameId lists the settings of all games.
        return Envelope.Success(new JsonArray(s.Settings.List(userId, gameId).Select(row => (JsonNode?)row).ToArray()));
    }

    private static async Task<IResult> Post(HttpRequest request, BackendServices s, string? id)
    {
        if (!s.TryCaller(request, id, out var userId, out var failure))
        {
            return failure;
        }
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        if (obj.Array("settings") is not { } settings)
        {
            return Envelope.Fail("Missing settings");
        }
        // Used for each setting that names no game itself; a setting's own gameId takes
        // precedence.
        var fallbackGame = BackendServices.ClientId(request, obj);
        var entries = new List<(string GameId, string Name, JsonNode? Value)>();
        // Nothing is written in this loop, so one bad item rejects the whole request: if the third
        // of three settings has no name, the first two are not stored either.
        foreach (var item in settings)
        {
            if (item is not JsonObject setting || setting.Text("name") is not { Length: > 0 } name)
            {
                return Envelope.Fail("Setting without name");
            }
            if ((setting.Text("gameId") ?? fallbackGame) is not { } gameId)
            {
                return Envelope.Fail("Setting without gameId");
            }
            // The clone detaches the value from the request body, because a JsonNode can have only
            // one parent. A missing value and an explicit null both become null here.
            entries.Add((gameId, name, setting["value"]?.DeepClone()));
        }
        var diff = new DbDiff();
        var rows = new JsonArray();
        // Entries are written in request order. If one name occurs twice for a game, with 1 and
        // then 2, the store ends with 2 and the answer holds a row for each write.
        foreach (var (gameId, name, value) in entries)
        {
            var row = s.Settings.Upsert(userId, gameId, name, value);
            diff.Add(row);
            rows.Add(row);
        }
        return Envelope.Success(rows, diff);
    }
}
