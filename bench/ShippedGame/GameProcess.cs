using Bench.BackendLoad;
using Brinefin.Play;
using Brinefin.Screens.Loading;

namespace Bench.ShippedGame;

/// <summary>
/// The game as it ships, run as a process of its own: the Release build of the app, which builds next to
/// this bench through its project reference (so the bench itself must be run with -c Release).
/// </summary>
internal static class GameProcess
{
    private const string Name = "brinefin";

    /// <summary>Why the game cannot be measured from here, or null.</summary>
    public static string? WhyNotRunnable(bool window)
    {
#if DEBUG
        return "the game would be a Debug build: run the bench with -c Release";
#else
        if (!File.Exists(Path.Combine(AppContext.BaseDirectory, Name + ".dll")))
        {
            return "the game's build is missing beside the bench (" + AppContext.BaseDirectory + ")";
        }
        return window && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }
            ? "no display: run the bench under xvfb-run -a -s \"-screen 0 1280x1024x24\" or in a desktop session"
            : null;
#endif
    }

    /// <summary>Runs the game with --stats; null (and what it said on standard error) when it failed or printed no stats.</summary>
    public static GameStats? Run(IEnumerable<string> args, TimeSpan limit, string label)
    {
        var result = ChildProgram.Run(Name, [.. args, "--stats"], null, limit);
        if (result.ExitCode != 0 || result.JsonLine is null || !result.JsonLine.StartsWith("{\"stats\"", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(label + ": the game exited with " + result.ExitCode + " and no clean stats line");
            Console.Error.WriteLine(result.Errors);
            return null;
        }
        return GameStats.From(result.JsonLine);
    }

    /// <summary>Settings keys a returning player has: the privacy policy agreed to, the tutorial done.</summary>
    public static readonly string[] ReturningPlayerKeys = [PG_LoadingScreen.AgreedKey, PG_Player.TutorialCompleteKey];
}
