using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine.SettingsStore;

/// <summary>
/// The settings file's format: one object with the sections "ints", "floats" (kept as text, so every
/// float survives exactly) and "strings". Reading goes entry by entry, so one value that cannot be read
/// costs that value, not the file.
/// </summary>
internal sealed class SettingsFile
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;

    public SettingsFile()
    {
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
    }

    /// <summary>The file's bytes for these entries; valid until the next call.</summary>
    public ReadOnlySpan<byte> Serialize(ReadOnlySpan<KeyValuePair<string, SettingsEntry>> items)
    {
        _buffer.ResetWrittenCount();
        var w = _writer;
        w.Reset(_buffer);
        w.WriteStartObject();
        WriteSection(w, "ints", SettingsKind.Int, items);
        WriteSection(w, "floats", SettingsKind.Float, items);
        WriteSection(w, "strings", SettingsKind.String, items);
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    /// <summary>
    /// Reads the entries of a file into <paramref name="into"/>. An entry that cannot be read as its
    /// section's kind, or a section of an unknown name, is left out and described in <paramref name="skipped"/>.
    /// Throws <see cref="JsonException"/> or <see cref="FormatException"/> when the file is not that object of sections.
    /// </summary>
    public static void Read(ReadOnlyMemory<byte> content, Dictionary<string, SettingsEntry> into, List<string> skipped)
    {
        if (content.Span.StartsWith(ByteOrderMark))
        {
            content = content[ByteOrderMark.Length..];
        }
        using var doc = JsonDocument.Parse(content);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        foreach (var section in root.EnumerateObject())
        {
            SettingsKind kind;
            switch (section.Name)
            {
                case "ints":
                    kind = SettingsKind.Int;
                    break;
                case "floats":
                    kind = SettingsKind.Float;
                    break;
                case "strings":
                    kind = SettingsKind.String;
                    break;
                default:
                    skipped.Add("section \"" + section.Name + "\" is not one the store knows");
                    continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("section \"" + section.Name + "\" is not an object");
            }
            foreach (var item in section.Value.EnumerateObject())
            {
                if (TryRead(kind, item.Value, out var entry))
                {
                    into[item.Name] = entry;
                }
                else
                {
                    skipped.Add(section.Name + " entry \"" + item.Name + "\" (" + item.Value.ValueKind + ") is not " + Described(kind));
                }
            }
        }
    }

    private static bool TryRead(SettingsKind kind, JsonElement value, out SettingsEntry entry)
    {
        entry = default;
        switch (kind)
        {
            case SettingsKind.Int when value.ValueKind == JsonValueKind.Number:
                if (value.TryGetInt32(out var i))
                {
                    entry = SettingsEntry.Of(i);
                    return true;
                }
                // 1e3 or 1000.0 is still the integer 1000; 1.5 or 1e10 is no int.
                if (value.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                {
                    entry = SettingsEntry.Of((int)d);
                    return true;
                }
                return false;
            case SettingsKind.Float when value.ValueKind == JsonValueKind.String:
                if (float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
                {
                    entry = SettingsEntry.Of(parsed);
                    return true;
                }
                return false;
            case SettingsKind.Float when value.ValueKind == JsonValueKind.Number:
                if (value.TryGetSingle(out var number))
                {
                    entry = SettingsEntry.Of(number);
                    return true;
                }
                return false;
            case SettingsKind.String when value.ValueKind == JsonValueKind.String:
                try
                {
                    entry = SettingsEntry.Of(value.GetString()!);
                    return true;
                }
                catch (InvalidOperationException)
                {
                    // Text that is not valid UTF-8.
                    return false;
                }
            default:
                return false;
        }
    }

    private static string Described(SettingsKind kind) => kind switch
    {
        SettingsKind.Int => "a whole number in the integer range",
        SettingsKind.Float => "a number",
        _ => "a text",
    };

    private static void WriteSection(Utf8JsonWriter w, string name, SettingsKind kind, ReadOnlySpan<KeyValuePair<string, SettingsEntry>> items)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in items)
        {
            if (e.Kind != kind)
            {
                continue;
            }
            switch (kind)
            {
                case SettingsKind.Int:
                    w.WriteNumber(key, e.Int);
                    break;
                case SettingsKind.Float:
                    w.WriteString(key, e.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case SettingsKind.String:
                    w.WriteString(key, e.Text);
                    break;
            }
        }
        w.WriteEndObject();
    }
}
