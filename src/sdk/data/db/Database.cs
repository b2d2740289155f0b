namespace ZintraSDK;

/// <summary>
/// The SDK's in-memory copy of the current user's world as the backend describes it: a flat store of rows
/// (dictionaries as the JSON reader makes them) keyed by their "_key". Filled from the backend when a user
/// is loaded, kept in step by the "dbdiff" operations of backend answers, queried by the rule engines, and
/// sending the user's setting changes back one at a time. Nothing of it is stored on the device.
/// Main thread only.
/// </summary>
public sealed partial class Database : EngineComponentBase, IZintraDatabase
{
    public const string KeyField = "_key";
    public const string TypeField = "_type";

    /// <summary>Every row by its "_key", in insertion order (a replaced row keeps its place).</summary>
    public readonly OrderedDictionary<string, Dictionary<string, object?>> objectsDict = new(StringComparer.Ordinal);

    public Database()
        : base("Database")
    {
        userEng = new UserEng(this);
        expEng = new ExpEng(this);
        causeEng = new CauseEng(this);
        gameEng = new GameEng(this);
    }

    public UserEng userEng { get; }

    public ExpEng expEng { get; }

    public CauseEng causeEng { get; }

    public GameEng gameEng { get; }

    /// <summary>The row with that key (the stored dictionary itself), or null.</summary>
    public Dictionary<string, object?>? getObject(string? key) =>
        key is not null && objectsDict.TryGetValue(key, out var row) ? row : null;

    public List<Dictionary<string, object?>> getAll() => [.. objectsDict.Values];

    public List<Dictionary<string, object?>> getAll(string type)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var row in objectsDict.Values)
        {
            if (IsOfType(row, type))
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>The rows of the type that have the field with an equal value; rows without the field are left out.</summary>
    public List<Dictionary<string, object?>> getAll(string type, string field, object? value)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var row in objectsDict.Values)
        {
            if (IsOfType(row, type) && row.TryGetValue(field, out var held) && RowValues.Same(held, value))
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>The rows of the type that have every member of the query with an equal value; an empty (or no) query matches all.</summary>
    public List<Dictionary<string, object?>> getAllByQuery(string type, IReadOnlyDictionary<string, object?>? query)
    {
        var rows = new List<Dictionary<string, object?>>();
        foreach (var row in objectsDict.Values)
        {
            if (IsOfType(row, type) && Matches(row, query))
            {
                rows.Add(row);
            }
        }

        return rows;
    }

    /// <summary>A shallow copy, or null for null.</summary>
    public Dictionary<string, object?>? copyRow(Dictionary<string, object?>? row) => row is null ? null : new Dictionary<string, object?>(row);

    /// <summary>
    /// Copies into <paramref name="row"/> the entries of the row that its <paramref name="field"/> names,
    /// except the database's own "_" entries, replacing entries of the same key.
    /// </summary>
    public void followInsertFields(Dictionary<string, object?> row, string field)
    {
        if (!row.TryGetValue(field, out var reference) || getObject(RowValues.Key(reference)) is not { } referenced)
        {
            return;
        }

        foreach (var entry in referenced)
        {
            if (!IsOwnKey(entry.Key))
            {
                row[entry.Key] = entry.Value;
            }
        }
    }

    /// <summary>The download address of an uploaded file, or null when the upload or its "fileName" is unknown.</summary>
    public string? getImage(string? uploadId)
    {
        if (getObject(uploadId) is not { } upload || !upload.TryGetValue("fileName", out var fileName))
        {
            return null;
        }

        return AssetAddress.Of(ZintraContext.ZintraServer, fileName as string);
    }

    internal static bool IsOwnKey(string key) => key.StartsWith('_');

    /// <summary>The row's "_type" is the type.</summary>
    internal static bool IsOfType(Dictionary<string, object?> row, string type) =>
        row.TryGetValue(TypeField, out var held) && held is string rowType && rowType == type;

    private static bool Matches(Dictionary<string, object?> row, IReadOnlyDictionary<string, object?>? query)
    {
        if (query is null)
        {
            return true;
        }

        foreach (var condition in query)
        {
            if (!row.TryGetValue(condition.Key, out var held) || !RowValues.Same(held, condition.Value))
            {
                return false;
            }
        }

        return true;
    }
}
