namespace ZintraSDK;

/// <summary>The rules' view of causes over the local database.</summary>
public sealed class CauseEng(Database database)
{
    private const string CauseType = "Cause";

    public Database database { get; } = database;

    public List<Dictionary<string, object?>> getCauses() => database.getAll(CauseType);

    public List<Dictionary<string, object?>> searchCause(IReadOnlyDictionary<string, object?>? query) =>
        database.getAllByQuery(CauseType, query);

    /// <summary>The "Cause" row with that id, or null.</summary>
    public Dictionary<string, object?>? getCause(string? causeId) =>
        database.getObject(causeId) is { } row && Database.IsOfType(row, CauseType) ? row : null;
}
