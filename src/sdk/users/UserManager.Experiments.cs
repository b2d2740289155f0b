using System.Collections;

namespace ZintraSDK;

public sealed partial class UserManager
{
    public const string ClientSource = "client";

    public string? getExpGroup(string expId) => getExpGroupData(expId)?.GetValueOrDefault("egId") as string;

    public Dictionary<string, object?>? getExpGroupData(string expId) => storedUser.expGroups.GetValueOrDefault(expId);

    /// <summary>
    /// The group name of the first experiment with that name. Answered from the record, which is written
    /// after every change: reading the store again would bring back credentials of a refused log-in and
    /// drop the supported causes, which are not stored.
    /// </summary>
    public string? getExpGroupByName(string expName)
    {
        foreach (var group in storedUser.expGroups.Values)
        {
            if (Equals(group.GetValueOrDefault("expName"), expName) && group.GetValueOrDefault("egName") is string egName)
            {
                return egName;
            }
        }

        return null;
    }

    /// <summary>Chooses a group on the device; the next <see cref="syncExpGroups"/> posts it to the backend.</summary>
    public void setExpGroup(string expId, string egId)
    {
        storedUser.expGroups[expId] = new Dictionary<string, object?> { ["egId"] = egId, ["source"] = ClientSource };
        writeStored();
    }

    /// <summary>
    /// Reconciles the experiment groups with the backend: the server's groups are adopted, except where a
    /// group chosen on the device differs, and the device's choices the server does not know are posted
    /// with "override" 1. <paramref name="cb"/>(null) in every case.
    /// </summary>
    public void syncExpGroups(Action<object?>? cb)
    {
        var userId = storedUser.userId;
        Get(null, "/exp/user/" + Uri.EscapeDataString(userId ?? ""), answer =>
        {
            if (answer.GetValueOrDefault("status") is UserResults.Success)
            {
                var toPost = MergeServerGroups(answer.GetValueOrDefault("data") as IList ?? new List<object?>());
                foreach (var expId in toPost)
                {
                    PostClientGroup(userId, expId, storedUser.expGroups[expId].GetValueOrDefault("egId"));
                }

                writeStored();
            }

            cb?.Invoke(null);
        });
    }

    /// <summary>Adopts the server's groups into the record; answers the experiments to post, in order.</summary>
    private List<string> MergeServerGroups(IList serverGroups)
    {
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
            if (!storedUser.expGroups.TryGetValue(expId, out var stored))
            {
                storedUser.expGroups[expId] = new Dictionary<string, object?>
                {
                    ["expId"] = expId,
                    ["expName"] = server.GetValueOrDefault("expName"),
                    ["egId"] = serverEgId,
                    ["egName"] = server.GetValueOrDefault("egName"),
                    ["egData"] = null,
                };
                continue;
            }

            if (!Equals(stored.GetValueOrDefault("egId"), serverEgId) && Equals(stored.GetValueOrDefault("source"), ClientSource))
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

        foreach (var expId in storedUser.expGroups.Keys)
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
        Post("/exp/user", body, answer =>
            Logger.debug("UserManager.syncExpGroups: Posted " + expId + " -> " + egId + " " + answer.GetValueOrDefault("status")));
    }
}
