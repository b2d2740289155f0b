/*
 * Turns stored records into JSON rows without touching the database. The "_key" is the record's
 * own id and "_type" names its kind, while references to other rows travel as plain id members
 * such as "userId" or "causeId". Each call builds a new object, and JSON held by a catalog entry
 * or an assignment is cloned, because a JsonNode can have only one parent.
 */
using System.Text.Json.Nodes;

namespace Backend.Storage;

/// <summary>
/// Rows of the client's local object store: every row has "_key" and "_type", the other members are the
/// record's own. Answers and "dbdiff" operations use the same shapes, so the client's copy stays equal.
/// </summary>
public static class Rows
{
    public static JsonObject User(StoredUser user) => new()
    {
        ["_key"] = user.Id,
        ["_type"] = "User",
        ["userId"] = user.Id,
        ["userName"] = user.UserName,
        ["kp"] = user.Kp,
    };

    /// <summary>
    /// The value is attached without cloning, so it must not already belong to another JSON tree,
    /// or adding it throws.
    /// </summary>
    public static JsonObject Setting(string id, string userId, string gameId, string name, JsonNode? value) => new()
    {
        ["_key"] = id,
        ["_type"] = "UserSetting",
        ["userId"] = userId,
        ["gameId"] = gameId,
        ["name"] = name,
        ["value"] = value,
    };

    public static JsonObject GameKp(string id, string userId, string gameId, long kp) => new()
    {
        ["_key"] = id,
        ["_type"] = "UserKp",
        ["userId"] = userId,
        ["gameId"] = gameId,
        ["kp"] = kp,
    };

    public static JsonObject Support(Support support) => new()
    {
        ["_key"] = support.Id,
        ["_type"] = "UserSupport",
        ["userId"] = support.UserId,
        ["causeId"] = support.CauseId,
        ["gameId"] = support.GameId,
        ["kp"] = support.Kp,
    };

    /// <summary>
    /// One assignment spreads over three rows: this one links the user to an experiment and a group
    /// by id, and Experiment and ExpGroup carry their names and the group's data.
    /// </summary>
    public static JsonObject UserExpGroup(ExpAssignment a) => new()
    {
        ["_key"] = a.Id,
        ["_type"] = "UserExpGroup",
        ["userId"] = a.UserId,
        ["expId"] = a.ExpId,
        ["egId"] = a.EgId,
    };

    /// <summary>
    /// Keyed by the experiment, not the assignment, so assignments of several users to one
    /// experiment share the same key.
    /// </summary>
    public static JsonObject Experiment(ExpAssignment a) => new()
    {
        ["_key"] = a.ExpId,
        ["_type"] = "Experiment",
        ["expId"] = a.ExpId,
        ["expName"] = a.ExpName,
    };

    public static JsonObject ExpGroup(ExpAssignment a) => new()
    {
        ["_key"] = a.EgId,
        ["_type"] = "ExpGroup",
        ["egId"] = a.EgId,
        ["expId"] = a.ExpId,
        ["egName"] = a.EgName,
        ["egData"] = a.EgData?.DeepClone(),
    };

    /// <summary>A cause or game row: "image" names the upload row, "imageUrl" is ready to display.</summary>
    public static JsonObject Catalog(string type, CatalogEntry entry, string baseUrl)
    {
        // Only the exact text "Cause" selects "causeId"; any other type gets "gameId", and the
        // type is written to "_type" unchecked.
        var idName = type == "Cause" ? "causeId" : "gameId";
        return new JsonObject
        {
            ["_key"] = entry.Id,
            ["_type"] = type,
            [idName] = entry.Id,
            ["name"] = entry.Name,
            ["image"] = entry.ImageId,
            ["imageUrl"] = ImageUrl(entry, baseUrl),
            ["description"] = entry.Description?.DeepClone(),
        };
    }

    public static JsonObject Upload(string id, string fileName) => new()
    {
        ["_key"] = id,
        ["_type"] = "Upload",
        ["fileName"] = fileName,
    };

    /// <summary>
    /// A file named a.png gives baseUrl followed by "/assets/a.png", so baseUrl should come without
    /// a trailing slash. An entry with no file name gives null.
    /// </summary>
    public static string? ImageUrl(CatalogEntry entry, string baseUrl) =>
        entry.ImageFileName is null ? null : baseUrl + "/assets/" + entry.ImageFileName;
}
