namespace Engine.Files;

/// <summary>
/// An append-only file in the data folder kept below a size: once it reaches the cap it is moved to
/// NAME.1 (replacing the one before) and a new one starts, so a long session keeps at most twice the cap.
/// </summary>
public static class RolledFile
{
    public const string OlderSuffix = ".1";

    /// <summary>Rolls the file when it has reached <paramref name="maxBytes"/>; true when it did.</summary>
    public static bool RollIfFull(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < maxBytes)
        {
            return false;
        }
        File.Move(path, path + OlderSuffix, overwrite: true);
        return true;
    }
}
