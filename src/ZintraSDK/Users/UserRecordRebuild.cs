using System.Globalization;

namespace ZintraSDK;

/// <summary>Refreshes the current record from the user's rows on the backend, through the local database.</summary>
internal sealed class UserRecordRebuild(StoredUserRecord record)
{
    /// <summary>
    /// Reloads the user's rows from the backend into the local database, rebuilds the record from them,
    /// then calls <paramref name="cb"/> with {"userId", "userName"}.
    /// </summary>
    public void Refresh(Action<Dictionary<string, object?>>? cb)
    {
        var userId = record.Current.userId;
        if (userId is null || ZintraContext.database is not Database database)
        {
            Logger.warning("UserManager.updateUser: no user id or no local database; the record is not refreshed");
            cb?.Invoke(UserIdAndName());
            return;
        }

        database.initFromServer(userId, _ =>
        {
            FromDatabase(database, userId);
            cb?.Invoke(UserIdAndName());
        });
    }

    /// <summary>
    /// Rebuilds the user's name, points, settings, experiment groups and supported causes from the local
    /// database. Point and support rows are taken for this user only: the database is never cleared, so
    /// it may still hold the rows of a user who used the device before. Nothing is written to the store.
    /// </summary>
    public void FromDatabase(Database database, string userId)
    {
        var user = database.userEng.getUser(userId);
        var mine = new Dictionary<string, object?> { ["userId"] = userId, ["gameId"] = UserBackendRequests.AppId };

        var settings = new Dictionary<string, object?>();
        foreach (var row in database.userEng.getUserSettings(null, mine))
        {
            if (row.GetValueOrDefault("name") is string name)
            {
                settings[name] = row.GetValueOrDefault("value");
            }
        }

        long kpsInGame = 0;
        foreach (var row in database.getAllByQuery("UserKp", mine))
        {
            kpsInGame += WholeNumber(row.GetValueOrDefault("kp"));
        }

        var expGroups = new Dictionary<string, Dictionary<string, object?>>();
        foreach (var row in database.userEng.getUserExpGroups(userId))
        {
            if (row.GetValueOrDefault("expId") is string expId)
            {
                expGroups[expId] = new Dictionary<string, object?>
                {
                    ["expId"] = expId,
                    ["egId"] = row.GetValueOrDefault("egId"),
                    ["expName"] = row.GetValueOrDefault("expName"),
                    ["egName"] = row.GetValueOrDefault("egName"),
                    ["egData"] = row.GetValueOrDefault("egData"),
                };
            }
        }

        var causes = new List<Dictionary<string, object?>>();
        foreach (var support in database.userEng.getSupports(mine))
        {
            if (database.causeEng.getCause(support.GetValueOrDefault("causeId") as string) is { } cause)
            {
                causes.Add(new Dictionary<string, object?>
                {
                    ["causeId"] = support["causeId"],
                    ["name"] = cause.GetValueOrDefault("name"),
                    ["image"] = database.getImage(cause.GetValueOrDefault("image") as string),
                });
            }
        }

        var current = record.Current;
        current.userName = user?.GetValueOrDefault("userName") as string;
        current.kps = unchecked((int)WholeNumber(user?.GetValueOrDefault("kp")));
        current.kpsInGame = unchecked((int)kpsInGame);
        current.supportedCauses = causes;
        current.expGroups = expGroups;
        current.settings = settings;
        LogSummary(current);
    }

    private Dictionary<string, object?> UserIdAndName() => new()
    {
        ["userId"] = record.Current.userId,
        ["userName"] = record.Current.userName,
    };

    private static void LogSummary(UserStatus current)
    {
        if (Logger.Level > (int)Logger.Priority.DEBUG)
        {
            return;
        }

        Logger.debug("userId: " + current.userId);
        Logger.debug("kps: " + current.kps);
        Logger.debug("kpsInGame: " + current.kpsInGame);
        foreach (var cause in current.supportedCauses)
        {
            Logger.debug("supportedCauses: " + ZintraJson.Serialize(cause));
        }

        foreach (var (name, value) in current.settings)
        {
            Logger.debug("settings " + name + " = " + ZintraJson.Serialize(value));
        }

        Logger.debug("expGroups: " + ZintraJson.Serialize(current.expGroups));
    }

    /// <summary>A row's number as a whole number; anything that is not a number counts as 0.</summary>
    private static long WholeNumber(object? value) => value switch
    {
        long whole => whole,
        int whole => whole,
        double real when double.IsFinite(real) => (long)real,
        string text when long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };
}
