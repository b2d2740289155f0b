namespace ZintraSDK;

/// <summary>Completes experiment-group rows in place with the names of their experiment and group.</summary>
internal static class ExpGroupCompletion
{
    /// <summary>
    /// For each row, in order: the fields of the rows its "expId" and "egId" name, then "expName" and
    /// "egName" from those rows. The added fields stay in the stored rows. <paramref name="logPrefix"/>
    /// starts the line written for an experiment or group that is not in the database.
    /// </summary>
    public static List<Dictionary<string, object?>> Complete(Database database, List<Dictionary<string, object?>> rows, string logPrefix)
    {
        foreach (var row in rows)
        {
            database.followInsertFields(row, "expId");
            database.followInsertFields(row, "egId");
            CopyName(database, row, "expId", "expName", logPrefix + "Could not find exp ");
            CopyName(database, row, "egId", "egName", logPrefix + "Could not find eg ");
        }

        return rows;
    }

    private static void CopyName(Database database, Dictionary<string, object?> row, string idField, string nameField, string missingLine)
    {
        var id = row.GetValueOrDefault(idField);
        if (database.getObject(RowValues.Key(id)) is { } named)
        {
            row[nameField] = named.GetValueOrDefault(nameField);
        }
        else
        {
            Logger.debug(missingLine + RowValues.Text(id));
        }
    }
}
