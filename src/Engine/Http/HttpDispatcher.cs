/*
 * Carries HTTP requests from their caller to background tasks and back. Start counts a request and
 * launches RunAsync, which builds the message, sends it, reads the body under a size limit and
 * stores an answer or an error on the request. The finished request then waits in a queue until
 * DeliverFinished marks it done and runs its callback. Counter, queue and stop signal live in a
 * State per runtime, while the HttpClient is shared between runtimes.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Engine.Core;
using Engine.Logging;

namespace Engine.Http;

/// <summary>
/// Runs requests on one shared HttpClient and queues the finished ones for the main thread. A request
/// that finishes after its runtime stopped is dropped, never delivered into a new run.
/// </summary>
internal static class HttpDispatcher
{
    /// <summary>
    /// Built on first use and then kept, so connections are pooled across requests and runtimes.
    /// </summary>
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    /// <summary>
    /// Looks up the active runtime on each use, so work that may outlive that runtime must capture
    /// the state once, as Start does.
    /// </summary>
    private static State S => EngineRuntime.Active.HttpState;

    /// <summary>
    /// Counts requests whose background work has not ended; a finished one waiting in the queue is
    /// no longer included.
    /// </summary>
    internal static int InFlight => Volatile.Read(ref S.InFlight);

    /// <summary>Cancels the runtime's requests; their answers are never delivered.</summary>
    internal static void Shutdown() => S.Shutdown.Cancel();

    internal static void Start(HttpRequest request, CancellationToken abort)
    {
        // The request belongs to the runtime that started it, whichever thread finishes it.
        var state = S;
        // Counted before the task exists, so the matching decrement in RunAsync cannot come first.
        Interlocked.Increment(ref state.InFlight);
        _ = Task.Run(() => RunAsync(request, state, abort));
    }

    /// <summary>The frame's timed-tasks phase hands over every answer that arrived.</summary>
    internal static void DeliverFinished()
    {
        var state = S;
        while (state.Finished.TryDequeue(out var request))
        {
            // Marked before the callback runs, so the callback sees IsDone as true.
            request.MarkDone();
            var callback = request.Callback;
            if (callback == null)
            {
                continue;
            }
            try
            {
                callback(request);
            }
            catch (Exception e)
            {
                // A failing callback is logged and the loop goes on, so the answers queued behind
                // it are still delivered.
                Log.Exception(e);
            }
        }
    }

    private static async Task RunAsync(HttpRequest request, State state, CancellationToken abort)
    {
        var stop = state.Shutdown.Token;
        // Abort, shutdown or the timeout below ends the exchange, whichever comes first. The token
        // goes to both the send and the body read, so the limit covers the whole answer.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, stop);
        if (request.TimeoutSeconds > 0f)
        {
            linked.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
        }
        try
        {
            using var message = BuildMessage(request);
            // Returning at the headers leaves the body unread, so ReadBodyAsync can refuse an
            // oversized one before it is buffered.
            using var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var bytes = await ReadBodyAsync(response.Content, request.MaxBytes, linked.Token).ConfigureAwait(false);
            if (bytes == null)
            {
                request.CompleteWithError("Answer larger than " + request.MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            }
            else
            {
                request.CompleteWithAnswer((long)response.StatusCode, bytes, CollectHeaders(response));
            }
        }
        catch (OperationCanceledException)
        {
            // The causes surface as the same exception type, so the tokens tell them apart: abort
            // wins over stop, and with neither set it counts as a timeout.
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
        Interlocked.Decrement(ref state.InFlight);
        if (!stop.IsCancellationRequested)
        {
            state.Finished.Enqueue(request);
        }
    }

    /// <summary>The whole body, or null as soon as it is known to pass the limit.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        if (maxBytes <= 0)
        {
            return await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        }
        // A missing Content-Length is null, which compares false here, so such a body is measured
        // while it streams in below.
        if (content.Headers.ContentLength > maxBytes)
        {
            return null;
        }
        using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the kept data stays within the limit: with a limit of 100
            // and 60 kept, a read of 40 passes and one of 41 gives null.
            if (kept.Length + read > maxBytes)
            {
                return null;
            }
            kept.Write(buffer, 0, read);
        }
        return kept.ToArray();
    }

    private static HttpRequestMessage BuildMessage(HttpRequest request)
    {
        // Throws on a relative or malformed URL; RunAsync's general catch turns that into the
        // request's error.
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
            // The message refuses headers that belong to content, such as Content-Language; those
            // go on the content, and an empty one is made when there is no body.
            if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                message.Content ??= new ByteArrayContent(Array.Empty<byte>());
                message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }
        return message;
    }

    private static IReadOnlyDictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        // Ignores case, so HttpRequest.Decode finds Content-Type however the server spells it.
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
        // The client's own limit is off because RunAsync applies each request's timeout; the
        // handler's 30-second connect limit still holds for requests without one.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>One runtime's requests.</summary>
    internal sealed class State
    {
        /// <summary>
        /// Filled by background tasks and drained by DeliverFinished, hence a concurrent queue.
        /// </summary>
        internal readonly ConcurrentQueue<HttpRequest> Finished = new();
        internal readonly CancellationTokenSource Shutdown = new();
        internal int InFlight;
    }
}
