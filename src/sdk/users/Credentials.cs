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
    public Dictionary<string, object?> toDict()
    {
        var dict = new Dictionary<string, object?> { ["type"] = type };
        switch (type)
        {
            case ExternalType:
                dict["authority"] = authority;
                dict["identity"] = identity;
                dict["secret"] = secret;
                break;
            case EmailPasswordType:
                dict["email"] = identity;
                dict["password"] = secret;
                break;
        }

        return dict;
    }

    /// <summary>The JSON of <see cref="toDict"/> with the password or secret masked, so it is safe in a log line.</summary>
    public override string ToString() => ZintraJson.Serialize(LogMask.MaskSecrets(toDict()));
}
