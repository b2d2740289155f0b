using System.Text.Json.Nodes;

namespace Backend.Storage;

public sealed record StoredReport(long Id, string? UserId, string? Label, JsonObject Body, long Received);

/// <summary>
/// What clients send to be kept: their events and their log reports, secrets masked. With
/// <paramref name="kept"/> each table holds only that many of its newest rows, so a long session's
/// reports do not grow the database without end.
/// </summary>
public sealed class ReportRepository(Sqlite db, int? kept = null)
{
    public void AddEvent(string? userId, string? kind, JsonObject body) =>
        Insert("INSERT INTO events (user_id, kind, body, received) VALUES ($u, $l, $b, $now)",
            "DELETE FROM events WHERE id <= last_insert_rowid() - $kept", userId, kind, body);

    public void AddLog(string? userId, string? message, JsonObject body) =>
        Insert("INSERT INTO log_reports (user_id, message, body, received) VALUES ($u, $l, $b, $now)",
            "DELETE FROM log_reports WHERE id <= last_insert_rowid() - $kept", userId, message, body);

    public List<StoredReport> Events() => Read("SELECT id, user_id, kind, body, received FROM events ORDER BY id");

    public List<StoredReport> Logs() => Read("SELECT id, user_id, message, body, received FROM log_reports ORDER BY id");

    private void Insert(string sql, string prune, string? userId, string? label, JsonObject body)
    {
        using var connection = db.Open();
        using var transaction = connection.BeginTransaction();
        Sqlite.Execute(connection, sql, ("$u", userId), ("$l", label), ("$b", SecretMembers.Masked(body).ToJsonString()),
            ("$now", Sqlite.Now()));
        // Ids only grow (AUTOINCREMENT), so the rows older than the newest `kept` are a range of the key.
        if (kept is int keep)
        {
            Sqlite.Execute(connection, prune, ("$kept", keep));
        }
        transaction.Commit();
    }

    private List<StoredReport> Read(string sql)
    {
        using var connection = db.Open();
        return Sqlite.Query(connection, sql, r => new StoredReport(r.GetInt64(0), Sqlite.NullableText(r, 1),
            Sqlite.NullableText(r, 2), (JsonObject)JsonNode.Parse(r.GetString(3))!, r.GetInt64(4)));
    }
}
