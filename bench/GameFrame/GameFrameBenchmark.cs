using System.Net;
using System.Net.Sockets;
using Bench.RuleHost;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brinefin;
using Engine;

namespace Bench.GameFrame;

/// <summary>
/// One frame of an autoplayed run on the headless host, seed 1: input, fixed steps with contacts, the
/// fish, six obstacles, creatures, scenery, tweens and timed tasks, and the bot's look-ahead. With
/// <see cref="DrawList"/> the frame also builds its draw list (sorting and projecting every sprite), as
/// the window's frame does before the GPU takes over. Every invocation is one frame timed alone, and
/// the setup before it steps on until a run is under way, so the percentiles describe frames of play.
/// (Allocations per frame are measured by the autoplay test, frame by frame, not here.)
/// </summary>
[Config(typeof(PerFrameConfig))]
public class GameFrameBenchmark
{
    private HeadlessHost host = null!;
    private string dataPath = "";

    [Params(false, true)]
    public bool DrawList { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataPath = Path.Combine(Path.GetTempPath(), "brinefin-bench-" + Guid.NewGuid().ToString("N"));
        PG_GameSettings.GameBackendAddress = ClosedLoopbackAddress();
        host = new HeadlessHost(new HostOptions { Seed = 1, DataPath = dataPath, LogToConsole = false });
        if (!DrawList)
        {
            host.Runtime.DrawPhase = null;
        }
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.Step();
        PG_AutoPlayer.Attach();
        ToRunUnderWay();
        if (!PG_GameState.GetInstance.gameStarted)
        {
            throw new InvalidOperationException("The autoplayer did not start a run.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        PG_GameState.DiscardInstance();
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [IterationSetup]
    public void ToRunUnderWay()
    {
        for (var i = 0; i < 20000 && !UnderWay(); i++)
        {
            host.Step();
        }
    }

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>A run in progress past its first seconds, so the frame has a full channel to handle.</summary>
    private static bool UnderWay()
    {
        var state = PG_GameState.GetInstance;
        return state.gameStarted && !state.gameEnded && state.score >= 1;
    }

    private static string ClosedLoopbackAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    private sealed class PerFrameConfig : ManualConfig
    {
        public PerFrameConfig()
        {
            AddJob(Job.ShortRun
                .WithWarmupCount(2000)
                .WithIterationCount(3000)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"));
            AddColumn(StatisticColumn.Median, new P99Column());
        }
    }
}
