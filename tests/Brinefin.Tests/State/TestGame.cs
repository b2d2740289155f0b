using Engine;

namespace Brinefin.Tests.State;

/// <summary>
/// One application lifetime on the headless host with its own temporary data folder. <see cref="Restart"/>
/// ends it and starts the next one on the same folder, as quitting and relaunching would.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly int width;
    private readonly int height;
    private readonly float fixedDelta;

    public TestGame(int width = 540, int height = 960, float fixedDelta = 1f / 60f)
    {
        this.width = width;
        this.height = height;
        this.fixedDelta = fixedDelta;
        DataPath = Path.Combine(Path.GetTempPath(), "brinefin-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = StartHost();
    }

    public string DataPath { get; }

    public HeadlessHost Host { get; private set; }

    public PG_GameState State => PG_GameState.GetInstance;

    public void Restart()
    {
        Settings.Save();
        Host.Dispose();
        Host = StartHost();
    }

    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(new HostOptions
        {
            FixedDelta = fixedDelta,
            Seed = 7,
            DataPath = DataPath,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Log.Clear();
        return host;
    }

    /// <summary>Log lines written since the host started that contain the fragment.</summary>
    public static int LinesContaining(string fragment) =>
        Log.Lines.Count(line => line.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        TearDown(Host, DataPath);
    }

    /// <summary>Closes a game host, and with it every piece of state a game test may have changed, and removes its folder.</summary>
    public static void TearDown(HeadlessHost host, string dataPath)
    {
        host.Dispose();
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
