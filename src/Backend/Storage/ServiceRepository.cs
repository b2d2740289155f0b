/*
 * Stores players, leaderboard scores and events in three independent tables, with external ids and
 * attributes kept as JSON text. Each method opens its own connection and runs one statement, so no
 * call depends on an earlier one and a score can be posted for a player never put. Top reads back
 * what PostScore keeps.
 */
using System.Text.Json.Nodes;

namespace Backend.Storage;

public sealed record ServiceScore(string PlayerId, string PlayerName, JsonObject ExternalIds, long Score);

/// <summary>Stand-in records of the outside game services: players, best scores per board, logged events.</summary>
public sealed class ServiceRepository(Database db)
{
    /// <summary>
    /// A repeated player id overwrites the name and external ids. Score rows hold their own copies,
    /// which change only with the next PostScore.
    /// </summary>
    public void PutPlayer(string playerId, string displayName, JsonObject externalIds)
    {
        using var connection = db.Open();
        Database.Execute(connection, """
            INSERT INTO service_players (player_id, display_name, external_ids) VALUES (@p, @n, @x)
            ON CONFLICT (player_id) DO UPDATE SET display_name = excluded.display_name, external_ids = excluded.external_ids
            """,
            ("@p", playerId), ("@n", displayName), ("@x", externalIds.ToJsonString()));
    }

    /// <summary>Keeps the better of the stored and the posted score.</summary>
    public void PostScore(string leaderboard, string playerId, string playerName, JsonObject externalIds, long score)
    {
        using var connection = db.Open();
        // Name and external ids always take the newest post, but score and time move only on a
        // strictly higher score. With 50 stored at time 10, posting 40 or 50 at time 20 leaves 50
        // and 10. Both CASE tests see the row as it was before the update, so their order does not
        // matter.
        Database.Execute(connection, """
            INSERT INTO service_scores (leaderboard, player_id, player_name, external_ids, score, posted)
            VALUES (@l, @p, @n, @x, @s, @now)
            ON CONFLICT (leaderboard, player_id) DO UPDATE SET player_name = excluded.player_name,
                external_ids = excluded.external_ids,
                posted = CASE WHEN excluded.score > service_scores.score THEN excluded.posted ELSE service_scores.posted END,
                score = CASE WHEN excluded.score > service_scores.score THEN excluded.score ELSE service_scores.score END
            """, ("@l", leaderboard), ("@p", playerId), ("@n", playerName), ("@x", externalIds.ToJsonString()),
            ("@s", score), ("@now", Database.Now()));
    }

    public List<ServiceScore> Top(string leaderboard, int count)
    {
        using var connection = db.Open();
        // Equal scores rank by the earlier posted time, which is why PostScore keeps the old time
        // when a score is only matched.
        return Database.Query(connection, """
            SELECT player_id, player_name, external_ids, score FROM service_scores WHERE leaderboard = @l
            ORDER BY score DESC, posted LIMIT @n
            """, r => new ServiceScore(r.GetString(0), r.GetString(1), (JsonObject)JsonNode.Parse(r.GetString(2))!, r.GetInt64(3)),
            ("@l", leaderboard), ("@n", count));
    }

    /// <summary>
    /// Every call appends a row, so an event sent twice is stored twice. The player id may be null.
    /// </summary>
    public void AddEvent(string eventKey, string? playerId, JsonObject attributes)
    {
        using var connection = db.Open();
        Database.Execute(connection, "INSERT INTO service_events (event_key, player_id, attributes, received) VALUES (@k, @p, @a, @now)",
            ("@k", eventKey), ("@p", playerId), ("@a", attributes.ToJsonString()), ("@now", Database.Now()));
    }
}
