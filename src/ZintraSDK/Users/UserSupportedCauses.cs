namespace ZintraSDK;

/// <summary>The causes the current user supports, as the backend lists them.</summary>
internal sealed class UserSupportedCauses(StoredUserRecord record)
{
    /// <summary>
    /// Rebuilds the supported causes from the backend. <paramref name="cb"/>(null) comes as soon as the
    /// cause requests are issued; each cause joins the list when its answer arrives.
    /// </summary>
    public void Update(Action<object?>? cb)
    {
        if (ZintraContext.dm is not { } dm || record.Current.userId is not { } userId)
        {
            cb?.Invoke(null);
            return;
        }

        dm.GetUserSupport(userId, UserBackendRequests.AppId ?? "", result =>
        {
            if (!result.IsSuccess)
            {
                Logger.debug("updateUserSupport: GetUserSupport() failed");
                cb?.Invoke(null);
                return;
            }

            // A list of its own: answers of an earlier, slower rebuild must not land in this one.
            var causes = new List<Dictionary<string, object?>>();
            record.Current.supportedCauses = causes;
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
