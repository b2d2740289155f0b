using System.Globalization;
using System.Text.Json.Nodes;
using LoadClient;

namespace Bench.BackendLoad;

/// <summary>
/// `backend-load [--connections N] [--warmup S] [--seconds S] [--postgres URL [--instances N]]`: the reference
/// backend in this process (on SQLite, or N instances on one PostgreSQL server) under load from the load client
/// in a second process: game-over events, point events, then "/user/user/me". After the writes it checks
/// that every event answered with success is stored and the balance is exactly the points earned. Loopback only.
/// </summary>
internal static class BackendLoadCommand
{
    public const string Verb = "backend-load";
    private const string Usage = "usage: " + Verb + " [--connections N] [--warmup S] [--seconds S] [--postgres URL [--instances N]]";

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
                case "--instances" when i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out instances) && instances is > 0 and <= 16:
                    i++;
                    break;
                default:
                    clientArgs.Add(args[i]);
                    break;
            }
        }
        var (options, error) = LoadOptions.Parse(clientArgs);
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
        await using var target = await LoadTarget.StartAsync(postgres, instances);
        Console.WriteLine((postgres is null ? "SQLite" : "PostgreSQL") + ", " + instances + " instance(s)");
        var limit = TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds + 60);
        var failed = 0;
        foreach (var (request, check) in new (LoadRequest, Func<long, string?>)[]
        {
            (target.Event(), succeeded => Kept("gameOver", succeeded, target.StoredEvents("gameOver"))),
            (target.Earn(), succeeded => Kept("zintPointsEarned", succeeded, target.StoredEvents("zintPointsEarned")) ??
                (target.Balance() == succeeded ? null : "balance " + target.Balance() + " after " + succeeded + " points earned")),
            (target.Me(), _ => null),
        })
        {
            var result = ChildProgram.Run("LoadClient", clientArgs, LoadRequest.Serialize(request), limit);
            Console.Error.Write(result.Errors);
            Console.WriteLine(result.JsonLine ?? "(no figures)");
            if (result.JsonLine is null || result.ExitCode != 0)
            {
                failed++;
                continue;
            }
            var figures = JsonNode.Parse(result.JsonLine)!;
            Console.WriteLine(Describe(figures));
            if (check((long)figures["succeeded"]!) is { } wrong)
            {
                Console.WriteLine("LOST OR WRONG: " + wrong);
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static string? Kept(string kind, long succeeded, long stored)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}: {succeeded} answered with success, {stored} stored"));
        return succeeded == stored ? null : kind + ": " + succeeded + " answered, " + stored + " stored";
    }

    private static string Describe(JsonNode figures) => string.Create(CultureInfo.InvariantCulture,
        $"{figures["method"]} {new Uri((string)figures["url"]!).AbsolutePath}: {figures["requestsPerSecond"]} requests/s, " +
        $"median {figures["medianMs"]} ms, p99 {figures["p99Ms"]} ms, max {figures["maxMs"]} ms " +
        $"({figures["requests"]} requests over {figures["seconds"]} s, {figures["connections"]} connections, {figures["servers"]} server(s))");
}
