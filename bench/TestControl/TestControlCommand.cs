/*
 * Measures a scripted SDK against a test server in the same process, with one thread stepping the
 * host's frames. Run sets up the host, server and script, waits for the connection and empties it,
 * then hands it to CommandLoop and after that to ReportLatencies. Both take the next message on
 * that connection as the answer to what they just sent, so nothing unread may be left over when
 * either begins.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Hosts;
using Engine.SceneObjects;
using TestControl;
using ZintraSDK;

namespace Bench.TestControl;

/// <summary>
/// `test-control [--commands N]`: the SDK under test control on a headless host, found by the test server on
/// loopback. Measures commands per second through the connection (a "getUser" loop: send, step frames until
/// the reply arrives) and the time from the SDK's popup-opened notice on the main thread to the
/// "ZintraPopupOpened" report arriving at the server.
/// </summary>
internal static class TestControlCommand
{
    public const string Verb = "test-control";
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    public static int Run(IReadOnlyList<string> args)
    {
        var commands = 2000;
        if (args.Count > 0 && !(args is ["--commands", var text] && int.TryParse(text, CultureInfo.InvariantCulture, out commands) && commands > 0))
        {
            Console.Error.WriteLine("usage: " + Verb + " [--commands N]");
            return 2;
        }

        // Keeps the port within 40000 to 59999 and lets it differ between processes: process
        // 123456 gets 40000 + 3456 = 43456. The server and the SDK's settings must be given the
        // same value.
        var port = 40000 + Environment.ProcessId % 20000;
        var data = Directory.CreateTempSubdirectory("brinefin-bench-testcontrol-").FullName;
        try
        {
            using var host = new HeadlessHost(new HostOptions { LogToConsole = false, Seed = 1, DataPath = data });
            using var server = new TestServer(port);
            var script = new GameObject("ZintraUI").AddComponent<ZintraUIScript>();
            script.EnableAutoTest = true;
            script.AutoTest = new AutoTestSettings { DiscoveryPort = port };
            script.Init("http://127.0.0.1:9", "brinefin");
            // Accepting waits on a pool thread, which leaves this one free to step the frames
            // during which the SDK connects. Result is read only once the task has completed, so
            // it does not block here.
            var accepting = Task.Run(() => server.Accept(HangGuard));
            if (!host.StepUntil(() => accepting.IsCompleted, HangGuard) || accepting.Result is not { } connection)
            {
                Console.Error.WriteLine("The SDK did not connect to the test server.");
                return 1;
            }

            using (connection)
            {
                Drain(connection);
                var loop = CommandLoop(host, connection, commands);
                var latencies = ReportLatencies(script.atg!, connection, 500);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"getUser loop: {commands} commands in {loop.TotalSeconds:F2} s = {commands / loop.TotalSeconds:F0} commands/s, {loop.TotalMilliseconds * 1000 / commands:F0} µs a round trip (frames stepped as fast as they run)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"popup opened -> report at the server, {latencies.Count} samples: p50 {Percentile(latencies, 0.5):F0} µs, p99 {Percentile(latencies, 0.99):F0} µs, max {latencies[^1]:F0} µs"));
                script.atg!.stop();
                return 0;
            }
        }
        finally
        {
            // The host and server are already disposed here, as their using scopes end with the
            // try block. A failed delete must not replace the bench's result.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static TimeSpan CommandLoop(HeadlessHost host, AppConnection connection, int commands)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < commands; i++)
        {
            connection.SendRaw("""{"command": "getUser"}""");
            // Each round trip costs at least one frame, because the reply is polled without
            // waiting after every step.
            string? reply = null;
            while (reply is null)
            {
                host.Step();
                reply = connection.Next(TimeSpan.Zero);
            }
        }

        return clock.Elapsed;
    }

    // On the main thread, as the SDK's popup presenter calls it; the writer thread and the socket do the rest.
    private static List<double> ReportLatencies(AutoTestGeneric atg, AppConnection connection, int samples)
    {
        var latencies = new List<double>(samples);
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            atg.ZintraPopupOpened();
            // A null means nothing came within the guard; sampling then ends early, so the list
            // can be shorter than asked for.
            if (connection.Next(HangGuard) is null)
            {
                break;
            }

            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }

        latencies.Sort();
        return latencies;
    }

    /// <summary>
    /// Reads until the connection has been silent for 200 ms.
    /// </summary>
    private static void Drain(AppConnection connection)
    {
        while (connection.Next(TimeSpan.FromMilliseconds(200)) is not null)
        {
        }
    }

    /// <summary>
    /// Needs an ascending list. With 500 samples, 0.99 picks index 495; the Min keeps a p of 1 on
    /// the last index, 499.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
