/*
 * Lists a user's experiment groups and stores a group chosen on the device. Both handlers resolve
 * the user through TryCaller, so a caller reaches only its own assignments, and both shape their
 * answer with Record. Override also reports the changed row in a DbDiff.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Experiment groups: a user's groups, and a group chosen on the device.</summary>
public static class ExperimentRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapGet("/exp/user/{id}", (HttpRequest r, string id) => Groups(r, s, id));
        app.MapPost("/exp/user", (HttpRequest r) => Override(r, s));
    }

    private static IResult Groups(HttpRequest request, BackendServices s, string id)
    {
        // The id may be "me" or the caller's own id. Use the resolved userId from here on, since
        // "me" is not a stored id.
        if (!s.TryCaller(request, id, out var userId, out var failure))
        {
            return failure;
        }
        var list = new JsonArray();
        foreach (var a in s.Experiments.AssignAll(userId))
        {
            list.Add(Record(a));
        }
        return Envelope.Success(list);
    }

    private static async Task<IResult> Override(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        // The body has to be read first because it names the user. Without a "userId" the call
        // applies to the authenticated caller.
        if (!s.TryCaller(request, obj.Text("userId"), out var userId, out var failure))
        {
            return failure;
        }
        if (obj.Text("expId") is not { } expId || obj.Text("egId") is not { } egId)
        {
            return Envelope.Fail("Missing expId or egId");
        }
        var assignment = s.Experiments.Override(userId, expId, egId);
        if (assignment is null)
        {
            return Envelope.Fail("Unknown experiment group");
        }
        return Envelope.Success(Record(assignment), new DbDiff().Add(Rows.UserExpGroup(assignment)));
    }

    /// <summary>
    /// EgData is cloned because a JsonNode that already has a parent cannot be added to a second
    /// tree. A null EgData stays null in the answer.
    /// </summary>
    private static JsonObject Record(ExpAssignment a) => new()
    {
        ["expId"] = a.ExpId,
        ["expName"] = a.ExpName,
        ["egId"] = a.EgId,
        ["egName"] = a.EgName,
        ["egData"] = a.EgData?.DeepClone(),
    };
}
