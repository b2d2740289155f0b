using Backend;
using BenchmarkDotNet.Attributes;
using Brinefin;
using Brinefin.App;
using Brinefin.Scenes;
using Brinefin.Screens.Loading;
using Engine.Hosts;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SettingsStore;
using Engine.Timing;
using ZintraSDK;

namespace Bench.IdleFrame;

/// <summary>
/// One headless frame of the game scene as it idles on the main menu, set up as the app sets it up: the
/// embedded backend on loopback, the loading scene (the player agreed to the privacy policy before), the
/// SDK started and ready, the configuration fetched. Scenery, menu, the SDK's per-frame work and drawing
/// into the recording backend are in the figure; the warm-up keeps start-up out of it.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    /// <summary>Frames stepped at least before measuring: the scene switches, every Start and the first tweens.</summary>
    public const int WarmUpFrames = 600;

    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(60);

    private HeadlessHost host = null!;
    private BackendHandle backend = null!;
    private string dataPath = "";

    [GlobalSetup]
    public void Setup()
    {
        dataPath = Path.Combine(Path.GetTempPath(), "brinefin-bench-" + Guid.NewGuid().ToString("N"));
        var options = new AppOptions { DataDir = dataPath };
        var (started, error) = EmbeddedBackend.Await(EmbeddedBackend.StartAsync(EmbeddedBackend.OptionsFor(options, dataPath)));
        backend = started ?? throw new InvalidOperationException("The backend did not start: " + error);
        host = new HeadlessHost(new HostOptions { DataPath = dataPath, Seed = 7, LogToConsole = false });
        Settings.SetInt(PG_LoadingScreen.AgreedKey, 1);
        BackendAddresses.Choose(options, backend.Address).Apply();
        BrinefinGame.Start();
        bool settled = host.StepUntil(
            () => Time.FrameCount > WarmUpFrames && Log.Contains("JSON = ") && ZintraContext.isReady, SettleLimit);
        if (!settled || SceneManager.ActiveSceneName != GameScene.Name)
        {
            throw new InvalidOperationException("The idle game scene did not come up; nothing to measure (scene \""
                + SceneManager.ActiveSceneName + "\" after " + Time.FrameCount + " frames, SDK " + ZintraContext.status + ")");
        }
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        EmbeddedBackend.Stop(backend);
        Directory.Delete(dataPath, recursive: true);
    }
}
