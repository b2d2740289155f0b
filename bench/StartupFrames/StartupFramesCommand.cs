using System.Globalization;
using Bench.Measuring;
using Bench.ShippedGame;

namespace Bench.StartupFrames;

/// <summary>
/// `startup-frames [--runs N]`: the slowest frames of a cold start, from process start to the SDK's
/// ready, of the Release game autoplayed (the bot agrees to the privacy policy on a first start), which
/// quits after the frame in which the SDK became ready. Each run is a first start in a fresh data folder
/// and a second start in the same folder, headless (paced to the wall clock, as HTTP answers arrive in
/// wall-clock time) and in a window when there is a display. Each start reports its time from process start
/// to the first frame and from the first frame to ready; the medians per kind of start close the output.
/// </summary>
internal static class StartupFramesCommand
{
    public const string Verb = "startup-frames";
    private const int MaxRuns = 10;

    // A hang guard: starts reach ready in a few seconds.
    private const int FrameGuard = 36000;
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(3);

    // First frame to ready, and process start to first frame, per kind of start ("window first start", ...).
    private static readonly SortedDictionary<string, (List<double> ToReady, List<double> ToFirstFrame)> Times = new(StringComparer.Ordinal);

    public static int Run(IReadOnlyList<string> args)
    {
        var runs = 2;
        if (args.Count > 0 && !(args is ["--runs", var text] && int.TryParse(text, CultureInfo.InvariantCulture, out runs) && runs is > 0 and <= MaxRuns))
        {
            Console.Error.WriteLine("usage: " + Verb + " [--runs N] (1 to " + MaxRuns + ")");
            return 2;
        }
        if (GameProcess.WhyNotRunnable(window: false) is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }
        var window = GameProcess.WhyNotRunnable(window: true);
        if (window is not null)
        {
            Console.WriteLine("window starts skipped: " + window);
        }

        for (var run = 1; run <= runs; run++)
        {
            if (!FirstAndSecond("headless", ["--headless", "--realtime"], run) || (window is null && !FirstAndSecond("window", [], run)))
            {
                return 1;
            }
        }
        foreach (var (kind, (toReady, toFirstFrame)) in Times)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind}: first frame to ready median {Median(toReady):F0} ms (max {toReady.Max():F0}), process start to first frame median {Median(toFirstFrame):F0} ms, over {toReady.Count} runs"));
        }
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return (sorted[(sorted.Count - 1) / 2] + sorted[sorted.Count / 2]) / 2;
    }

    private static bool FirstAndSecond(string mode, string[] modeArgs, int run)
    {
        var dataDir = ReturningPlayer.NewFolder();
        try
        {
            return Start(mode + " first start", modeArgs, dataDir, run) && Start(mode + " second start", modeArgs, dataDir, run);
        }
        finally
        {
            ReturningPlayer.Delete(dataDir);
        }
    }

    private static bool Start(string kind, string[] modeArgs, string dataDir, int run)
    {
        var label = kind + " " + run;
        var before = LoadAverage.Now();
        var stats = GameProcess.Run(
            [.. modeArgs, "--autoplay", "--until-sdk-ready", "--seed", "1", "--frames", FrameGuard.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir],
            StartLimit, label);
        if (stats is null)
        {
            return false;
        }
        if (!stats.SdkReady)
        {
            Console.Error.WriteLine(label + ": the SDK was not ready after " + stats.Frames + " frames");
            return false;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: first frame {stats.ProcessToFirstFrameMs:F0} ms after process start, ready after {stats.Frames} frames, {stats.Seconds * 1000:F0} ms of frames; slowest: {stats.DescribeSlowest()} ({before})"));
        if (!Times.TryGetValue(kind, out var times))
        {
            Times[kind] = times = ([], []);
        }
        times.ToReady.Add(stats.Seconds * 1000);
        times.ToFirstFrame.Add(stats.ProcessToFirstFrameMs);
        return true;
    }
}
