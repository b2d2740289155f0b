/*
 * Start hands a request to a thread-pool task, RunAsync sends it and stores an answer or error
 * text on the request, and DeliverFinished later runs the callbacks on the thread that steps the
 * frame. The concurrent queue is the hand-over point between the two sides. Reset cancels the
 * run's requests and raises the generation number, which tags each queued item with the run it
 * started in.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Engine;

/// <summary>
/// Runs requests on one shared HttpClient and queues the finished ones for the main thread. A request
/// that finishes after the engine restarted is dropped, never delivered into the new run.
/// </summary>
internal static class HttpDispatcher
{
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);
    private static readonly ConcurrentQueue<(HttpRequest Request, int Generation)> Finished = new();
    private static CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Number of the current run, raised by Reset. It is compared before queueing and again before
    /// delivery, because a restart can fall between the two.
    /// </summary>
    private static int _generation;
    private static int _inFlight;

    internal static int InFlight => Volatile.Read(ref _inFlight);

    internal static void Reset()
    {
        // Cancel comes before Dispose because a disposed source can no longer be cancelled; the
        // fresh source then serves requests of the next run.
        _shutdown.Cancel();
        _shutdown.Dispose();
        _shutdown = new CancellationTokenSource();
        Interlocked.Increment(ref _generation);
        Finished.Clear();
        Volatile.Write(ref _inFlight, 0);
    }

    internal static void Start(HttpRequest request, CancellationToken abort)
    {
        // Generation and stop token are read here, before the task is scheduled, so a restart that
        // happens before the task runs still counts against this request.
        int gen = Volatile.Read(ref _generation);
        var stop = _shutdown.Token;
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(() => RunAsync(request, gen, abort, stop));
    }

    /// <summary>The frame's timed-tasks phase hands over every answer that arrived.</summary>
    internal static void DeliverFinished()
    {
        int current = Volatile.Read(ref _generation);
        while (Finished.TryDequeue(out var item))
        {
            if (item.Generation != current)
            {
                continue;
            }
            // Marked done before the callback lookup, so a request without a callback still
            // becomes done, and a callback sees its own request as done.
            item.Request.MarkDone();
            var callback = item.Request.Callback;
            if (callback == null)
            {
                continue;
            }
            // An exception from one callback is logged here so the remaining answers in the queue
            // are still delivered.
            try
            {
                callback(item.Request);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static async Task RunAsync(HttpRequest request, int gen, CancellationToken abort, CancellationToken stop)
    {
        // Three causes end the request through this one token: the caller's abort, the engine's
        // stop and the timeout. A TimeoutSeconds of zero or less sets no timer.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, stop);
        if (request.TimeoutSeconds > 0f)
        {
            linked.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
        }
        try
        {
            using var message = BuildMessage(request);
            using var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            // A status such as 404 or 500 does not throw in SendAsync, so it arrives here as an
            // answer with its body and headers, not as an error.
            request.CompleteWithAnswer((long)response.StatusCode, bytes, CollectHeaders(response));
        }
        catch (OperationCanceledException)
        {
            // The tokens tell the causes apart, with abort checked first. With TimeoutSeconds 5
            // and neither token cancelled, cancellation after five seconds reads "Request
            // timeout".
            request.CompleteWithError(abort.IsCancellationRequested ? "Request aborted" : stop.IsCancellationRequested ? "Engine stopped" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            request.CompleteWithError(e.Message);
        }
        catch (Exception e)
        {
            // A malformed URL or a broken stream is this request's error, never a crash.
            request.CompleteWithError(e.Message);
        }
        Interlocked.Decrement(ref _inFlight);
        if (gen == Volatile.Read(ref _generation))
        {
            Finished.Enqueue((request, gen));
        }
    }

    private static HttpRequestMessage BuildMessage(HttpRequest request)
    {
        // Throws on a relative or malformed URL; the caller builds the message inside its try, so
        // that becomes the request's error text.
        var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(request.Url, UriKind.Absolute));
        if (request.Body != null)
        {
            var content = new ByteArrayContent(request.Body);
            if (!string.IsNullOrEmpty(request.ContentType))
            {
                content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
            }
            message.Content = content;
        }
        foreach (var header in request.RequestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                // HttpClient keeps content headers such as Content-Language apart from request
                // headers and refuses them above. They go on the content instead, and a request
                // without a body gets an empty one to carry them.
                message.Content ??= new ByteArrayContent(Array.Empty<byte>());
                message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }
        return message;
    }

    private static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        // Lookup ignores case as HTTP header names do. Repeated values are joined, so "a" and "b"
        // become "a, b", and a content header replaces a response header of the same name.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers)
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }
        foreach (var h in response.Content.Headers)
        {
            headers[h.Key] = string.Join(", ", h.Value);
        }
        return headers;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // The client's own time limit is switched off so that it cannot cut short a request whose
        // TimeoutSeconds is longer; RunAsync applies the limit per request.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
