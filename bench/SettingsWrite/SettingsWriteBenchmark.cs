using BenchmarkDotNet.Attributes;
using Engine.Hosts;
using Engine.SettingsStore;
using Perfolizer.Mathematics.OutlierDetection;

namespace Bench.SettingsWrite;

/// <summary>
/// What a frame pays for storing a change at once (a purchase, a continue) against a frame that stores
/// nothing, on a bare headless scene with a returning player's settings: the pearls change and the store
/// is saved in the frame. The file's own write is in the figure only where the frame does it itself.
/// Outliers are kept: a frame that waits on the disk now and then is what the player sees.
/// </summary>
[MemoryDiagnoser]
[Outliers(OutlierMode.DontRemove)]
[MedianColumn]
[Q3Column]
[MaxColumn]
public class SettingsWriteBenchmark
{
    private HeadlessHost host = null!;
    private string dataPath = "";
    private int pearls;

    [GlobalSetup]
    public void Setup()
    {
        dataPath = Path.Combine(Path.GetTempPath(), "brinefin-settings-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        host = new HeadlessHost(new HostOptions { DataPath = dataPath, Seed = 7, LogToConsole = false });
        // The keys and sizes of a player who has played a few runs, the downloaded game data included.
        foreach (var key in new[] { "TotalShields", "BrinefinFirstRun", "PPAgreed", "NEW_JSON_DOWNLOADED", "TutorialCompleteNoBounce", "Pelagon_LastScore", "Pelagon_HighScore", "Pelagon_Gems" })
        {
            Settings.SetInt(key, 37);
        }
        Settings.SetString("character", "fish");
        Settings.SetString("JSON_GAME_DATA", new string('x', 2000));
        Settings.Save();
        host.Step(120);
    }

    [Benchmark(Baseline = true)]
    public void FrameAlone() => host.Step();

    [Benchmark]
    public void FrameThatSavesAChange()
    {
        Settings.SetInt("Pelagon_Gems", ++pearls);
        Settings.Save();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataPath, recursive: true);
    }
}
