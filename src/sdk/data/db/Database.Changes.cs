namespace ZintraSDK;

public sealed partial class Database
{
    public const string OpField = "op";
    public const string ObjField = "obj";
    public const string SetOp = "set";
    public const string AddOp = "add";
    public const string DeleteOp = "delete";

    private const string AchievementType = "UserAchievement";
    private const string UserType = "User";
    private const string AchievementList = "userAchievement";

    /// <summary>Stores the row under its "_key", replacing any row with that key, then updates relationships.</summary>
    public void addObject(Dictionary<string, object?> row)
    {
        if (KeyOf(row, "Database.addObject") is not { } key)
        {
            return;
        }

        if (!localKeys.Remove(key))
        {
            SupersedeLocalSetting(row);
        }

        objectsDict[key] = row;
        updateRelationships(row);
    }

    /// <summary>Stores a new row of the type under a fresh 32-hex-digit key and returns it; relationships are not updated.</summary>
    public Dictionary<string, object?> newObject(string type, Dictionary<string, object?> row)
    {
        var key = RequestId.New();
        row[TypeField] = type;
        row[KeyField] = key;
        objectsDict[key] = row;
        localKeys.Add(key);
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

        updateRelationships(stored ?? row);
    }

    /// <summary>Removes the row with that key, if any; a removed achievement leaves its user's list too.</summary>
    public void deleteObject(string? key)
    {
        if (key is null || !objectsDict.Remove(key, out var removed))
        {
            return;
        }

        localKeys.Remove(key);

        if (IsOfType(removed, AchievementType) && AchievementOwner(removed) is { } owner
            && owner.GetValueOrDefault(AchievementList) is List<object?> keys)
        {
            keys.RemoveAll(listed => RowValues.Same(listed, key));
        }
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

    /// <summary>An achievement is listed, once, under "userAchievement" in the row of its user, when that user is loaded.</summary>
    private void updateRelationships(Dictionary<string, object?> row)
    {
        if (!IsOfType(row, AchievementType) || RowValues.Key(row.GetValueOrDefault(KeyField)) is not { } key
            || AchievementOwner(row) is not { } owner)
        {
            return;
        }

        if (owner.GetValueOrDefault(AchievementList) is not List<object?> keys)
        {
            keys = [];
            owner[AchievementList] = keys;
        }

        if (!keys.Exists(listed => RowValues.Same(listed, key)))
        {
            keys.Add(key);
        }
    }

    private Dictionary<string, object?>? AchievementOwner(Dictionary<string, object?> achievement) =>
        getObject(RowValues.Key(achievement.GetValueOrDefault("userId"))) is { } user && IsOfType(user, UserType) ? user : null;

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
