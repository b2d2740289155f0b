using System.Globalization;
using System.Text.Json.Nodes;
using Bench.BackendLoad;

namespace Bench.SdkStartup;

/// <summary>
/// `sdk-startup [--runs N]`: the time from process start to the SDK's "ready" against the embedded backend,
/// each start a fresh process (SdkStartupProbe). Every run is a first start in a fresh data folder followed by
/// a second start in the same folder, which finds the stored user and logs in.
/// </summary>
internal static class SdkStartupCommand
{
    public const string Verb = "sdk-startup";
    private const int MaxRuns = 20;
    private static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(90);

    public static int Run(IReadOnlyList<string> args)
    {
        var runs = 5;
        if (args.Count > 0 && !(args is ["--runs", var text] && int.TryParse(text, CultureInfo.InvariantCulture, out runs) && runs is > 0 and <= MaxRuns))
        {
            Console.Error.WriteLine("usage: " + Verb + " [--runs N] (1 to " + MaxRuns + ")");
            return 2;
        }

        var first = new List<StartupRun>();
        var second = new List<StartupRun>();
        for (var i = 0; i < runs; i++)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "brinefin-bench-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                var fresh = Probe(dataDir, "first", i);
                var again = Probe(dataDir, "second", i);
                if (fresh is null || again is null)
                {
                    return 1;
                }
                if (fresh.UserId != again.UserId)
                {
                    Console.Error.WriteLine("The second start came up as another user: " + fresh.UserId + " then " + again.UserId);
                    return 1;
                }
                first.Add(fresh);
                second.Add(again);
            }
            finally
            {
                TryDelete(dataDir);
            }
        }
        Console.WriteLine(StartupRun.Summary("first start (fresh data folder)", first));
        Console.WriteLine(StartupRun.Summary("second start (same data folder)", second));
        return 0;
    }

    private static StartupRun? Probe(string dataDir, string which, int index)
    {
        var result = ChildProgram.Run("SdkStartupProbe", ["--data-dir", dataDir], null, ProbeLimit);
        Console.Error.Write(result.Errors);
        if (result.ExitCode != 0 || result.JsonLine is null || StartupRun.From(JsonNode.Parse(result.JsonLine)!) is not { } run)
        {
            Console.Error.WriteLine(which + " start " + (index + 1) + " did not reach ready (exit " + result.ExitCode + "): " + result.JsonLine);
            return null;
        }
        Console.WriteLine(which + " start " + (index + 1) + ": " + run.Describe());
        return run;
    }

    private static void TryDelete(string dataDir)
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A folder that outlives the bench is only a leftover in the temp folder.
        }
    }
}
