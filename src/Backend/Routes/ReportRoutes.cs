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
        CatalogRepository catalog, ServedContent content)
    {
        var evt = body.Object;
        var kind = evt.Text("kind");
        var gameId = evt.Text("game") ?? ClientIds.Of(request, evt);
        var failure = string.IsNullOrEmpty(kind) ? "Event without kind"
            : PointEvents.Handles(kind) && gameId is null ? "Event without game"
            : null;
        // The points move in the transaction that keeps the event, so an event is taken with its effect or not at all.
        var (added, effect) = await reports.AddEventAsync(caller.Id, evt.Text("requestId"), kind, evt,
            connection => failure is null && PointEvents.Handles(kind!)
                ? PointEvents.Apply(connection, catalog, caller.Id, gameId!, evt)
                : ([], new DbDiff()));
        if (!added)
        {
            return Envelope.Success(new JsonObject { ["events"] = new JsonArray() });
        }
        if (failure is not null)
        {
            return Envelope.Fail(failure);
        }
        var events = effect.Events;
        foreach (var answer in content.EventResponses.For(kind!))
        {
            events.Add(answer?.DeepClone());
        }
        return Envelope.Success(new JsonObject { ["events"] = events }, effect.Diff);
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
