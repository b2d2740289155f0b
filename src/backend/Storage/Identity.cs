namespace Backend.Storage;

/// <summary>
/// How a credential is found: e-mail identities have no authority and match without regard to case,
/// external identities are exact.
/// </summary>
public readonly record struct Identity(string Type, string Authority, string Value)
{
    public const string EmailPassword = "emailPwd";
    public const string External = "external";

    public static Identity Email(string email) => new(EmailPassword, "", email.Trim().ToLowerInvariant());

    public static Identity Ext(string authority, string identity) => new(External, authority, identity);
}

public sealed record StoredCredential(long Id, string UserId, Identity Identity, string SecretHash);

public sealed record StoredUser(string Id, string? UserName, long Kp, string? PreferredLanguage);
