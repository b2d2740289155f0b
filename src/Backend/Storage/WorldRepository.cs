/*
 * Collects everything the client needs to know about one user into a single JSON array. RowsOf
 * settles the experiment assignments first, then does its remaining reads on one connection, using
 * the static readers of the other repositories. AddCatalog appends causes and games and notes the
 * images they use, which become the upload rows at the end.
 */
using System.Text.Json.Nodes;

namespace Backend.Storage;

/// <summary>The whole of a user's world as rows for the client's local store, the user's own row first.</summary>
public sealed class WorldRepository(Database db, ExperimentRepository experiments)
{
    public JsonArray? RowsOf(string userId, string baseUrl)
    {
        var assignments = experiments.AssignAll(userId);
        using var connection = db.Open();
        var user = UserRepository.Find(connection, userId);
        if (user is null)
        {
            // Null means the user does not exist; an existing user gets at least their own row.
            return null;
        }
        var rows = new JsonArray { Rows.User(user) };
        // The value column holds JSON text, parsed here so that a stored 5 goes out as a number
        // and not as a quoted string.
        foreach (var row in Database.Query(connection,
                     "SELECT id, game_id, name, value FROM user_settings WHERE user_id = @u ORDER BY rowid",
                     r => Rows.Setting(r.GetString(0), userId, r.GetString(1), r.GetString(2), JsonNode.Parse(r.GetString(3))),
                     ("@u", userId)))
        {
            rows.Add(row);
        }
        foreach (var row in PointRepository.GameKps(connection, userId))
        {
            rows.Add(row);
        }
        foreach (var support in PointRepository.Supports(connection, userId, null))
        {
            rows.Add(Rows.Support(support));
        }
        foreach (var a in assignments)
        {
            rows.Add(Rows.Experiment(a));
            rows.Add(Rows.ExpGroup(a));
            rows.Add(Rows.UserExpGroup(a));
        }
        // Keyed by image id, so an image shared by several entries gives one upload row.
        var uploads = new Dictionary<string, string>();
        AddCatalog(rows, "Cause", CatalogRepository.Entries(connection, "causes", null), baseUrl, uploads);
        AddCatalog(rows, "Game", CatalogRepository.Entries(connection, "games", null), baseUrl, uploads);
        foreach (var (id, fileName) in uploads)
        {
            rows.Add(Rows.Upload(id, fileName));
        }
        return rows;
    }

    private static void AddCatalog(JsonArray rows, string type, List<CatalogEntry> entries, string baseUrl,
        Dictionary<string, string> uploads)
    {
        foreach (var entry in entries)
        {
            rows.Add(Rows.Catalog(type, entry, baseUrl));
            // An entry lacking the image id or its file name is still listed, but adds no upload.
            if (entry.ImageId is not null && entry.ImageFileName is not null)
            {
                uploads[entry.ImageId] = entry.ImageFileName;
            }
        }
    }
}
