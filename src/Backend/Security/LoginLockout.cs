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

    public bool IsLocked(Identity identity)
    {
        if (maxFailures is not int max)
        {
            return false;
        }
        using var connection = db.Open();
        return Database.Scalar(connection, """
            SELECT 1 FROM login_failures WHERE type = @t AND authority = @a AND identity = @i
            AND failures >= @max AND @now - first_failure < @span
            """, Key(identity, ("@max", max), ("@now", Now), ("@span", Span))) is not null;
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
