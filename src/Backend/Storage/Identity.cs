using Backend.Security;

namespace Backend.Storage;

/// <summary>
/// How a credential is found: e-mail identities have no authority and match without regard to case,
/// external identities are exact. Both are looked up in composed form (NFC).
/// </summary>
public readonly record struct Identity(string Type, string Authority, string Value)
{
    public const string EmailPassword = "emailPwd";
    public const string External = "external";

    public static Identity Email(string email) => new(EmailPassword, "", IdentityRules.Composed(email.Trim().ToLowerInvariant()));

    public static Identity Ext(string authority, string identity) =>
        new(External, IdentityRules.Composed(authority), IdentityRules.Composed(identity));
}

public sealed record StoredCredential(long Id, string UserId, Identity Identity, string SecretHash);

public sealed record StoredUser(string Id, string? UserName, long Kp, string? PreferredLanguage);
