using System.Data.Common;
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>
/// The events through which rules move Zint points on the backend: "zintPointsEarned" {"kp"} adds to the
/// sender's balance and to its game's tally, "zintPointsGiven" {"causeId", "kp"} moves points to a cause.
/// The answer's "dbdiff" carries the changed rows. A refusal is answered as an event, not as a failure,
/// so that a client retrying failed sends does not send a refused event again and again.
/// </summary>
public static class PointEvents
{
    public const string Earned = "zintPointsEarned";
    public const string Given = "zintPointsGiven";
    public const string Refused = "zintPointsRefused";
    public const string CauseSupported = "causeSupported";
    public const string CauseSupportFailed = "causeSupportFailed";

    public static bool Handles(string kind) => kind is Earned or Given;

    /// <summary>Applies the event within the connection's transaction; returns the events to answer with and the row changes.</summary>
    public static (JsonArray Events, DbDiff Diff) Apply(DbConnection connection, CatalogRepository catalog, string userId, string gameId, JsonObject evt)
    {
        var kp = evt.Integer("kp") is { } value and > 0 and <= int.MaxValue ? value : (long?)null;
        return evt.Text("kind") == Earned ? Earn(connection, userId, gameId, kp) : Give(connection, catalog, userId, gameId, evt.Text("causeId"), kp);
    }

    private static (JsonArray, DbDiff) Earn(DbConnection connection, string userId, string gameId, long? kp)
    {
        if (kp is null)
        {
            return ([new JsonObject { ["kind"] = Refused, ["reason"] = "kp must be a positive integer" }], new DbDiff());
        }
        return ([], PointRoutes.Diff(PointRepository.Earn(connection, userId, gameId, kp.Value)));
    }

    private static (JsonArray, DbDiff) Give(DbConnection connection, CatalogRepository catalog, string userId, string gameId, string? causeId, long? kp)
    {
        if (kp is null || string.IsNullOrEmpty(causeId))
        {
            return ([SupportFailed(causeId, "causeId and a positive integer kp are needed")], new DbDiff());
        }
        var (outcome, rows) = PointRepository.Give(connection, userId, causeId, gameId, kp.Value);
        if (outcome != GiveOutcome.Given)
        {
            return ([SupportFailed(causeId, PointRoutes.Refusal(outcome))], new DbDiff());
        }
        JsonArray events =
        [
            // The client's own counters follow: its supports are fetched anew, and its balance drops by the
            // points given, which a "kpEarned" of another game than its own takes from the total only.
            new JsonObject { ["kind"] = "supportOrg" },
            new JsonObject { ["kind"] = "kpEarned", ["kp"] = -kp.Value, ["gameId"] = causeId },
            new JsonObject
            {
                ["kind"] = CauseSupported,
                ["causeId"] = causeId,
                ["name"] = catalog.Cause(causeId)?.Name,
                ["kp"] = kp.Value,
            },
        ];
        return (events, PointRoutes.Diff(rows));
    }

    private static JsonObject SupportFailed(string? causeId, string reason) =>
        new() { ["kind"] = CauseSupportFailed, ["causeId"] = causeId, ["reason"] = reason };
}
