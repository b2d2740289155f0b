/*
 * Covers both positions of the EnableAutoTest switch. The off case uses the ready-made SdkHost;
 * the on case builds host and component by hand, so that the switch and the discovery port are set
 * before Init, and then waits for a real connection to a TestServer.
 */
using Engine.Hosts;
using Engine.SceneObjects;
using TestControl;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>The scene component's switch: the test automation runs only when it is on.</summary>
public class SceneSwitchTests
{
    [Fact]
    public void OffByDefaultNothingSearchesForATestServer()
    {
        using var sdk = new SdkHost();

        Assert.False(sdk.Script.EnableAutoTest);
        Assert.Null(ZintraContext.autoTestGeneric);
        Assert.Null(sdk.Processor.testDelegate);
    }

    [Fact]
    public void SwitchedOnTheSceneComponentStartsItAsTheTestDelegateAndItConnects()
    {
        var port = DiscoveryPorts.Next();
        using var server = new TestServer(port);
        ZintraStowbox.Unload();
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false, Seed = 3 });
        var script = new GameObject("ZintraUI").AddComponent<ZintraUIScript>();
        script.EnableAutoTest = true;
        script.AutoTest = new AutoTestSettings { DiscoveryPort = port };
        script.Init("http://127.0.0.1:9", SdkHost.AppId);
        try
        {
            // Null means that no connection came in time; the assertion below reports that before
            // connection is used.
            using var connection = AcceptWhileStepping(host, server);

            Assert.NotNull(connection);
            Assert.Same(script.atg, ZintraContext.autoTestGeneric);
            Assert.Same(script.atg, ZintraContext.eventProcessor!.testDelegate);
            Assert.Equal("ServerConnection starting", connection.Next(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            // Stopped even when an assertion fails, so the automation does not outlive this test.
            script.atg?.stop();
            ZintraStowbox.Unload();
        }
    }

    private static AppConnection? AcceptWhileStepping(HeadlessHost host, TestServer server)
    {
        // Accept blocks, so it waits on a worker while this thread steps the frames the app needs
        // to connect.
        var accepting = Task.Run(() => server.Accept(TimeSpan.FromSeconds(30)));
        return host.StepUntil(() => accepting.IsCompleted, TimeSpan.FromSeconds(30)) ? accepting.Result : null;
    }
}
