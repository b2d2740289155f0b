namespace ZintraSDK;

public sealed partial class UserManager
{
    /// <summary>
    /// Registers with an e-mail address and password: an authenticated user (anonymous or not) gets the
    /// e-mail identity and the name; a logged-out one becomes a new identified user. A record that never
    /// authenticated does nothing and does not call back.
    /// </summary>
    public void registerUser(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        switch (storedUser.status)
        {
            case UserStatus.Authenticated:
                Logger.debug("UserManager.registerUser: Authenticated user.");
                AddEmailIdentityAndName(userName, email, password, requestId, cb);
                break;
            case UserStatus.LoggedOut:
                Logger.debug("UserManager.registerUser: No user, creating new.");
                postUser(userName, email, password, requestId, cb);
                break;
        }
    }

    /// <summary>Creates a new identified user with e-mail credentials on the backend and makes it the current one.</summary>
    public void postUser(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        var credentials = Credentials.EmailPassword(email, password);
        Post("/user/user", NewUserBody(userName, credentials, null), answer =>
        {
            var result = new ZintDataResult<string>(answer);
            switch (result.status)
            {
                case UserResults.Success:
                    storedUser.userType = UserStatus.Identified;
                    storedUser.userName = userName;
                    storedUser.userId = result.data;
                    successfulAuthentication(credentials);
                    writeStored();
                    NotifyUserChanged();
                    updateUser(_ => cb?.Invoke(UserResults.Succeeded(AccountKinds.RegistrationSucceeded, requestId, storedUser.userId, storedUser.userName)));
                    break;
                case ZintDataResult<string>.Fail:
                    cb?.Invoke(UserResults.Refused(AccountKinds.RegistrationFailed, requestId, UserResults.ReasonOf(result, answer)));
                    break;
            }
        });
    }

    /// <summary>Renames the current user on the backend; <paramref name="cb"/>(null) once the answer is in.</summary>
    public void setUserName(string? userName, Action<object?>? cb) =>
        Put("/user/user/me", new Dictionary<string, object?> { ["userName"] = userName }, answer =>
        {
            if (answer.GetValueOrDefault("status") is UserResults.Success)
            {
                storedUser.userName = userName;
            }

            cb?.Invoke(null);
        });

    private void AddEmailIdentityAndName(string? userName, string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb) =>
        Post("/user/user/me/identity", EmailIdentityBody(email, password), answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                cb?.Invoke(UserResults.Refused(AccountKinds.RegistrationFailed, requestId, UserResults.ReasonOf(result, answer)));
                return;
            }

            var userId = result.data?.userId;
            storedUser.userId = userId;
            Logger.debug("UserManager.registerUser: New userId " + userId);
            storedUser.userType = UserStatus.Identified;
            successfulAuthentication(Credentials.EmailPassword(email, password));
            writeStored();
            NotifyUserChanged();
            setUserName(userName, _ =>
            {
                storedUser.userName = userName;
                writeStored();
                cb?.Invoke(UserResults.Succeeded(AccountKinds.RegistrationSucceeded, requestId, userId, userName));
            });
        });
}
