using Backend.Storage;

namespace Backend.Security;

/// <summary>
/// Locks an identity for a while after repeated wrong secrets, whoever sends them, so guessing one account's
/// secret is slow from any number of addresses. Unknown identities count the same, telling nothing apart.
/// The counts are kept in the database, so every backend instance on it sees the same lock.
/// </summary>
public sealed class LoginLockout(Database db, int? maxFailures, TimeSpan lockout, TimeProvider time)
{
    public const string Locked = "Too many failed logins, try again later";

    // Every so many failures the expired counts are dropped, so a flood of made-up identities leaves no trace.
    private const int PruneEvery = 1000;
    private int _sincePrune;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private long Span => (long)lockout.TotalMilliseconds;

    /// <summary>
    /// Whether the identity is locked, and its credential, in one look at the database: an authenticated
    /// request costs one round trip for its login.
    /// </summary>
    public (bool Locked, StoredCredential? Credential) Look(Identity identity)
    {
        // Without a limit @max is null, and no count reaches it.
        return db.Lookup("""
            SELECT EXISTS (SELECT 1 FROM login_failures f WHERE f.type = @t AND f.authority = @a AND f.identity = @i
                           AND f.failures >= @max AND @now - f.first_failure < @span),
                   c.id, c.user_id, c.secret_hash
            FROM (SELECT 1 AS one) AS probe
            LEFT JOIN credentials c ON c.type = @t AND c.authority = @a AND c.identity = @i
            """, r => (r.GetBoolean(0), r.IsDBNull(1) ? null : new StoredCredential(r.GetInt64(1), r.GetString(2), identity, r.GetString(3))),
            Key(identity, ("@max", maxFailures), ("@now", Now), ("@span", Span)))[0];
    }

    public void Failed(Identity identity)
    {
        if (maxFailures is null)
        {
            return;
        }
        using var connection = db.Open();
        Database.Execute(connection, """
            INSERT INTO login_failures (type, authority, identity, failures, first_failure) VALUES (@t, @a, @i, 1, @now)
            ON CONFLICT (type, authority, identity) DO UPDATE SET
                failures = CASE WHEN @now - login_failures.first_failure >= @span THEN 1 ELSE login_failures.failures + 1 END,
                first_failure = CASE WHEN @now - login_failures.first_failure >= @span THEN @now ELSE login_failures.first_failure END
            """, Key(identity, ("@now", Now), ("@span", Span)));
        if (Interlocked.Increment(ref _sincePrune) % PruneEvery == 0)
        {
            Database.Execute(connection, "DELETE FROM login_failures WHERE first_failure <= @now - @span", ("@now", Now), ("@span", Span));
        }
    }

    public void Succeeded(Identity identity)
    {
        if (maxFailures is null)
        {
            return;
        }
        using var connection = db.Open();
        Database.Execute(connection, "DELETE FROM login_failures WHERE type = @t AND authority = @a AND identity = @i", Key(identity));
    }

    private static (string, object?)[] Key(Identity identity, params (string, object?)[] more) =>
        [("@t", identity.Type), ("@a", identity.Authority), ("@i", identity.Value), .. more];
}
