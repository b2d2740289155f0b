namespace ZintraSDK;

/// <summary>
/// The SDK's in-memory copy of the current user's world as the backend describes it: a flat store of rows
/// (dictionaries as the JSON reader makes them) keyed by their "_key". Filled from the backend when a user
/// is loaded, kept in step by the "dbdiff" operations of backend answers, queried by the rule engines, and
/// sending the user's setting changes back one at a time. Nothing of it is stored on the device.
/// The rows, the achievement lists, the device-made rows and the upload queue are types of their own;
/// this one applies the changes across them. Main thread only.
/// </summary>
public sealed class Database : EngineComponentBase, IZintraDatabase
{
    public const string KeyField = "_key";
    public const string TypeField = "_type";

    public const string OpField = "op";
    public const string ObjField = "obj";
    public const string SetOp = "set";
    public const string AddOp = "add";
    public const string DeleteOp = "delete";

    private readonly RowStore rows = new();
    private readonly AchievementLinks achievements;
    private readonly SettingUploadQueue uploads = new();
    private readonly DeviceMadeRows deviceRows;

    public Database()
        : base("Database")
    {
        achievements = new AchievementLinks(rows);
        deviceRows = new DeviceMadeRows(rows, uploads);
        userEng = new UserEng(this);
        expEng = new ExpEng(this);
        causeEng = new CauseEng(this);
        gameEng = new GameEng(this);
    }

    /// <summary>Every row by its "_key", in insertion order (a replaced row keeps its place).</summary>
    public OrderedDictionary<string, Dictionary<string, object?>> objectsDict => rows.All;

    /// <summary>Setting changes waiting to be sent, each {"op": "new" | "set", "obj": the "UserSetting" row}.</summary>
    public Queue<Dictionary<string, object?>> updateQueue => uploads.Pending;

    /// <summary>A queued change is being sent; at most one is in flight.</summary>
    public bool updating => uploads.Sending;

    public UserEng userEng { get; }

    public ExpEng expEng { get; }

    public CauseEng causeEng { get; }

    public GameEng gameEng { get; }

    /// <summary>The row with that key (the stored dictionary itself), or null.</summary>
    public Dictionary<string, object?>? getObject(string? key) => rows.Get(key);

    public List<Dictionary<string, object?>> getAll() => [.. rows.All.Values];

    public List<Dictionary<string, object?>> getAll(string type) => rows.OfType(type);

    /// <summary>The rows of the type that have the field with an equal value; rows without the field are left out.</summary>
    public List<Dictionary<string, object?>> getAll(string type, string field, object? value) => rows.OfType(type, field, value);

    /// <summary>The rows of the type that have every member of the query with an equal value; an empty (or no) query matches all.</summary>
    public List<Dictionary<string, object?>> getAllByQuery(string type, IReadOnlyDictionary<string, object?>? query) => rows.Matching(type, query);

    /// <summary>A shallow copy, or null for null.</summary>
    public Dictionary<string, object?>? copyRow(Dictionary<string, object?>? row) => row is null ? null : new Dictionary<string, object?>(row);

    /// <summary>
    /// Copies into <paramref name="row"/> the entries of the row that its <paramref name="field"/> names,
    /// except the database's own "_" entries, replacing entries of the same key.
    /// </summary>
    public void followInsertFields(Dictionary<string, object?> row, string field) => rows.FollowInsertFields(row, field);

    /// <summary>The download address of an uploaded file, or null when the upload or its "fileName" is unknown.</summary>
    public string? getImage(string? uploadId)
    {
        if (getObject(uploadId) is not { } upload || !upload.TryGetValue("fileName", out var fileName))
        {
            return null;
        }

        return AssetAddress.Of(ZintraContext.ZintraServer, fileName as string);
    }

    /// <summary>Stores the row under its "_key", replacing any row with that key, then updates relationships.</summary>
    public void addObject(Dictionary<string, object?> row)
    {
        if (KeyOf(row, "Database.addObject") is not { } key)
        {
            return;
        }

        deviceRows.Storing(key, row);
        rows.All[key] = row;
        achievements.Link(row);
    }

    /// <summary>Stores a new row of the type under a fresh 32-hex-digit key and returns it; relationships are not updated.</summary>
    public Dictionary<string, object?> newObject(string type, Dictionary<string, object?> row)
    {
        var key = RequestId.New();
        row[TypeField] = type;
        row[KeyField] = key;
        rows.All[key] = row;
        deviceRows.Add(key);
        return row;
    }

    /// <summary>
    /// Merges the row's entries into the stored row of the same "_key", leaving the stored "_" entries
    /// as they are; a key that is not stored adds nothing. Relationships are updated in either case.
    /// </summary>
    public void updateObject(Dictionary<string, object?> row)
    {
        var stored = getObject(RowValues.Key(row.GetValueOrDefault(KeyField)));
        if (stored is not null)
        {
            foreach (var entry in row)
            {
                if (!IsOwnKey(entry.Key))
                {
                    stored[entry.Key] = entry.Value;
                }
            }
        }

        achievements.Link(stored ?? row);
    }

    /// <summary>Removes the row with that key, if any; a removed achievement leaves its user's list too.</summary>
    public void deleteObject(string? key)
    {
        if (key is null || !rows.All.Remove(key, out var removed))
        {
            return;
        }

        deviceRows.Forget(key);
        achievements.Unlink(removed, key);
    }

    /// <summary>Applies one operation {"op": "set" | "add" | "delete", "obj": row}; anything else is ignored.</summary>
    public void updateOp(Dictionary<string, object?> operation)
    {
        if (!operation.TryGetValue(OpField, out var op) || op is null)
        {
            return;
        }

        var row = operation.GetValueOrDefault(ObjField) as Dictionary<string, object?>;
        switch (op)
        {
            case SetOp when row is not null:
                updateObject(row);
                break;
            case AddOp when row is not null:
                addObject(row);
                break;
            case DeleteOp when row is not null:
                deleteObject(RowValues.Key(row.GetValueOrDefault(KeyField)));
                break;
            default:
                Logger.debug("Database.updateOp: ignoring", operation);
                break;
        }
    }

    public void initFromServer(string userId) => initFromServer(userId, null);

    /// <summary>
    /// Loads the user's rows from the backend, the user's own first, and adds them in order: rows already
    /// present are replaced, rows the answer does not mention stay. <paramref name="callback"/> receives
    /// {"status": the answer's status}.
    /// </summary>
    public void initFromServer(string userId, Action<Dictionary<string, object?>>? callback) => UserRowsDownload.Start(this, userId, callback);

    /// <summary>Queues a setting change for the backend; the store already holds the new value.</summary>
    public void scheduleUpdate(string op, Dictionary<string, object?> row) => uploads.Add(op, row);

    /// <summary>Every frame: sends the next queued change unless one is in flight.</summary>
    public void update() => uploads.SendNext();

    internal static bool IsOwnKey(string key) => key.StartsWith('_');

    /// <summary>The row's "_type" is the type.</summary>
    internal static bool IsOfType(Dictionary<string, object?> row, string type) =>
        row.TryGetValue(TypeField, out var held) && held is string rowType && rowType == type;

    private static string? KeyOf(Dictionary<string, object?> row, string caller)
    {
        if (RowValues.Key(row.GetValueOrDefault(KeyField)) is { } key)
        {
            return key;
        }

        Logger.warning(caller + ": a row without a text \"_key\" is not stored");
        return null;
    }
}
