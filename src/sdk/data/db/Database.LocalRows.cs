namespace ZintraSDK;

public sealed partial class Database
{
    // Keys of the rows made on the device by newObject: the backend files them under keys of its own.
    private readonly HashSet<string> localKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// A setting row from the backend (a "dbdiff" or a reload) stands for the same setting as a row made
    /// here before its upload was answered. The device's row goes, so that one setting has one row and
    /// later lookups and changes see what the backend holds; a value of that row still waiting in the
    /// queue is newer than the backend's and is kept.
    /// </summary>
    private void SupersedeLocalSetting(Dictionary<string, object?> backendRow)
    {
        if (localKeys.Count == 0 || !IsOfType(backendRow, UserEng.SettingType))
        {
            return;
        }

        foreach (var localKey in localKeys)
        {
            if (objectsDict.GetValueOrDefault(localKey) is not { } local || !SameSetting(local, backendRow))
            {
                continue;
            }

            if (IsQueued(local))
            {
                backendRow["value"] = local.GetValueOrDefault("value");
            }

            localKeys.Remove(localKey);
            objectsDict.Remove(localKey);
            return;
        }
    }

    private static bool SameSetting(Dictionary<string, object?> a, Dictionary<string, object?> b) =>
        IsOfType(a, UserEng.SettingType)
        && RowValues.Same(a.GetValueOrDefault("userId"), b.GetValueOrDefault("userId"))
        && RowValues.Same(a.GetValueOrDefault("gameId"), b.GetValueOrDefault("gameId"))
        && RowValues.Same(a.GetValueOrDefault("name"), b.GetValueOrDefault("name"));

    private bool IsQueued(Dictionary<string, object?> row)
    {
        foreach (var operation in updateQueue)
        {
            if (ReferenceEquals(operation[ObjField], row))
            {
                return true;
            }
        }

        return false;
    }
}
