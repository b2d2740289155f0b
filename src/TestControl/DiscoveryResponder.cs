using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace TestControl;

/// <summary>
/// Answers the apps' announcements on the discovery group, joined on the loopback interface: each
/// announcement gets the reply the server chooses, sent back to the address it came from.
/// </summary>
public sealed class DiscoveryResponder : IDisposable
{
    public static readonly IPAddress Group = IPAddress.Parse("224.3.29.71");

    public const int DefaultPort = 10123;

    private readonly UdpClient _udp;
    private readonly Func<JsonObject, IPEndPoint, string?> _reply;
    private readonly Thread _thread;

    /// <param name="port">The discovery port.</param>
    /// <param name="reply">The reply text for an announcement and its sender; null sends none.</param>
    public DiscoveryResponder(int port, Func<JsonObject, IPEndPoint, string?> reply)
    {
        _reply = reply;
        _udp = new UdpClient(AddressFamily.InterNetwork);
        _udp.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _udp.Client.Bind(new IPEndPoint(IPAddress.Any, port));
        _udp.JoinMulticastGroup(Group, IPAddress.Loopback);
        _thread = new Thread(Run) { IsBackground = true, Name = "discovery responder" };
        _thread.Start();
    }

    /// <summary>Called with each announcement received.</summary>
    public event Action<JsonObject, IPEndPoint>? Announced;

    /// <summary>The text of an announcement: JSON in UTF-16 LE.</summary>
    public static JsonObject? Decode(byte[] datagram)
    {
        try
        {
            return JsonNode.Parse(Encoding.Unicode.GetString(datagram)) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The reply that accepts an app: connect to this port.</summary>
    public static string Accept(int serverPort, string? serverIp = null) => new JsonObject
    {
        ["serverStatus"] = "ready",
        ["serverPort"] = serverPort,
        ["serverIp"] = serverIp ?? "127.0.0.1",
        ["server"] = "testcontrol",
    }.ToJsonString();

    public void Dispose()
    {
        _udp.Dispose();
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        while (true)
        {
            UdpReceiveResult received;
            try
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                var data = _udp.Receive(ref from);
                received = new UdpReceiveResult(data, from);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            // Loopback only: an announcement from anywhere else is not ours to answer.
            if (!IPAddress.IsLoopback(received.RemoteEndPoint.Address) || Decode(received.Buffer) is not { } announcement)
            {
                continue;
            }

            Announced?.Invoke(announcement, received.RemoteEndPoint);
            if (_reply(announcement, received.RemoteEndPoint) is { } text)
            {
                try
                {
                    _udp.Send(Encoding.ASCII.GetBytes(text), received.RemoteEndPoint);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        }
    }
}
