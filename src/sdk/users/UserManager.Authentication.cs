namespace ZintraSDK;

public sealed partial class UserManager
{
    public const string AnonymousAuthority = "zintra";

    /// <summary>External identities of this authority are remembered but never become the current credentials.</summary>
    public const string FacebookAuthority = "facebook";

    /// <summary>
    /// Records credentials that authenticated: they become the current ones (unless they are a "facebook"
    /// identity), and the successful-credentials list keeps one entry per type, authority and identity.
    /// </summary>
    public void successfulAuthentication(Credentials creds)
    {
        if (!(creds.type == Credentials.ExternalType && creds.authority == FacebookAuthority))
        {
            currentCredentials = creds;
            storedUser.status = UserStatus.Authenticated;
            storedUser.userCredentials = creds;
        }

        var known = storedUser.successfulCredentials.Find(entry =>
            Equals(entry.GetValueOrDefault("type"), creds.type)
            && Equals(entry.GetValueOrDefault("authority"), creds.authority)
            && Equals(entry.GetValueOrDefault("identity"), creds.identity));
        if (known is not null)
        {
            known["secret"] = creds.secret;
        }
        else
        {
            storedUser.successfulCredentials.Add(new Dictionary<string, object?>
            {
                ["type"] = creds.type,
                ["authority"] = creds.authority,
                ["identity"] = creds.identity,
                ["secret"] = creds.secret,
            });
        }

        writeStored();
        NotifyUserChanged();
    }

    /// <summary>The user is logged out without credentials; nothing is written.</summary>
    public void failedAuthentication()
    {
        storedUser.status = UserStatus.LoggedOut;
        storedUser.userCredentials = null;
    }

    /// <summary>
    /// Reloads the user's rows from the backend into the local database, rebuilds the record from them,
    /// then calls <paramref name="cb"/> with {"userId", "userName"}.
    /// </summary>
    public void updateUser(Action<Dictionary<string, object?>>? cb)
    {
        var userId = storedUser.userId;
        if (userId is null || ZintraContext.database is not Database database)
        {
            Logger.warning("UserManager.updateUser: no user id or no local database; the record is not refreshed");
            cb?.Invoke(UserIdAndName());
            return;
        }

        database.initFromServer(userId, _ =>
        {
            updateStoredFromDatabase(database, userId);
            cb?.Invoke(UserIdAndName());
        });
    }

    private Dictionary<string, object?> UserIdAndName() => new()
    {
        ["userId"] = storedUser.userId,
        ["userName"] = storedUser.userName,
    };
}
