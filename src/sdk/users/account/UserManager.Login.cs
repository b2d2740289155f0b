namespace ZintraSDK;

public sealed partial class UserManager
{
    /// <summary>
    /// Logs in as the user of an e-mail address and password. Success makes that user the current,
    /// identified one; a failure reports its reason twice (user event and callback) and changes nothing.
    /// </summary>
    public void loginUserWithEmailAndPassword(string? email, string? password, string? requestId, Action<Dictionary<string, object?>>? cb)
    {
        var trial = Credentials.EmailPassword(email, password);
        Get(trial, "/user/user/me", answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (!result.IsSuccess)
            {
                var reason = UserResults.ReasonOf(result, answer);
                SendUserEvent(UserEvent.LoginFailed, UserResults.Refused(AccountKinds.LoginFailed, requestId, reason));
                cb?.Invoke(UserResults.Failed(result.status, reason));
                return;
            }

            var user = result.data;
            successfulAuthentication(trial);
            storedUser.userId = user?.userId;
            storedUser.userType = UserStatus.Identified;
            writeStored();
            NotifyUserChanged();
            updateUser(_ =>
            {
                SendUserEvent(UserEvent.LoggedIn, UserResults.Succeeded(AccountKinds.LoggedIn, requestId, user?.userId, user?.userName));
                cb?.Invoke(new Dictionary<string, object?> { ["status"] = UserResults.Success, ["userId"] = user?.userId });
            });
        });
    }

    /// <summary>
    /// Forgets the credentials and marks the user logged out. The backend is not told, and the user id
    /// and type stay, so a later start reports a logged-out anonymous user without any request.
    /// </summary>
    public void logout(string? requestId)
    {
        storedUser.userCredentials = null;
        storedUser.status = UserStatus.LoggedOut;
        writeStored();
        SendUserEvent(null, new Dictionary<string, object?> { ["kind"] = AccountKinds.LoggedOut, ["requestId"] = requestId });
    }
}
