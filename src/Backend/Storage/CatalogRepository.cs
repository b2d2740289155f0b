/*
 * Reads and writes the causes, games and news items. Causes and games have the same columns, so
 * their public methods only choose a table name and share Entries and Put. Each instance method
 * opens a connection for its one statement, while the static Entries runs on a connection the
 * caller supplies. Images, origins and descriptions are kept as JSON text and parsed again on
 * reading.
 */
using System.Data.Common;
using System.Text.Json.Nodes;

namespace Backend.Storage;

/// <summary>A cause or a game: the shared shape of the two catalogues.</summary>
public sealed record CatalogEntry(string Id, string Name, string? ImageId, string? ImageFileName, JsonNode? Description);

/// <summary>Causes, games and news items: content every user may read.</summary>
public sealed class CatalogRepository(Database db)
{
    public List<CatalogEntry> Causes() => Entries("causes", null);

    /// <summary>
    /// The id is the conflict key of the upsert, so at most one entry matches; none gives null.
    /// </summary>
    public CatalogEntry? Cause(string id) => Entries("causes", id).FirstOrDefault();

    public List<CatalogEntry> Games() => Entries("games", null);

    public CatalogEntry? Game(string id) => Entries("games", id).FirstOrDefault();

    public void PutCause(string id, string name, string? imageId, JsonNode? description) => Put("causes", id, name, imageId, description);

    public void PutGame(string id, string name, string? imageId, JsonNode? description) => Put("games", id, name, imageId, description);

    /// <summary>
    /// Inserts the item or replaces the one with the same id. "itemId" is required and its absence
    /// throws; a missing title becomes "", other missing fields become null and overwrite what was
    /// stored before.
    /// </summary>
    public void PutNewsItem(JsonObject item)
    {
        using var connection = db.Open();
        Database.Execute(connection, """
            INSERT INTO feed_items (id, title, subheader, time_posted, time_expires, image, origin)
            VALUES (@id, @t, @s, @p, @e, @i, @o)
            ON CONFLICT (id) DO UPDATE SET title = excluded.title, subheader = excluded.subheader,
                time_posted = excluded.time_posted, time_expires = excluded.time_expires, image = excluded.image,
                origin = excluded.origin
            """, ("@id", item["itemId"]!.GetValue<string>()), ("@t", item["title"]?.GetValue<string>() ?? ""),
            ("@s", item["subheader"]?.GetValue<string>()), ("@p", item["timePosted"]?.GetValue<string>()),
            ("@e", item["timeExpires"]?.GetValue<string>()), ("@i", item["image"]?.ToJsonString()),
            ("@o", item["origin"]?.ToJsonString()));
    }

    /// <summary>
    /// A null id lists all items, newest first with ties ordered by id; otherwise only the matching
    /// item, or an empty list. The expiry time is returned but not used as a filter.
    /// </summary>
    public List<JsonObject> NewsItems(string? id)
    {
        using var connection = db.Open();
        return Database.Query(connection, """
            SELECT id, title, subheader, time_posted, time_expires, image, origin FROM feed_items
            WHERE CAST(@id AS TEXT) IS NULL OR id = @id ORDER BY time_posted DESC, id
            """, r => new JsonObject
        {
            ["itemId"] = r.GetString(0),
            ["title"] = r.GetString(1),
            ["subheader"] = Database.NullableText(r, 2),
            ["timePosted"] = Database.NullableText(r, 3),
            ["timeExpires"] = Database.NullableText(r, 4),
            ["image"] = ParseOrNull(Database.NullableText(r, 5)),
            ["origin"] = ParseOrNull(Database.NullableText(r, 6)),
        }, ("@id", id));
    }

    public static List<CatalogEntry> Entries(DbConnection connection, string table, string? id) =>
        Database.Query(connection, $"""
            SELECT c.id, c.name, c.image_id, u.file_name, c.description FROM {table} c
            LEFT JOIN uploads u ON u.id = c.image_id WHERE CAST(@id AS TEXT) IS NULL OR c.id = @id ORDER BY c.rowid
            """, r => new CatalogEntry(r.GetString(0), r.GetString(1), Database.NullableText(r, 2),
                Database.NullableText(r, 3), ParseOrNull(Database.NullableText(r, 4))), ("@id", id));

    private List<CatalogEntry> Entries(string table, string? id)
    {
        using var connection = db.Open();
        return Entries(connection, table, id);
    }

    /// <summary>
    /// An existing entry is updated in place, not deleted and inserted again, so it keeps its rowid
    /// and with it its position in the lists. A null image or description clears the stored one.
    /// </summary>
    private void Put(string table, string id, string name, string? imageId, JsonNode? description)
    {
        using var connection = db.Open();
        Database.Execute(connection, $"""
            INSERT INTO {table} (id, name, image_id, description) VALUES (@id, @n, @i, @d)
            ON CONFLICT (id) DO UPDATE SET name = excluded.name, image_id = excluded.image_id, description = excluded.description
            """,
            ("@id", id), ("@n", name), ("@i", imageId), ("@d", description?.ToJsonString()));
    }

    /// <summary>
    /// A database null becomes a null node; text that is not valid JSON throws and fails the whole
    /// read.
    /// </summary>
    private static JsonNode? ParseOrNull(string? json) => json is null ? null : JsonNode.Parse(json);
}
