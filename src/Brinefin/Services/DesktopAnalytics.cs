using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Device;
using Engine.Files;
using Engine.Logging;

namespace Brinefin.Services;

/// <summary>
/// Appends each custom event as one JSON line {"name": ..., "parameters": {...}} to analytics.jsonl in the
/// data folder, so a run's analytics can be read back by tools and tests. The line is written into a kept
/// buffer and appended as bytes: events come during play, often. A folder that cannot be written is
/// warned about once, not at every event, until a line is written again. The file rolls over at
/// <see cref="MaxFileBytes"/> (see <see cref="RolledFile"/>), so a long session keeps a bounded amount.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly ArrayBufferWriter<byte> _line = new(512);
    private readonly Utf8JsonWriter _writer;
    private string? _folder;
    private string _path = "";
    private bool _failing;

    // What the file holds as far as this writer knows; read from the disk when the folder changes or it rolls.
    private long _fileBytes = -1;

    public DesktopAnalytics() => _writer = new Utf8JsonWriter(_line);

    public static string FilePath => Path.Combine(Application.DataPath, FileName);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        lock (_line)
        {
            WriteLine(name, parameters);
            try
            {
                Append();
                if (_failing)
                {
                    _failing = false;
                    Log.Info("Analytics events are written to " + _path + " again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                {
                    _failing = true;
                    Log.Warning("Analytics event " + name + " not written: " + e.Message + "; later events are not written either until the file can be written again");
                }
            }
        }
    }

    private void WriteLine(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        _line.ResetWrittenCount();
        _writer.Reset(_line);
        _writer.WriteStartObject();
        _writer.WriteString("name", name);
        _writer.WritePropertyName("parameters");
        WriteMap(_writer, parameters);
        _writer.WriteEndObject();
        _writer.Flush();
        _line.Write("\n"u8);
    }

    private void Append()
    {
        var folder = Application.DataPath;
        if (folder != _folder)
        {
            _folder = folder;
            _path = Path.Combine(folder, FileName);
            _fileBytes = -1;
        }
        if (_fileBytes < 0 || _fileBytes >= MaxFileBytes)
        {
            RolledFile.RollIfFull(_path, MaxFileBytes);
            _fileBytes = File.Exists(_path) ? new FileInfo(_path).Length : 0;
        }
        try
        {
            File.AppendAllBytes(_path, _line.WrittenSpan);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(folder);
            File.AppendAllBytes(_path, _line.WrittenSpan);
        }
        _fileBytes += _line.WrittenCount;
    }

    private static void WriteMap(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>> map)
    {
        writer.WriteStartObject();
        if (map is Dictionary<string, object?> plain)
        {
            // The usual shape, enumerated without a boxed enumerator.
            foreach (var (key, value) in plain)
            {
                WriteMember(writer, key, value);
            }
        }
        else
        {
            foreach (var (key, value) in map)
            {
                WriteMember(writer, key, value);
            }
        }
        writer.WriteEndObject();
    }

    private static void WriteMember(Utf8JsonWriter writer, string key, object? value)
    {
        writer.WritePropertyName(key);
        WriteValue(writer, value);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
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
