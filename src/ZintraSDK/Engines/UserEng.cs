namespace ZintraSDK;

/// <summary>
/// The rules' view of users over the local database: the current user, users, friends, achievements,
/// supports, settings and experiment groups. Returns the database's own rows unless it says copies.
/// The only writer is <see cref="setUserSetting"/>, which changes the row and queues its upload.
/// </summary>
public sealed class UserEng(Database database)
{
    public const string SettingType = "UserSetting";

    public Database database { get; } = database;

    /// <summary>A copy of the current user's row; null without a current user id or before its row is loaded.</summary>
    public Dictionary<string, object?>? getCurrentUser() =>
        ZintraContext.userManager?.getUserStatus().userId is { } userId ? getUser(userId) : null;

    /// <summary>The current user's record as a dictionary, secrets masked; null before the user manager exists.</summary>
    public Dictionary<string, object?>? getCurrentUserStatus() =>
        ZintraContext.userManager?.getUserStatus() is { } status ? MaskedUserStatus.Of(status) : null;

    /// <summary>A copy of the "User" row with that id, or null.</summary>
    public Dictionary<string, object?>? getUser(string? userId) =>
        database.getObject(userId) is { } row && Database.IsOfType(row, "User") ? database.copyRow(row) : null;

    /// <summary>Only "achievements" is a collection; any other id gives null.</summary>
    public List<Dictionary<string, object?>>? getUserCollection(string? userId, string? collId) =>
        collId == "achievements" ? getUserAchievement(userId) : null;

    /// <summary>
    /// Copies of the user's achievements, each completed with the fields of its achievement type and with
    /// "icon" turned into the image's download address; the stored rows stay as they are.
    /// </summary>
    public List<Dictionary<string, object?>> getUserAchievement(string? userId)
    {
        var achievements = new List<Dictionary<string, object?>>();
        foreach (var row in database.getAll("UserAchievement", "userId", userId))
        {
            var copy = database.copyRow(row)!;
            database.followInsertFields(copy, "achtpId");
            ReplaceImage(copy, "icon");
            achievements.Add(copy);
        }

        return achievements;
    }

    /// <summary>The user's friends as copies of their user rows, "image" as a download address; unknown friends are skipped.</summary>
    public List<Dictionary<string, object?>> getUserFriends(string? userId)
    {
        var friends = new List<Dictionary<string, object?>>();
        foreach (var link in database.getAll("UserFriend", "userId", userId))
        {
            if (getUser(RowValues.Key(link.GetValueOrDefault("friendId"))) is { } friend)
            {
                ReplaceImage(friend, "image");
                friends.Add(friend);
            }
        }

        return friends;
    }

    /// <summary>The user's setting rows (the name is historical: these are not credentials).</summary>
    public List<Dictionary<string, object?>> getUserCredentials(string? userId) => database.getAll(SettingType, "userId", userId);

    public List<Dictionary<string, object?>> getSupports(IReadOnlyDictionary<string, object?>? query) =>
        database.getAllByQuery("UserSupport", query);

    /// <summary>With a user id, that user's setting rows; without, the setting rows matching the query.</summary>
    public List<Dictionary<string, object?>> getUserSettings(string? userId, IReadOnlyDictionary<string, object?>? query) =>
        userId is not null ? database.getAll(SettingType, "userId", userId) : database.getAllByQuery(SettingType, query);

    /// <summary>The value of the user's setting of that name for that game, or null.</summary>
    public object? getUserSetting(string? userId, string? gameId, string? name)
    {
        Logger.debug("Database.getUserSetting. Looking for user " + userId + ", key " + name);
        var query = new Dictionary<string, object?> { ["userId"] = userId, ["gameId"] = gameId };
        foreach (var row in getUserSettings(null, query))
        {
            if (RowValues.Same(row.GetValueOrDefault("name"), name))
            {
                var value = row.GetValueOrDefault("value");
                Logger.debug("Database.getUserSetting. Returning", value);
                return value;
            }
        }

        Logger.debug("Database.getUserSetting. Not found");
        return null;
    }

    /// <summary>
    /// Changes the setting's row (or creates it) and queues its upload: "new" for a created row, "set" for
    /// a changed one. No game id means the SDK's application. Later queries see the value at once.
    /// </summary>
    public void setUserSetting(string? userId, string? gameId, string name, object? value)
    {
        gameId ??= ZintraContext.ZintraAppId;
        Logger.debug("Database.setUserSetting " + name + " = " + RowValues.Text(value) + " gameId=" + gameId);
        var query = new Dictionary<string, object?> { ["gameId"] = gameId, ["name"] = name, ["userId"] = userId };
        var rows = database.getAllByQuery(SettingType, query);
        if (rows.Count == 0)
        {
            Logger.debug("Database.setUserSetting: Setting new variable " + name);
            var row = database.newObject(SettingType, new Dictionary<string, object?>
            {
                ["gameId"] = gameId,
                ["name"] = name,
                ["value"] = value,
                ["userId"] = userId,
            });
            database.scheduleUpdate("new", row);
            return;
        }

        Logger.debug("Database.setUserSetting: Updating existing variable " + name + " #values=" + rows.Count);
        rows[0]["value"] = value;
        database.scheduleUpdate(Database.SetOp, rows[0]);
    }

    /// <summary>The user's experiment-group rows, completed in place with "expName" and "egName".</summary>
    public List<Dictionary<string, object?>> getUserExpGroups(string? userId) =>
        ExpGroupCompletion.Complete(database, database.getAll("UserExpGroup", "userId", userId), "Database.getUserExpGroups: ");

    private void ReplaceImage(Dictionary<string, object?> row, string field)
    {
        if (row.TryGetValue(field, out var uploadId))
        {
            row[field] = database.getImage(RowValues.Key(uploadId));
        }
    }
}
