/*
 * Turns an event's name and parameters into one line of JSON and appends it to a file in the data
 * folder. CustomEvent builds the line through ToJsonLine first and only then touches the disk, so
 * a failed write costs a warning and not the game's flow. WriteMap and WriteValue call each other
 * to follow nested maps to any depth.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Appends each custom event as one JSON line {"name": ..., "parameters": {...}} to analytics.jsonl in the
/// data folder, so a run's analytics can be read back by tools and tests.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    public static string FilePath => Path.Combine(Application.DataPath, FileName);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        string line = ToJsonLine(name, parameters);
        try
        {
            Directory.CreateDirectory(Application.DataPath);
            File.AppendAllText(FilePath, line + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and permission errors end here; an exception of another type goes on to
            // the caller.
            Log.Warning("Analytics event " + name + " not written: " + e.Message);
        }
    }

    public static string ToJsonLine(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        using var buffer = new MemoryStream();
        // The inner using block ends before the buffer is read, because disposing the writer
        // flushes its last bytes into the stream. The writer does not indent and escapes line
        // breaks inside strings, which keeps one event on one line.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WritePropertyName("parameters");
            WriteMap(writer, parameters);
            writer.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which may be longer than the data, so the
        // count comes from Length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteMap(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>> map)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        // Case order matters. NaN and infinity have no JSON number form, so they fail the finite
        // guards and fall to IFormattable, giving the string "NaN". A decimal 1.5 also lands there
        // and is written as "1.5" in quotes. Types matching no earlier case are written as their
        // ToString text.
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case IEnumerable<KeyValuePair<string, object?>> nested: WriteMap(writer, nested); break;
            case IFormattable formattable: writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }
}
