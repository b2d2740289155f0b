/*
 * Hands each dictionary in the answer's "dbdiff" list to the local database, in list order,
 * skipping other entries.
 */
using System.Collections;

namespace ZintraSDK;

/// <summary>The "dbdiff" operations of a backend answer, applied to the local database before the caller sees the answer.</summary>
internal static class DatabaseDiff
{
    public static void Apply(Dictionary<string, object?> answer)
    {
        // A string is itself enumerable, character by character, so it needs its own exclusion.
        if (!answer.TryGetValue("dbdiff", out var diff) || diff is not IEnumerable operations || diff is string)
        {
            return;
        }

        var database = ZintraContext.database;
        foreach (var operation in operations)
        {
            if (operation is not Dictionary<string, object?> op)
            {
                continue;
            }

            // Checked inside the loop so the warning appears once, and only when there is an
            // operation to apply.
            if (database is null)
            {
                Logger.warning("Server: No local database for the answer's dbdiff.");
                return;
            }

            // Caught per operation, so one that throws does not stop those after it.
            try
            {
                database.updateOp(op);
            }
            catch (Exception exception)
            {
                Logger.error("Server: dbdiff operation failed: " + exception.Message);
            }
        }
    }
}
