using System.Collections;

namespace ZintraSDK;

public sealed partial class Database
{
    /// <summary>Setting changes waiting to be sent, each {"op": "new" | "set", "obj": the "UserSetting" row}.</summary>
    public readonly Queue<Dictionary<string, object?>> updateQueue = new();

    /// <summary>A queued change is being sent; at most one is in flight.</summary>
    public bool updating { get; private set; }

    public void initFromServer(string userId) => initFromServer(userId, null);

    /// <summary>
    /// Loads the user's rows from the backend, the user's own first, and adds them in order: rows already
    /// present are replaced, rows the answer does not mention stay. <paramref name="callback"/> receives
    /// {"status": the answer's status}.
    /// </summary>
    public void initFromServer(string userId, Action<Dictionary<string, object?>>? callback)
    {
        var server = ZintraContext.server;
        if (server is null)
        {
            Logger.warning("Database.init(): no server client; nothing is loaded");
            callback?.Invoke(new Dictionary<string, object?> { ["status"] = Server.FailureAnswer()["status"] });
            return;
        }

        server.Get("/user/user/" + Uri.EscapeDataString(userId) + "/db", answer => OnRows(answer, callback));
    }

    /// <summary>Queues a setting change for the backend; the store already holds the new value.</summary>
    public void scheduleUpdate(string op, Dictionary<string, object?> row) =>
        updateQueue.Enqueue(new Dictionary<string, object?> { [OpField] = op, [ObjField] = row });

    /// <summary>Every frame: sends the next queued change unless one is in flight.</summary>
    public void update()
    {
        if (updating || updateQueue.Count == 0 || ZintraContext.userManager is not { } userManager)
        {
            return;
        }

        updating = true;
        var operation = updateQueue.Dequeue();
        Logger.debug("Database.update:", operation);
        var row = operation[ObjField] as Dictionary<string, object?> ?? [];
        SettingUpload.Send(row, userManager, UploadDone);
    }

    private void UploadDone(object? ignored)
    {
        updating = false;
        Logger.debug("database.update: Remote update done");
    }

    private void OnRows(Dictionary<string, object?> answer, Action<Dictionary<string, object?>>? callback)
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
                    addObject(dict);
                }
            }
        }

        callback?.Invoke(new Dictionary<string, object?> { ["status"] = status });
    }
}
