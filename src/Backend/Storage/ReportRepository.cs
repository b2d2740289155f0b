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

    /// <summary>
    /// Claims a user's request id; false when it was claimed before, so a client that sends an event again
    /// (a retry after a crash) has it taken only once. With a retention only as many ids as events are
    /// remembered: a resend comes soon after its first try, never thousands of events later.
    /// </summary>
    public bool ClaimRequest(string userId, string requestId)
    {
        using var connection = db.Open();
        using var transaction = connection.BeginTransaction();
        var claimed = Sqlite.Execute(connection,
            "INSERT OR IGNORE INTO event_requests (user_id, request_id, received) VALUES ($u, $r, $now)",
            ("$u", userId), ("$r", requestId), ("$now", Sqlite.Now())) == 1;
        if (claimed && kept is int keep)
        {
            Sqlite.Execute(connection, "DELETE FROM event_requests WHERE rowid <= last_insert_rowid() - $kept", ("$kept", keep));
        }
        transaction.Commit();
        return claimed;
    }

    /// <summary>Gives a claimed request id back, for a request whose handling failed.</summary>
    public void ReleaseRequest(string userId, string requestId)
    {
        using var connection = db.Open();
        Sqlite.Execute(connection, "DELETE FROM event_requests WHERE user_id = $u AND request_id = $r",
            ("$u", userId), ("$r", requestId));
    }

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
