/*
 * Judges one character at a time against the field's type and current text; the address as a whole
 * is not checked.
 */
namespace Engine.Ui;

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
            // With "a@b" already in the field, another '@' is refused here.
            return !current.Contains('@');
        }
        return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' || EmailPunctuation.Contains(c);
    }
}
