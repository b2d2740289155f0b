/*
 * Turns the command-line arguments into a settings record. Parse walks the arguments once and
 * replaces the record with a changed copy for each option, so a repeated option keeps its last
 * value. Its helpers report a bad or missing value by throwing FormatException, which Parse
 * catches and returns as text. The caller therefore gets either options or an error, with the
 * other one null.
 */
using System.Globalization;

namespace TestControl;

/// <summary>The command line of the test server.</summary>
public sealed record ControlOptions
{
    public string? Script { get; init; }
    public bool Repl { get; init; }
    public int DiscoveryPort { get; init; } = DiscoveryResponder.DefaultPort;
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(120);
    public TimeSpan StepTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public const string Usage = """
        usage: testcontrol (--script FILE | --repl) [options]
          --script FILE          run a file of JSON lines; exit 0 when every expectation held, 1 at the first that did not
          --repl                 a prompt: type commands, see their replies
          --discovery-port N     where apps announce themselves (default 10123)
          --connect-timeout S    how long to wait for an app (default 120)
          --timeout S            how long a reply or a report may take (default 30)
        The server answers announcements from this machine only and listens on 127.0.0.1.
        """;

    public static (ControlOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new ControlOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves the loop's own index forward, so a value is not read again as an option: for
            // "--timeout 5", i goes from 0 to 1 and the loop resumes at 2.
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException(arg + " needs a value");
            try
            {
                o = arg switch
                {
                    "--script" => o with { Script = Next() },
                    "--repl" => o with { Repl = true },
                    "--discovery-port" => o with { DiscoveryPort = Number(arg, Next(), 65535) },
                    "--connect-timeout" => o with { ConnectTimeout = TimeSpan.FromSeconds(Number(arg, Next(), 86400)) },
                    "--timeout" => o with { StepTimeout = TimeSpan.FromSeconds(Number(arg, Next(), 86400)) },
                    _ => throw new FormatException("unknown option " + arg),
                };
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }

        // Holds when exactly one mode is given. With no arguments this compares true with false,
        // with both options false with true, and each ends in the error.
        return (o.Script is null) == o.Repl ? (o, null) : (null, "give one of --script FILE and --repl");
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-5", "1.5" and " 5" are refused, as is a number
    /// too large for an int.
    /// </summary>
    private static int Number(string name, string text, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= max
            ? v
            : throw new FormatException(name + " takes a whole number from 1 to " + max + ", not '" + text + "'");
}
