using System.Globalization;

namespace ZintraSDK;

/// <summary>How the database compares the values of rows and queries.</summary>
internal static class RowValues
{
    /// <summary>
    /// Equal values: rows from JSON carry integers as <see cref="long"/>, values from rules carry every
    /// number as <see cref="double"/>, so numbers compare by value; texts compare ordinally.
    /// </summary>
    public static bool Same(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (IsInteger(a) && IsInteger(b))
        {
            return Convert.ToInt64(a, CultureInfo.InvariantCulture) == Convert.ToInt64(b, CultureInfo.InvariantCulture);
        }

        if (IsNumber(a) && IsNumber(b))
        {
            return Convert.ToDouble(a, CultureInfo.InvariantCulture) == Convert.ToDouble(b, CultureInfo.InvariantCulture);
        }

        return a.Equals(b);
    }

    /// <summary>The key a value names: only texts name rows.</summary>
    public static string? Key(object? value) => value as string;

    /// <summary>A value for a log line: texts as they are, everything else as JSON.</summary>
    public static string Text(object? value) => value as string ?? ZintraJson.Serialize(value);

    private static bool IsInteger(object value) => value is long or int or short or byte or sbyte or uint or ushort;

    private static bool IsNumber(object value) => IsInteger(value) || value is double or float or decimal;
}
