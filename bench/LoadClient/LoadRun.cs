/*
 * Drives the load and collects its latencies. RunAsync fixes the window's limits, starts one
 * worker per connection and merges their lists into a LatencySummary. Each worker sends its next
 * request only after the previous one has finished, so a slower server also receives fewer
 * requests. The counters and the first error are shared between workers and changed through
 * Interlocked, while each latency list belongs to one worker until it is awaited.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;

namespace LoadClient;

/// <summary>
/// Repeats one request from N concurrent workers over N kept-alive connections: first a warm-up whose
/// requests are not counted, then the measured window. A request counts when it both starts and ends
/// inside the window, so the figures describe a steady state.
/// </summary>
public sealed class LoadRun(LoadRequest request, LoadOptions options)
{
    private readonly byte[]? body = request.Body is null ? null : Encoding.UTF8.GetBytes(request.Body);
    private readonly HttpMethod method = new(request.Method);
    private long errors;
    private long succeeded;
    private string? firstError;

    /// <summary>The first failure seen, for the operator; null when every request succeeded.</summary>
    public string? FirstError => firstError;

    /// <summary>Requests answered with success over the whole run, warm-up and edges of the window included.</summary>
    public long Succeeded => Interlocked.Read(ref succeeded);

    public async Task<LatencySummary> RunAsync()
    {
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseProxy = false,
        };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        // Both limits are set before any worker starts, so the workers share one window. A warm-up
        // of 2 and 10 seconds of measuring count what falls between 2 s and 12 s from here.
        var measureFrom = Stopwatch.GetTimestamp() + Ticks(options.WarmupSeconds);
        var measureUntil = measureFrom + Ticks(options.Seconds);
        var workers = new Task<List<long>>[options.Connections];
        for (var i = 0; i < workers.Length; i++)
        {
            // Workers take the addresses in turn: 16 connections over 3 addresses give 6, 5 and 5.
            var url = request.Urls[i % request.Urls.Count];
            workers[i] = Task.Run(() => WorkAsync(client, url, measureFrom, measureUntil));
        }
        var latencies = new List<long>();
        foreach (var worker in workers)
        {
            latencies.AddRange(await worker);
        }
        return LatencySummary.From(latencies, Interlocked.Read(ref errors), options.Seconds);
    }

    private async Task<List<long>> WorkAsync(HttpClient client, string url, long measureFrom, long measureUntil)
    {
        var latencies = new List<long>(64 * 1024);
        while (true)
        {
            var start = Stopwatch.GetTimestamp();
            // Only the start of a new request is stopped here; one already under way is still
            // awaited, so the run can outlast the window by up to the client's 30 second timeout.
            if (start >= measureUntil)
            {
                return latencies;
            }
            var ok = await SendOnceAsync(client, url);
            var end = Stopwatch.GetTimestamp();
            // A failure outside the window is left out of errors, though SendOnceAsync has already
            // recorded it as a possible first error.
            if (start < measureFrom || end > measureUntil)
            {
                continue;
            }
            if (ok)
            {
                latencies.Add(end - start);
            }
            else
            {
                Interlocked.Increment(ref errors);
            }
        }
    }

    private async Task<bool> SendOnceAsync(HttpClient client, string url)
    {
        using var message = new HttpRequestMessage(method, url);
        foreach (var (name, value) in request.Headers)
        {
            message.Headers.TryAddWithoutValidation(name, value);
        }
        if (body is not null)
        {
            // With a mark the body is rebuilt for each request, and all its occurrences within
            // that request get the same new id. Without one, the bytes encoded at construction are
            // reused.
            message.Content = new ByteArrayContent(request.UniqueMark is { } mark
                ? Encoding.UTF8.GetBytes(request.Body!.Replace(mark, Guid.NewGuid().ToString("N"), StringComparison.Ordinal))
                : body);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        try
        {
            using var response = await client.SendAsync(message);
            var text = await response.Content.ReadAsStringAsync();
            if (response.IsSuccessStatusCode && (request.Expect is null || text.Contains(request.Expect, StringComparison.Ordinal)))
            {
                Interlocked.Increment(ref succeeded);
                return true;
            }
            // The exchange happens only while the field is still null, so later failures do not
            // replace the first. The answer's text is cut to 300 characters.
            Interlocked.CompareExchange(ref firstError, (int)response.StatusCode + ": " + text[..Math.Min(text.Length, 300)], null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Interlocked.CompareExchange(ref firstError, e.Message, null);
        }
        return false;
    }

    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);
}
