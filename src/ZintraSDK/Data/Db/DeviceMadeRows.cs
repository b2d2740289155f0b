namespace ZintraSDK;

/// <summary>
/// The rows made on the device by <see cref="Database.newObject"/>: the backend files them under keys of
/// its own, so a backend row for the same setting takes the device's row's place.
/// </summary>
internal sealed class DeviceMadeRows(RowStore rows, SettingUploadQueue uploads)
{
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);

    public void Add(string key) => keys.Add(key);

    public void Forget(string key) => keys.Remove(key);

    /// <summary>A row is about to be stored under the key: a device-made key is no longer one; a backend row supersedes the device's row of its setting.</summary>
    public void Storing(string key, Dictionary<string, object?> row)
    {
        if (!keys.Remove(key))
        {
            Supersede(row);
        }
    }

    /// <summary>
    /// A setting row from the backend (a "dbdiff" or a reload) stands for the same setting as a row made
    /// here before its upload was answered. The device's row goes, so that one setting has one row and
    /// later lookups and changes see what the backend holds; a value of that row still waiting in the
    /// queue is newer than the backend's and is kept.
    /// </summary>
    private void Supersede(Dictionary<string, object?> backendRow)
    {
        if (keys.Count == 0 || !Database.IsOfType(backendRow, UserEng.SettingType))
        {
            return;
        }

        foreach (var localKey in keys)
        {
            if (rows.Get(localKey) is not { } local || !SameSetting(local, backendRow))
            {
                continue;
            }

            if (uploads.Holds(local))
            {
                backendRow["value"] = local.GetValueOrDefault("value");
            }

            keys.Remove(localKey);
            rows.All.Remove(localKey);
            return;
        }
    }

    private static bool SameSetting(Dictionary<string, object?> a, Dictionary<string, object?> b) =>
        Database.IsOfType(a, UserEng.SettingType)
        && RowValues.Same(a.GetValueOrDefault("userId"), b.GetValueOrDefault("userId"))
        && RowValues.Same(a.GetValueOrDefault("gameId"), b.GetValueOrDefault("gameId"))
        && RowValues.Same(a.GetValueOrDefault("name"), b.GetValueOrDefault("name"));
}
