using System.Globalization;
using System.Text;

namespace ZintraSDK;

/// <summary>
/// Events that could not reach the backend and asked to be retried: one file each in the data folder,
/// named "EVT" + the UTC time of writing, holding the event dictionary as UTF-8 JSON.
/// </summary>
internal sealed class UnsentEventStore(Func<string> folder)
{
    public const string FilePrefix = "EVT";
    public const string DamagedFolderName = "damaged-events";
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffffffZ";
    private const string TempSuffix = ".writing";

    /// <summary>
    /// Writes the event under a temporary name and renames it, so a crash mid-write never leaves a
    /// half-written "EVT" file behind. Two events in the same clock tick get distinct times. A folder that
    /// cannot be written loses the event with an error line; it never stops the processing that saves it.
    /// </summary>
    public bool Save(Dictionary<string, object?> eventDict)
    {
        var directory = folder();
        var temp = Path.Combine(directory, "unsent-" + RequestId.New() + TempSuffix);
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllBytes(temp, ZintraJson.SerializeToUtf8Bytes(eventDict));
            var time = DateTime.UtcNow;
            while (true)
            {
                var path = Path.Combine(directory, FilePrefix + time.ToString(TimeFormat, CultureInfo.InvariantCulture));
                try
                {
                    Logger.debug("EventProcessor.saveUnsentEvent: Writing " + path);
                    File.Move(temp, path, overwrite: false);
                    return true;
                }
                catch (IOException) when (File.Exists(path))
                {
                    time = time.AddTicks(1);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "EventProcessor.saveUnsentEvent: Cannot store " + eventDict.GetValueOrDefault("kind") + " in " + directory + ": " + exception.Message);
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Reads and removes every stored event, oldest name first. A file that cannot be read as an event
    /// object is logged and moved aside to <see cref="DamagedFolderName"/>; the others are still taken.
    /// </summary>
    public List<Dictionary<string, object?>> TakeAll()
    {
        var taken = new List<Dictionary<string, object?>>();
        var directory = folder();
        if (!Directory.Exists(directory))
        {
            return taken;
        }

        var files = Directory.GetFiles(directory, FilePrefix + "*");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            Logger.debug("EventProcessor.sendUnsentEvents: Reading " + path);
            Dictionary<string, object?>? stored;
            try
            {
                stored = ZintraJson.ParseObject(Encoding.UTF8.GetString(File.ReadAllBytes(path)));
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Logger.error("EventProcessor.sendUnsentEvents: Cannot read " + path + ": " + exception.Message);
                continue;
            }

            if (stored is null)
            {
                MoveAside(directory, path);
            }
            else if (TryDelete(path))
            {
                // Taken only once it is gone, so an event is never queued twice.
                taken.Add(stored);
            }
        }

        return taken;
    }

    private static void MoveAside(string directory, string path)
    {
        var damaged = Path.Combine(directory, DamagedFolderName);
        var target = Path.Combine(damaged, Path.GetFileName(path) + "-" + RequestId.New());
        try
        {
            Directory.CreateDirectory(damaged);
            File.Move(path, target);
            Logger.error("EventProcessor.sendUnsentEvents: Damaged unsent event " + path + " moved to " + target);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.error("EventProcessor.sendUnsentEvents: Damaged unsent event " + path + " cannot be moved aside: " + exception.Message);
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.error("EventProcessor.sendUnsentEvents: Cannot delete " + path + ": " + exception.Message);
            return false;
        }
    }
}
