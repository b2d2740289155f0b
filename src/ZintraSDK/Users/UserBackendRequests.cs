namespace ZintraSDK;

/// <summary>The user manager's requests to the backend and the bodies they carry.</summary>
internal static class UserBackendRequests
{
    public static string? AppId => ZintraContext.ZintraAppId;

    // Without a server client every request fails the way a lost connection does, so callers always hear back.
    public static void Get(Credentials? credentials, string path, Action<Dictionary<string, object?>> callback)
    {
        if (ZintraContext.server is { } server)
        {
            server.Get(credentials, path, callback);
        }
        else
        {
            callback(Server.FailureAnswer());
        }
    }

    public static void Post(string path, Dictionary<string, object?> body, Action<Dictionary<string, object?>> callback)
    {
        if (ZintraContext.server is { } server)
        {
            server.Post(path, body, callback);
        }
        else
        {
            callback(Server.FailureAnswer());
        }
    }

    public static void Put(string path, Dictionary<string, object?> body, Action<Dictionary<string, object?>> callback)
    {
        if (ZintraContext.server is { } server)
        {
            server.Put(path, body, callback);
        }
        else
        {
            callback(Server.FailureAnswer());
        }
    }

    /// <summary>The body of POST "/user/user": a new user with its credentials, for this game.</summary>
    public static Dictionary<string, object?> NewUserBody(string? userName, Credentials credentials, Dictionary<string, object?>? settings)
    {
        var body = new Dictionary<string, object?>
        {
            ["userName"] = userName,
            ["credentials"] = credentials.toDict(),
            ["gameId"] = AppId,
        };
        if (settings is not null)
        {
            body["settings"] = settings;
        }

        if (!string.IsNullOrEmpty(ZintraContext.preferredLanguage))
        {
            body["preferredLanguage"] = ZintraContext.preferredLanguage;
        }

        return body;
    }

    public static Dictionary<string, object?> EmailIdentityBody(string? email, string? password) => new()
    {
        ["type"] = Credentials.EmailPasswordType,
        ["email"] = email,
        ["password"] = password,
    };
}
