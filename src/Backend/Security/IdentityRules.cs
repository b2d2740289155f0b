using System.Globalization;
using System.Text;
using Backend.Http;

namespace Backend.Security;

/// <summary>
/// What a new identity may be. Texts are taken in composed form (NFC), and a text that looks like another
/// one (a full-width letter, a zero-width mark, a control) is refused, so two accounts never share a look.
/// </summary>
public static class IdentityRules
{
    public const int MaxEmailLength = 254;
    public const int MaxNameLength = 256;

    /// <summary>The basic-auth user part of external identities starts with this, so an e-mail may not.</summary>
    public const string ExternalPrefix = "*EXT*";

    /// <summary>The e-mail as it is stored, or null when it is not a plain address of one local part and one domain
    /// (a single-label domain such as "localhost" is one).</summary>
    public static string? Email(string? text)
    {
        if (Plain(text?.Trim(), MaxEmailLength) is not { } email || email.StartsWith(ExternalPrefix, StringComparison.Ordinal)
            || email.Contains(':'))
        {
            return null;
        }
        var at = email.IndexOf('@');
        if (at <= 0 || at > 64 || at != email.LastIndexOf('@'))
        {
            return null;
        }
        var domain = email[(at + 1)..];
        var labels = domain.Split('.');
        return labels.All(label => label.Length is > 0 and <= 63) ? email : null;
    }

    /// <summary>An authority or an external identity as it is stored, or null when it may not be one.</summary>
    public static string? Name(string? text) => Plain(text, MaxNameLength);

    /// <summary>The composed form of a text to look an identity up with; refuses nothing, so old rows stay reachable.</summary>
    public static string Composed(string text) => text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);

    private static string? Plain(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text) || text.Length > maxLength || !WellFormedText.Check(text))
        {
            return null;
        }
        var composed = Composed(text);
        if (composed != composed.Normalize(NormalizationForm.FormKC))
        {
            return null;
        }
        foreach (var c in composed)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned)
            {
                return null;
            }
        }
        return composed;
    }
}
