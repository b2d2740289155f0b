namespace ZintraSDK;

/// <summary>The "kind" of the results and user events of the account operations; rules and popups react to them.</summary>
public static class AccountKinds
{
    public const string LoggedIn = "loggedIn";
    public const string LoginFailed = "loginFailed";
    public const string LoggedOut = "loggedOut";
    public const string AddAccountSucceeded = "addAccountSucceeded";
    public const string AddAccountFailed = "addAccountFailed";
    public const string AddOauthIdentitySucceeded = "addOauthIdentitySucceeded";
    public const string AddOauthIdentityFailed = "addOauthIdentityFailed";
    public const string RegistrationSucceeded = "registrationSucceeded";
    public const string RegistrationFailed = "registrationFailed";
}
