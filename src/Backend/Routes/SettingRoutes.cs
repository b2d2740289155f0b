/*
 * Lists and stores the settings of the calling user, keyed by game and name. A POST is checked
 * entry by entry into a list and only then handed to the repository in a single call, so one bad
 * entry means nothing is written. Both handlers work on the caller's id and do not read the "{id}"
 * of the route.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>A user's settings per game.</summary>
public static class SettingRoutes
{
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/user/user").RequireCaller();
        group.MapPost("/me/settings", Post).ReadsJsonBody();
        group.MapPost("/{id}/settings", Post).ReadsJsonBody();
        group.MapGet("/{id}/settings", (Caller caller, string? gameId, SettingRepository settings) =>
            Envelope.Success(new JsonArray(settings.List(caller.Id, gameId).Select(row => (JsonNode?)row).ToArray())));
    }

    /// <summary>
    /// UserRoutes gives the same answer when a new user brings too many settings.
    /// </summary>
    public const string TooMany = "Too many settings";

    private static IResult Post(HttpRequest request, Caller caller, JsonBody body, SettingRepository store, BackendOptions options)
    {
        var obj = body.Object;
        if (obj.Array("settings") is not { } settings)
        {
            return Envelope.Fail("Missing settings");
        }
        if (settings.Count > options.MaxSettingsPerRequest)
        {
            return Envelope.Fail(TooMany);
        }
        var fallbackGame = ClientIds.Of(request, obj);
        var entries = new List<SettingEntry>();
        foreach (var item in settings)
        {
            if (item is not JsonObject setting || setting.Text("name") is not { Length: > 0 } name)
            {
                return Envelope.Fail("Setting without name");
            }
            // A setting's own "gameId" wins over the one found for the request as a whole; the
            // entry is refused only when both are null.
            if ((setting.Text("gameId") ?? fallbackGame) is not { } gameId)
            {
                return Envelope.Fail("Setting without gameId");
            }
            // A JsonNode can have only one parent, so the value is cloned free of the request
            // body; a missing value stays null.
            entries.Add(new SettingEntry(gameId, name, setting["value"]?.DeepClone()));
        }
        var diff = new DbDiff();
        var rows = new JsonArray();
        foreach (var row in store.UpsertAll(caller.Id, entries, request.HttpContext.RequestAborted))
        {
            diff.Add(row);
            rows.Add(row);
        }
        return Envelope.Success(rows, diff);
    }
}
