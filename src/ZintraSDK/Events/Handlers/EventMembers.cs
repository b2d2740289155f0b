using System.Globalization;

namespace ZintraSDK;

/// <summary>Typed reads of the members of an event's dictionary for the built-in handlers.</summary>
internal static class EventMembers
{
    public static Dictionary<string, object?> Of(ZintraEvent evt) => evt.dict ??= [];

    /// <summary>A text member, a number in its text form; null when absent, null, a flag or structured.</summary>
    public static string? Text(ZintraEvent evt, string name)
    {
        var value = Of(evt).GetValueOrDefault(name);
        return value switch
        {
            string text => text,
            long or int or double or float or decimal => Convert.ToString(value, CultureInfo.InvariantCulture),
            _ => null,
        };
    }

    /// <summary>A whole-number member (a whole real or a decimal text counts); null otherwise.</summary>
    public static int? Int(ZintraEvent evt, string name) => Of(evt).GetValueOrDefault(name) switch
    {
        long whole when whole is >= int.MinValue and <= int.MaxValue => (int)whole,
        int whole => whole,
        double real when real == Math.Floor(real) && real is >= int.MinValue and <= int.MaxValue => (int)real,
        string text when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => null,
    };

    /// <summary>The user manager the account and point handlers work with; null (and a warning) before it exists.</summary>
    public static IZintraUserManager? UserManager(string handler)
    {
        var userManager = ZintraContext.userManager;
        if (userManager is null)
        {
            Logger.warning(handler + ": no user manager; the event is dropped");
        }

        return userManager;
    }
}
