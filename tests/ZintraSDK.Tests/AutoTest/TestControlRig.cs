using System.Text.Json.Nodes;
using TestControl;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>Discovery ports no other test of this run uses, apart from other processes' ranges.</summary>
internal static class DiscoveryPorts
{
    private static int next = 20000 + Environment.ProcessId % 20000;

    public static int Next() => Interlocked.Increment(ref next) % 40000 + 20000;
}

/// <summary>
/// The SDK on the headless host with its test automation started, and the test server it finds on
/// loopback: commands go out through the real connection and run between the frames the rig steps.
/// </summary>
internal sealed class TestControlRig : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    public TestControlRig(string? rules = null, Func<AutoTestSettings, AutoTestSettings>? adjust = null, bool connect = true)
    {
        Port = DiscoveryPorts.Next();
        Sdk = new SdkHost(rules: rules);
        Server = new TestServer(Port);
        Settings = (adjust ?? (s => s))(new AutoTestSettings { DiscoveryPort = Port });
        Atg = new AutoTestGeneric(Settings);
        Sdk.Sdk.setTestDelegate(Atg);
        Atg.start();
        if (connect)
        {
            var accepting = Task.Run(() => Server.Accept(HangGuard));
            Sdk.StepUntil(() => accepting.IsCompleted, HangGuard.TotalSeconds, "the app to connect");
            Connection = accepting.Result ?? throw new InvalidOperationException("the app did not connect");
        }
    }

    public int Port { get; }

    public SdkHost Sdk { get; }

    public TestServer Server { get; }

    public AutoTestSettings Settings { get; }

    public AutoTestGeneric Atg { get; }

    public AppConnection? Connection { get; }

    /// <summary>The next message the app sent, stepping frames while it is awaited; null when none came.</summary>
    public string? Next(double seconds = 30)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            Sdk.Step();
            if (Connection!.Next(TimeSpan.FromMilliseconds(2)) is { } message)
            {
                return message;
            }
        }

        return null;
    }

    /// <summary>The next message that is not a report of what the SDK does.</summary>
    public JsonNode? Reply(double seconds = 30)
    {
        while (Next(seconds) is { } text)
        {
            var message = MessageLog.Parse(text);
            if (message is JsonObject o && Expectation.Text(o["kind"]) is "sdkDelegateStatus" or "appStatus")
            {
                continue;
            }

            if (Expectation.Text(message) == "ServerConnection starting")
            {
                continue;
            }

            return message;
        }

        return null;
    }

    public JsonNode? Command(string json, double seconds = 30)
    {
        Connection!.SendRaw(json);
        return Reply(seconds);
    }

    /// <summary>Sends a command that has no reply and steps until it ran.</summary>
    public void SendUnanswered(string json)
    {
        var ran = Ran();
        Connection!.SendRaw(json);
        Sdk.StepUntil(() => Ran() > ran, HangGuard.TotalSeconds, "the command to run");
    }

    /// <summary>Sends a command known to be answered and returns its reply, proving nothing else was answered before it.</summary>
    public JsonNode Probe()
    {
        var reply = Command("""{"command": "zintraMode"}""");
        Assert.Equal("zintraMode", Expectation.Text(reply?["command"]));
        return reply!;
    }

    private static int Ran() => SdkHost.Lines.Count(line => line.Contains("ATCI.executeCommandInternal", StringComparison.Ordinal));

    public void Dispose()
    {
        Atg.stop();
        Connection?.Dispose();
        Server.Dispose();
        Sdk.Dispose();
    }
}
