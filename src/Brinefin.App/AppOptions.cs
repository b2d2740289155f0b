/*
 * Turns the command line into an immutable record of settings. Parse goes through the arguments
 * from left to right, and each known option yields a copy of the record with its value changed, so
 * the last of several repeats wins. The helpers check a value and throw FormatException, which
 * Parse catches and returns as its error text. Rules that involve two options are checked after
 * the loop, so the order of the arguments does not matter to them.
 */
using System.Globalization;

namespace Brinefin.App;

/// <summary>The game's command line.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    /// <summary>
    /// In seconds. The usage text repeats this default and the screen size, so they have to be
    /// changed together.
    /// </summary>
    public float FixedDelta { get; init; } = 1f / 60f;
    public bool Realtime { get; init; }
    /// <summary>
    /// Differs from run to run unless --seed is given. It is read once, when Parse creates the
    /// first record; the copies made later carry it along.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;
    public string? DataDir { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public bool Autoplay { get; init; }
    public bool Uncapped { get; init; }
    public bool UntilSdkReady { get; init; }
    public string? GameBackend { get; init; }
    public string? Server { get; init; }
    public bool NoBackend { get; init; }
    public string? RulesFile { get; init; }
    public string? GameConfigFile { get; init; }
    public int DemoPlayers { get; init; }
    public bool TestControl { get; init; }
    public string? TestControlInterface { get; init; }
    /// <summary>
    /// Null when not given, which lets Parse notice a port without --test-control; the default is
    /// filled in by TestControlSettings.
    /// </summary>
    public int? TestControlPort { get; init; }
    public string? AdsFile { get; init; }
    public string? RewardedVideoFile { get; init; }
    public string? ExportBundleDir { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Written by hand: a new option needs a property, a case in Parse and a line here.
    /// </summary>
    public const string Usage = """
        usage: brinefin [options]
          --headless            no window; frames stepped with a fixed delta
          --frames N            quit after N frames
          --fixed-dt S          headless step in seconds (default 1/60)
          --realtime            headless frames paced to the wall clock
          --seed N              seed of every random choice
          --data-dir DIR        folder for settings and SDK files
          --resolution WxH      virtual portrait screen (default 540x960)
          --screenshot FILE     window only: save a PNG after the last frame
          --stats               print one line {"stats": {...}} at exit
          --autoplay            a bot plays through real input
          --uncapped            window only: frames as fast as they run (for measuring)
          --until-sdk-ready     quit after the frame in which the SDK became ready (for measuring)
          --game-backend URL    base address of the game backend
          --server URL          address of both backends (no embedded backend)
          --no-backend          run without any backend
          --rules FILE          rules script served by the embedded backend
          --game-config FILE    configuration document served by the embedded backend
          --demo-players N      seed the embedded backend with N named players with scores and avatars
          --test-control        look for a test server (on loopback) and let it drive the SDK
          --test-control-interface NAME   the network interface the discovery uses (default loopback)
          --test-control-port N the discovery port (default 10123)
          --ads FILE            video ads served by the embedded backend (default: its own ad)
          --rewarded-video FILE the video the rewarded ad plays in the window (default: the backend's own ad)
          --export-bundle DIR   write the built-in art as the game's content bundles and quit
          --help                this text
        """;

    /// <summary>Parses the arguments; the error is null on success.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the following argument as the value and moves the loop past it: for --frames
            // 10 at index 0, i becomes 1 and the loop goes on at 2. The value may start with a
            // dash, which is what makes --seed -5 work.
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    // Next is called inside the try below, so this ends up as the returned error.
                    throw new FormatException($"{arg} needs a value");
                }
                return args[++i];
            }
            try
            {
                // A value that fails its check throws before the assignment. File and folder paths
                // are made absolute here, so a later change of the working directory does not
                // affect them. The seed is parsed directly because, unlike the counts, it may be 0
                // or negative.
                o = arg switch
                {
                    "--headless" => o with { Headless = true },
                    "--frames" => o with { Frames = PositiveInt(arg, Next()) },
                    "--fixed-dt" => o with { FixedDelta = PositiveFloat(arg, Next()) },
                    "--realtime" => o with { Realtime = true },
                    "--seed" => o with { Seed = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture) },
                    "--data-dir" => o with { DataDir = Path.GetFullPath(Next()) },
                    "--resolution" => WithResolution(o, Next()),
                    "--screenshot" => o with { Screenshot = Path.GetFullPath(Next()) },
                    "--stats" => o with { Stats = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--uncapped" => o with { Uncapped = true },
                    "--until-sdk-ready" => o with { UntilSdkReady = true },
                    "--game-backend" => o with { GameBackend = Url(arg, Next()) },
                    "--server" => o with { Server = Url(arg, Next()) },
                    "--no-backend" => o with { NoBackend = true },
                    "--rules" => o with { RulesFile = Path.GetFullPath(Next()) },
                    "--game-config" => o with { GameConfigFile = Path.GetFullPath(Next()) },
                    "--demo-players" => o with { DemoPlayers = PositiveInt(arg, Next()) },
                    "--test-control" => o with { TestControl = true },
                    "--test-control-interface" => o with { TestControlInterface = Next() },
                    "--test-control-port" => o with { TestControlPort = PortNumber(arg, Next()) },
                    "--ads" => o with { AdsFile = Path.GetFullPath(Next()) },
                    "--rewarded-video" => o with { RewardedVideoFile = Path.GetFullPath(Next()) },
                    "--export-bundle" => o with { ExportBundleDir = Path.GetFullPath(Next()) },
                    "--help" or "-h" => o with { Help = true },
                    _ => throw new FormatException($"unknown option {arg}"),
                };
            }
            catch (FormatException e)
            {
                // The first bad argument ends the parsing, and no options are returned with the
                // error.
                return (null, e.Message);
            }
            catch (OverflowException)
            {
                // Comes from the seed, for example 3000000000, which does not fit an int; the
                // other numbers go through TryParse, which reports overflow as a plain failure.
                return (null, $"{arg} is out of range");
            }
        }
        // Tested only now because --headless may stand before or after --screenshot.
        if (o.Screenshot != null && o.Headless)
        {
            return (null, "--screenshot needs the window; drop --headless");
        }
        // Refused instead of ignored, since these two have no effect while test control is off.
        if (!o.TestControl && (o.TestControlInterface != null || o.TestControlPort != null))
        {
            return (null, "--test-control-interface and --test-control-port need --test-control");
        }
        if (o.Uncapped && o.Headless)
        {
            return (null, "--uncapped needs the window; headless frames are unpaced unless --realtime");
        }
        // Help is only a flag at this point, and the checks above apply to it as well: --help with
        // an unknown option gives the error.
        return (o, null);
    }

    /// <summary>
    /// Text that is no number, a number too big for an int, 0 and negative numbers all end in the
    /// same message. The invariant culture keeps the result independent of the system's language.
    /// </summary>
    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new FormatException($"{name} takes a whole number above 0, not '{text}'");

    /// <summary>
    /// The var pattern matches any number and only gives it a name. The lower limit comes from
    /// PositiveInt, so 0 fails there and 65536 fails here.
    /// </summary>
    private static int PortNumber(string name, string text) =>
        PositiveInt(name, text) is var v && v <= 65535 ? v : throw new FormatException($"{name} takes a port from 1 to 65535, not '{text}'");

    /// <summary>The test automation's settings, or null when it stays off.</summary>
    public ZintraSDK.AutoTestSettings? TestControlSettings() => TestControl
        ? new ZintraSDK.AutoTestSettings
        {
            InterfaceName = TestControlInterface,
            DiscoveryPort = TestControlPort ?? ZintraSDK.AutoTestSettings.DefaultDiscoveryPort,
        }
        : null;

    /// <summary>
    /// The finite test is needed because the word Infinity parses as a float and is above 0; NaN
    /// already fails the comparison. The decimal separator is a point in every locale.
    /// </summary>
    private static float PositiveFloat(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v)
            ? v
            : throw new FormatException($"{name} takes a number of seconds above 0, not '{text}'");

    /// <summary>
    /// Returns the text as typed, apart from slashes at the end, which are cut so that a path
    /// starting with a slash can be appended. Relative addresses and other schemes are refused.
    /// </summary>
    private static string Url(string name, string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? text.TrimEnd('/')
            : throw new FormatException($"{name} takes an http(s) address, not '{text}'");

    private static AppOptions WithResolution(AppOptions o, string text)
    {
        // There must be exactly two parts, so 1080 and 1x2x3 are both refused, while 540X960 is
        // accepted. Each side may be from 64 to 8192, limits included.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
        {
            return o with { ScreenWidth = w, ScreenHeight = h };
        }
        throw new FormatException($"--resolution takes WxH such as 1080x2340, not '{text}'");
    }
}
