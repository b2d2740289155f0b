using System.Text.Json.Nodes;
using Backend.Content;
using Backend.Http;

namespace Backend.Routes;

/// <summary>
/// Events and log reports: both are kept. Events are answered from the response table, after the point
/// events have taken effect. An event whose "requestId" the same user sent before is a repeat (a client
/// resends what it cannot prove was delivered) and is answered with no events and no effect.
/// </summary>
public static class ReportRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapPost("/ke/api/event", (HttpRequest r) => Event(r, s));
        app.MapPost("/system/log", (HttpRequest r) => Log(r, s));
    }

    private static async Task<IResult> Event(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } evt)
        {
            return Envelope.Fail(body.Reason!);
        }
        // The event speaks for its "user"; only that user may send it.
        if (!s.TryCaller(request, evt.Text("user"), out var userId, out var failure))
        {
            return failure;
        }
        var requestId = evt.Text("requestId");
        if (!string.IsNullOrEmpty(requestId) && !s.Reports.ClaimRequest(userId, requestId))
        {
            return Envelope.Success(new JsonObject { ["events"] = new JsonArray() });
        }
        try
        {
            return Handle(s, request, userId, evt);
        }
        catch when (!string.IsNullOrEmpty(requestId))
        {
            // Not taken after all: the client's next try must count.
            s.Reports.ReleaseRequest(userId, requestId);
            throw;
        }
    }

    private static IResult Handle(BackendServices s, HttpRequest request, string userId, JsonObject evt)
    {
        var kind = evt.Text("kind");
        s.Reports.AddEvent(userId, kind, evt);
        if (string.IsNullOrEmpty(kind))
        {
            return Envelope.Fail("Event without kind");
        }
        var events = new JsonArray();
        var diff = new DbDiff();
        if (PointEvents.Handles(kind))
        {
            if ((evt.Text("game") ?? BackendServices.ClientId(request, evt)) is not { } gameId)
            {
                return Envelope.Fail("Event without game");
            }
            (events, diff) = PointEvents.Apply(s, userId, gameId, evt);
        }
        foreach (var answer in s.Content.EventResponses.For(kind))
        {
            events.Add(answer?.DeepClone());
        }
        return Envelope.Success(new JsonObject { ["events"] = events }, diff);
    }

    /// <summary>Reports are kept whoever sends them; a valid login only adds the user to the record.</summary>
    private static async Task<IResult> Log(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } report)
        {
            return Envelope.Fail(body.Reason!);
        }
        var auth = s.Auth.Authenticate(request);
        var message = report["message"] switch
        {
            JsonValue v when v.TryGetValue(out string? text) => text,
            null => null,
            var other => other.ToJsonString(),
        };
        s.Reports.AddLog(auth.UserId, message, report);
        return Envelope.Success(null);
    }
}
