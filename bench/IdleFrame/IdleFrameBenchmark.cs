using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Brinefin;
using Engine;

namespace Bench.IdleFrame;

/// <summary>
/// One headless frame of the game scene as it idles on the main menu: scenery, HUD and drawing into
/// the recording backend. The scene is built and warmed up first, so the figures are the steady state.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    /// <summary>Frames stepped before measuring: the scene switch, every Start, the failed fetch and the first tweens.</summary>
    public const int WarmUpFrames = 600;

    private HeadlessHost host = null!;
    private string dataPath = "";

    [GlobalSetup]
    public void Setup()
    {
        dataPath = Path.Combine(Path.GetTempPath(), "brinefin-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { DataPath = dataPath, Seed = 7, LogToConsole = false });
        // The configuration fetch fails at once against a closed loopback port instead of reaching anything.
        PG_GameSettings.GameBackendAddress = ClosedLoopbackAddress();
        BrinefinGame.Start();
        bool settled = host.StepUntil(() => Time.FrameCount > WarmUpFrames && Log.Contains("LOAD GAME ERROR "), TimeSpan.FromSeconds(30));
        if (!settled || SceneManager.ActiveSceneName != BrinefinGame.FirstScene)
            throw new InvalidOperationException("The game scene did not come up; nothing to measure");
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataPath, recursive: true);
    }

    private static string ClosedLoopbackAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }
}
