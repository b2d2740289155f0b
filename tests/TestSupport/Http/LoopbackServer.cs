/*
 * Speaks just enough HTTP over a raw TCP listener for a test to inspect a client's requests and
 * script the answers, including ones that stall or never end. The constructor starts an accept
 * loop, and each accepted connection gets its own task, which reads one request, records it, asks
 * the handler for a reply, writes that and closes. Those tasks share the request list with the
 * test under a lock, and the connection count through interlocked operations. One cancellation
 * token reaches the accept loop, the reads, the writes and the waits, so disposing the server ends
 * them.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport.Http;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with an ephemeral port, never beyond loopback. It records every
/// request (method, target, headers, body) and answers each with what the handler returns; a null
/// reply holds the connection open without answering until the server stops.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the actual number is read from LocalEndpoint once
    /// the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<ReceivedRequest> received = [];
    /// <summary>
    /// Called from the connection tasks, so two requests can be in the handler at the same time.
    /// </summary>
    private readonly Func<ReceivedRequest, CancellationToken, Task<Reply?>> answer;
    private readonly Task loop;
    private int openConnections;

    /// <summary>
    /// Adapts a synchronous handler to the asynchronous form; without a handler, requests get the
    /// 200 success reply.
    /// </summary>
    public LoopbackServer(Func<ReceivedRequest, Reply?>? handler = null)
        : this((request, _) => Task.FromResult((handler ?? (_ => Reply.Success()))(request)))
    {
    }

    /// <summary>A server whose answers may take their time; the token fires when the server stops.</summary>
    public LoopbackServer(Func<ReceivedRequest, CancellationToken, Task<Reply?>> handler)
    {
        answer = handler;
        // Listening begins before the constructor returns, so BaseAddress is valid at once and an
        // early client waits in the backlog until the loop accepts it.
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    /// <summary>Connections accepted and not yet closed, by either side.</summary>
    public int OpenConnections => Volatile.Read(ref openConnections);

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => BaseAddress + path;

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (received)
            {
                // A copy, so the caller can enumerate it while connection tasks go on adding.
                return received.ToArray();
            }
        }
    }

    /// <summary>The requests whose target begins with the path (the SDK's addresses hold a doubled slash after the base).</summary>
    public IReadOnlyList<ReceivedRequest> To(string path) =>
        Received.Where(r => r.Target.TrimStart('/').StartsWith(path.TrimStart('/'), StringComparison.Ordinal)).ToArray();

    /// <summary>An address on 127.0.0.1 where nothing listens: the port was taken and released.</summary>
    public static string ClosedAddress() => "http://127.0.0.1:" + ClosedPort();

    /// <summary>A loopback port that nothing listens on (taken and given back at once).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // The port must be read before Stop, while the probe is still bound.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancelling the token and stopping the listener both surface here, and the loop
                // then ends normally.
                return;
            }

            // Not awaited, so an answer that is slow or held open does not keep the next
            // connection from being accepted.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        Interlocked.Increment(ref openConnections);
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null)
                {
                    return;
                }

                lock (received)
                {
                    // Recorded before the handler runs, so the request shows in Received even
                    // while its reply is held back.
                    received.Add(request);
                }

                var reply = await answer(request, stop.Token);
                if (reply is null)
                {
                    // Ends only by cancellation, which throws into the catch below.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }

                await stream.WriteAsync(Head(reply), stop.Token);
                await stream.WriteAsync(reply.Content, stop.Token);
                if (reply.TrickleEvery is { } every)
                {
                    await TrickleAsync(stream, every, reply.TrickleBytes);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
            finally
            {
                Interlocked.Decrement(ref openConnections);
            }
        }
    }

    /// <summary>Adds bytes to an endless answer until the client hangs up, which a read of 0 bytes tells.</summary>
    private async Task TrickleAsync(NetworkStream stream, TimeSpan every, int bytesEach)
    {
        // Left pending beside the writes, so a hang-up is noticed between them.
        var hungUp = stream.ReadAsync(new byte[1], stop.Token).AsTask();
        var more = new byte[bytesEach];
        while (!hungUp.IsCompleted)
        {
            // WhenAny does not throw when one of its tasks is cancelled or fails. With an infinite
            // interval only the read or the stop can end this wait, so a stalled reply gets no
            // further bytes.
            await Task.WhenAny(hungUp, Task.Delay(every, stop.Token));
            if (!hungUp.IsCompleted)
            {
                await stream.WriteAsync(more, stop.Token);
            }
        }
        // Rethrows a reset or cancellation held by the read, for AnswerAsync to catch.
        await hungUp;
    }

    private static byte[] Head(Reply reply)
    {
        // The reason phrase is the enum's name, so 404 gives "HTTP/1.1 404 NotFound".
        var head = new StringBuilder("HTTP/1.1 " + reply.Status + " " + (HttpStatusCode)reply.Status + "\r\n");
        // Without a length the client has to read until the connection closes. Otherwise an empty
        // 200 states Content-Length: 0, while an empty 204 gets neither header.
        if (reply.TrickleEvery != null)
        {
            head.Append("Content-Type: " + reply.ContentType + "\r\n");
        }
        else if (reply.Content.Length > 0 || reply.Status != 204)
        {
            head.Append("Content-Type: " + reply.ContentType + "\r\nContent-Length: " + reply.Content.Length + "\r\n");
        }
        foreach (var (name, value) in reply.Headers)
        {
            head.Append(name + ": " + value + "\r\n");
        }
        return Encoding.ASCII.GetBytes(head.Append("Connection: close\r\n\r\n").ToString());
    }

    private async Task<ReceivedRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[8192];
        int headEnd;
        // Searches all bytes so far after each read, because the blank line that ends the head may
        // be split between two reads.
        while ((headEnd = IndexOfHeadEnd(bytes)) < 0)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                return null;
            }

            bytes.AddRange(buffer.AsSpan(0, read).ToArray());
        }

        var lines = Encoding.ASCII.GetString(bytes.ToArray(), 0, headEnd).Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : 0;
        // Skips the four bytes of the blank line: for "GET / HTTP/1.1" headEnd is 14 and the body
        // starts at 18.
        var bodyStart = headEnd + 4;
        // Part of the body may have arrived with the head, so only the remainder is read.
        while (bytes.Count - bodyStart < length)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                // The client closed early; the request is still returned, with a body shorter than
                // it declared.
                break;
            }

            bytes.AddRange(buffer.AsSpan(0, read).ToArray());
        }

        var content = bytes.Skip(bodyStart).Take(length).ToArray();
        return new ReceivedRequest(parts[0], parts[1], headers, content);
    }

    private static int IndexOfHeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        // Cancelling comes first so that the loop can finish within the wait, which covers the
        // accept loop but not the connection tasks.
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }
}
