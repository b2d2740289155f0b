using System.Globalization;

namespace ZintraSDK;

/// <summary>The decimal number texts of margins, paddings, borders and offsets.</summary>
public static class LayoutNumber
{
    /// <summary>The number, or <paramref name="absent"/> for none.</summary>
    /// <exception cref="PopupDocumentException">The text is not a finite decimal number.</exception>
    public static float Parse(string? text, string what, float absent = 0f)
    {
        if (text is null)
        {
            return absent;
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number))
        {
            return number;
        }

        throw new PopupDocumentException("Not a number for " + what + ": \"" + (text.Length <= 40 ? text : text[..40] + "...") + "\"");
    }
}
