/*
 * Floods a standalone backend with idle connections and watches its memory, open handles and
 * responsiveness from outside. Run has two roles: with the worker flag first it hands over to
 * IdleHolder, otherwise it parses the options and drives the whole measurement in RunAsync.
 * RunAsync starts the backend, has StartWorker launch this same program again in the worker role,
 * and samples until the workers have exited. It then adds up the JSON lines they printed. Sample
 * reads /proc, so the measuring needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

using Bench.Measuring;

namespace Bench.IdleConnections;

/// <summary>
/// `idle-connections [--connections N] [--per-process N] [--hold S] [-- BACKEND OPTIONS]`: the standalone
/// backend as its own process, flooded with idle connections from 127.0.0.1 held by worker processes (one
/// process could not hold them all within its file handles), while a normal client asks it every half second
/// over [::1]. Prints the backend's memory and open handles over time, the normal client's answers, and
/// whether the backend still answers afterwards. Loopback only.
/// </summary>
internal static class IdleConnectionsCommand
{
    public const string Verb = "idle-connections";
    private const string WorkerFlag = "--worker";

    public static int Run(IReadOnlyList<string> args)
    {
        // The three numbers are port, connection count and hold seconds, in the order StartWorker
        // passes them; change both places together.
        if (args.FirstOrDefault() == WorkerFlag)
        {
            return IdleHolder.Run(Number(args[1]), Number(args[2]), Number(args[3]));
        }
        var connections = 20_000;
        var perProcess = 5_000;
        var hold = 20;
        var backendArgs = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--connections": connections = Number(args[++i]); break;
                case "--per-process": perProcess = Number(args[++i]); break;
                case "--hold": hold = Number(args[++i]); break;
                // Everything after the separator goes to the backend unread, and setting i to the
                // count ends the loop. With "--hold 5 -- --x 1", hold becomes 5 and the backend
                // gets "--x 1".
                case "--": backendArgs.AddRange(args.Skip(i + 1)); i = args.Count; break;
                default:
                    Console.Error.WriteLine("usage: " + Verb + " [--connections N] [--per-process N] [--hold S] [-- BACKEND OPTIONS]");
                    return 2;
            }
        }
        return RunAsync(connections, perProcess, hold, backendArgs).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int connections, int perProcess, int hold, List<string> backendArgs)
    {
        // The flood goes to the IPv4 port and the normal client to the IPv6 one, so each port is
        // probed on its own address family.
        var (v4, v6) = (FreePort(IPAddress.Loopback), FreePort(IPAddress.IPv6Loopback));
        var dataDir = Directory.CreateTempSubdirectory("brinefin-bench-idle-").FullName;
        var backend = await BackendProcess.StartAsync(["--urls", $"http://127.0.0.1:{v4};http://[::1]:{v6}", "--data-dir", dataDir, .. backendArgs]);
        try
        {
            using var normal = new HttpClient { BaseAddress = new Uri($"http://[::1]:{v6}"), Timeout = TimeSpan.FromSeconds(10) };
            var baseline = Sample(backend.Id);
            Console.WriteLine($"before: rss {baseline.RssMb:F1} MB, {baseline.Handles} handles; flooding with {connections} idle connections");

            var workers = new List<Process>();
            // The last worker takes the remainder: 12,000 connections at 5,000 per process give
            // workers of 5,000, 5,000 and 2,000.
            for (var left = connections; left > 0; left -= perProcess)
            {
                workers.Add(StartWorker(v4, Math.Min(left, perProcess), hold));
            }
            // ToList starts the reads now, while the workers run, and keeps one task per worker. A
            // lazy query would start them only when awaited after the loop.
            var workerLines = workers.Select(w => w.StandardOutput.ReadToEndAsync()).ToList();
            var peak = baseline;
            var (answered, failed, slowestMs) = (0, 0, 0.0);
            // The loop spans both the connecting and the holding, since a worker exits only after
            // its hold. A round lasts as long as the answer takes plus half a second, so slow
            // answers mean fewer samples.
            while (workers.Any(w => !w.HasExited))
            {
                var clock = Stopwatch.StartNew();
                var ok = await AnswersAsync(normal);
                var ms = clock.Elapsed.TotalMilliseconds;
                (answered, failed) = ok ? (answered + 1, failed) : (answered, failed + 1);
                slowestMs = Math.Max(slowestMs, ms);
                var now = Sample(backend.Id);
                // The two maxima are kept apart and may come from different samples; a spike
                // between samples is not seen.
                peak = new Reading(Math.Max(peak.RssMb, now.RssMb), Math.Max(peak.Handles, now.Handles));
                Console.WriteLine($"  rss {now.RssMb,7:F1} MB  handles {now.Handles,6}  normal client {(ok ? "answered" : "FAILED")} in {ms:F1} ms");
                await Task.Delay(500);
            }
            // A line that does not open with a brace is skipped, so a worker that printed no
            // report adds nothing to the sums below.
            var held = (await Task.WhenAll(workerLines)).SelectMany(text => text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                .Where(line => line.StartsWith('{')).Select(line => JsonNode.Parse(line)!).ToList();
            var opened = held.Sum(n => (int)n["opened"]!);
            var refused = held.Sum(n => (int)n["refused"]!);
            var closedByServer = held.Sum(n => (int)n["closedByServer"]!);
            await Task.Delay(1000);
            var after = Sample(backend.Id);
            using var sameAddress = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{v4}"), Timeout = TimeSpan.FromSeconds(10) };
            // HasExited comes first so that a dead backend is not asked at all. The second client
            // then opens a connection to the flooded IPv4 address, which the normal client never
            // touched.
            var stillUp = !backend.HasExited && await AnswersAsync(normal) && await AnswersAsync(sameAddress);

            Console.WriteLine($"connections: {opened} opened, {refused} refused at connect, {closedByServer} closed by the server while held {hold} s");
            Console.WriteLine($"backend: peak rss {peak.RssMb:F1} MB ({peak.RssMb - baseline.RssMb:+0.0;-0.0} MB over the start), peak {peak.Handles} handles, after {after.RssMb:F1} MB / {after.Handles} handles");
            Console.WriteLine($"normal client during the flood: {answered} answered, {failed} failed, slowest {slowestMs:F1} ms; afterwards {(stillUp ? "answered on both addresses" : "NOT ANSWERED")}");
            // One failed answer during the flood is enough for exit code 1, even if the backend
            // recovers afterwards.
            return stillUp && failed == 0 ? 0 : 1;
        }
        finally
        {
            // Dispose kills the backend and waits for its exit, so it must come before the
            // deletion of the directory the process works in.
            backend.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static async Task<bool> AnswersAsync(HttpClient http)
    {
        // A refused connection and an error status both surface as HttpRequestException, and the
        // client's 10 second timeout as TaskCanceledException; each counts as no answer. A
        // timed-out request therefore shows up as roughly 10,000 ms in the slowest figure.
        try
        {
            var text = await http.GetStringAsync("/content/getScheduleForApp?deviceId=d&appKey=brinefin");
            return text.Contains("\"status\":\"success\"", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private readonly record struct Reading(double RssMb, int Handles);

    private static Reading Sample(int pid)
    {
        // The kernel gives this value in kB as the second space-separated field: 20480 becomes
        // 20.0 MB. Without a VmRSS line the result is 0.
        var rssKb = File.ReadLines($"/proc/{pid}/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();
        return new Reading(rssKb / 1024, Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length);
    }

    private static Process StartWorker(int port, int count, int hold)
    {
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is the runtime and not this program, so the
        // assembly has to be named before the arguments.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(typeof(IdleConnectionsCommand).Assembly.Location);
        }
        foreach (var arg in new[] { Verb, WorkerFlag, Text(port), Text(count), Text(hold) })
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start a worker");
    }

    private static int FreePort(IPAddress address)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port; disposing the probe releases it for the backend
        // to bind.
        probe.Bind(new IPEndPoint(address, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Digits only: a sign, a space or a thousands separator throws a FormatException, so "-5" and
    /// "1,000" do not pass.
    /// </summary>
    private static int Number(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
