/*
 * Opens raw sockets that send nothing, counts how many the server closes, and checks that ordinary
 * HTTP requests still get answers. OpenIdleAsync makes the connections, ClosedByServerAsync waits
 * until enough of them have ended, and ScheduleStatusAsync is the normal request. One test covers
 * the limit per address, the other the limit for the whole server together with the idle timeout.
 * Sockets are disposed in a finally block, as they would otherwise go on holding connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>
/// Idle connections cannot starve the server: over the limits they are closed unanswered, idle ones are
/// closed after the idle timeout, and a normal client is answered meanwhile and afterwards.
/// </summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// Bounds the waits that depend on the server, so a missing close fails the test instead of
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task OneAddressHoldingIdleConnectionsLeavesOtherAddressesAnswered()
    {
        const int perAddress = 20;
        await using var b = await TestBackend.StartAsync(o =>
        {
            // IPv4 and IPv6 loopback count as two client addresses on one machine. Port 0 lets the
            // system pick free ports, which are read back from the handle below.
            o.Urls = "http://127.0.0.1:0;http://[::1]:0";
            o.MaxConnectionsPerAddress = perAddress;
            // Far longer than the 60 second guard, so no socket can be closed for idleness here
            // and the count of closed ones is exact.
            o.IdleTimeout = TimeSpan.FromMinutes(5);
        });
        var v4 = new Uri(b.Handle.Addresses.Single(a => a.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)));
        var v6 = new Uri(b.Handle.Addresses.Single(a => a.StartsWith("http://[::1]:", StringComparison.Ordinal)));

        // 40 connections against a limit of 20: half must be closed and half stay open.
        var idle = await OpenIdleAsync(IPAddress.Loopback, v4.Port, perAddress * 2);
        try
        {
            var closed = await ClosedByServerAsync(idle, perAddress);
            using var other = new HttpClient { BaseAddress = v6 };
            var answered = await ScheduleStatusAsync(other);
            // Opened while the first 20 are still held, so this one is over the limit for its
            // address and must be closed too.
            var sameAddress = await OpenIdleAsync(IPAddress.Loopback, v4.Port, 1);

            Assert.Equal(perAddress, closed.Count);
            Assert.Equal("success", answered);
            Assert.Single(await ClosedByServerAsync(sameAddress, 1));
            Dispose(sameAddress);
        }
        finally
        {
            Dispose(idle);
        }
        // Their slots come back once the server has seen them go.
        Assert.Equal("success", await EventuallyAnsweredAsync(b.Http));
    }

    [Fact]
    public async Task OverTheServerLimitConnectionsAreClosedAndIdleOnesTimeOut()
    {
        const int limit = 30;
        await using var b = await TestBackend.StartAsync(o =>
        {
            o.MaxConnections = limit;
            // Set well above the 90 sockets opened, so only the server-wide limit can refuse them.
            o.MaxConnectionsPerAddress = 1000;
            o.IdleTimeout = TimeSpan.FromSeconds(1);
        });
        var port = new Uri(b.Handle.Address).Port;

        var idle = await OpenIdleAsync(IPAddress.Loopback, port, limit * 3);
        try
        {
            // With 90 sockets and room for 30, at least 60 are refused. The check allows more,
            // because some of the 30 may already have passed the one second timeout.
            var refused = await ClosedByServerAsync(idle, limit * 2);
            // Waits for all 90, the refused ones included, which read as closed again.
            var timedOut = await ClosedByServerAsync(idle, idle.Count);

            Assert.True(refused.Count >= limit * 2);
            Assert.Equal(idle.Count, timedOut.Count);
            Assert.Equal("success", await EventuallyAnsweredAsync(b.Http));
        }
        finally
        {
            Dispose(idle);
        }
    }

    private static async Task<string?> ScheduleStatusAsync(HttpClient http)
    {
        var text = await http.GetStringAsync("/content/getScheduleForApp?deviceId=d&appKey=brinefin");
        return (string?)JsonNode.Parse(text)!["status"];
    }

    private static async Task<string?> EventuallyAnsweredAsync(HttpClient http)
    {
        // A refused connection surfaces as HttpRequestException and is tried again every 100 ms;
        // once the guard has expired the failure goes through to the test.
        using var guard = new CancellationTokenSource(HangGuard);
        while (true)
        {
            try
            {
                return await ScheduleStatusAsync(http);
            }
            catch (HttpRequestException) when (!guard.IsCancellationRequested)
            {
                await Task.Delay(100, guard.Token);
            }
        }
    }

    private static async Task<List<Socket>> OpenIdleAsync(IPAddress address, int port, int count)
    {
        var sockets = new List<Socket>();
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            // Added before connecting, so a socket whose connect fails is still returned, counted
            // and disposed.
            sockets.Add(socket);
            try
            {
                await socket.ConnectAsync(address, port);
            }
            catch (SocketException)
            {
                // Reset by the server before the connect was seen through: closed like the others over the limit.
            }
        }
        return sockets;
    }

    /// <summary>Waits until at least <paramref name="atLeast"/> of the sockets were closed by the server; answers those.</summary>
    private static async Task<List<Socket>> ClosedByServerAsync(List<Socket> sockets, int atLeast)
    {
        using var guard = new CancellationTokenSource(HangGuard);
        // One read per socket is started up front and kept across the loop, so a socket is never
        // read twice within a call.
        var reads = sockets.ToDictionary(s => s, s => ReadsEndAsync(s, guard.Token));
        var closed = new List<Socket>();
        while (closed.Count < atLeast)
        {
            // Sockets already counted are left out; otherwise WhenAny would return at once on a
            // finished read and the loop would spin.
            var pending = reads.Where(r => !closed.Contains(r.Key)).Select(r => r.Value).ToList();
            await Task.WhenAny(pending).WaitAsync(guard.Token);
            // Rebuilt from all reads each round, because several may have ended while one was
            // awaited. The result can therefore exceed atLeast.
            closed = [.. reads.Where(r => r.Value.IsCompletedSuccessfully && r.Value.Result).Select(r => r.Key)];
        }
        return closed;
    }

    private static async Task<bool> ReadsEndAsync(Socket socket, CancellationToken cancel)
    {
        var buffer = new byte[1];
        try
        {
            // Zero bytes means the server closed its side in an orderly way. Peek leaves any data
            // in place, so a later call on the same socket sees the same state.
            return await socket.ReceiveAsync(buffer, SocketFlags.Peek, cancel) == 0;
        }
        catch (SocketException)
        {
            // A reset counts as closed, and so does a socket that never got connected.
            return true;
        }
    }

    private static void Dispose(List<Socket> sockets) => sockets.ForEach(s => s.Dispose());
}
