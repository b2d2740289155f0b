namespace ZintraSDK;

/// <summary>Backend record of an anonymous identity; no operation uses it, answers naming it still deserialize.</summary>
public class CredentialsAnonymous : ZintraObject
{
    public string? identity;
    public string? secret;
}

/// <summary>Backend record of an e-mail identity; no operation uses it, answers naming it still deserialize.</summary>
public class CredentialsEmailPassword : ZintraObject
{
    public string? email;
    public string? password;
}
