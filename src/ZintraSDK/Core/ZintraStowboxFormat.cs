/*
 * Turns the preference store's typed values into one text and back. Serialize escapes each key and
 * value, adds the value's .NET type name and joins the entries; Deserialize splits on the same
 * spaced separators first and unescapes after that, then ParseValue uses the type name to restore
 * the type. Escape and Unescape must stay exact inverses, and a value can be restored only if
 * ParseValue knows its type name.
 */
using System.Globalization;
using System.Text;

namespace ZintraSDK;

/// <summary>
/// The store's text form: entries "key : value : type" joined by " ; ", with backslashes doubled and
/// every ";" and ":" inside keys and values escaped, so the separators never occur inside them.
/// </summary>
internal static class ZintraStowboxFormat
{
    public const string PARAMETERS_SEPERATOR = ";";
    public const string KEY_VALUE_SEPERATOR = ":";
    public static readonly IReadOnlyList<string> seperators = [PARAMETERS_SEPERATOR, KEY_VALUE_SEPERATOR];

    /// <summary>
    /// The spaces belong to the separator. A value holding " ; " is stored with " \; ", where the
    /// backslash parts the space from the sign, so a split cannot cut it.
    /// </summary>
    private const string EntrySeparator = " " + PARAMETERS_SEPERATOR + " ";
    private const string FieldSeparator = " " + KEY_VALUE_SEPERATOR + " ";

    public static string Escape(string text)
    {
        // Backslashes go first; otherwise the ones added before separators would be doubled too.
        // The text a\b;c becomes a\\b;c and then a\\b\;c.
        var escaped = text.Replace("\\", "\\\\", StringComparison.Ordinal);
        foreach (var separator in seperators)
        {
            escaped = escaped.Replace(separator, "\\" + separator, StringComparison.Ordinal);
        }

        return escaped;
    }

    public static string Unescape(string text)
    {
        var plain = text;
        // After Escape a separator follows an odd number of backslashes, so taking one away leaves
        // just doubled pairs for the last step: \; is stored as \\\; and goes through \\; back to
        // \;.
        foreach (var separator in seperators)
        {
            plain = plain.Replace("\\" + separator, separator, StringComparison.Ordinal);
        }

        return plain.Replace("\\\\", "\\", StringComparison.Ordinal);
    }

    public static string Serialize(IEnumerable<KeyValuePair<string, object>> entries)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in entries)
        {
            if (text.Length > 0)
            {
                text.Append(EntrySeparator);
            }

            text.Append(Escape(key)).Append(FieldSeparator)
                .Append(Escape(ValueText(value))).Append(FieldSeparator)
                .Append(value.GetType().FullName);
        }

        return text.ToString();
    }

    /// <summary>A value's text form: texts as they are, numbers in invariant decimal form, "True"/"False".</summary>
    public static string ValueText(object value) => value switch
    {
        string text => text,
        bool flag => flag ? "True" : "False",
        float single => single.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Reads the entries of a text; unreadable entries are skipped with a log line. Returns the number of
    /// pieces shaped like an entry, so a caller can tell a text that holds none at all.
    /// </summary>
    public static int Deserialize(string input, IDictionary<string, object> into)
    {
        var entries = 0;
        foreach (var piece in input.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = piece.Split(FieldSeparator);
            if (fields.Length < 3)
            {
                continue;
            }

            // Counted before the value is parsed, so an entry with an unreadable value still
            // counts.
            entries++;

            if (fields.Length > 3 && Engine.Device.Application.IsDebugBuild)
            {
                Logger.warning("Stowbox::Deserialize() parameterContent has " + fields.Length + " elements");
            }

            var key = Unescape(fields[0]);
            var value = ParseValue(Unescape(fields[1]), fields[2], key);
            if (value is not null)
            {
                // Assignment rather than Add: a key that occurs twice keeps its last readable
                // value, and entries already in the dictionary stay unless overwritten.
                into[key] = value;
            }
        }

        return entries;
    }

    private static object? ParseValue(string text, string typeName, string key)
    {
        var invariant = CultureInfo.InvariantCulture;
        // A case whose TryParse guard fails falls on to the combined case below: 2147483648 as
        // System.Int32 does not fit, so it is logged and gives null, while as System.Int64 it is
        // read.
        switch (typeName)
        {
            case "System.String":
                return text;
            case "System.Int32" when int.TryParse(text, NumberStyles.Integer, invariant, out var whole):
                return whole;
            case "System.Int64" when long.TryParse(text, NumberStyles.Integer, invariant, out var big):
                return big;
            case "System.Boolean" when bool.TryParse(text, out var flag):
                return flag;
            case "System.Single" when float.TryParse(text, NumberStyles.Float, invariant, out var real):
                return real;
            case "System.Int32" or "System.Int64" or "System.Boolean" or "System.Single":
                Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "Stowbox: unreadable " + typeName + " value under key " + key + ", entry skipped");
                return null;
            default:
                if (Engine.Device.Application.IsDebugBuild)
                {
                    Logger.error("Unsupported type: " + typeName);
                }

                return null;
        }
    }
}
