/*
 * Fills the in-memory user record from rows of the local database and logs the result when debug
 * logging is on. updateStoredFromDatabase first gathers settings, points, experiment groups and
 * causes in local variables and assigns them to storedUser at the end, so an exception during the
 * reads leaves the record as it was. The userId argument selects rows and is not stored; the
 * record's id, type, credentials and status stay untouched. WholeNumber turns loosely typed column
 * values into numbers for both point totals.
 */
using System.Globalization;

namespace ZintraSDK;

public sealed partial class UserManager
{
    /// <summary>
    /// Rebuilds the user's name, points, settings, experiment groups and supported causes from the local
    /// database. Point and support rows are taken for this user only: the database is never cleared, so
    /// it may still hold the rows of a user who used the device before. Nothing is written to the store.
    /// </summary>
    public void updateStoredFromDatabase(Database database, string userId)
    {
        var user = database.userEng.getUser(userId);
        var mine = new Dictionary<string, object?> { ["userId"] = userId, ["gameId"] = AppId };

        // Starts empty, so a setting that the record holds but the rows lack is gone afterwards.
        // If two rows share a name, the later one wins.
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
            // Rows of 12, "5" and 2.9 add 12, 5 and 2; the text "2.9" adds 0, because it does not
            // parse as an integer.
            kpsInGame += WholeNumber(row.GetValueOrDefault("kp"));
        }

        var expGroups = new Dictionary<string, Dictionary<string, object?>>();
        foreach (var row in database.userEng.getUserExpGroups(userId))
        {
            if (row.GetValueOrDefault("expId") is string expId)
            {
                // Copies these five columns under the experiment's id; a later row with the same
                // expId replaces the earlier one.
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
            // A support whose cause has no row is left out, since there would be no name or image
            // to show for it.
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

        storedUser.userName = user?.GetValueOrDefault("userName") as string;
        // A missing user row gives 0. The unchecked cast keeps the low 32 bits instead of
        // throwing, so 2147483648 would become -2147483648.
        storedUser.kps = unchecked((int)WholeNumber(user?.GetValueOrDefault("kp")));
        storedUser.kpsInGame = unchecked((int)kpsInGame);
        storedUser.supportedCauses = causes;
        storedUser.expGroups = expGroups;
        storedUser.settings = settings;
        LogSummary();
    }

    private void LogSummary()
    {
        // Returns before the loops below, which would otherwise serialize every cause and setting
        // for messages above the wanted level of detail.
        if (Logger.Level > (int)Logger.Priority.DEBUG)
        {
            return;
        }

        Logger.debug("userId: " + storedUser.userId);
        Logger.debug("kps: " + storedUser.kps);
        Logger.debug("kpsInGame: " + storedUser.kpsInGame);
        foreach (var cause in storedUser.supportedCauses)
        {
            Logger.debug("supportedCauses: " + ZintraJson.Serialize(cause));
        }

        foreach (var (name, value) in storedUser.settings)
        {
            Logger.debug("settings " + name + " = " + ZintraJson.Serialize(value));
        }

        Logger.debug("expGroups: " + ZintraJson.Serialize(storedUser.expGroups));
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
