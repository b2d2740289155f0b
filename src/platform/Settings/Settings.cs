using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value settings store: integers, floats and texts by key, kept in a file in the data folder.
/// Changes are written at once with <see cref="Save"/>; otherwise at the end of a frame at most once per
/// <see cref="AutosaveSeconds"/> of real time, and when the application loses focus, pauses or closes,
/// so a run that stores a pearl every few frames does not rewrite the file every few frames. Every write
/// goes to a temporary file that is renamed over the old one. A damaged file is set aside and the
/// store starts empty, with a warning.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    enum Kind
    {
        Int,
        Float,
        String,
    }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    static readonly ArrayBufferWriter<byte> SerializeBuffer = new(4096);
    static readonly Utf8JsonWriter SerializeWriter = new(SerializeBuffer, new JsonWriterOptions { Indented = true });
    static string? filePath;
    static bool dirty;
    static bool saveFailing;
    static double lastSaveTime;

    /// <summary>The longest an unflushed change waits before it is written.</summary>
    public const double AutosaveSeconds = 1.0;

    /// <summary>Writes of the file tried since start; a frame that wrote it shows as a change.</summary>
    public static int WritesTried { get; private set; }

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key))
        {
            dirty = true;
        }
    }

    public static void DeleteAll()
    {
        if (Entries.Count > 0)
        {
            Entries.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store now. A failed write keeps the changes pending, so the autosave tries again.</summary>
    public static void Save()
    {
        if (filePath == null)
        {
            dirty = false;
            return;
        }
        WritesTried++;
        try
        {
            AtomicFile.Write(filePath, Serialize());
            dirty = false;
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: the autosave retries every second and must not flood the log.
            if (!saveFailing)
            {
                Log.Warning("Settings could not be saved: " + e.Message);
            }
            saveFailing = true;
        }
    }

    internal static void SaveIfChanged()
    {
        if (dirty)
        {
            Save();
        }
    }

    /// <summary>Writes unflushed changes once <see cref="AutosaveSeconds"/> have passed since the last write.</summary>
    internal static void SaveIfDue(double realTime)
    {
        if (dirty && realTime - lastSaveTime >= AutosaveSeconds)
        {
            lastSaveTime = realTime;
            Save();
        }
    }

    internal static void Open(string? dataPath)
    {
        Entries.Clear();
        dirty = false;
        saveFailing = false;
        lastSaveTime = 0;
        filePath = dataPath == null ? null : Path.Combine(dataPath, FileName);
        if (filePath == null || !File.Exists(filePath))
        {
            return;
        }
        try
        {
            Deserialize(File.ReadAllBytes(filePath));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            Entries.Clear();
            Log.Warning("The settings file is damaged and was set aside; settings start empty (" + e.Message + ")");
            SetAside(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Entries.Clear();
            Log.Warning("The settings file cannot be read; settings start empty (" + e.Message + ")");
        }
    }

    internal static void Close()
    {
        SaveIfChanged();
        Entries.Clear();
        filePath = null;
    }

    static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Entries.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }
        Entries[key] = entry;
        dirty = true;
    }

    static void SetAside(string path)
    {
        try
        {
            File.Move(path, path + ".damaged", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The damaged settings file could not be set aside: " + e.Message);
        }
    }

    static ReadOnlySpan<byte> Serialize()
    {
        SerializeBuffer.ResetWrittenCount();
        var w = SerializeWriter;
        w.Reset(SerializeBuffer);
        w.WriteStartObject();
        WriteSection(w, "ints", Kind.Int);
        WriteSection(w, "floats", Kind.Float);
        WriteSection(w, "strings", Kind.String);
        w.WriteEndObject();
        w.Flush();
        return SerializeBuffer.WrittenSpan;
    }

    static void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in Entries)
        {
            if (e.Kind != kind)
            {
                continue;
            }
            switch (kind)
            {
                case Kind.Int:
                    w.WriteNumber(key, e.Int);
                    break;
                case Kind.Float:
                    // Kept as text so that every float, infinities included, survives exactly.
                    w.WriteString(key, e.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case Kind.String:
                    w.WriteString(key, e.Text);
                    break;
            }
        }
        w.WriteEndObject();
    }

    static void Deserialize(byte[] content)
    {
        using var doc = JsonDocument.Parse(content);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("section \"" + section.Name + "\" is not an object");
            }
            foreach (var item in section.Value.EnumerateObject())
            {
                Entries[item.Name] = section.Name switch
                {
                    "ints" => new Entry(Kind.Int, item.Value.GetInt32(), 0f, null),
                    "floats" => new Entry(Kind.Float, 0, float.Parse(item.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null),
                    "strings" => new Entry(Kind.String, 0, 0f, item.Value.GetString() ?? throw new FormatException("a text value is null")),
                    _ => throw new FormatException("unknown section \"" + section.Name + "\""),
                };
            }
        }
    }
}
