using System.Buffers;
using System.Collections;
using System.Globalization;
using Jint;
using Jint.Native;
using Jint.Native.Function;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Descriptors;

namespace ZintraSDK;

/// <summary>
/// Converts values between the SDK's plain data (dictionaries with text keys, lists, texts, numbers,
/// booleans, null) and script values. Towards the script it follows <see cref="ZintraJson"/>'s writer
/// member for member, so a converted value equals the same value sent through JSON text and parsed.
/// </summary>
internal static class ScriptValues
{
    /// <summary>Nesting deeper than this is a cycle or hostile input, not data.</summary>
    public const int MaxDepth = 64;

    /// <summary>Values one script value may hold when it comes into the SDK (a sparse array can claim billions).</summary>
    public const int MaxValues = 100_000;

    public static JsValue ToScript(Jint.Engine engine, object? value, bool logEach = false)
    {
        var converted = ToScript(engine, value, logEach, depth: 0);
        return converted;
    }

    /// <summary>Script value to plain data: objects become dictionaries, arrays lists, numbers reals.</summary>
    /// <exception cref="ScriptValueException">The value nests too deep or holds too many values.</exception>
    public static object? FromScript(JsValue value)
    {
        var budget = MaxValues;
        return FromScript(value, depth: 0, ref budget);
    }

    /// <summary>
    /// Script value to plain data exactly as <c>JSON.parse(JSON.stringify(value))</c> read by
    /// <see cref="ZintraJson"/> would give it (integral numbers as 64-bit integers, members that JSON leaves out
    /// left out), without writing and reading the text. False for the values whose JSON form only the
    /// script's own serializer knows: anything but plain objects and arrays (dates, boxed primitives,
    /// proxies, objects with toJSON), accessors, holes, lone surrogates, big integers, cycles and
    /// oversized values; nothing has been run then, so the caller can take the text way instead.
    /// </summary>
    public static bool TryFromScriptAsJson(JsValue value, out object? plain)
    {
        var budget = MaxValues;
        plain = null;
        if (!TryJson(value, depth: 0, ref budget, out var converted) || ReferenceEquals(converted, Omitted))
        {
            return false;
        }

        plain = converted;
        return true;
    }

    // What JSON leaves out of an object (undefined, functions, symbols); null inside an array.
    private static readonly object Omitted = new();

    // Integers a script writes digit for digit: 2^53.
    private const double ExactIntegerLimit = 9007199254740992.0;

    private static bool TryJson(JsValue value, int depth, ref int budget, out object? plain)
    {
        plain = null;
        if (--budget < 0 || depth > MaxDepth)
        {
            return false;
        }

        switch (value.Type)
        {
            case Types.Null:
                return true;
            case Types.Undefined:
            case Types.Symbol:
                plain = Omitted;
                return true;
            case Types.Boolean:
                plain = TypeConverter.ToBoolean(value);
                return true;
            case Types.String:
                var text = value.ToString();
                plain = text;
                return IsWellFormed(text);
            case Types.Number:
                return TryJsonNumber(value.AsNumber(), out plain);
            case Types.Object when value is Function:
                plain = Omitted;
                return true;
            case Types.Object when value.GetType() == typeof(JsArray):
                return TryJsonArray((JsArray)value, depth, ref budget, out plain);
            case Types.Object when value.GetType() == typeof(JsObject):
                return TryJsonObject((JsObject)value, depth, ref budget, out plain);
            default:
                return false;
        }
    }

    private static bool TryJsonNumber(double number, out object? plain)
    {
        plain = null;
        if (!double.IsFinite(number))
        {
            return true;
        }

        if (Math.Floor(number) != number)
        {
            plain = number;
            return true;
        }

        // Beyond 2^53 a script writes integers with rounded digits; only its own text says which.
        if (Math.Abs(number) > ExactIntegerLimit)
        {
            return false;
        }

        plain = (long)number;
        return true;
    }

    private static bool TryJsonArray(JsArray array, int depth, ref int budget, out object? plain)
    {
        plain = null;
        if (HasToJson(array))
        {
            return false;
        }

        var length = array.Length;
        if (length > (uint)budget)
        {
            return false;
        }

        var list = new List<object?>((int)length);
        for (uint i = 0; i < length; i++)
        {
            var element = array.GetOwnProperty(i);
            if (element == PropertyDescriptor.Undefined || element.IsAccessorDescriptor()
                || !TryJson(element.Value, depth + 1, ref budget, out var item))
            {
                return false;
            }

            list.Add(ReferenceEquals(item, Omitted) ? null : item);
        }

        plain = list;
        return true;
    }

    private static bool TryJsonObject(JsObject obj, int depth, ref int budget, out object? plain)
    {
        plain = null;
        if (HasToJson(obj))
        {
            return false;
        }

        var dict = new Dictionary<string, object?>();
        foreach (var key in obj.GetOwnPropertyKeys(Types.String))
        {
            var property = obj.GetOwnProperty(key);
            if (!property.Enumerable)
            {
                continue;
            }

            if (property.IsAccessorDescriptor() || !TryJson(property.Value, depth + 1, ref budget, out var member))
            {
                return false;
            }

            if (!ReferenceEquals(member, Omitted))
            {
                dict[key.ToString()] = member;
            }
        }

        plain = dict;
        return true;
    }

