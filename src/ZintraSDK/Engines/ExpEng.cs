namespace ZintraSDK;

/// <summary>The rules' view of experiment groups over the local database.</summary>
public sealed class ExpEng(Database database)
{
    private const string ExpGroupType = "UserExpGroup";

    public Database database { get; } = database;

    /// <summary>The user's experiment-group rows, completed in place with "expName" and "egName".</summary>
    public List<Dictionary<string, object?>> getUserExpGroups(string? userId) =>
        Got(ExpGroupCompletion.Complete(database, database.getAll(ExpGroupType, "userId", userId), "Database.getUserExpGroup: "));

    /// <summary>The user's group row for the experiment (the first match), or null.</summary>
    public Dictionary<string, object?>? getUserExpGroup(string? userId, string? expId)
    {
        var rows = Got(database.getAllByQuery(ExpGroupType, new Dictionary<string, object?> { ["userId"] = userId, ["expId"] = expId }));
        return rows.Count > 0 ? rows[0] : null;
    }

    public List<Dictionary<string, object?>> searchUserExpGroup(IReadOnlyDictionary<string, object?>? query) =>
        Got(database.getAllByQuery(ExpGroupType, query));

    private static List<Dictionary<string, object?>> Got(List<Dictionary<string, object?>> rows)
    {
        Logger.debug("Database.getUserExpGroup: Got " + rows.Count);
        return rows;
    }
}
