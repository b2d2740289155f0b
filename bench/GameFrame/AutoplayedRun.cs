using System.Net;
using System.Net.Sockets;
using Brinefin.Play;
using Brinefin.Scenes;
using Brinefin.State;
using Engine.Hosts;
using Engine.SceneLoading;

namespace Bench.GameFrame;

/// <summary>
/// The game scene autoplayed on the headless host, seed 1, with the game backend pointed at a closed
/// loopback port (its requests fail at once, as offline). Stepped on until a run is under way.
/// </summary>
internal sealed class AutoplayedRun : IDisposable
{
    private const int MaxStepsToRun = 20000;
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "brinefin-bench-" + Guid.NewGuid().ToString("N"));

    public AutoplayedRun(bool drawList, int screenWidth = 540, int screenHeight = 960)
    {
        PG_GameSettings.GameBackendAddress = ClosedLoopbackAddress();
        Host = new HeadlessHost(new HostOptions
        {
            Seed = 1,
            DataPath = dataPath,
            LogToConsole = false,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        if (!drawList)
        {
            Host.Runtime.DrawPhase = null;
        }
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        Host.Step();
        Autoplay.Attach();
        ToRunUnderWay();
        if (!PG_GameState.GetInstance.gameStarted)
        {
            throw new InvalidOperationException("The autoplay did not start a run.");
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>A run in progress past its first seconds, so the frame has a full channel to handle.</summary>
    public static bool UnderWay
    {
        get
        {
            var state = PG_GameState.GetInstance;
            return state.gameStarted && !state.gameEnded && state.score >= 1;
        }
    }

    /// <summary>Steps on (through a game over and the next start, if need be) until a run is under way.</summary>
    public void ToRunUnderWay()
    {
        for (var i = 0; i < MaxStepsToRun && !UnderWay; i++)
        {
            Host.Step();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
            // A leftover in the temp folder only.
        }
    }

    private static string ClosedLoopbackAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }
}
