/*
 * Lists the caller's experiment groups and lets a caller pick a group for one experiment. Both
 * handlers work on the id of the resolved Caller, not on an id they read themselves, and render
 * assignments through Record so the two answers have the same shape.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Experiment groups: a user's groups, and a group chosen on the device.</summary>
public static class ExperimentRoutes
{
    /// <summary>
    /// The POST adds ReadsJsonBody before RequireCaller because filters run in the order they are
    /// added, and InBody needs the parsed body to find "userId".
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/exp/user");
        group.MapGet("/{id}", Groups).RequireCaller();
        // The body names the user the choice is for.
        group.MapPost("", Override).ReadsJsonBody().RequireCaller(NamedUser.InBody("userId"));
    }

    private static IResult Groups(Caller caller, ExperimentRepository experiments)
    {
        var list = new JsonArray();
        foreach (var a in experiments.AssignAll(caller.Id))
        {
            list.Add(Record(a));
        }
        return Envelope.Success(list);
    }

    private static IResult Override(JsonBody body, Caller caller, ExperimentRepository experiments)
    {
        var obj = body.Object;
        if (obj.Text("expId") is not { } expId || obj.Text("egId") is not { } egId)
        {
            return Envelope.Fail("Missing expId or egId");
        }
        var assignment = experiments.Override(caller.Id, expId, egId);
        if (assignment is null)
        {
            return Envelope.Fail("Unknown experiment group");
        }
        return Envelope.Success(Record(assignment), new DbDiff().Add(Rows.UserExpGroup(assignment)));
    }

    /// <summary>
    /// The group data is cloned because a node that already has a parent cannot be added to a
    /// second one; null data stays null.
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
