/*
 * Turns the command line into bounded load settings or an error text, reading the arguments as
 * name and value pairs. A value that fails its check falls through to the same "bad option" error
 * as an unknown name.
 */
using System.Globalization;

namespace LoadClient;

/// <summary>How hard and how long to press: concurrent connections, a warm-up and the measured seconds.</summary>
public sealed record LoadOptions
{
    public const int MaxConnections = 256;
    public const double MaxSeconds = 120;

    public int Connections { get; init; } = 16;
    public double WarmupSeconds { get; init; } = 2;
    public double Seconds { get; init; } = 10;

    public const string Usage = "usage: LoadClient [--connections N] [--warmup S] [--seconds S] < request.json";

    /// <summary>Parses the arguments; the error is null on success.</summary>
    public static (LoadOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Count; i += 2)
        {
            if (i + 1 >= args.Count)
            {
                return (null, args[i] + " needs a value");
            }
            var value = args[i + 1];
            switch (args[i])
            {
                // The accepted range is 1 to 256; 0, 257 and "abc" fail the guard and reach the
                // default case.
                case "--connections" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= MaxConnections:
                    o = o with { Connections = n };
                    break;
                case "--warmup" when TrySeconds(value, out var s):
                    o = o with { WarmupSeconds = s };
                    break;
                // Zero is allowed for the warm-up but not here, because the throughput is divided
                // by these seconds.
                case "--seconds" when TrySeconds(value, out var s) && s > 0:
                    o = o with { Seconds = s };
                    break;
                default:
                    return (null, "bad option " + args[i] + " " + value);
            }
        }
        return (o, null);
    }

    /// <summary>
    /// The range test also turns away NaN and infinity, which the float parser can return.
    /// </summary>
    private static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds is >= 0 and <= MaxSeconds;
}
