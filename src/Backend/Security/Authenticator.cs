using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Backend.Storage;

namespace Backend.Security;

public readonly record struct AuthResult(string? UserId, string? Reason)
{
    public bool Ok => UserId is not null;
}

/// <summary>
/// Checks the basic-auth header of a request against the stored secret hashes. A verified header is
/// remembered together with the hash it matched, so a changed secret is checked afresh.
/// </summary>
public sealed class Authenticator(SecretHasher hasher, LoginLockout lockout)
{
    public const string Required = "Authentication required";
    public const string NotFound = "User not found";
    public const string Invalid = "Invalid credentials";
    public const string Forbidden = "Not allowed for this user";

    private const int CacheLimit = 10_000;
    private readonly ConcurrentDictionary<string, string> _verified = new();

    // Keys the cache of verified secrets, so that not even this process's memory holds a plain fast hash of one.
    private readonly byte[] _cacheKey = RandomNumberGenerator.GetBytes(32);

    // Checked in place of a stored hash when no user has the identity, so an unknown identity costs what a
    // wrong secret costs and the answer's time does not tell which identities exist.
    private readonly string _standIn = hasher.Hash(Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));

    public AuthResult Authenticate(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        var parsed = BasicAuth.Parse(string.IsNullOrEmpty(header) ? null : header);
        return parsed is null ? new AuthResult(null, Required) : Check(parsed.Value.Identity, parsed.Value.Secret);
    }

    public AuthResult Check(Identity identity, string secret)
    {
        var (locked, credential) = lockout.Look(identity);
        if (locked)
        {
            return new AuthResult(null, LoginLockout.Locked);
        }
        if (credential is null)
        {
            hasher.Verify(secret, _standIn);
            lockout.Failed(identity);
            return new AuthResult(null, NotFound);
        }
        var cacheKey = CacheKey(credential, secret);
        if (_verified.TryGetValue(cacheKey, out var hash) && hash == credential.SecretHash)
        {
            return new AuthResult(credential.UserId, null);
        }
        if (!hasher.Verify(secret, credential.SecretHash))
        {
            lockout.Failed(identity);
            return new AuthResult(null, Invalid);
        }
        lockout.Succeeded(identity);
        Remember(cacheKey, credential.SecretHash);
        return new AuthResult(credential.UserId, null);
    }

    /// <summary>
    /// The secret was just hashed and stored for the identity, so it is known to match: the new user's first
    /// requests are answered without hashing it once more.
    /// </summary>
    public void Stored(Identity identity, string secret)
    {
        if (lockout.Look(identity).Credential is { } credential)
        {
            Remember(CacheKey(credential, secret), credential.SecretHash);
        }
    }

    private string CacheKey(StoredCredential credential, string secret) =>
        Convert.ToHexString(HMACSHA256.HashData(_cacheKey, Encoding.UTF8.GetBytes(credential.Id + "\n" + secret)));

    private void Remember(string cacheKey, string secretHash)
    {
        if (_verified.Count >= CacheLimit)
        {
            _verified.Clear();
        }
        _verified[cacheKey] = secretHash;
    }
}
