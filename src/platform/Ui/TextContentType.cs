namespace Engine;

/// <summary>What a text field holds, which decides the characters it takes and how it shows them.</summary>
public enum TextContentType
{
    Standard,

    /// <summary>Shown as one mask character per character typed.</summary>
    Password,

    /// <summary>Only the characters an e-mail address may hold, with a single '@'.</summary>
    Email,
}

/// <summary>Which characters a single-line field takes.</summary>
internal static class TextContentRules
{
    private const string EmailPunctuation = "!#$%&'*+-/=?^_`{|}~.@";

    public static bool Accepts(TextContentType type, char c, string current)
    {
        if (char.IsControl(c))
        {
            return false;
        }
        if (type != TextContentType.Email)
        {
            return true;
        }
        if (c == '@')
        {
            return !current.Contains('@');
        }
        return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || EmailPunctuation.Contains(c);
    }
}