    // JSON.stringify asks every object for toJSON, along its prototypes; found anywhere, the text way decides.
    private static bool HasToJson(ObjectInstance obj)
    {
        for (var current = obj; current is not null; current = current.Prototype)
        {
            if (current.GetOwnProperty(ToJsonKey) != PropertyDescriptor.Undefined)
            {
                return true;
            }
        }

        return false;
    }

    private static readonly JsString ToJsonKey = new("toJSON");

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static JsValue ToScript(Jint.Engine engine, object? value, bool logEach, int depth)
    {
        if (logEach && Logger.Level <= (int)Logger.Priority.DEBUG)
        {
            Logger.debug("ScriptValues.toScript", value, value?.GetType().Name ?? "null");
        }

        if (depth > MaxDepth)
        {
            return JsString.Create("...");
        }

        switch (value)
        {
            case null:
                return JsValue.Null;
            case JsValue script:
                return script;
            case string text:
                return JsString.Create(text);
            case bool flag:
                return flag ? JsBoolean.True : JsBoolean.False;
            case int or long or short or byte or sbyte or ushort or uint:
                return JsNumber.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ulong big:
                return JsNumber.Create((double)big);
            case float single when float.IsFinite(single):
                // JSON writes a float's shortest text, which reads back as that decimal, not as the widened float.
                return JsNumber.Create(double.Parse(single.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
            case double real when double.IsFinite(real):
                return JsNumber.Create(real);
            case decimal exact:
                return JsNumber.Create((double)exact);
            case float or double:
                return JsValue.Null;
            case Dictionary<string, object?> plain:
                // The usual shape, enumerated without boxing each entry.
                using (var members = new ObjectEntries(plain.Count))
                {
                    foreach (var (key, member) in plain)
                    {
                        members.Add(key, ToScript(engine, member, logEach, depth + 1));
                    }

                    return members.Build(engine);
                }

            case IDictionary dictionary:
                using (var members = new ObjectEntries(dictionary.Count))
                {
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        members.Add(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "", ToScript(engine, entry.Value, logEach, depth + 1));
                    }

                    return members.Build(engine);
                }

            case IList list:
                var elements = new JsValue[list.Count];
                for (var i = 0; i < elements.Length; i++)
                {
                    elements[i] = ToScript(engine, list[i], logEach, depth + 1);
                }

                return new JsArray(engine, elements);
            case IEnumerable sequence:
                var items = new List<JsValue>();
                foreach (var item in sequence)
                {
                    items.Add(ToScript(engine, item, logEach, depth + 1));
                }

                return new JsArray(engine, items.ToArray());
            case ZintraObject record:
                var fields = new JsObject(engine);
                foreach (var field in RecordFields.Of(record.GetType()))
                {
                    fields.CreateDataProperty(field.Name, ToScript(engine, field.GetValue(record), logEach, depth + 1));
                }

                return fields;
            default:
                return JsString.Create(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        }
    }

    /// <summary>
    /// An object's members gathered in a pooled buffer and built at once: objects of the same keys share
    /// one hidden class, with no property dictionary or descriptor each.
    /// </summary>
    private ref struct ObjectEntries(int capacity)
    {
        private readonly KeyValuePair<string, JsValue>[] entries = ArrayPool<KeyValuePair<string, JsValue>>.Shared.Rent(capacity);
        private int count;

        public void Add(string key, JsValue value) => entries[count++] = new(key, value);

        public readonly JsObject Build(Jint.Engine engine) => JsObject.CreateFromEntries(engine, entries.AsSpan(0, count));

        public readonly void Dispose() => ArrayPool<KeyValuePair<string, JsValue>>.Shared.Return(entries, clearArray: true);
    }

    private static object? FromScript(JsValue value, int depth, ref int budget)
    {
        if (--budget < 0)
        {
            throw new ScriptValueException("The value holds more than " + MaxValues + " values.");
        }

        if (depth > MaxDepth)
        {
            throw new ScriptValueException("The value nests deeper than " + MaxDepth + " levels.");
        }

        switch (value)
        {
            case JsString:
                return value.ToString();
            case JsBoolean flag:
                return TypeConverter.ToBoolean(flag);
            case JsNumber number:
                return number.AsNumber();
            case JsArray array:
                var length = array.Length;
                if (length > (uint)budget)
                {
                    throw new ScriptValueException("The value holds more than " + MaxValues + " values.");
                }

                var list = new List<object?>((int)length);
                for (uint i = 0; i < length; i++)
                {
                    list.Add(FromScript(array.Get(i), depth + 1, ref budget));
                }

                return list;
            case Function:
                return null;
            case ObjectInstance obj:
                var dict = new Dictionary<string, object?>();
                foreach (var key in obj.GetOwnPropertyKeys(Types.String))
                {
                    var property = obj.GetOwnProperty(key);
                    if (property.Enumerable)
                    {
                        dict[key.ToString()] = FromScript(obj.Get(key), depth + 1, ref budget);
                    }
                }

                return dict;
            default:
                return value.IsNull() || value.IsUndefined() ? null : value.ToString();
        }
    }
}

/// <summary>A script value that the SDK will not take in.</summary>
public sealed class ScriptValueException(string message) : Exception(message);
