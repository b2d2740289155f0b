/*
 * Lists a user's supports and changes point balances for the resolved caller. One POST covers two
 * actions: with a "causeId" it gives points, without one it earns them. Either way PointRepository
 * returns the changed rows, which Diff turns into the operations sent beside the fresh user
 * record. PointEvents reuses Diff and Refusal, so changes to them also affect points moved by
 * events.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Zint points: earning them, giving them to causes, and the user's supports.</summary>
public static class PointRoutes
{
    /// <summary>
    /// The first route takes the user from the query, the others from the path. The POST can
    /// therefore check the caller before reading the body.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/user/user");
        group.MapGet("/kps", Supports).RequireCaller(NamedUser.InQuery("userId"));
        group.MapGet("/{id}/support", Supports).RequireCaller();
        group.MapPost("/{id}/kps", Give).RequireCaller().ReadsJsonBody();
    }

    private static IResult Supports(Caller caller, string? gameId, CatalogRepository catalog, PointRepository points,
        BaseAddress address)
    {
        // Indexed by id to avoid a search per support; ids must be unique, as a duplicate makes
        // ToDictionary throw. A support whose cause or game is not in the catalog gets null for
        // it.
        var causes = catalog.Causes().ToDictionary(c => c.Id);
        var games = catalog.Games().ToDictionary(g => g.Id);
        var list = new JsonArray();
        foreach (var support in points.Supports(caller.Id, gameId))
        {
            list.Add(Records.Support(support, causes.GetValueOrDefault(support.CauseId),
                games.GetValueOrDefault(support.GameId), address.Url));
        }
        return Envelope.Success(list);
    }

    /// <summary>{"kp": n} adds earned points (to "gameId" or the client's game); with "causeId" it gives them to that cause.</summary>
    private static IResult Give(HttpRequest request, Caller caller, JsonBody body, PointRepository points, Database db)
    {
        var obj = body.Object;
        // Accepts 1 to 2147483647; a missing value, 0 or anything larger is refused.
        if (obj.Integer("kp") is not ({ } kp and > 0 and <= int.MaxValue))
        {
            return Envelope.Fail("kp must be a positive integer");
        }
        if ((obj.Text("gameId") ?? ClientIds.Of(request, obj)) is not { } gameId)
        {
            return Envelope.Fail("Missing gameId");
        }
        List<JsonObject> rows;
        if (obj.Text("causeId") is { } causeId)
        {
            var (outcome, changed) = points.Give(caller.Id, causeId, gameId, kp);
            if (outcome != GiveOutcome.Given)
            {
                return Envelope.Fail(Refusal(outcome));
            }
            rows = changed;
        }
        else
        {
            rows = points.Earn(caller.Id, gameId, kp);
        }
        // Read after the points have moved, so the user record shows the new balance.
        using var connection = db.Open();
        return Envelope.Success(Records.User(connection, UserRepository.Find(connection, caller.Id)!), Diff(rows));
    }

    public const string NotEnoughPoints = "Not enough points";

    /// <summary>
    /// Call this only for a refused outcome: everything but UnknownCause, even Given, reads as too
    /// few points.
    /// </summary>
    public static string Refusal(GiveOutcome outcome) =>
        outcome == GiveOutcome.UnknownCause ? CatalogRoutes.CauseNotFound : NotEnoughPoints;

    /// <summary>The changed rows as operations; the user row is merged so members the client derives itself survive.</summary>
    public static DbDiff Diff(IEnumerable<JsonObject> rows)
    {
        var diff = new DbDiff();
        foreach (var row in rows)
        {
            // The discard only lets one expression choose between the two calls.
            _ = row.Text("_type") == "User" ? diff.Set(row) : diff.Add(row);
        }
        return diff;
    }
}
