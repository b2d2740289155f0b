namespace ZintraSDK;

/// <summary>
/// How the current user comes to be logged in: the start from the stored record (a new anonymous user
/// when there is none), the stored log-in, and what an authentication that succeeded or failed changes.
/// </summary>
internal sealed class UserLogin(StoredUserRecord record, UserNotices notices, UserRecordRebuild rebuild, Action componentReady)
{
    /// <summary>The credentials that last authenticated in this run.</summary>
    public Credentials? CurrentCredentials { get; private set; }

    /// <summary>What the delegate's <c>getUserSettings</c> answered at start.</summary>
    public Dictionary<string, object?>? AdditionalUserInfo { get; private set; }

    public void ForgetCredentials() => CurrentCredentials = null;

    /// <summary>
    /// Start-up: restores the stored user and logs it in, or creates an anonymous user when there is none.
    /// <paramref name="cb"/> receives one result dictionary.
    /// </summary>
    public void Start(UserManagerDelegate? umd, Action<Dictionary<string, object?>> cb)
    {
        ZintraStowbox.EnableEncryption(true);
        notices.Delegate = umd;

        var storedVersion = ZintraStowbox.GetString(UserManager.VersionKey);
        if (storedVersion != UserManager.currentVersion)
        {
            Logger.debug("UserManager.init: Expected version " + UserManager.currentVersion + ". Got " + storedVersion);
            record.Delete();
        }

        record.Current.kps = 0;
        record.Current.kpsInGame = 0;
        try
        {
            record.Read();
        }
        catch (InvalidDataException exception)
        {
            Logger.warning("UserManager.init: readStored failed. Resetting. " + exception.Message);
            record.Delete();
        }

        if (record.Current.settings.GetValueOrDefault("debug") is "1")
        {
            Logger.enableExceptionHandling();
        }

        AdditionalUserInfo = notices.AskForSettings();
        ZintraContext.preferredLanguage = AdditionalUserInfo?.GetValueOrDefault("preferredLanguage") as string
            ?? ZintraNative.getPreferredLanguage();

        if (string.IsNullOrEmpty(record.Current.userType))
        {
            Logger.debug("Creating anonymous user");
            PostAnonymousUser(AdditionalUserInfo, cb);
        }
        else if (record.Current.status == UserStatus.LoggedOut)
        {
            cb(UserResults.Started(null, null, UserStatus.Anonymous));
        }
        else if (record.Current.userCredentials is not null)
        {
            LoginStored(result =>
            {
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
            Failed();
            componentReady();
            notices.SendEvent(UserEvent.LoginFailed, new Dictionary<string, object?> { ["kind"] = "notLoggedIn" });
            cb(UserResults.Started(null, null, UserStatus.Anonymous));
        }
    }

    /// <summary>Creates a new anonymous user on the backend with fresh random credentials of the authority "zintra".</summary>
    public void PostAnonymousUser(Dictionary<string, object?>? moreInfo, Action<Dictionary<string, object?>> cb)
    {
        var identity = RequestId.New();
        var credentials = Credentials.External(UserManager.AnonymousAuthority, identity, RequestId.New());
        UserBackendRequests.Post("/user/user", UserBackendRequests.NewUserBody(identity, credentials, moreInfo), answer =>
        {
            var result = new ZintDataResult<string>(answer);
            if (!result.IsSuccess)
            {
                cb(UserResults.Failed(result.status, UserResults.ReasonOf(result, answer)));
                return;
            }

            record.Current.userId = result.data;
            record.Current.userName = null;
            record.Current.userType = UserStatus.Anonymous;
            Succeeded(credentials);
            record.Write();
            notices.CurrentUserChanged();
            var userId = record.Current.userId;
            rebuild.Refresh(_ => cb(UserResults.Started(userId, null, UserStatus.Anonymous)));
        });
    }

    /// <summary>Logs in with the stored credentials; a refusal (not a lost connection) leaves the user logged out.</summary>
    public void LoginStored(Action<Dictionary<string, object?>> cb)
    {
        if (record.Current.userCredentials is not { } credentials)
        {
            cb(UserResults.Failed(ZintDataResult<User>.Fail, UserManager.NoCredentials));
            return;
        }

        UserBackendRequests.Get(credentials, "/user/user/me", answer =>
        {
            var result = new ZintDataResult<User>(answer);
            if (result.IsSuccess)
            {
                Logger.debug("UserManager.loginStored: login succeeded. type " + record.Current.userType);
                Succeeded(credentials);
                var user = result.data;
                rebuild.Refresh(_ =>
                {
                    componentReady();
                    notices.SendEvent(UserEvent.LoggedIn, new Dictionary<string, object?>
                    {
                        ["kind"] = "autoLoginSucceeded",
                        ["user"] = user?.userId,
                        ["name"] = user?.userName,
                    });
                    cb(UserResults.Started(user?.userId, user?.userName, record.Current.userType));
                });
                return;
            }

            var reason = UserResults.ReasonOf(result, answer);
            if (reason != Server.NetworkError)
            {
                Failed();
                componentReady();
                notices.SendEvent(UserEvent.LoginFailed, new Dictionary<string, object?> { ["kind"] = "loginFailed", ["reason"] = reason });
            }

            cb(UserResults.Failed(result.status, reason));
        });
    }

    /// <summary>
    /// Records credentials that authenticated: they become the current ones (unless they are a "facebook"
    /// identity), and the successful-credentials list keeps one entry per type, authority and identity.
    /// </summary>
    public void Succeeded(Credentials creds)
    {
        var current = record.Current;
        if (!(creds.type == Credentials.ExternalType && creds.authority == UserManager.FacebookAuthority))
        {
            CurrentCredentials = creds;
            current.status = UserStatus.Authenticated;
            current.userCredentials = creds;
        }

        var known = current.successfulCredentials.Find(entry =>
            Equals(entry.GetValueOrDefault("type"), creds.type)
            && Equals(entry.GetValueOrDefault("authority"), creds.authority)
            && Equals(entry.GetValueOrDefault("identity"), creds.identity));
        if (known is not null)
        {
            known["secret"] = creds.secret;
        }
        else
        {
            current.successfulCredentials.Add(new Dictionary<string, object?>
            {
                ["type"] = creds.type,
                ["authority"] = creds.authority,
                ["identity"] = creds.identity,
                ["secret"] = creds.secret,
            });
        }

        record.Write();
        notices.CurrentUserChanged();
    }

    /// <summary>The user is logged out without credentials; nothing is written.</summary>
    public void Failed()
    {
        record.Current.status = UserStatus.LoggedOut;
        record.Current.userCredentials = null;
    }
}
