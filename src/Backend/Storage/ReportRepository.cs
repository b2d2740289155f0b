using System.Data.Common;
using System.Text.Json.Nodes;

namespace Backend.Storage;

public sealed record StoredReport(long Id, string? UserId, string? Label, JsonObject Body, long Received);

/// <summary>
/// What clients send to be kept: their events and their log reports, secrets masked, written in group
/// commits. With a number of rows kept each table holds only that many of its newest rows, so a long
/// session's reports do not grow the database without end.
/// </summary>
public sealed class ReportRepository : IAsyncDisposable
{
    private readonly Database _db;
    private readonly int? _kept;
    private readonly GroupCommit _writes;

    public ReportRepository(Database db, int? kept = null)
    {
        _db = db;
        _kept = kept;
        _writes = new GroupCommit(db, Prune);
    }

    /// <summary>
    /// Keeps an event and runs its effect in the same transaction. With a request id the user's id is claimed
    /// first, and the event kept only when the claim is new: a client that sends an event again (a retry after
    /// a crash) has it taken only once. Not added when the id was claimed before. An effect that fails takes
    /// the event and its claim with it, so the client's next try counts. With a retention only as many ids as
    /// events are remembered: a resend comes soon after its first try, never thousands of events later.
    /// </summary>
    public Task<(bool Added, T Effect)> AddEventAsync<T>(string userId, string? requestId, string? kind, JsonObject body,
        Func<DbConnection, T> effect)
    {
        var masked = SecretMembers.Masked(body).ToJsonString();
        return _writes.WriteAsync(batch =>
        {
            if (!string.IsNullOrEmpty(requestId) && batch.Execute("""
                    INSERT INTO event_requests (user_id, request_id, received) VALUES (@u, @r, @now) ON CONFLICT DO NOTHING
                    """, ("@u", userId), ("@r", requestId), ("@now", Database.Now())) == 0)
            {
                return (false, default(T)!);
            }
            Insert(batch, "INSERT INTO events (user_id, kind, body, received) VALUES (@u, @l, @b, @now)", userId, kind, masked);
            return (true, effect(batch.Connection));
        });
    }

    public Task AddLogAsync(string? userId, string? message, JsonObject body)
    {
        var masked = SecretMembers.Masked(body).ToJsonString();
        return _writes.WriteAsync(batch =>
        {
            Insert(batch, "INSERT INTO log_reports (user_id, message, body, received) VALUES (@u, @l, @b, @now)", userId, message, masked);
            return true;
        });
    }

    public List<StoredReport> Events() => Read("SELECT id, user_id, kind, body, received FROM events ORDER BY id");

    public List<StoredReport> Logs() => Read("SELECT id, user_id, message, body, received FROM log_reports ORDER BY id");

    public ValueTask DisposeAsync() => _writes.DisposeAsync();

    private static void Insert(WriteBatch batch, string sql, string? userId, string? label, string body) =>
        batch.Execute(sql, ("@u", userId), ("@l", label), ("@b", body), ("@now", Database.Now()));

    /// <summary>Keys only grow, so the rows older than the newest <c>kept</c> are a range of the key.</summary>
    private void Prune(WriteBatch batch)
    {
        if (_kept is not int keep)
        {
            return;
        }
        foreach (var (table, key) in new[] { ("events", "id"), ("log_reports", "id"), ("event_requests", "rowid") })
        {
            batch.Execute($"DELETE FROM {table} WHERE {key} <= (SELECT MAX({key}) FROM {table}) - @kept", ("@kept", keep));
        }
    }

    private List<StoredReport> Read(string sql)
    {
        using var connection = _db.Open();
        return Database.Query(connection, sql, r => new StoredReport(r.GetInt64(0), Database.NullableText(r, 1),
            Database.NullableText(r, 2), (JsonObject)JsonNode.Parse(r.GetString(3))!, r.GetInt64(4)));
    }
}
