using System.Collections.Concurrent;
using Backend.Storage;

namespace Backend.Security;

/// <summary>
/// Locks an identity for a while after repeated wrong secrets, whoever sends them, so guessing one account's
/// secret is slow from any number of addresses. Unknown identities count the same, telling nothing apart.
/// </summary>
public sealed class LoginLockout(int? maxFailures, TimeSpan lockout, TimeProvider time)
{
    public const string Locked = "Too many failed logins, try again later";

    private const int Tracked = 100_000;
    private readonly ConcurrentDictionary<Identity, Failures> _failures = new();

    public bool IsLocked(Identity identity) =>
        maxFailures is int max && _failures.TryGetValue(identity, out var failures) && failures.Count >= max && !Expired(failures);

    public void Failed(Identity identity)
    {
        if (maxFailures is null)
        {
            return;
        }
        if (_failures.Count >= Tracked)
        {
            Prune();
        }
        _failures.AddOrUpdate(identity, _ => new Failures(1, time.GetUtcNow()),
            (_, failures) => Expired(failures) ? new Failures(1, time.GetUtcNow()) : failures with { Count = failures.Count + 1 });
    }

    public void Succeeded(Identity identity) => _failures.TryRemove(identity, out _);

    private bool Expired(Failures failures) => time.GetUtcNow() - failures.First >= lockout;

    /// <summary>Forgets what has expired; when a flood of identities leaves too many, forgets all.</summary>
    private void Prune()
    {
        foreach (var (identity, failures) in _failures)
        {
            if (Expired(failures))
            {
                _failures.TryRemove(identity, out _);
            }
        }
        if (_failures.Count >= Tracked)
        {
            _failures.Clear();
        }
    }

    private readonly record struct Failures(int Count, DateTimeOffset First);
}
