using System.Collections;
using System.Text.RegularExpressions;

namespace ZintraSDK;

/// <summary>
/// Keeps passwords, secrets and the "Authorization" value out of log lines: members with those names are
/// shown as <see cref="Masked"/>, in dictionaries and in JSON or header text alike.
/// </summary>
public static partial class LogMask
{
    public const string Masked = "***";

    private static readonly HashSet<string> SecretKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "password", "password1", "password2", "secret", "Authorization",
    };

    public static bool IsSecretKey(string key) => SecretKeys.Contains(key);

    /// <summary>A copy of a dictionary, nested ones and lists included, with every secret member masked.</summary>
    public static Dictionary<string, object?> MaskSecrets(IDictionary dictionary)
    {
        var copy = new Dictionary<string, object?>(dictionary.Count);
        foreach (DictionaryEntry entry in dictionary)
        {
            var key = entry.Key.ToString() ?? "";
            copy[key] = IsSecretKey(key) && entry.Value is not null ? Masked : MaskValue(entry.Value);
        }

        return copy;
    }

    /// <summary>A copy of a list whose dictionaries have their secret members masked.</summary>
    public static List<object?> MaskSecrets(IEnumerable sequence)
    {
        var copy = new List<object?>();
        foreach (var item in sequence)
        {
            copy.Add(MaskValue(item));
        }

        return copy;
    }

    /// <summary>Masks secret members written into text: JSON members and "Basic" authorization values.</summary>
    public static string MaskText(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        var masked = SecretJsonMember().Replace(text, "$1\"" + Masked + "\"");
        masked = AuthorizationHeader().Replace(masked, "$1" + Masked);
        return BasicCredentials().Replace(masked, match => LooksLikeCredentials(match.Groups[2].Value)
            ? match.Groups[1].Value + Masked
            : match.Value);
    }

    // "Basic " followed by Base64 of "user:secret"; other words after "Basic" stay as they are.
    private static bool LooksLikeCredentials(string token)
    {
        var bytes = new byte[token.Length];
        return Convert.TryFromBase64String(token, bytes, out var length)
            && Array.IndexOf(bytes, (byte)':', 0, length) >= 0;
    }

    private static object? MaskValue(object? value) => value switch
    {
        string => value,
        IDictionary nested => MaskSecrets(nested),
        IEnumerable sequence => MaskSecrets(sequence),
        Credentials credentials => MaskSecrets(credentials.toDict()),
        _ => value,
    };

    [GeneratedRegex("(\"(?:password[12]?|secret|authorization)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretJsonMember();

    [GeneratedRegex("(\\bAuthorization\\b\"?\\s*[:=]\\s*\"?)(?!\\*\\*\\*)[^\\s\",;}]+(?:\\s+[A-Za-z0-9+/=]+)?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex AuthorizationHeader();

    [GeneratedRegex("(\\bBasic\\s+)([A-Za-z0-9+/]+={0,2})", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BasicCredentials();
}
