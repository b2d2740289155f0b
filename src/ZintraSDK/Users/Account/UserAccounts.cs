namespace ZintraSDK;

/// <summary>
/// The account operations the rules and popups start: log in and log out with an e-mail address, register,
/// attach an e-mail or external identity to the current user, rename it.
/// </summary>
internal sealed class UserAccounts(StoredUserRecord record, UserLogin login, UserRecordRebuild rebuild, UserNotices notices)
{
    /// <summary>
    /// Logs in as the user of an e-mail address and password. Success makes that user the current,
    /// identified one; a failure reports its reason twice (user event and callback) and changes nothing.
    /// </summary>
    public void LoginWithEmailAndPassword(string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        var trial = Credentials.EmailPassword(email, password);
        UserBackendRequests.Get(trial, "/user/user/me", answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                var reason = UserResults.ReasonOf(result, answer);
                notices.SendEvent(UserEvent.LoginFailed, UserResults.Refused(AccountKinds.LoginFailed, requestId, reason));
                cb?.Invoke(UserResults.Failed(result.status, reason));
                return;
            }

            var user = result.data;
            login.Succeeded(trial);
            record.Current.userId = user?.userId;
            record.Current.userType = UserStatus.Identified;
            SaveAndNotify();
            rebuild.Refresh(_ =>
            {
                notices.SendEvent(UserEvent.LoggedIn, UserResults.Succeeded(AccountKinds.LoggedIn, requestId, user?.userId, user?.userName));
                cb?.Invoke(new Dictionary<string, object?> { ["status"] = UserResults.Success, ["userId"] = user?.userId });
            });
        });
    }

    /// <summary>
    /// Forgets the credentials and marks the user logged out. The backend is not told, and the user id
    /// and type stay, so a later start reports a logged-out anonymous user without any request.
    /// </summary>
    public void Logout(string? requestId)
    {
        record.Current.userCredentials = null;
        record.Current.status = UserStatus.LoggedOut;
        record.Write();
        notices.SendEvent(null, new Dictionary<string, object?> { ["kind"] = AccountKinds.LoggedOut, ["requestId"] = requestId });
    }

    /// <summary>
    /// Registers with an e-mail address and password: an authenticated user (anonymous or not) gets the
    /// e-mail identity and the name; a logged-out one becomes a new identified user. A record that never
    /// authenticated does nothing and does not call back.
    /// </summary>
    public void Register(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        switch (record.Current.status)
        {
            case UserStatus.Authenticated:
                Logger.debug("UserManager.registerUser: Authenticated user.");
                AddEmailIdentityAndName(userName, email, password, requestId, cb);
                break;
            case UserStatus.LoggedOut:
                Logger.debug("UserManager.registerUser: No user, creating new.");
                PostUser(userName, email, password, requestId, cb);
                break;
        }
    }

    /// <summary>Creates a new identified user with e-mail credentials on the backend and makes it the current one.</summary>
    public void PostUser(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        var credentials = Credentials.EmailPassword(email, password);
        UserBackendRequests.Post("/user/user", UserBackendRequests.NewUserBody(userName, credentials, null), answer =>
        {
            var result = new ZintDataResult<string>(answer);
            switch (result.status)
            {
                case UserResults.Success:
                    record.Current.userType = UserStatus.Identified;
                    record.Current.userName = userName;
                    record.Current.userId = result.data;
                    login.Succeeded(credentials);
                    SaveAndNotify();
                    rebuild.Refresh(_ => cb?.Invoke(UserResults.Succeeded(AccountKinds.RegistrationSucceeded, requestId, record.Current.userId, record.Current.userName)));
                    break;
                case ZintDataResult<string>.Fail:
                    cb?.Invoke(UserResults.Refused(AccountKinds.RegistrationFailed, requestId, UserResults.ReasonOf(result, answer)));
                    break;
            }
        });
    }

    /// <summary>Renames the current user on the backend; <paramref name="cb"/>(null) once the answer is in.</summary>
    public void Rename(string? userName, Action<object?>? cb) =>
        UserBackendRequests.Put("/user/user/me", new Dictionary<string, object?> { ["userName"] = userName }, answer =>
        {
            if (answer.GetValueOrDefault("status") is UserResults.Success)
            {
                record.Current.userName = userName;
            }

            cb?.Invoke(null);
        });

    /// <summary>
    /// Attaches an e-mail address and password to the current user, or, with <paramref name="requireExisting"/>,
    /// switches to the account that already owns them. No user event is sent either way.
    /// </summary>
    public void AddEmailAndPassword(string? email, string? password, bool requireExisting, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        var body = UserBackendRequests.EmailIdentityBody(email, password);
        if (requireExisting)
        {
            body["existing"] = 1;
        }

        UserBackendRequests.Post("/user/user/me/identity", body, answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                cb?.Invoke(UserResults.Refused(AccountKinds.AddAccountFailed, requestId, UserResults.ReasonOf(result, answer)));
                return;
            }

            record.Current.userId = result.data?.userId;
            Logger.debug("UserManager.addEmailAndPassword: New userId " + record.Current.userId);
            record.Current.userType = UserStatus.Identified;
            login.Succeeded(Credentials.EmailPassword(email, password));
            SaveAndNotify();
            rebuild.Refresh(_ => cb?.Invoke(UserResults.Succeeded(AccountKinds.AddAccountSucceeded, requestId, record.Current.userId, record.Current.userName)));
        });
    }

    /// <summary>
    /// Attaches an external identity ("oauthApp/identity") of an authority to the current user. The user
    /// type stays; a "facebook" identity is only remembered. <paramref name="cb"/>(null) on success only.
    /// </summary>
    public void AddOauthIdentity(string? identity, string? authority, string? oauthApp, string? secret, string? requestId, Action<object?>? cb)
    {
        var combined = oauthApp is not null && identity is not null ? oauthApp + "/" + identity : "";
        var body = new Dictionary<string, object?>
        {
            ["type"] = Credentials.ExternalType,
            ["authority"] = authority,
            ["secret"] = secret,
            ["identity"] = combined,
        };
        UserBackendRequests.Post("/user/user/me/identity", body, answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                notices.SendEvent(UserEvent.LoginFailed, UserResults.Refused(AccountKinds.AddOauthIdentityFailed, requestId, UserResults.ReasonOf(result, answer)));
                return;
            }

            record.Current.userId = result.data?.userId;
            login.Succeeded(Credentials.External(authority, combined, secret));
            Logger.debug("UserManager.addOauthIdentity: New userId " + record.Current.userId);
            SaveAndNotify();
            rebuild.Refresh(_ =>
            {
                notices.SendEvent(UserEvent.LoggedIn, UserResults.Succeeded(AccountKinds.AddOauthIdentitySucceeded, requestId, record.Current.userId, record.Current.userName));
                cb?.Invoke(null);
            });
        });
    }

    private void AddEmailIdentityAndName(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb) =>
        UserBackendRequests.Post("/user/user/me/identity", UserBackendRequests.EmailIdentityBody(email, password), answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                cb?.Invoke(UserResults.Refused(AccountKinds.RegistrationFailed, requestId, UserResults.ReasonOf(result, answer)));
                return;
            }

            var userId = result.data?.userId;
            record.Current.userId = userId;
            Logger.debug("UserManager.registerUser: New userId " + userId);
            record.Current.userType = UserStatus.Identified;
            login.Succeeded(Credentials.EmailPassword(email, password));
            SaveAndNotify();
            Rename(userName, _ =>
            {
                record.Current.userName = userName;
                record.Write();
                cb?.Invoke(UserResults.Succeeded(AccountKinds.RegistrationSucceeded, requestId, userId, userName));
            });
        });

    // A changed user id or type is stored and announced after the authentication's own write and notice.
    private void SaveAndNotify()
    {
        record.Write();
        notices.CurrentUserChanged();
    }
}
