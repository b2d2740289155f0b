/*
 * Plays an HTTP backend for tests over raw TCP on loopback. ServeAsync accepts connections and
 * hands each to AnswerAsync on a task of its own, which reads one request, records it, asks
 * Handler for a reply, writes that and closes the connection. Tests look at the recorded requests
 * through Received and To while the server runs, so the list is shared between threads and is
 * touched only under its lock. One cancellation token ends the accept loop, pending reads and
 * replies held back.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ZintraSDK;

namespace Loopback;

/// <summary>One request as the loopback backend received it.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>
    /// Names match in any letter case, because ReadRequestAsync builds the dictionary with a
    /// case-insensitive comparer; an absent header gives null.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>Whether the request went to the path, however many slashes lead the target.</summary>
    public bool Is(string path) => Target.TrimStart('/') == path.TrimStart('/');

    /// <summary>
    /// Parses the body anew on each access, and throws with the body in the message when the parser
    /// returns null.
    /// </summary>
    public Dictionary<string, object?> Json => ZintraJson.ParseObject(Body) ?? throw new InvalidOperationException("Not a JSON object: " + Body);
}

/// <summary>What the loopback backend answers; a null reply holds the connection open without answering.</summary>
internal sealed record Reply(int Status, string Body, byte[]? Content = null, string ContentType = "application/json; charset=utf-8")
{
    /// <summary>A body of raw bytes, such as a picture.</summary>
    public static Reply File(byte[] content, string contentType) => new(200, "", content, contentType);

    public static Reply Json(string body) => new(200, body);

    /// <summary>
    /// The argument goes in as raw JSON, so a text needs its own quotes: "\"abc\"" gives
    /// {"status":"success","data":"abc"}.
    /// </summary>
    public static Reply Success(string dataJson = "null") => new(200, "{\"status\":\"success\",\"data\":" + dataJson + "}");
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with an ephemeral port. It records every request (method, target,
/// headers, body) and answers each with what the current handler returns.
/// </summary>
internal sealed class LoopbackBackend : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<ReceivedRequest> received = [];
    private readonly Task loop;

    public LoopbackBackend(Func<ReceivedRequest, Reply?>? handler = null)
    {
        // Handler must be set before the loop starts, since a request may arrive at once.
        Handler = handler ?? (_ => Reply.Success());
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    /// <summary>Decides the answer to each request; may be swapped while the server runs.</summary>
    public Func<ReceivedRequest, Reply?> Handler { get; set; }

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (received)
            {
                // Hands out a copy, so a caller can go through it while further requests are being
                // added.
                return received.ToArray();
            }
        }
    }

    /// <summary>The requests whose target begins with the path (the SDK's addresses hold a doubled slash after the base).</summary>
    public IReadOnlyList<ReceivedRequest> To(string path) =>
        Received.Where(r => r.Target.TrimStart('/').StartsWith(path.TrimStart('/'), StringComparison.Ordinal)).ToArray();

    /// <summary>An address on 127.0.0.1 where nothing listens: the port was taken and released.</summary>
    public static string ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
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
                // Cancelling or stopping the listener lands here and ends the loop without a
                // fault.
                return;
            }

            // Not awaited, so a reply that is held back does not keep other connections from being
            // accepted.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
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
                    // Recorded before the handler runs, so a request shows up in Received even
                    // when its reply is null.
                    received.Add(request);
                }

                var reply = Handler(request);
                if (reply is null)
                {
                    // Waits until Dispose cancels the token; the exception that follows is caught
                    // below and the connection closes.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }

                // Raw content wins over the text body. The length sent is that of the encoded
                // bytes, not of the characters: "é" counts as 2.
                var content = reply.Content ?? Encoding.UTF8.GetBytes(reply.Body);
                var head = "HTTP/1.1 " + reply.Status + " " + (HttpStatusCode)reply.Status + "\r\n"
                    + "Content-Type: " + reply.ContentType + "\r\nContent-Length: " + content.Length + "\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(content, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    /// <summary>
    /// Returns null when the client closes before the head is complete; such a connection is
    /// neither recorded nor answered.
    /// </summary>
    private async Task<ReceivedRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[8192];
        int headEnd;
        while ((headEnd = IndexOfHeadEnd(bytes)) < 0)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                return null;
            }

            // One read may bring part of the head, or the head with some of the body, so the bytes
            // are gathered across reads.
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

        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        // Skips the four bytes of the blank line. With headEnd at 100 the body starts at 104; if
        // 120 bytes are in and the length is 50, 16 are here and 34 are still to come.
        var bodyStart = headEnd + 4;
        while (bytes.Count - bodyStart < length)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                break;
            }

            bytes.AddRange(buffer.AsSpan(0, read).ToArray());
        }

        // The smaller count leaves out bytes past the stated length, and takes what there is when
        // the client closed early.
        var body = Encoding.UTF8.GetString(bytes.ToArray(), bodyStart, Math.Min(length, bytes.Count - bodyStart));
        return new ReceivedRequest(parts[0], parts[1], headers, body);
    }

    /// <summary>
    /// Gives the index of the first byte of CR LF CR LF, or -1. It searches from the start each
    /// time, so an end split between two reads is still found.
    /// </summary>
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
        // Cancelling comes first to release the loop and the held replies; the token source is
        // disposed only after the wait for the loop, which uses its token.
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
