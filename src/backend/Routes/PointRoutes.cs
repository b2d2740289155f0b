/*
 * Answers the point endpoints: the GET routes list a user's supports, and the POST route either
 * earns points or gives them to a cause. Each handler first resolves the caller with TryCaller,
 * and the userId it yields, not the id in the route, goes to storage. Give answers with the user
 * record and, through Diff, the rows that the change touched.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Zint points: earning them, giving them to causes, and the user's supports.</summary>
public static class PointRoutes
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapGet("/user/user/kps", (HttpRequest r, string? userId, string? gameId) => Supports(r, s, userId, gameId));
        app.MapGet("/user/user/{id}/support", (HttpRequest r, string id, string? gameId) => Supports(r, s, id, gameId));
        app.MapPost("/user/user/{id}/kps", (HttpRequest r, string id) => Give(r, s, id));
    }

    private static IResult Supports(HttpRequest request, BackendServices s, string? namedUserId, string? gameId)
    {
        if (!s.TryCaller(request, namedUserId, out var userId, out var failure))
        {
            return failure;
        }
        // Both catalogs are indexed by id once, so each support is joined by lookup. A support
        // whose cause or game is not in the catalog is still listed, with the default value passed
        // in its place.
        var causes = s.Catalog.Causes().ToDictionary(c => c.Id);
        var games = s.Catalog.Games().ToDictionary(g => g.Id);
        var list = new JsonArray();
        foreach (var support in s.Points.Supports(userId, gameId))
        {
            list.Add(Records.Support(support, causes.GetValueOrDefault(support.CauseId),
                games.GetValueOrDefault(support.GameId), s.BaseUrl));
        }
        return Envelope.Success(list);
    }

    /// <summary>{"kp": n} adds earned points (to "gameId" or the client's game); with "causeId" it gives them to that cause.</summary>
    private static async Task<IResult> Give(HttpRequest request, BackendServices s, string id)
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
        // Missing, zero and negative amounts stop here, before anything is stored. The upper bound
        // is inclusive: 2147483647 passes and 2147483648 fails.
        if (obj.Integer("kp") is not ({ } kp and > 0 and <= int.MaxValue))
        {
            return Envelope.Fail("kp must be a positive integer");
        }
        if ((obj.Text("gameId") ?? BackendServices.ClientId(request, obj)) is not { } gameId)
        {
            return Envelope.Fail("Missing gameId");
        }
        List<JsonObject> rows;
        if (obj.Text("causeId") is { } causeId)
        {
            // Any outcome but Given ends the request, so rows comes only from a gift that took
            // effect.
            var (outcome, changed) = s.Points.Give(userId, causeId, gameId, kp);
            if (outcome != GiveOutcome.Given)
            {
                return Envelope.Fail(Refusal(outcome));
            }
            rows = changed;
        }
        else
        {
            rows = s.Points.Earn(userId, gameId, kp);
        }
        // The user is read after the points have changed, so the record agrees with the rows in
        // the diff.
        using var connection = s.Db.Open();
        return Envelope.Success(Records.User(connection, UserRepository.Find(connection, userId)!), Diff(rows));
    }

    public const string NotEnoughPoints = "Not enough points";

    /// <summary>
    /// Every outcome except UnknownCause gets the points message, even Given, so check for Given
    /// before calling. A new GiveOutcome value needs its own case here to get its own text.
    /// </summary>
    public static string Refusal(GiveOutcome outcome) =>
        outcome == GiveOutcome.UnknownCause ? CatalogRoutes.CauseNotFound : NotEnoughPoints;

    /// <summary>The changed rows as operations; the user row is merged so members the client derives itself survive.</summary>
    public static DbDiff Diff(IEnumerable<JsonObject> rows)
    {
        var diff = new DbDiff();
        foreach (var row in rows)
        {
            // Both calls matter only for their effect on diff; the discard is there because a
            // conditional expression cannot stand alone as a statement.
            _ = row.Text("_type") == "User" ? diff.Set(row) : diff.Add(row);
        }
        return diff;
    }
}
