namespace ZintraSDK;

public sealed partial class UserManager
{
    /// <summary>Sets one setting in the record and on the backend; <paramref name="cb"/>(null) once the backend answers.</summary>
    public void setUserSetting(string key, object? value, Action<object?>? cb)
    {
        storedUser.settings[key] = value;
        writeStored();
        var setting = new Dictionary<string, object?> { ["gameId"] = AppId, ["name"] = key, ["value"] = value };
        Post("/user/user/me/settings", new Dictionary<string, object?> { ["settings"] = new List<object?> { setting } }, _ => cb?.Invoke(null));
    }

    /// <summary>Merges the backend's settings of this user and game into the record; a failed answer changes nothing.</summary>
    public void updateUserSettings(Action<object?>? cb)
    {
        if (ZintraContext.dm is not { } dm || storedUser.userId is not { } userId)
        {
            cb?.Invoke(null);
            return;
        }

        dm.GetUserSettings(userId, AppId ?? "", result =>
        {
            if (result.IsSuccess && result.data?.settings is { } settings)
            {
                foreach (var (name, value) in settings)
                {
                    Logger.debug("UserManager.updateUserSettings " + name + " = " + ZintraJson.Serialize(value));
                    storedUser.settings[name] = value;
                }

                writeStored();
                if (storedUser.settings.GetValueOrDefault("debug") is "1")
                {
                    Logger.enableExceptionHandling();
                }
            }

            cb?.Invoke(null);
        });
    }

    /// <summary>
    /// Rebuilds the supported causes from the backend. <paramref name="cb"/>(null) comes as soon as the
    /// cause requests are issued; each cause joins the list when its answer arrives.
    /// </summary>
    public void updateUserSupport(Action<object?>? cb)
    {
        if (ZintraContext.dm is not { } dm || storedUser.userId is not { } userId)
        {
            cb?.Invoke(null);
            return;
        }

        dm.GetUserSupport(userId, AppId ?? "", result =>
        {
            if (!result.IsSuccess)
            {
                Logger.debug("updateUserSupport: GetUserSupport() failed");
                cb?.Invoke(null);
                return;
            }

            // A list of its own: answers of an earlier, slower rebuild must not land in this one.
            var causes = new List<Dictionary<string, object?>>();
            storedUser.supportedCauses = causes;
            foreach (var support in result.data ?? [])
            {
                if (support?.causeId is { } causeId)
                {
                    dm.GetCause(causeId, answer => AddSupportedCause(causes, answer));
                }
            }

            cb?.Invoke(null);
        });
    }

    private static void AddSupportedCause(List<Dictionary<string, object?>> causes, ZintDataResult<Cause> answer)
    {
        if (!answer.IsSuccess || answer.data is not { } cause)
        {
            Logger.debug("updateUserSupport: GetCause() failed");
            return;
        }

        causes.Add(new Dictionary<string, object?>
        {
            ["causeId"] = cause.causeId,
            ["name"] = cause.name,
            ["image"] = cause.image,
        });
    }
}
