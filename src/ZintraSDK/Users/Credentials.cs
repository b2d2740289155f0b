namespace ZintraSDK;

/// <summary>How a user authenticates: an e-mail address and password, or an external identity.</summary>
public class Credentials : ZintraObject
{
    public const string EmailPasswordType = "emailPwd";
    public const string ExternalType = "external";

    public string? type;
    public string? authority;
    public string? identity;
    public string? secret;

    public Credentials()
    {
    }

    public Credentials(string? type, string? authority, string? identity, string? secret)
    {
        this.type = type;
        this.authority = authority;
        this.identity = identity;
        this.secret = secret;
    }

    public static Credentials EmailPassword(string? email, string? password) =>
        new(EmailPasswordType, null, email, password);

    public static Credentials External(string? authority, string? identity, string? secret) =>
        new(ExternalType, authority, identity, secret);

    /// <summary>The credentials dictionary that requests and the stored record carry.</summary>
    public Dictionary<string, object?> toDict() => fillDict(new Dictionary<string, object?>(4), maskSecret: false);

    /// <summary>
    /// The members of <see cref="toDict"/>, written into a dictionary the caller reuses; with
    /// <paramref name="maskSecret"/> the password or secret reads <see cref="LogMask.Masked"/> (when set).
    /// </summary>
    public Dictionary<string, object?> fillDict(Dictionary<string, object?> target, bool maskSecret)
    {
        target.Clear();
        target["type"] = type;
        var shownSecret = maskSecret && secret is not null ? LogMask.Masked : secret;
        switch (type)
        {
            case ExternalType:
                target["authority"] = authority;
                target["identity"] = identity;
                target["secret"] = shownSecret;
                break;
            case EmailPasswordType:
                target["email"] = identity;
                target["password"] = shownSecret;
                break;
        }

        return target;
    }

    /// <summary>The JSON of <see cref="toDict"/> with the password or secret masked, so it is safe in a log line.</summary>
    public override string ToString() => ZintraJson.Serialize(LogMask.MaskSecrets(toDict()));
}
