using Engine.Core;
using Engine.Logging;

namespace Engine.SettingsStore;

/// <summary>
/// The key-value settings store: integers, floats and texts by key, kept in a file in the data folder.
/// Changes are handed to the file at once with <see cref="Save"/>; otherwise at the end of a frame at most
/// once per <see cref="AutosaveSeconds"/> of real time, and when the application loses focus, pauses or
/// closes, so a run that stores a pearl every few frames does not rewrite the file every few frames.
/// The frame only hands over a snapshot of the entries; a writer thread writes it to a temporary file
/// renamed over the old one, and closing waits for that. A file that is not an object of sections is
/// set aside and the store starts empty, with a warning; an entry that cannot be read is skipped with
/// a warning and the others are kept.
/// </summary>
public static class Settings
{
    private static State S => EngineRuntime.Active.SettingsState;

    public const string FileName = "settings.json";

    private static Dictionary<string, SettingsEntry> Entries => S.Entries;

    /// <summary>The longest an unflushed change waits before it is written.</summary>
    public const double AutosaveSeconds = 1.0;

    /// <summary>Writes of the file started since start; a frame that started one shows as a change.</summary>
    public static int WritesTried => S.WritesTried;

    private static bool Dirty => S.Version > S.WrittenVersion;

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.Int ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.Float ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.Kind == SettingsKind.String ? e.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, SettingsEntry.Of(value));

    public static void SetFloat(string key, float value) => Set(key, SettingsEntry.Of(value));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingsEntry.Of(value));
    }

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key))
        {
            S.Version++;
        }
    }

    public static void DeleteAll()
    {
        if (Entries.Count > 0)
        {
            Entries.Clear();
            S.Version++;
        }
    }

    /// <summary>
    /// Starts writing the store now and returns; the file holds it a moment later (see
    /// <see cref="WaitForWrites"/>). A failed write keeps the changes pending, so the autosave tries again.
    /// </summary>
    public static void Save()
    {
        if (S.Writer == null)
        {
            S.WrittenVersion = S.Version;
            return;
        }
        TakeOutcomes(S.Writer);
        if (S.Writer.IsOnItsWay(S.Version))
        {
            return;
        }
        S.WritesTried++;
        S.Writer.Hand(Entries, S.Version);
    }

    /// <summary>Returns once every write started so far has reached the file or failed (and was logged).</summary>
    public static void WaitForWrites()
    {
        if (S.Writer != null)
        {
            S.Writer.WaitUntilIdle();
            TakeOutcomes(S.Writer);
        }
    }

    internal static void SaveIfChanged()
    {
        if (S.Writer != null)
        {
            TakeOutcomes(S.Writer);
        }
        if (Dirty)
        {
            Save();
        }
    }

    /// <summary>Writes unflushed changes once <see cref="AutosaveSeconds"/> have passed since the last write.</summary>
    internal static void SaveIfDue(double realTime)
    {
        if (S.Writer == null)
        {
            return;
        }
        TakeOutcomes(S.Writer);
        if (Dirty && realTime - S.LastSaveTime >= AutosaveSeconds && !S.Writer.IsOnItsWay(S.Version))
        {
            S.LastSaveTime = realTime;
            Save();
        }
    }

    internal static void Open(string? dataPath)
    {
        StopWriter();
        Entries.Clear();
        S.Version = S.WrittenVersion = 0;
        S.SaveFailing = false;
        S.LastSaveTime = 0;
        if (dataPath == null)
        {
            return;
        }
        var filePath = Path.Combine(dataPath, FileName);
        if (File.Exists(filePath))
        {
            Read(filePath);
        }
        S.Writer = new SettingsWriter(filePath, Entries.Count);
    }

    internal static void Close()
    {
        SaveIfChanged();
        StopWriter();
        Entries.Clear();
    }

    private static void Read(string filePath)
    {
        var skipped = new List<string>();
        try
        {
            SettingsFile.Read(File.ReadAllBytes(filePath), Entries, skipped);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Entries.Clear();
            Log.Warning("The settings file is damaged and was set aside; settings start empty (" + e.Message + ")");
            SetAside(filePath, move: true);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Entries.Clear();
            Log.Warning("The settings file cannot be read; settings start empty (" + e.Message + ")");
            return;
        }
        if (skipped.Count == 0)
        {
            return;
        }
        foreach (var what in skipped)
        {
            Log.Warning("A settings entry was skipped, the others are kept: " + what + " (the file as read is kept as " + FileName + ".damaged)");
        }
        SetAside(filePath, move: false);
    }

    /// <summary>Waits for the last write and stops the writer; its failure, if any, is logged.</summary>
    private static void StopWriter()
    {
        if (S.Writer == null)
        {
            return;
        }
        S.Writer.Dispose();
        TakeOutcomes(S.Writer);
        S.Writer = null;
    }

    private static void TakeOutcomes(SettingsWriter from)
    {
        while (from.TryTakeOutcome(out var outcome))
        {
            if (outcome.Error == null)
            {
                S.WrittenVersion = Math.Max(S.WrittenVersion, outcome.Version);
                S.SaveFailing = false;
                continue;
            }
            // Once per run of failures: the autosave retries every second and must not flood the log.
            if (!S.SaveFailing)
            {
                Log.Warning("Settings could not be saved: " + outcome.Error);
            }
            S.SaveFailing = true;
        }
    }

    private static void Set(string key, SettingsEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Entries.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }
        Entries[key] = entry;
        S.Version++;
    }

    private static void SetAside(string path, bool move)
    {
        try
        {
            if (move)
            {
                File.Move(path, path + ".damaged", overwrite: true);
            }
            else
            {
                File.Copy(path, path + ".damaged", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The damaged settings file could not be set aside: " + e.Message);
        }
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal SettingsWriter? Writer;
        internal long Version;
        internal long WrittenVersion;
        internal bool SaveFailing;
        internal double LastSaveTime;
        internal int WritesTried;
        internal readonly Dictionary<string, SettingsEntry> Entries = new(StringComparer.Ordinal);
    }
}
