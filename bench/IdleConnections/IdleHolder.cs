/*
 * Runs inside one worker process: opens its share of connections, waits, then reports the counts
 * as a single JSON line on standard output. The idle-connections command parses that line by its
 * property names, so they must stay the same on both sides.
 */
using System.Net;
using System.Net.Sockets;

namespace Bench.IdleConnections;

/// <summary>A worker of the idle-connections bench: opens connections, sends nothing, holds them, counts what the server closed.</summary>
internal static class IdleHolder
{
    public static int Run(int port, int count, int holdSeconds) => RunAsync(port, count, holdSeconds).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(int port, int count, int holdSeconds)
    {
        // Each attempt writes only its own slot, so the parallel bodies need no lock. A failed
        // attempt leaves null, which OfType drops later.
        var sockets = new Socket?[count];
        var refused = 0;
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), cancel);
                sockets[i] = socket;
            }
            catch (SocketException)
            {
                socket.Dispose();
                Interlocked.Increment(ref refused);
            }
        });
        // The hold begins once the last connection attempt has finished, so early connections stay
        // idle for longer than holdSeconds.
        await Task.Delay(TimeSpan.FromSeconds(holdSeconds));
        var open = sockets.OfType<Socket>().ToList();
        // Readable with nothing to read: the server has closed it.
        var closed = open.Count(s => s.Poll(0, SelectMode.SelectRead) && s.Available == 0);
        open.ForEach(s => s.Dispose());
        Console.WriteLine($$"""{"opened":{{open.Count}},"refused":{{refused}},"closedByServer":{{closed}}}""");
        return 0;
    }
}
