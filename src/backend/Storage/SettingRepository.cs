/*
 * Keeps one row per user, game and setting name, with the value as JSON text, so the string "1"
 * and the number 1 stay distinct. Upsert writes a row and reads it back through List.
 */
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Storage;

/// <summary>Per-user, per-game settings; values keep their JSON type.</summary>
public sealed class SettingRepository(Sqlite db)
{
    public JsonObject Upsert(string userId, string gameId, string name, JsonNode? value)
    {
        using var connection = db.Open();
        // A null value is stored as the text null, which List parses back to null.
        var text = value?.ToJsonString() ?? "null";
        // On a conflict only the value changes: the new id is dropped, and the row keeps its old
        // id and its place in the list. Reading it back returns that kept id.
        Sqlite.Execute(connection, """
            INSERT INTO user_settings (id, user_id, game_id, name, value) VALUES ($id, $u, $g, $n, $v)
            ON CONFLICT (user_id, game_id, name) DO UPDATE SET value = excluded.value
            """, ("$id", Sqlite.NewId()), ("$u", userId), ("$g", gameId), ("$n", name), ("$v", text));
        return List(userId, gameId).First(row => row.Text("name") == name);
    }

    public List<JsonObject> List(string userId, string? gameId)
    {
        using var connection = db.Open();
        // A null $g switches the game filter off.
        return Sqlite.Query(connection, """
            SELECT id, game_id, name, value FROM user_settings
            WHERE user_id = $u AND ($g IS NULL OR game_id = $g) ORDER BY rowid
            """,
            r => Rows.Setting(r.GetString(0), userId, r.GetString(1), r.GetString(2), JsonNode.Parse(r.GetString(3))),
            ("$u", userId), ("$g", gameId));
    }
}
