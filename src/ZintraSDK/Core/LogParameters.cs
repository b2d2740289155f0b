using System.Collections;
using System.Globalization;

namespace ZintraSDK;

/// <summary>How a log call's parameters become the line's message.</summary>
internal static class LogParameters
{
    /// <summary>
    /// Each parameter as text followed by one space: null as "null", lists and dictionaries as JSON,
    /// anything else by its ordinary text form. Secrets never appear in the clear (<see cref="LogMask"/>).
    /// </summary>
    public static string Text(object?[]? parameters)
    {
        if (parameters is null)
        {
            return "null ";
        }

        var text = new System.Text.StringBuilder();
        foreach (var parameter in parameters)
        {
            text.Append(ParameterText(parameter)).Append(' ');
        }

        return LogMask.MaskText(text.ToString());
    }

    private static string ParameterText(object? parameter) => parameter switch
    {
        null => "null",
        string text => text,
        IDictionary dictionary => ZintraJson.Serialize(LogMask.MaskSecrets(dictionary)),
        IEnumerable sequence => ZintraJson.Serialize(LogMask.MaskSecrets(sequence)),
        _ => Convert.ToString(parameter, CultureInfo.InvariantCulture) ?? "null",
    };
}
