using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ZintraSDK;

/// <summary>
/// The SDK's JSON reader and writer. Decoded values are plain: <see cref="Dictionary{TKey,TValue}"/> of
/// text to value (member order kept), <see cref="List{T}"/> of values, text, <see cref="long"/> for
/// integers, <see cref="double"/> for other numbers, <see cref="bool"/> and null.
/// </summary>
public static class ZintraJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 128 };

    private const int StackBytes = 1024;

    /// <summary>Decodes JSON text; throws <see cref="JsonException"/> on malformed input.</summary>
    public static object? Parse(string text)
    {
        // Read straight from the UTF-8 bytes into plain values: no document is built and walked.
        var size = Encoding.UTF8.GetMaxByteCount(text.Length);
        var rented = size > StackBytes ? ArrayPool<byte>.Shared.Rent(size) : null;
        try
        {
            Span<byte> buffer = rented is null ? stackalloc byte[StackBytes] : rented;
            var length = Encoding.UTF8.GetBytes(text, buffer);
            var reader = new Utf8JsonReader(buffer[..length], ReaderOptions);
            if (!reader.Read())
            {
                throw new JsonException("The text holds no JSON value.");
            }

            var value = ReadValue(ref reader);
            if (reader.Read())
            {
                throw new JsonException("The text goes on after its JSON value.");
            }

            return value;
        }
        catch (InvalidOperationException exception)
        {
            // A text member that escapes half a surrogate pair names no character.
            throw new JsonException("The text holds a string that is no valid Unicode.", exception);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>Decodes JSON text; false (and null) on malformed input.</summary>
    public static bool TryParse(string? text, out object? value)
    {
        value = null;
        if (text is null)
        {
            return false;
        }

        try
        {
            value = Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Decodes JSON text expected to hold an object; null when it is malformed or not an object.</summary>
    public static Dictionary<string, object?>? ParseObject(string? text) =>
        TryParse(text, out var value) ? value as Dictionary<string, object?> : null;

    public static string Serialize(object? value) => Encoding.UTF8.GetString(WriteToBuffer(value));

    /// <summary>The JSON text as UTF-8 bytes, written once: a request body or a file's content.</summary>
    public static byte[] SerializeToUtf8Bytes(object? value) => WriteToBuffer(value).ToArray();

    // One writer and buffer a thread, reused: every event is serialised at least once on its way.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? threadBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? threadWriter;

    // A rare huge value must not stay held by its thread.
    private const int FirstBufferBytes = 1024, KeptBufferBytes = 1 << 20;

    /// <summary>The value written into this thread's buffer; valid until the thread's next write.</summary>
    private static ReadOnlySpan<byte> WriteToBuffer(object? value)
    {
        if (threadBuffer is not { Capacity: <= KeptBufferBytes })
        {
            threadBuffer = new ArrayBufferWriter<byte>(FirstBufferBytes);
        }

        var buffer = threadBuffer;
        buffer.ResetWrittenCount();
        var writer = threadWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
        writer.Reset(buffer);
        Write(writer, value, depth: 0);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var dict = new Dictionary<string, object?>();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    dict[name] = ReadValue(ref reader);
                }

                return dict;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader));
                }

                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var whole) ? (object)whole : reader.GetDouble();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            default:
                return null;
        }
    }

    // Cycles in caller data would otherwise recurse until the stack is gone.
    private const int MaxWriteDepth = 64;

    private static void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth > MaxWriteDepth)
        {
            writer.WriteStringValue("...");
            return;
        }

        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong big:
                writer.WriteNumberValue(big);
                break;
            case float single when float.IsFinite(single):
                writer.WriteNumberValue(single);
                break;
            case double real when double.IsFinite(real):
                writer.WriteNumberValue(real);
                break;
            case decimal exact:
                writer.WriteNumberValue(exact);
                break;
            case float or double:
                writer.WriteNullValue();
                break;
            case IDictionary dictionary:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(writer, entry.Value, depth + 1);
                }

                writer.WriteEndObject();
                break;
            case IEnumerable sequence:
                writer.WriteStartArray();
                foreach (var item in sequence)
                {
                    Write(writer, item, depth + 1);
                }

                writer.WriteEndArray();
                break;
            case ZintraObject record:
                writer.WriteStartObject();
                foreach (var field in RecordFields.Of(record.GetType()))
                {
                    writer.WritePropertyName(field.Name);
                    Write(writer, field.GetValue(record), depth + 1);
                }

                writer.WriteEndObject();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
