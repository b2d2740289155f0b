using System.Globalization;
using System.Text.Json.Nodes;
using LoadClient;

namespace Bench.BackendLoad;

/// <summary>
/// `backend-load [--connections N] [--warmup S] [--seconds S]`: the reference backend in this process under
/// load from the load client in a second process, first "/ke/api/event", then "/user/user/me". Loopback only.
/// </summary>
internal static class BackendLoadCommand
{
    public const string Verb = "backend-load";

    public static int Run(IReadOnlyList<string> args)
    {
        var (options, error) = LoadOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: " + Verb + " [--connections N] [--warmup S] [--seconds S]");
            return 2;
        }
        return RunAsync(args, options).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(IReadOnlyList<string> clientArgs, LoadOptions options)
    {
        await using var target = await LoadTarget.StartAsync();
        var limit = TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds + 60);
        var failed = 0;
        foreach (var request in new[] { target.Event(), target.Me() })
        {
            var result = ChildProgram.Run("LoadClient", clientArgs, LoadRequest.Serialize(request), limit);
            Console.Error.Write(result.Errors);
            Console.WriteLine(result.JsonLine ?? "(no figures)");
            if (result.JsonLine is null || result.ExitCode != 0)
            {
                failed++;
                continue;
            }
            Console.WriteLine(Describe(JsonNode.Parse(result.JsonLine)!));
        }
        return failed == 0 ? 0 : 1;
    }

    private static string Describe(JsonNode figures) => string.Create(CultureInfo.InvariantCulture,
        $"{figures["method"]} {new Uri((string)figures["url"]!).AbsolutePath}: {figures["requestsPerSecond"]} requests/s, " +
        $"median {figures["medianMs"]} ms, p99 {figures["p99Ms"]} ms, max {figures["maxMs"]} ms " +
        $"({figures["requests"]} requests over {figures["seconds"]} s, {figures["connections"]} connections)");
}
