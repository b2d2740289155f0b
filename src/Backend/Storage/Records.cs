/*
 * Builds the JSON objects for a user, a catalog entry and a support. User queries the database
 * itself over the caller's connection, while Catalog and Support only reshape the values handed to
 * them. Support nests Catalog's output, and Catalog takes its picture address from Rows.ImageUrl.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Storage;

/// <summary>The records that REST answers carry as "data" (user, cause, game, support).</summary>
public static class Records
{
    /// <summary>
    /// Games come from the user's per-game kp rows and causes from their supports. One cause can be
    /// supported through several games, so Distinct keeps its id from repeating. The friends list
    /// is always empty.
    /// </summary>
    public static JsonObject User(DbConnection connection, StoredUser user) => new()
    {
        ["userId"] = user.Id,
        ["userName"] = user.UserName,
        ["kp"] = user.Kp,
        ["games"] = new JsonArray(PointRepository.GameKps(connection, user.Id)
            .Select(row => (JsonNode?)JsonValue.Create(row.Text("gameId"))).ToArray()),
        ["friends"] = new JsonArray(),
        ["causes"] = new JsonArray(PointRepository.Supports(connection, user.Id, null)
            .Select(s => s.CauseId).Distinct().Select(id => (JsonNode?)JsonValue.Create(id)).ToArray()),
        ["credentials"] = UserRepository.Credentials(connection, user.Id),
    };

    /// <summary>A cause or game record; its "image" is the address to fetch the picture from.</summary>
    public static JsonObject Catalog(string idName, CatalogEntry entry, string baseUrl) => new()
    {
        [idName] = entry.Id,
        ["image"] = Rows.ImageUrl(entry, baseUrl),
        ["name"] = entry.Name,
        ["description"] = entry.Description?.DeepClone(),
    };

    /// <summary>
    /// A null cause or game gives a null member beside its id, so the key is present either way.
    /// </summary>
    public static JsonObject Support(Support support, CatalogEntry? cause, CatalogEntry? game, string baseUrl) => new()
    {
        ["userId"] = support.UserId,
        ["causeId"] = support.CauseId,
        ["gameId"] = support.GameId,
        ["cause"] = cause is null ? null : Catalog("causeId", cause, baseUrl),
        ["game"] = game is null ? null : Catalog("gameId", game, baseUrl),
        ["kp"] = support.Kp,
    };
}
