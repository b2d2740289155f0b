namespace ZintraSDK;

/// <summary>The user's setting changes on their way to the backend, sent one at a time.</summary>
internal sealed class SettingUploadQueue
{
    /// <summary>Changes waiting to be sent, each {"op": "new" | "set", "obj": the "UserSetting" row}.</summary>
    public Queue<Dictionary<string, object?>> Pending { get; } = new();

    /// <summary>A queued change is being sent; at most one is in flight.</summary>
    public bool Sending { get; private set; }

    public void Add(string op, Dictionary<string, object?> row) =>
        Pending.Enqueue(new Dictionary<string, object?> { [Database.OpField] = op, [Database.ObjField] = row });

    /// <summary>Sends the next queued change unless one is in flight or there is no user manager yet.</summary>
    public void SendNext()
    {
        if (Sending || Pending.Count == 0 || ZintraContext.userManager is not { } userManager)
        {
            return;
        }

        Sending = true;
        var operation = Pending.Dequeue();
        Logger.debug("Database.update:", operation);
        var row = operation[Database.ObjField] as Dictionary<string, object?> ?? [];
        SettingUpload.Send(row, userManager, Done);
    }

    /// <summary>Whether that very row waits in the queue.</summary>
    public bool Holds(Dictionary<string, object?> row)
    {
        foreach (var operation in Pending)
        {
            if (ReferenceEquals(operation[Database.ObjField], row))
            {
                return true;
            }
        }

        return false;
    }

    private void Done(object? ignored)
    {
        Sending = false;
        Logger.debug("database.update: Remote update done");
    }
}
