/*
 * Turns the argument list into a BackendOptions by reading it as strict pairs of name and value.
 * Parse walks the list once and hands the only numeric option to PositiveCount. Bad input raises
 * an ArgumentException whose message names the option at fault, so a caller that wants to show it
 * must catch it.
 */
namespace Backend;

/// <summary>
/// Reads the standalone command line: --urls, --data-dir, --rules, --game-config, --event-responses,
/// --game-token, --font, --ads, --reports-kept.
/// </summary>
public static class CommandLine
{
    public const string Usage =
        "usage: backend [--urls http://127.0.0.1:5080] [--data-dir DIR] [--rules FILE] [--game-config FILE] " +
        "[--event-responses FILE] [--game-token TOKEN] [--font FILE] [--ads FILE] [--reports-kept ROWS]";

    public static BackendOptions Parse(IReadOnlyList<string> args)
    {
        var options = new BackendOptions { Urls = "http://127.0.0.1:5080" };
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Checked before the name is looked up, so an unknown option in last place is reported
            // as missing its value.
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException("Missing value for " + name);
            }
            // The increment consumes the value, so the loop's own step lands on the next name.
            // When an option is repeated, the last value wins.
            var value = args[++i];
            switch (name)
            {
                case "--urls": options.Urls = value; break;
                case "--data-dir": options.DataDir = value; break;
                case "--rules": options.RulesFile = value; break;
                case "--game-config": options.GameConfigFile = value; break;
                case "--event-responses": options.EventResponsesFile = value; break;
                case "--game-token": options.GameAuthToken = value; break;
                case "--font": options.FontFile = value; break;
                case "--ads": options.AdsFile = value; break;
                case "--reports-kept": options.ReportsKept = PositiveCount(name, value); break;
                default: throw new ArgumentException("Unknown option " + name);
            }
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-1", "1,000" and " 5" are refused, as are
    /// "0" and numbers beyond the int range.
    /// </summary>
    private static int PositiveCount(string name, string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count) && count > 0
            ? count
            : throw new ArgumentException(name + " needs a positive whole number, not " + value);
}
