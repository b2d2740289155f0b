using System.Text.Json.Nodes;
using Backend.Content;
using Backend.Http;
using Backend.Security;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>
/// Events and log reports: both are kept. Events are answered from the response table, after the point
/// events have taken effect. An event whose "requestId" the same user sent before is a repeat (a client
/// resends what it cannot prove was delivered) and is answered with no events and no effect.
/// </summary>
public static class ReportRoutes
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // The event speaks for its "user"; only that user may send it.
        // Both are kept, so they are held to the smaller report limit.
        app.MapGroup("/ke/api").MapPost("/event", Event).ReadsJsonBody(o => o.MaxReportBytes).RequireCaller(NamedUser.InBody("user"));
        app.MapGroup("/system").MapPost("/log", Log).ReadsJsonBody(o => o.MaxReportBytes);
    }

    private static async Task<IResult> Event(HttpRequest request, JsonBody body, Caller caller, ReportRepository reports,
        PointRepository points, CatalogRepository catalog, ServedContent content)
    {
        var evt = body.Object;
        var requestId = evt.Text("requestId");
        if (!await reports.AddEventAsync(caller.Id, requestId, evt.Text("kind"), evt))
        {
            return Envelope.Success(new JsonObject { ["events"] = new JsonArray() });
        }
        try
        {
            return Answer(request, caller.Id, evt, points, catalog, content);
        }
        catch when (!string.IsNullOrEmpty(requestId))
        {
            // Not taken after all: the client's next try must count.
            reports.ReleaseRequest(caller.Id, requestId);
            throw;
        }
    }

    private static IResult Answer(HttpRequest request, string userId, JsonObject evt, PointRepository points,
        CatalogRepository catalog, ServedContent content)
    {
        var kind = evt.Text("kind");
        if (string.IsNullOrEmpty(kind))
        {
            return Envelope.Fail("Event without kind");
        }
        var events = new JsonArray();
        var diff = new DbDiff();
        if (PointEvents.Handles(kind))
        {
            if ((evt.Text("game") ?? ClientIds.Of(request, evt)) is not { } gameId)
            {
                return Envelope.Fail("Event without game");
            }
            (events, diff) = PointEvents.Apply(points, catalog, userId, gameId, evt);
        }
        foreach (var answer in content.EventResponses.For(kind))
        {
            events.Add(answer?.DeepClone());
        }
        return Envelope.Success(new JsonObject { ["events"] = events }, diff);
    }

    /// <summary>Reports are kept whoever sends them; a valid login only adds the user to the record.</summary>
    private static async Task<IResult> Log(HttpRequest request, JsonBody body, Authenticator auth, ReportRepository reports)
    {
        var report = body.Object;
        var message = report["message"] switch
        {
            JsonValue v when v.TryGetValue(out string? text) => text,
            null => null,
            var other => other.ToJsonString(),
        };
        await reports.AddLogAsync(auth.Authenticate(request).UserId, message, report);
        return Envelope.Success(null);
    }
}
