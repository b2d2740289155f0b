namespace Backend.Storage;

/// <summary>
/// The data folder and the database files are this user's alone: they hold every player's secret hashes
/// and rows. SQLite gives its journal files the database file's mode, so that file is made private first.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void Prepare(string dataDir, string databasePath)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dataDir);
            return;
        }
        if (!Directory.Exists(dataDir))
        {
            Directory.CreateDirectory(dataDir, OwnerReadWrite | UnixFileMode.UserExecute);
        }
        if (!File.Exists(databasePath))
        {
            using var created = new FileStream(databasePath, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = OwnerReadWrite,
            });
        }
        foreach (var path in new[] { databasePath, databasePath + "-wal", databasePath + "-shm" })
        {
            if (File.Exists(path) && (File.GetUnixFileMode(path) & ~OwnerReadWrite) != 0)
            {
                File.SetUnixFileMode(path, OwnerReadWrite);
            }
        }
    }
}
