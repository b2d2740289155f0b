using System.Net;
using System.Net.Sockets;

namespace TestControl;

/// <summary>The test server: answers discovery on loopback with its command port and accepts the app's connection there.</summary>
public sealed class TestServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly DiscoveryResponder _discovery;

    public TestServer(int discoveryPort = DiscoveryResponder.DefaultPort)
    {
        _listener.Start();
        _discovery = new DiscoveryResponder(discoveryPort, (_, _) => DiscoveryResponder.Accept(Port));
        _discovery.Announced += (announcement, from) => Announced?.Invoke(announcement.ToJsonString() + " from " + from);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Each announcement, as text with its sender.</summary>
    public event Action<string>? Announced;

    /// <summary>The app's connection, or null when none came within the time.</summary>
    public AppConnection? Accept(TimeSpan within)
    {
        var pending = _listener.AcceptTcpClientAsync();
        return pending.Wait(within) ? new AppConnection(pending.Result) : null;
    }

    public void Dispose()
    {
        _discovery.Dispose();
        _listener.Stop();
        _listener.Dispose();
    }
}
