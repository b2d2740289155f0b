/*
 * Puts three requests in turn on one freshly started LoadTarget, each through a LoadClient child
 * process, and compares what the client counted with what the database holds. Run splits the
 * arguments between the bench and the client, and RunAsync does the measuring. While a child runs,
 * PeakLogBytes samples the log in the background; the figures and the request's check follow once
 * the child has ended. The runs share one database and one user, and a run that fails its check
 * does not stop the next.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Bench.Measuring;
using LoadClient;

namespace Bench.BackendLoad;

/// <summary>
/// `backend-load [--connections N] [--warmup S] [--seconds S] [--postgres URL [--instances N]]`: the reference
/// backend as processes of its own (on SQLite, or N instances on one PostgreSQL server) under load from the load client
/// in a second process: game-over events, point events, then "/user/user/me". After the writes it checks
/// that every event answered with success is stored and the balance is exactly the points earned, and prints the
/// backends' processor time per request and, on SQLite, the write-ahead log's size during and after each run. Loopback only.
/// </summary>
internal static class BackendLoadCommand
{
    public const string Verb = "backend-load";
    private const string Usage = "usage: " + Verb + " [--connections N] [--warmup S] [--seconds S] [--postgres URL [--instances N]]";

    /// <summary>
    /// Returns 2 for unusable arguments, 1 if a run failed or its check did not hold, and 0
    /// otherwise.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        var clientArgs = new List<string>();
        string? postgres = null;
        var instances = 1;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--postgres" when i + 1 < args.Count:
                    postgres = args[++i];
                    break;
                // A missing, unparsable or out-of-range count fails this guard, so the flag goes
                // on to LoadOptions.Parse like any argument the bench does not take itself.
                case "--instances" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out instances) && instances is > 0 and <= 16:
                    i++;
                    break;
                default:
                    clientArgs.Add(args[i]);
                    break;
            }
        }
        var (options, error) = LoadOptions.Parse(clientArgs);
        // The error text is null when only the instance rule is broken, which is why the message
        // below has a fallback.
        if (options is null || (postgres is null && instances > 1))
        {
            Console.Error.WriteLine(error ?? "several instances need --postgres");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return RunAsync(clientArgs, options, postgres, instances).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(IReadOnlyList<string> clientArgs, LoadOptions options, string? postgres, int instances)
    {
        using var target = await LoadTarget.StartAsync(postgres, instances);
        Console.WriteLine((postgres is null ? "SQLite" : "PostgreSQL") + ", " + instances + " instance process(es), " + LoadAverage.Now());
        // With 5 s of warm-up and 10 s of load the child gets 75 s. Past that ChildProgram.Run
        // kills it and throws, which ends the whole command; the using above still disposes the
        // target.
        var limit = TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds + 60);
        var failed = 0;
        // The requests are built here, before the first run, while the checks read the database
        // only when called after their own run. Each earn event is worth one point, so 5000
        // successes must give 5000 stored events and a balance of 5000. The balance is looked at
        // only if the event count already matched.
        foreach (var (request, check) in new (LoadRequest, Func<long, string?>)[]
        {
            (target.Event(), succeeded => Kept("gameOver", succeeded, target.StoredEvents("gameOver"))),
            (target.Earn(), succeeded => Kept("zintPointsEarned", succeeded, target.StoredEvents("zintPointsEarned")) ??
                (target.Balance() == succeeded ? null : "balance " + target.Balance() + " after " + succeeded + " points earned")),
            (target.Me(), _ => null),
        })
        {
            var processorBefore = target.ProcessorTime;
            using var sampling = new CancellationTokenSource();
            // ChildProgram.Run blocks this thread until the child exits, so the sampling needs a
            // thread of its own.
            var peakLog = Task.Run(() => PeakLogBytes(target, sampling.Token));
            var result = ChildProgram.Run("LoadClient", clientArgs, LoadRequest.Serialize(request), limit);
            sampling.Cancel();
            var processor = target.ProcessorTime - processorBefore;
            Console.Error.Write(result.Errors);
            Console.WriteLine(result.JsonLine ?? "(no figures)");
            // Without figures, or with a failing exit code, there is no count to check against, so
            // the run counts as failed and the next one starts.
            if (result.JsonLine is null || result.ExitCode != 0)
            {
                failed++;
                continue;
            }
            var figures = JsonNode.Parse(result.JsonLine)!;
            Console.WriteLine(Describe(figures));
            // 3 s of processor time over 10000 successes prints 300 us. The lower bound of 1 keeps
            // a run without successes from dividing by zero.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"backend processor time: {processor.TotalMicroseconds / Math.Max(1, (long)figures["succeeded"]!):F0} us per request answered with success (warm-up included)"));
            // Null on PostgreSQL, where LogBytes has no file to measure, so no log line is
            // printed.
            if (await peakLog is long peak)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"write-ahead log: peak {peak / 1048576.0:F1} MB during the run, {target.LogBytes() / 1048576.0:F1} MB after it"));
            }
            if (check((long)figures["succeeded"]!) is { } wrong)
            {
                Console.WriteLine("LOST OR WRONG: " + wrong);
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// The result is the highest of readings about 50 ms apart. If the first reading is null the
    /// loop is never entered and null is returned at once.
    /// </summary>
    private static async Task<long?> PeakLogBytes(LoadTarget target, CancellationToken stop)
    {
        long? peak = target.LogBytes();
        while (!stop.IsCancellationRequested && peak is not null)
        {
            peak = Math.Max(peak.Value, target.LogBytes() ?? 0);
            // The delay does not take the stop token, so stopping ends the loop at its next test
            // instead of throwing, and the peak is still returned.
            await Task.Delay(50, CancellationToken.None);
        }
        return peak;
    }

    /// <summary>
    /// Returns null when the counts agree, else the complaint to print. Too many stored events are
    /// as wrong as too few. The count covers the whole table, which works because the database is
    /// new and each kind is sent by one run only.
    /// </summary>
    private static string? Kept(string kind, long succeeded, long stored)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}: {succeeded} answered with success, {stored} stored"));
        return succeeded == stored ? null : kind + ": " + succeeded + " answered, " + stored + " stored";
    }

    /// <summary>
    /// Reads the client's JSON by property name, so the names must match what LoadClient prints.
    /// Only the path of the URL is shown, as the port differs from run to run.
    /// </summary>
    private static string Describe(JsonNode figures) => string.Create(CultureInfo.InvariantCulture,
        $"{figures["method"]} {new Uri((string)figures["url"]!).AbsolutePath}: {figures["requestsPerSecond"]} requests/s, " +
        $"median {figures["medianMs"]} ms, p99 {figures["p99Ms"]} ms, max {figures["maxMs"]} ms " +
        $"({figures["requests"]} requests over {figures["seconds"]} s, {figures["connections"]} connections, {figures["servers"]} server(s))");
}
