namespace ZintraSDK;

public sealed partial class UserManager
{
    /// <summary>
    /// Attaches an e-mail address and password to the current user, or, with <paramref name="requireExisting"/>,
    /// switches to the account that already owns them. No user event is sent either way.
    /// </summary>
    public void addEmailAndPassword(string? email, string? password, bool requireExisting, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        var body = EmailIdentityBody(email, password);
        if (requireExisting)
        {
            body["existing"] = 1;
        }

        Post("/user/user/me/identity", body, answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                cb?.Invoke(UserResults.Refused(AccountKinds.AddAccountFailed, requestId, UserResults.ReasonOf(result, answer)));
                return;
            }

            storedUser.userId = result.data?.userId;
            Logger.debug("UserManager.addEmailAndPassword: New userId " + storedUser.userId);
            storedUser.userType = UserStatus.Identified;
            successfulAuthentication(Credentials.EmailPassword(email, password));
            writeStored();
            NotifyUserChanged();
            updateUser(_ => cb?.Invoke(UserResults.Succeeded(AccountKinds.AddAccountSucceeded, requestId, storedUser.userId, storedUser.userName)));
        });
    }

    /// <summary>
    /// Attaches an external identity ("oauthApp/identity") of an authority to the current user. The user
    /// type stays; a "facebook" identity is only remembered. <paramref name="cb"/>(null) on success only.
    /// </summary>
    public void addOauthIdentity(string? identity, string? authority, string? oauthApp, string? secret, string? requestId, Action<object?>? cb)
    {
        var combined = oauthApp is not null && identity is not null ? oauthApp + "/" + identity : "";
        var body = new Dictionary<string, object?>
        {
            ["type"] = Credentials.ExternalType,
            ["authority"] = authority,
            ["secret"] = secret,
            ["identity"] = combined,
        };
        Post("/user/user/me/identity", body, answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                SendUserEvent(UserEvent.LoginFailed, UserResults.Refused(AccountKinds.AddOauthIdentityFailed, requestId, UserResults.ReasonOf(result, answer)));
                return;
            }

            storedUser.userId = result.data?.userId;
            successfulAuthentication(Credentials.External(authority, combined, secret));
            Logger.debug("UserManager.addOauthIdentity: New userId " + storedUser.userId);
            writeStored();
            NotifyUserChanged();
            updateUser(_ =>
            {
                SendUserEvent(UserEvent.LoggedIn, UserResults.Succeeded(AccountKinds.AddOauthIdentitySucceeded, requestId, storedUser.userId, storedUser.userName));
                cb?.Invoke(null);
            });
        });
    }
}
