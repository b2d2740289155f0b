using Backend.Content;

namespace Backend;

/// <summary>
/// Reads the standalone command line: --urls, --data-dir, --database, --rules, --game-config, --event-responses,
/// --game-token, --font, --ads, --demo-players, --reports-kept, and the limits (see <see cref="Usage"/>). A limit given as
/// "none" is lifted.
/// </summary>
public static class CommandLine
{
    public const string Usage =
        "usage: backend [--urls http://127.0.0.1:5080] [--data-dir DIR] [--database sqlite:PATH|postgres://USER:PASSWORD@HOST:PORT/DB] [--rules FILE] [--game-config FILE] " +
        "[--event-responses FILE] [--game-token TOKEN] [--font FILE] [--ads FILE] [--demo-players N] [--reports-kept ROWS|none] " +
        "[--max-connections N] [--max-connections-per-address N] [--idle-timeout SECONDS] " +
        "[--requests-per-minute N|none] [--accounts-per-hour N|none] [--login-failures N|none] [--lockout-minutes N] " +
        "[--max-settings-per-request N] [--max-report-bytes N] [--uploads-per-user N|none]";

    public static BackendOptions Parse(IReadOnlyList<string> args)
    {
        var options = new BackendOptions { Urls = "http://127.0.0.1:5080" };
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Count)
            {
                throw new ArgumentException("Missing value for " + name);
            }
            var value = args[++i];
            switch (name)
            {
                case "--urls": options.Urls = value; break;
                case "--data-dir": options.DataDir = value; break;
                case "--database": options.Database = value; break;
                case "--rules": options.RulesFile = value; break;
                case "--game-config": options.GameConfigFile = value; break;
                case "--event-responses": options.EventResponsesFile = value; break;
                case "--game-token": options.GameAuthToken = value; break;
                case "--font": options.FontFile = value; break;
                case "--ads": options.AdsFile = value; break;
                case "--demo-players": options.DemoPlayers = Math.Min(PositiveCount(name, value), DemoPlayers.MaxCount); break;
                case "--reports-kept": options.ReportsKept = CountOrNone(name, value); break;
                case "--max-connections": options.MaxConnections = PositiveCount(name, value); break;
                case "--max-connections-per-address": options.MaxConnectionsPerAddress = PositiveCount(name, value); break;
                case "--idle-timeout": options.IdleTimeout = TimeSpan.FromSeconds(PositiveCount(name, value)); break;
                case "--requests-per-minute": options.RequestsPerMinutePerAddress = CountOrNone(name, value); break;
                case "--accounts-per-hour": options.AccountsPerHourPerAddress = CountOrNone(name, value); break;
                case "--login-failures": options.MaxLoginFailures = CountOrNone(name, value); break;
                case "--lockout-minutes": options.LockoutTime = TimeSpan.FromMinutes(PositiveCount(name, value)); break;
                case "--max-settings-per-request": options.MaxSettingsPerRequest = PositiveCount(name, value); break;
                case "--max-report-bytes": options.MaxReportBytes = PositiveCount(name, value); break;
                case "--uploads-per-user": options.UploadsPerUser = CountOrNone(name, value); break;
                default: throw new ArgumentException("Unknown option " + name);
            }
        }
        return options;
    }

    private static int? CountOrNone(string name, string value) => value == "none" ? null : PositiveCount(name, value);

    private static int PositiveCount(string name, string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count) && count > 0
            ? count
            : throw new ArgumentException(name + " needs a positive whole number, not " + value);
}
