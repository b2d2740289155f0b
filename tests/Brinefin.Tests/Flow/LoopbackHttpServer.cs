/*
 * Serves HTTP from a plain TCP listener. The constructor starts listening and hands the accept
 * loop to a worker, which takes one connection after another, reads the request's head, records
 * its target, sends the fixed answer and closes. The targets are shared between that worker and
 * the test and are guarded by a lock. Dispose cancels the loop and waits briefly for it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brinefin.Tests.Flow;

/// <summary>
/// A one-answer-fits-all HTTP server on 127.0.0.1 with an ephemeral port. It records each request
/// target (path and query) and answers every request with the same status and body.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only after Start, which is
    /// why BaseAddress reads LocalEndpoint.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> targets = new();
    private readonly int status;
    private readonly string body;
    private readonly Task loop;

    public LoopbackHttpServer(int status, string body)
    {
        this.status = status;
        this.body = body;
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public IReadOnlyList<string> Targets
    {
        get
        {
            lock (targets)
                return targets.ToArray();
        }
    }

    /// <summary>An address on 127.0.0.1 where nothing listens: the port was taken and released.</summary>
    public static string ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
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
                // Stopping the server ends this wait with one of the exceptions below, which is
                // the normal way out of the loop.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            using (client)
                await AnswerAsync(client);
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        // A head may arrive in several reads; it is complete at the first blank line.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, stop.Token);
            // The client closed before its head was complete: nothing is recorded or answered.
            if (read == 0)
                return;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        string requestLine = head.ToString().Split("\r\n")[0];
        // From "GET /a?b=1 HTTP/1.1" the middle part, "/a?b=1", is kept.
        lock (targets)
            targets.Add(requestLine.Split(' ')[1]);
        // Encoded first, because Content-Length counts bytes, not characters.
        byte[] content = Encoding.UTF8.GetBytes(body);
        string response = "HTTP/1.1 " + status + " " + ((HttpStatusCode)status) + "\r\n"
            + "Content-Type: application/json\r\nContent-Length: " + content.Length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response), stop.Token);
        await stream.WriteAsync(content, stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        // A loop cancelled in the middle of an answer ends in an exception, which Wait rethrows
        // wrapped; it is expected here and dropped.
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
