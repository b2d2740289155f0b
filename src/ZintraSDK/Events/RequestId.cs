using System.Security.Cryptography;

namespace ZintraSDK;

/// <summary>Request ids, database keys and anonymous identities: 32 lower-case hex digits of 128 random bits.</summary>
public static class RequestId
{
    // A cryptographic source: the same form serves as the anonymous user's secret.
    public static string New()
    {
        Span<byte> bits = stackalloc byte[16];
        RandomNumberGenerator.Fill(bits);
        return Convert.ToHexStringLower(bits);
    }
}
