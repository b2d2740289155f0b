/*
 * Hashes secrets with a fresh random salt and checks a secret against a stored hash. The stored
 * text has four parts joined by '$': scheme, rounds, salt and hash, the last two in Base64. Verify
 * works from those parts alone, so hashes made with another iteration count still check.
 */
using System.Security.Cryptography;

namespace Backend.Security;

/// <summary>Salted PBKDF2 hashes of secrets; the stored form carries its own rounds and salt.</summary>
public sealed class SecretHasher(int iterations)
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>
    /// Touched only through Interlocked, as requests on several threads may share one hasher.
    /// </summary>
    private long _verifications;

    /// <summary>How many secrets were checked so far, found users or not.</summary>
    public long Verifications => Interlocked.Read(ref _verifications);

    public string Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(secret, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations, Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public bool Verify(string secret, string stored)
    {
        Interlocked.Increment(ref _verifications);
        var parts = stored.Split('$');
        // Base64 never contains '$', so a well-formed text splits into exactly four parts;
        // anything else counts as a mismatch, not an error.
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var rounds) || rounds < 1)
        {
            return false;
        }
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        // Rounds and length come from the stored text, not from this instance's settings.
        var actual = Rfc2898DeriveBytes.Pbkdf2(secret, salt, rounds, HashAlgorithmName.SHA256, expected.Length);
        // Takes the same time wherever the first differing byte is, so timing does not show how
        // close a guess came.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
