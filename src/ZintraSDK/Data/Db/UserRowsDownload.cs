using System.Collections;

namespace ZintraSDK;

/// <summary>Loads the user's rows from the backend into the database, the user's own first.</summary>
internal static class UserRowsDownload
{
    /// <summary>
    /// Rows already present are replaced, rows the answer does not mention stay. <paramref name="callback"/>
    /// receives {"status": the answer's status}.
    /// </summary>
    public static void Start(Database database, string userId, Action<Dictionary<string, object?>>? callback)
    {
        var server = ZintraContext.server;
        if (server is null)
        {
            Logger.warning("Database.init(): no server client; nothing is loaded");
            callback?.Invoke(new Dictionary<string, object?> { ["status"] = Server.FailureAnswer()["status"] });
            return;
        }

        server.Get("/user/user/" + Uri.EscapeDataString(userId) + "/db", answer => OnRows(database, answer, callback));
    }

    private static void OnRows(Database database, Dictionary<string, object?> answer, Action<Dictionary<string, object?>>? callback)
    {
        var status = answer.GetValueOrDefault("status");
        var data = answer.GetValueOrDefault("data");
        if (Logger.Level <= (int)Logger.Priority.DEBUG)
        {
            Logger.debug("Database.init(): " + RowValues.Text(status));
            Logger.debug("Database.init():", data);
        }

        if (data is IList { Count: > 0 } rows)
        {
            Logger.debug("Database.init(): this user:", rows[0]);
            foreach (var row in rows)
            {
                if (row is Dictionary<string, object?> dict)
                {
                    database.addObject(dict);
                }
            }
        }

        callback?.Invoke(new Dictionary<string, object?> { ["status"] = status });
    }
}
