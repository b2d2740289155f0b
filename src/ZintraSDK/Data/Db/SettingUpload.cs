namespace ZintraSDK;

/// <summary>How one queued "UserSetting" row reaches the backend.</summary>
internal static class SettingUpload
{
    /// <summary>
    /// The current user's settings of the SDK's own game go through the user manager, which also keeps
    /// them in the user's record. A row of another game is posted with its own game id, so it is not
    /// filed under ours; a row of another user stays on the device, since the backend would file it under
    /// the current user. <paramref name="done"/> is called once, whatever the outcome.
    /// </summary>
    public static void Send(Dictionary<string, object?> row, IZintraUserManager userManager, Action<object?> done)
    {
        var name = row.GetValueOrDefault("name") as string;
        var value = row.GetValueOrDefault("value");
        var userId = row.GetValueOrDefault("userId");
        if (name is null)
        {
            Logger.warning("Database.update: a setting without a name is not sent");
            done(null);
            return;
        }

        if (userId is not null && !RowValues.Same(userId, userManager.getUserStatus().userId))
        {
            Logger.warning("Database.update: the setting " + name + " belongs to another user; kept on the device");
            done(null);
            return;
        }

        if (row.GetValueOrDefault("gameId") is string gameId && gameId != ZintraContext.ZintraAppId)
        {
            PostForGame(gameId, name, value, done);
            return;
        }

        userManager.setUserSetting(name, value, done);
    }

    private static void PostForGame(string gameId, string name, object? value, Action<object?> done)
    {
        if (ZintraContext.server is not { } server)
        {
            done(null);
            return;
        }

        var setting = new Dictionary<string, object?> { ["gameId"] = gameId, ["name"] = name, ["value"] = value };
        server.Post("/user/user/me/settings", new Dictionary<string, object?> { ["settings"] = new List<object?> { setting } }, _ => done(null));
    }
}
