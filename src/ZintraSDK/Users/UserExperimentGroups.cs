using System.Collections;

namespace ZintraSDK;

/// <summary>The current user's experiment groups: chosen on the device or by the backend, and reconciled between the two.</summary>
internal sealed class UserExperimentGroups(StoredUserRecord record)
{
    private Dictionary<string, Dictionary<string, object?>> Groups => record.Current.expGroups;

    public Dictionary<string, object?>? Group(string expId) => Groups.GetValueOrDefault(expId);

    /// <summary>
    /// The group name of the first experiment with that name. Answered from the record, which is written
    /// after every change: reading the store again would bring back credentials of a refused log-in and
    /// drop the supported causes, which are not stored.
    /// </summary>
    public string? GroupNameByExperimentName(string expName)
    {
        foreach (var group in Groups.Values)
        {
            if (Equals(group.GetValueOrDefault("expName"), expName) && group.GetValueOrDefault("egName") is string egName)
            {
                return egName;
            }
        }

        return null;
    }

    /// <summary>Chooses a group on the device; the next <see cref="Sync"/> posts it to the backend.</summary>
    public void Choose(string expId, string egId)
    {
        Groups[expId] = new Dictionary<string, object?> { ["egId"] = egId, ["source"] = UserManager.ClientSource };
        record.Write();
    }

    /// <summary>
    /// Reconciles the experiment groups with the backend: the server's groups are adopted, except where a
    /// group chosen on the device differs, and the device's choices the server does not know are posted
    /// with "override" 1. <paramref name="cb"/>(null) in every case.
    /// </summary>
    public void Sync(Action<object?>? cb)
    {
        var userId = record.Current.userId;
        UserBackendRequests.Get(null, "/exp/user/" + Uri.EscapeDataString(userId ?? ""), answer =>
        {
            if (answer.GetValueOrDefault("status") is UserResults.Success)
            {
                var toPost = MergeServerGroups(answer.GetValueOrDefault("data") as IList ?? new List<object?>());
                foreach (var expId in toPost)
                {
                    PostClientGroup(userId, expId, Groups[expId].GetValueOrDefault("egId"));
                }

                record.Write();
            }

            cb?.Invoke(null);
        });
    }

    /// <summary>Adopts the server's groups into the record; answers the experiments to post, in order.</summary>
    private List<string> MergeServerGroups(IList serverGroups)
    {
        var groups = Groups;
        var seen = new HashSet<string>();
        var toPost = new List<string>();
        foreach (var item in serverGroups)
        {
            if (item is not Dictionary<string, object?> server || server.GetValueOrDefault("expId") is not string expId)
            {
                continue;
            }

            seen.Add(expId);
            var serverEgId = server.GetValueOrDefault("egId");
            if (!groups.TryGetValue(expId, out var stored))
            {
                groups[expId] = new Dictionary<string, object?>
                {
                    ["expId"] = expId,
                    ["expName"] = server.GetValueOrDefault("expName"),
                    ["egId"] = serverEgId,
                    ["egName"] = server.GetValueOrDefault("egName"),
                    ["egData"] = null,
                };
                continue;
            }

            if (!Equals(stored.GetValueOrDefault("egId"), serverEgId) && Equals(stored.GetValueOrDefault("source"), UserManager.ClientSource))
            {
                Logger.debug("UserManager.syncExpGroups: Conflicting exp " + expId + " " + server.GetValueOrDefault("expName")
                    + ": server " + serverEgId + " " + server.GetValueOrDefault("egName") + ", stored " + stored.GetValueOrDefault("egId"));
                toPost.Add(expId);
                continue;
            }

            // The server's group id comes with its name: a record holding one group's id with another's
            // name would answer the wrong group.
            stored["expId"] = expId;
            stored["expName"] = server.GetValueOrDefault("expName");
            stored["egId"] = serverEgId;
            stored["egName"] = server.GetValueOrDefault("egName");
            stored["egData"] = null;
        }

        foreach (var expId in groups.Keys)
        {
            if (!seen.Contains(expId))
            {
                toPost.Add(expId);
            }
        }

        return toPost;
    }

    private static void PostClientGroup(string? userId, string expId, object? egId)
    {
        var body = new Dictionary<string, object?>
        {
            ["userId"] = userId,
            ["expId"] = expId,
            ["egId"] = egId,
            ["override"] = 1,
        };
        UserBackendRequests.Post("/exp/user", body, answer =>
            Logger.debug("UserManager.syncExpGroups: Posted " + expId + " -> " + egId + " " + answer.GetValueOrDefault("status")));
    }
}
