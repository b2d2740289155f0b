/*
 * Tests how AutoTestGeneric finds a test server and connects to it. The app announces itself on a
 * discovery port; a DiscoveryResponder passes each announcement to the test's callback and sends
 * back the text it returns, or stays silent on null. An accepting reply names the port of a
 * TcpListener, where the test waits for the connection. Each search test takes its own port from
 * DiscoveryPorts, starts the search last and stops it in a finally block. The outcome is read from
 * searchEnded, serverConnection and the log.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using TestControl;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>The app's search for a test server, against a responder on loopback that answers as each test wants.</summary>
public class DiscoveryTests
{
    /// <summary>
    /// An upper limit for waits, not an expected duration: it turns a hang into a failure.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    [Fact]
    public void TheAnnouncementNamesTheAppInUtf16AndAnIgnoringReplyMakesItAnnounceAgainAtOnce()
    {
        var port = DiscoveryPorts.Next();
        // Port 0 lets the system pick a free one, so the real number can be read from
        // LocalEndpoint only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var announcements = new List<JsonObject>();
        // Answers the first announcement with "ignoring" and later ones with an acceptance. The
        // lock is needed because the test reads the list while the responder may still be adding
        // to it.
        using var responder = new DiscoveryResponder(port, (announcement, _) =>
        {
            lock (announcements)
            {
                announcements.Add(announcement);
                return announcements.Count == 1 ? """{"serverStatus": "ignoring"}""" : DiscoveryResponder.Accept(((IPEndPoint)listener.LocalEndpoint).Port);
            }
        });
        using var sdk = new SdkHost();
        // A re-announcement after the reply timeout would come far too late for the hang guard.
        var atg = new AutoTestGeneric(new AutoTestSettings { DiscoveryPort = port, ReplyTimeout = TimeSpan.FromMinutes(10) });
        atg.start();
        try
        {
            using var accepted = AcceptWithin(listener);
            Assert.True(accepted is not null, "the app did not connect after the ignoring reply");

            lock (announcements)
            {
                // One announcement before the ignoring reply and one after it; the accepted second
                // reply ends the need for more.
                Assert.Equal(2, announcements.Count);
                var first = announcements[0];
                Assert.Equal("appStarted", first["kind"]!.GetValue<string>());
                Assert.Equal(11000, first["port"]!.GetValue<int>());
                Assert.Equal(ZintraVersion.version, first["sdkVersion"]!.GetValue<string>());
                Assert.Equal(SdkHost.AppId, first["gameId"]!.GetValue<string>());
                Assert.Equal(ZintraContext.deviceUniqueIdentifier, first["deviceId"]!.GetValue<string>());
                Assert.False(string.IsNullOrEmpty(first["deviceOs"]?.GetValue<string>()));
            }

            // The reply's "server" is kept after the connection started, so it may come a moment after the accept.
            Assert.True(SpinWait.SpinUntil(() => atg.searchEnded, HangGuard), "the search did not end");
            Assert.Equal("testcontrol", atg.server);
        }
        finally
        {
            // Runs even when an assertion fails, so the search does not go on announcing during
            // later tests.
            atg.stop();
        }
    }

    [Fact]
    public void TheConnectionGoesToTheReplysSenderWhateverServerIpItNames()
    {
        var port = DiscoveryPorts.Next();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // 127.0.0.2 is loopback too, but nothing listens there: a connection that followed serverIp would fail.
        using var responder = new DiscoveryResponder(port, (_, _) => DiscoveryResponder.Accept(((IPEndPoint)listener.LocalEndpoint).Port, serverIp: "127.0.0.2"));
        using var sdk = new SdkHost();
        var atg = new AutoTestGeneric(new AutoTestSettings { DiscoveryPort = port });
        atg.start();
        try
        {
            using var accepted = AcceptWithin(listener);
            Assert.True(accepted is not null, "the app did not connect to the reply's sender");
            // The address used is the one the reply came from, not the serverIp written inside it.
            Assert.Equal("127.0.0.1", atg.serverConnection!.ipStr);
        }
        finally
        {
            atg.stop();
        }
    }

    /// <summary>
    /// Unlike "ignoring", these replies end the search for good. Each row fails at a later step: no
    /// text, JSON that is not an object, and an object that lacks a port.
    /// </summary>
    [Theory]
    [InlineData("", "Received empty string")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("""{"serverStatus": "ready"}""", "no usable serverPort")]
    public void AReplyThatCannotBeFollowedEndsTheSearchWithoutAConnection(string reply, string logged)
    {
        var port = DiscoveryPorts.Next();
        using var responder = new DiscoveryResponder(port, (_, _) => reply);
        using var sdk = new SdkHost();
        var atg = new AutoTestGeneric(new AutoTestSettings { DiscoveryPort = port });
        atg.start();
        try
        {
            // Steps frames while waiting, and returns as soon as the search has ended.
            sdk.StepUntil(() => atg.searchEnded, HangGuard.TotalSeconds, "the search to end");
            Assert.Null(atg.serverConnection);
            Assert.True(SdkHost.Logged(logged));
        }
        finally
        {
            atg.stop();
        }
    }

    [Fact]
    public void AReplyFromASenderOutsideTheAllowedServersIsIgnoredWithALogLine()
    {
        var port = DiscoveryPorts.Next();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var answered = 0;
        using var responder = new DiscoveryResponder(port, (_, _) =>
        {
            // The callback and the waiting test may be on different threads, hence the atomic
            // increment here and the volatile read below.
            Interlocked.Increment(ref answered);
            return DiscoveryResponder.Accept(((IPEndPoint)listener.LocalEndpoint).Port);
        });
        using var sdk = new SdkHost();
        // The allowed range is one reserved for documentation, so the loopback responder is
        // outside it. The short reply timeout brings the next announcement soon after the refused
        // reply.
        var atg = new AutoTestGeneric(new AutoTestSettings { DiscoveryPort = port, AllowedServers = [IPNetwork.Parse("192.0.2.0/24")], ReplyTimeout = TimeSpan.FromMilliseconds(200) });
        atg.start();
        try
        {
            // A second announcement shows that the search went on after the first acceptance was
            // refused.
            sdk.StepUntil(() => Volatile.Read(ref answered) >= 2, HangGuard.TotalSeconds, "a second announcement");
            Assert.Null(atg.serverConnection);
            Assert.False(atg.searchEnded);
            Assert.True(SdkHost.Logged("outside the allowed servers"));
        }
        finally
        {
            atg.stop();
        }
    }

    /// <summary>
    /// Covers the wider loopback range, the IPv6 loopback and an IPv4 loopback address mapped into
    /// IPv6. Private and link-local addresses are refused, though they are near.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.4.5.6", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.7", false)]
    [InlineData("192.168.1.20", false)]
    [InlineData("fe80::1", false)]
    public void ByDefaultOnlyLoopbackServersAreAllowed(string address, bool allowed)
    {
        Assert.Equal(allowed, new AutoTestSettings().Allows(IPAddress.Parse(address)));
    }

    [Fact]
    public void LoopbackDiscoveryNeverLeavesTheMachine()
    {
        using var socket = ServerDiscovery.Open(new AutoTestSettings());

        // A multicast time-to-live of 0 keeps datagrams on the sending host. The option comes back
        // as an object, hence the cast.
        Assert.Equal(0, (int)socket.GetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive)!);
        Assert.Equal(IPAddress.Loopback, ((IPEndPoint)socket.LocalEndPoint!).Address);
    }

    [Fact]
    public void WithoutATestServerTheSdkRunsNormallyAndKeepsAnnouncing()
    {
        var port = DiscoveryPorts.Next();
        using var sdk = new SdkHost(rules: "var rules = { ping: function (e) { sendMessage({kind: 'pong'}); } }; function initFuncs() {}");
        var announced = 0;
        // Counts announcements and returns null, so the app sees a network where nobody answers.
        using var watcher = new DiscoveryResponder(port, (_, _) =>
        {
            Interlocked.Increment(ref announced);
            return null;
        });
        var atg = new AutoTestGeneric(new AutoTestSettings { DiscoveryPort = port, ReplyTimeout = TimeSpan.FromMilliseconds(100) });
        // Connects the test delegate to the SDK before the search starts, so the ping below runs
        // with it in place.
        sdk.Sdk.setTestDelegate(atg);
        atg.start();
        try
        {
            sdk.Send("ping");
            sdk.StepUntilSettled();
            // With no reply, each further announcement has to come from the 100 ms timeout; three
            // of them show that it repeats.
            sdk.StepUntil(() => Volatile.Read(ref announced) >= 3, HangGuard.TotalSeconds, "repeated announcements");

            Assert.Contains("pong", sdk.Game.Handled);
            Assert.Null(atg.serverConnection);
            Assert.False(atg.searchEnded);
        }
        finally
        {
            atg.stop();
        }
    }

    /// <summary>
    /// Polls because AcceptTcpClient alone would block without limit. Returns null once the guard
    /// time has passed, so the caller can fail with its own message; otherwise the caller owns the
    /// client and disposes it.
    /// </summary>
    private static TcpClient? AcceptWithin(TcpListener listener)
    {
        var deadline = DateTime.UtcNow + HangGuard;
        while (!listener.Pending())
        {
            if (DateTime.UtcNow > deadline)
            {
                return null;
            }

            Thread.Sleep(10);
        }

        // Pending has just reported a waiting connection, so this returns without blocking.
        return listener.AcceptTcpClient();
    }
}
