using System.Collections;
using System.Globalization;
using Jint;
using Jint.Native;
using Jint.Native.Function;
using Jint.Native.Object;
using Jint.Runtime;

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
            case IDictionary dictionary:
                var target = new JsObject(engine);
                foreach (DictionaryEntry entry in dictionary)
                {
                    var key = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "";
                    target.CreateDataProperty(key, ToScript(engine, entry.Value, logEach, depth + 1));
                }

                return target;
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
