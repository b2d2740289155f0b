using System.Globalization;

namespace ZintraSDK;

/// <summary>A member of an event or message dictionary as text: a number in its text form, null when absent or null.</summary>
internal static class DictText
{
    public static string? Get(Dictionary<string, object?> dict, string key) =>
        dict.TryGetValue(key, out var value) && value is not null
            ? value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture)
            : null;
}
