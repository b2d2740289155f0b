using System.Globalization;
using Bench.BackendLoad;
using Bench.Measuring;
using Bench.ShippedGame;
using Brinefin.App;

namespace Bench.WindowFps;

/// <summary>
/// `window-fps [--frames N] [--game-over-frames N]`: the Release game autoplayed in a window under the
/// current display, as a returning player, at 540x960 and at 1080x2340: paced as it ships (the frame rate
/// the game asks for) and uncapped, and beside each uncapped run a bare raylib loop drawing a scene of
/// the same weight at the same size, uncapped. Then the main menu with and without a popup open
/// (<see cref="PopupFps"/>), and one long paced run with several game overs for the worst frame and the
/// allocations of frames around them.
/// </summary>
internal static class WindowFpsCommand
{
    public const string Verb = "window-fps";
    private const int DefaultFrames = 2400;

    // The autoplayer's runs last about fifty seconds of play; at 300 frames a second this holds three or more.
    private const int DefaultGameOverFrames = 60000;

    private static readonly (int Width, int Height)[] Screens = [(540, 960), (1080, 2340)];

    public static int Run(IReadOnlyList<string> args)
    {
        if (!TryParse(args, out var frames, out var gameOverFrames))
        {
            Console.Error.WriteLine("usage: " + Verb + " [--frames N] [--game-over-frames N]");
            return 2;
        }
        if (GameProcess.WhyNotRunnable(window: true) is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }

        using var player = ReturningPlayer.Prepare();
        if (player is null)
        {
            return 1;
        }
        foreach (var (width, height) in Screens)
        {
            if (!MeasureScreen(player, width, height, frames))
            {
                return 1;
            }
        }
        return PopupFps.Measure(player, frames) && MeasureGameOvers(player, gameOverFrames) ? 0 : 1;
    }

    private static bool MeasureScreen(ReturningPlayer player, int width, int height, int frames)
    {
        var screen = width + "x" + height;
        var load = DrawLoad.OfAutoplayedRun(width, height);
        Console.WriteLine(screen + " draws per run frame (headless count): " + load.Describe());

        var capped = Game(player, screen, frames, uncapped: false);
        var uncapped = Game(player, screen, frames, uncapped: true);
        var bare = Bare(load, width, height, frames);
        if (capped is null || uncapped is null || bare is null)
        {
            return false;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{screen} ratio game uncapped / bare: {uncapped.Fps / bare.Value.Fps:F2}; capped game {capped.Fps:F1} fps"));
        return true;
    }

    private static GameStats? Game(ReturningPlayer player, string screen, int frames, bool uncapped)
    {
        var label = screen + " game " + (uncapped ? "uncapped" : "capped  ");
        var dataDir = player.Copy();
        var before = LoadAverage.Now();
        string[] args = ["--autoplay", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--resolution", screen, "--data-dir", dataDir];
        var stats = GameProcess.Run(uncapped ? [.. args, "--uncapped"] : args, RunLimit(frames), label);
        ReturningPlayer.Delete(dataDir);
        if (stats is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {stats.Fps,7:F1} fps, maxFrameMs {stats.MaxFrameMs:F1} ({before})"));
        }
        return stats;
    }

    private static (double Fps, double MaxFrameMs)? Bare(DrawLoad load, int width, int height, int frames)
    {
        var label = width + "x" + height + " bare uncapped";
        var (windowWidth, windowHeight) = WindowFrameHost.StartSize(width, height);
        var before = LoadAverage.Now();
        var result = ChildProgram.Run("BareWindow",
            [
                "--screen", width + "x" + height, "--window", windowWidth + "x" + windowHeight,
                .. load.BareArguments(), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            ],
            null, RunLimit(frames));
        if (result.ExitCode != 0 || result.JsonLine is null)
        {
            Console.Error.WriteLine(label + ": the bare loop exited with " + result.ExitCode);
            Console.Error.WriteLine(result.Errors);
            return null;
        }
        var line = System.Text.Json.Nodes.JsonNode.Parse(result.JsonLine)!;
        var fps = line["fps"]!.GetValue<double>();
        var maxMs = line["maxFrameMs"]!.GetValue<double>();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: {fps,7:F1} fps, maxFrameMs {maxMs:F1} ({before})"));
        return (fps, maxMs);
    }

    private static bool MeasureGameOvers(ReturningPlayer player, int frames)
    {
        var dataDir = player.Copy();
        var before = LoadAverage.Now();
        var stats = GameProcess.Run(["--autoplay", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir],
            RunLimit(frames), "game-over run");
        ReturningPlayer.Delete(dataDir);
        if (stats is null)
        {
            return false;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"540x960 game-over run, capped, {stats.Frames} frames: runsEnded {stats.RunsEnded}, worst frame {stats.MaxFrameMs:F1} ms and "
            + $"{stats.AllocatedBytesPerFrame:F0} bytes allocated per frame (second half), {stats.Fps:F1} fps ({before})"));
        Console.WriteLine("  slowest frames of the whole run (start-up included): " + stats.DescribeSlowest());
        if (stats.RunsEnded < 3)
        {
            Console.WriteLine("  fewer than three game overs: give it more --game-over-frames");
        }
        return true;
    }

    /// <summary>A hang guard: a run that is not done in this time is stopped (a paced frame takes about 3.3 ms).</summary>
    private static TimeSpan RunLimit(int frames) => TimeSpan.FromSeconds(120 + frames / 50.0);

    private static bool TryParse(IReadOnlyList<string> args, out int frames, out int gameOverFrames)
    {
        frames = DefaultFrames;
        gameOverFrames = DefaultGameOverFrames;
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < 2)
            {
                return false;
            }
            switch (args[i])
            {
                case "--frames":
                    frames = value;
                    break;
                case "--game-over-frames":
                    gameOverFrames = value;
                    break;
                default:
                    return false;
            }
        }
        return args.Count % 2 == 0;
    }
}
