using System.Globalization;

namespace Brinefin.Screens.Hud;

/// <summary>
/// Decimal texts of the numbers the screens show, each made once and then reused, so a label that
/// follows a changing score allocates nothing after the first time a value appears.
/// </summary>
public static class PG_NumberText
{
    public const int Cached = 10000;

    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
