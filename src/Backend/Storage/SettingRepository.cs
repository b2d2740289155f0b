using System.Text.Json.Nodes;

namespace Backend.Storage;

public readonly record struct SettingEntry(string GameId, string Name, JsonNode? Value);

/// <summary>Per-user, per-game settings; values keep their JSON type.</summary>
public sealed class SettingRepository(Database db)
{
    public JsonObject Upsert(string userId, string gameId, string name, JsonNode? value) =>
        UpsertAll(userId, [new SettingEntry(gameId, name, value)], CancellationToken.None)[0];

    /// <summary>
    /// Writes the entries in order in one transaction and answers their rows; nothing is kept when the
    /// request is given up midway. The rows are made from what was written, never by re-reading the user's others.
    /// </summary>
    public List<JsonObject> UpsertAll(string userId, IReadOnlyList<SettingEntry> entries, CancellationToken cancel)
    {
        using var connection = db.Open();
        using var transaction = connection.BeginTransaction();
        var rows = new List<JsonObject>(entries.Count);
        foreach (var (gameId, name, value) in entries)
        {
            cancel.ThrowIfCancellationRequested();
            var id = (string)Database.Scalar(connection, """
                INSERT INTO user_settings (id, user_id, game_id, name, value) VALUES (@id, @u, @g, @n, @v)
                ON CONFLICT (user_id, game_id, name) DO UPDATE SET value = excluded.value RETURNING id
                """, ("@id", Database.NewId()), ("@u", userId), ("@g", gameId), ("@n", name), ("@v", value?.ToJsonString() ?? "null"))!;
            rows.Add(Rows.Setting(id, userId, gameId, name, value));
        }
        transaction.Commit();
        return rows;
    }

    public List<JsonObject> List(string userId, string? gameId)
    {
        using var connection = db.Open();
        return Database.Query(connection, """
            SELECT id, game_id, name, value FROM user_settings
            WHERE user_id = @u AND (CAST(@g AS TEXT) IS NULL OR game_id = @g) ORDER BY rowid
            """,
            r => Rows.Setting(r.GetString(0), userId, r.GetString(1), r.GetString(2), JsonNode.Parse(r.GetString(3))),
            ("@u", userId), ("@g", gameId));
    }
}
