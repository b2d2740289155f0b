/*
 * Searches for a server by UDP multicast, in rounds. Each round of Find opens a fresh socket,
 * sends the announcement and lets AwaitReply judge what comes back to that socket; its result
 * either starts another round or ends the search. A timeout also leads to a new round. The stopped
 * callback is asked only between rounds, so Stop disposes the socket held in current to break a
 * wait that is under way.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZintraSDK;

/// <summary>
/// Announces the app to the discovery group until a test server answers. Replies from senders outside the
/// allowed list are ignored; "ignoring" means announce again; an empty or unreadable reply ends the search.
/// </summary>
internal sealed class ServerDiscovery(AutoTestSettings settings, byte[] announcement, Func<bool> stopped)
{
    /// <summary>
    /// The largest UDP payload over IPv4: 65,535 less 20 bytes of IP header and 8 of UDP header, so
    /// a reply is not cut.
    /// </summary>
    private const int MaxDatagram = 65_507;

    /// <summary>
    /// Null between rounds, when Stop has nothing to dispose.
    /// </summary>
    private Socket? current;

    /// <summary>The accepted reply and the address it came from, or null when the search ended without one.</summary>
    public (Dictionary<string, object?> Reply, IPAddress Sender)? Find()
    {
        while (!stopped())
        {
            // Opened outside the try, so an unknown interface name leaves Find as an exception
            // instead of being retried.
            using var socket = Open(settings);
            current = socket;
            try
            {
                socket.SendTo(announcement, new IPEndPoint(AutoTestSettings.DiscoveryGroup, settings.DiscoveryPort));
                var outcome = AwaitReply(socket);
                if (outcome.Continue)
                {
                    continue;
                }

                return outcome.Found;
            }
            catch (SocketException exception)
            {
                Logger.debug("AutoTestGeneric.findServer: Timed out");
                // A timeout has already used up the reply time, so the next announcement goes out
                // at once.
                if (exception.SocketErrorCode != SocketError.TimedOut)
                {
                    // A send that cannot go out fails at once; the pause keeps it from spinning.
                    Thread.Sleep(settings.ReplyTimeout);
                }
            }
            catch (ObjectDisposedException)
            {
                return null;
            }
            finally
            {
                current = null;
            }
        }

        return null;
    }

    /// <summary>Ends a wait in progress.</summary>
    public void Stop() => current?.Dispose();

    /// <summary>The socket one announcement goes out on and its reply comes in on.</summary>
    internal static Socket Open(AutoTestSettings settings)
    {
        var local = settings.InterfaceAddress();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port; the server's reply comes back to it.
        socket.Bind(new IPEndPoint(settings.InterfaceName is null ? local : IPAddress.Any, 0));
        socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.AddMembership, new MulticastOption(AutoTestSettings.DiscoveryGroup, local));
        socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastInterface, local.GetAddressBytes());
        socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive, settings.MulticastTtl);
        // Lets a server on this same machine hear the announcement, which the default loopback
        // setup depends on.
        socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastLoopback, true);
        socket.SendTimeout = (int)settings.ReplyTimeout.TotalMilliseconds;
        // Running out raises the TimedOut error that Find turns into a new round. A value under
        // one millisecond becomes 0, which a socket takes as no limit.
        socket.ReceiveTimeout = (int)settings.ReplyTimeout.TotalMilliseconds;
        return socket;
    }

    /// <summary>
    /// Continue asks for another announcement; when it is false, Found is the answer, and a null
    /// Found ends the search.
    /// </summary>
    private (bool Continue, (Dictionary<string, object?>, IPAddress)? Found) AwaitReply(Socket socket)
    {
        var buffer = new byte[MaxDatagram];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        // Looked at only after an ignored reply, so that a stream of them cannot hold the round
        // open. Each receive still has its own full timeout: with 5 seconds, a stranger's reply at
        // 4.9 lets the next wait run to about 9.9.
        var deadline = DateTime.UtcNow + settings.ReplyTimeout;
        while (true)
        {
            var length = socket.ReceiveFrom(buffer, ref from);
            var sender = (IPEndPoint)from;
            // The sender is checked before the content is decoded or parsed.
            if (!settings.Allows(sender.Address))
            {
                Logger.info("AutoTestGeneric.findServer: ignoring a reply from " + sender + ", outside the allowed servers");
                if (DateTime.UtcNow >= deadline)
                {
                    return (true, null);
                }

                continue;
            }

            var text = Encoding.ASCII.GetString(buffer, 0, length);
            Logger.debug("AutoTestGeneric.findServer: Received " + text + " from " + sender.Address + " " + sender.Port);
            if (text.Length == 0)
            {
                Logger.debug("AutoTestGeneric.findServer: Received empty string");
                return (false, null);
            }

            if (ZintraJson.ParseObject(text) is not { } reply)
            {
                Logger.info("AutoTestGeneric.findServer: the reply is not a JSON object; the search ends");
                return (false, null);
            }

            Logger.debug("AutoTestGeneric.findServer: Server response " + string.Join(", ", reply.Select(member => member.Key + " " + ZintraJson.Serialize(member.Value))));
            // A missing or non-text serverStatus is not "ignoring", so such a reply is accepted.
            if (reply.GetValueOrDefault("serverStatus") as string == "ignoring")
            {
                Logger.debug("AutoTestGeneric.findServer: Continuing search");
                return (true, null);
            }

            return (false, (reply, sender.Address));
        }
    }
}
