using System.Globalization;
using System.Text;

namespace ZintraSDK;

/// <summary>
/// Events that could not reach the backend and asked to be retried: one file each in the data folder,
/// named "EVT" + the UTC time of writing, holding the event dictionary as UTF-8 JSON. A file stays until
/// its event has been processed again (<see cref="Done"/>), so a kill at any moment repeats an event at
/// most; its request id lets the backend drop the repeat.
/// </summary>
internal sealed class UnsentEventStore(Func<string> folder)
{
    public const string FilePrefix = "EVT";
    public const string DamagedFolderName = "damaged-events";
    public const string TempPrefix = "unsent-";
    public const string TempSuffix = ".writing";
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffffffZ";

    // Files not to be read again in this run: handed out and not yet done, or damaged and stuck where they
    // are (warned about once).
    private readonly HashSet<string> skipped = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes the event under a temporary name and renames it, so a crash mid-write never leaves a
    /// half-written "EVT" file behind. Two events in the same clock tick get distinct times. A folder that
    /// cannot be written loses the event with an error line; it never stops the processing that saves it.
    /// </summary>
    public bool Save(Dictionary<string, object?> eventDict)
    {
        var directory = folder();
        var temp = Path.Combine(directory, TempPrefix + RequestId.New() + TempSuffix);
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllBytes(temp, ZintraJson.SerializeToUtf8Bytes(eventDict));
            Publish(directory, temp, DateTime.UtcNow);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "EventProcessor.saveUnsentEvent: Cannot store " + eventDict.GetValueOrDefault("kind") + " in " + directory + ": " + exception.Message);
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Every stored event not handed out before, oldest name first; the files stay until <see cref="Done"/>.
    /// A complete temporary file (a crash came between its write and its rename) is stored first; a file
    /// that cannot be read as an event object is moved aside to <see cref="DamagedFolderName"/> with a warning.
    /// </summary>
    public List<(string Path, Dictionary<string, object?> Event)> TakeAll()
    {
        var found = new List<(string, Dictionary<string, object?>)>();
        var directory = folder();
        if (!Directory.Exists(directory))
        {
            return found;
        }

        RecoverInterruptedWrites(directory);
        var files = Directory.GetFiles(directory, FilePrefix + "*");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            if (skipped.Contains(path))
            {
                continue;
            }

            Logger.debug("EventProcessor.sendUnsentEvents: Reading " + path);
            if (Read(path) is { } stored)
            {
                found.Add((path, stored));
            }
        }

        return found;
    }

    /// <summary>The event of a file from <see cref="TakeAll"/> has been processed: its file goes.</summary>
    public void Done(string path)
    {
        skipped.Remove(path);
        TryDelete(path);
    }

    // A kill between write and rename leaves a complete event under the temporary name: finish the save,
    // dated by its write. A torn write (a kill during the write) is moved aside, not deleted: it holds the
    // only copy of what was being saved.
    private void RecoverInterruptedWrites(string directory)
    {
        foreach (var temp in Directory.GetFiles(directory, TempPrefix + "*" + TempSuffix))
        {
            if (skipped.Contains(temp) || Read(temp) is null)
            {
                continue;
            }

            try
            {
                Publish(directory, temp, File.GetLastWriteTimeUtc(temp));
                skipped.Remove(temp);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "EventProcessor.sendUnsentEvents: Cannot finish storing " + temp + ": " + exception.Message);
            }
        }
    }

    // The event object of a file, which is then skipped until done; null (after moving a damaged file
    // aside) when there is none.
    private Dictionary<string, object?>? Read(string path)
    {
        skipped.Add(path);
        Dictionary<string, object?>? stored;
        try
        {
            stored = ZintraJson.ParseObject(Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "EventProcessor.sendUnsentEvents: Cannot read " + path + ": " + exception.Message);
            return null;
        }

        // Without a kind an event is never processed, so its file would never go.
        if (stored?.GetValueOrDefault("kind") is null)
        {
            if (MoveAside(Path.GetDirectoryName(path)!, path))
            {
                skipped.Remove(path);
            }

            return null;
        }

        return stored;
    }

    private static void Publish(string directory, string temp, DateTime time)
    {
        while (true)
        {
            var path = Path.Combine(directory, FilePrefix + time.ToString(TimeFormat, CultureInfo.InvariantCulture));
            try
            {
                Logger.debug("EventProcessor.saveUnsentEvent: Writing " + path);
                File.Move(temp, path, overwrite: false);
                return;
            }
            catch (IOException) when (File.Exists(path))
            {
                time = time.AddTicks(1);
            }
        }
    }

    private static bool MoveAside(string directory, string path)
    {
        var damaged = Path.Combine(directory, DamagedFolderName);
        var target = Path.Combine(damaged, Path.GetFileName(path) + "-" + RequestId.New());
        try
        {
            Directory.CreateDirectory(damaged);
            File.Move(path, target);
            Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "EventProcessor.sendUnsentEvents: Damaged unsent event " + path + " moved to " + target);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "EventProcessor.sendUnsentEvents: Damaged unsent event " + path + " cannot be moved aside: " + exception.Message);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.error("EventProcessor.sendUnsentEvents: Cannot delete " + path + ": " + exception.Message);
        }
    }
}
