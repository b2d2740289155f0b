/*
 * Works out the data path from the environment on each call and creates nothing on disk.
 */
namespace Engine.Files;

/// <summary>Where the game keeps its files: XDG_DATA_HOME/brinefin, else ~/.local/share/brinefin.</summary>
public static class DataFolder
{
    public const string AppFolderName = "brinefin";

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value such as "data" is passed over, as it would depend on the current
        // directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
