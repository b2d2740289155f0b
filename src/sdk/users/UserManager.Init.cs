/*
 * Settles the stored user at start-up in one of four ways: create an anonymous user, stay logged
 * out, log in with the stored credentials, or log out because there are none. init prepares
 * storage and the record first, because the choice rests on the userType, status and
 * userCredentials of storedUser. Both network paths record a success through
 * successfulAuthentication, refresh the record with updateUser, and only then report to the
 * caller.
 */
namespace ZintraSDK;

public sealed partial class UserManager
{
    /// <summary>The reason when a stored log-in is asked for without stored credentials.</summary>
    public const string NoCredentials = "No stored credentials";

    /// <summary>
    /// Start-up: restores the stored user and logs it in, or creates an anonymous user when there is none.
    /// <paramref name="cb"/> receives one result dictionary.
    /// </summary>
    public void init(UserManagerDelegate? umd, Action<Dictionary<string, object?>> cb)
    {
        ZintraStowbox.EnableEncryption(true);
        userManagerDelegate = umd;

        var storedVersion = ZintraStowbox.GetString(VersionKey);
        // Any difference counts, whether the stored version is older or newer, and the reset comes
        // before readStored.
        if (storedVersion != currentVersion)
        {
            Logger.debug("UserManager.init: Expected version " + currentVersion + ". Got " + storedVersion);
            resetStored();
        }

        // Zeroed before the read, so a value that readStored assigns to either field stands.
        storedUser.kps = 0;
        storedUser.kpsInGame = 0;
        try
        {
            readStored();
        }
        catch (InvalidDataException exception)
        {
            Logger.warning("UserManager.init: readStored failed. Resetting. " + exception.Message);
            resetStored();
        }

        // Only the text "1" matches; a number 1 or the text "true" does not.
        if (storedUser.settings.GetValueOrDefault("debug") is "1")
        {
            Logger.enableExceptionHandling();
        }

        additionalUserInfo = AskDelegateForSettings();
        // A missing delegate, a delegate that threw, or a value that is not text all fall back to
        // the native language.
        ZintraContext.preferredLanguage = additionalUserInfo?.GetValueOrDefault("preferredLanguage") as string
            ?? ZintraNative.getPreferredLanguage();

        // The order of the branches matters: an empty userType wins over everything, and a
        // LoggedOut status wins over credentials that are still present, so no request is sent
        // then.
        if (string.IsNullOrEmpty(storedUser.userType))
        {
            Logger.debug("Creating anonymous user");
            postAnonymousUser(additionalUserInfo, cb);
        }
        else if (storedUser.status == UserStatus.LoggedOut)
        {
            cb(UserResults.Started(null, null, UserStatus.Anonymous));
        }
        else if (storedUser.userCredentials is not null)
        {
            loginStored(result =>
            {
                // Only a "fail" whose reason is UserNotFound gets the irrecoverable mark; a
                // network error, for example, passes through unmarked.
                if (result.GetValueOrDefault("status") is "fail" && result.GetValueOrDefault("reason") is UserResults.UserNotFound)
                {
                    result[UserResults.IrrecoverableKey] = 1;
                }

                cb(result);
            });
        }
        else
        {
            // A type without credentials cannot authenticate: the user starts logged out and may log in
            // from a popup. Reported like the logged-out start, so the start-up sequence goes on.
            failedAuthentication();
            componentReady();
            SendUserEvent(UserEvent.LoginFailed, new Dictionary<string, object?> { ["kind"] = "notLoggedIn" });
            cb(UserResults.Started(null, null, UserStatus.Anonymous));
        }
    }

    /// <summary>Creates a new anonymous user on the backend with fresh random credentials of the authority "zintra".</summary>
    public void postAnonymousUser(Dictionary<string, object?>? moreInfo, Action<Dictionary<string, object?>> cb)
    {
        var identity = RequestId.New();
        var credentials = Credentials.External(AnonymousAuthority, identity, RequestId.New());
        Post("/user/user", NewUserBody(identity, credentials, moreInfo), answer =>
        {
            var result = new ZintDataResult<string>(answer);
            if (!result.IsSuccess)
            {
                cb(UserResults.Failed(result.status, UserResults.ReasonOf(result, answer)));
                return;
            }

            // Id and type are set before successfulAuthentication, which writes the record and
            // notifies, and before updateUser, which needs the id to load rows.
            storedUser.userId = result.data;
            storedUser.userName = null;
            storedUser.userType = UserStatus.Anonymous;
            successfulAuthentication(credentials);
            writeStored();
            NotifyUserChanged();
            // Copied before the refresh, so the result carries the id the backend just gave even
            // if the record is rebuilt.
            var userId = storedUser.userId;
            updateUser(_ => cb(UserResults.Started(userId, null, UserStatus.Anonymous)));
        });
    }

    /// <summary>Logs in with the stored credentials; a refusal (not a lost connection) leaves the user logged out.</summary>
    public void loginStored(Action<Dictionary<string, object?>> cb)
    {
        // Held in a local, so the answer is credited to the credentials that were sent, even if
        // the record's change meanwhile.
        if (storedUser.userCredentials is not { } credentials)
        {
            cb(UserResults.Failed(ZintDataResult<User>.Fail, NoCredentials));
            return;
        }

        Get(credentials, "/user/user/me", answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (result.IsSuccess)
            {
                Logger.debug("UserManager.loginStored: login succeeded. type " + storedUser.userType);
                successfulAuthentication(credentials);
                var user = result.data;
                updateUser(_ =>
                {
                    // Runs after the refresh, so the event goes out and userType is read once the
                    // record is up to date.
                    componentReady();
                    SendUserEvent(UserEvent.LoggedIn, new Dictionary<string, object?>
                    {
                        ["kind"] = "autoLoginSucceeded",
                        ["user"] = user?.userId,
                        ["name"] = user?.userName,
                    });
                    cb(UserResults.Started(user?.userId, user?.userName, storedUser.userType));
                });
                return;
            }

            var reason = UserResults.ReasonOf(result, answer);
            // On a network error the status and credentials stay as they are and no event is sent,
            // so a later call can try again. Any other reason clears the credentials in memory.
            if (reason != Server.NetworkError)
            {
                failedAuthentication();
                componentReady();
                SendUserEvent(UserEvent.LoginFailed, new Dictionary<string, object?> { ["kind"] = "loginFailed", ["reason"] = reason });
            }

            cb(UserResults.Failed(result.status, reason));
        });
    }

    private Dictionary<string, object?>? AskDelegateForSettings()
    {
        if (userManagerDelegate is null)
        {
            return null;
        }

        try
        {
            return userManagerDelegate.getUserSettings();
        }
        catch (Exception exception)
        {
            // The game's code failed; the user still starts.
            Logger.logException("ClientException", exception, new Dictionary<string, object?> { ["reason"] = "delegate's getUserSettings threw exception" });
            return null;
        }
    }
}
