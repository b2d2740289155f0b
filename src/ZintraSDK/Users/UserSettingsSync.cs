namespace ZintraSDK;

/// <summary>The current user's settings of this game, kept in the record and on the backend.</summary>
internal sealed class UserSettingsSync(StoredUserRecord record)
{
    /// <summary>Sets one setting in the record and on the backend; <paramref name="cb"/>(null) once the backend answers.</summary>
    public void Set(string key, object? value, Action<object?>? cb)
    {
        record.Current.settings[key] = value;
        record.Write();
        var setting = new Dictionary<string, object?> { ["gameId"] = UserBackendRequests.AppId, ["name"] = key, ["value"] = value };
        UserBackendRequests.Post("/user/user/me/settings", new Dictionary<string, object?> { ["settings"] = new List<object?> { setting } }, _ => cb?.Invoke(null));
    }

    /// <summary>Merges the backend's settings of this user and game into the record; a failed answer changes nothing.</summary>
    public void Update(Action<object?>? cb)
    {
        if (ZintraContext.dm is not { } dm || record.Current.userId is not { } userId)
        {
            cb?.Invoke(null);
            return;
        }

        dm.GetUserSettings(userId, UserBackendRequests.AppId ?? "", result =>
        {
            if (result.IsSuccess && result.data?.settings is { } settings)
            {
                foreach (var (name, value) in settings)
                {
                    Logger.debug("UserManager.updateUserSettings " + name + " = " + ZintraJson.Serialize(value));
                    record.Current.settings[name] = value;
                }

                record.Write();
                if (record.Current.settings.GetValueOrDefault("debug") is "1")
                {
                    Logger.enableExceptionHandling();
                }
            }

            cb?.Invoke(null);
        });
    }
}
