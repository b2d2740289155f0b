using System.Text.Json;

namespace EndToEnd.Tests;

public sealed class GameRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-e2e-" + Guid.NewGuid().ToString("N"));

    public GameRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DataDir => Path.Combine(folder, "data");

    private string EngineLog => File.ReadAllText(Path.Combine(DataDir, "engine.log"));

    private static JsonElement CleanStats(GameProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var stats = run.Stats;
        Assert.Equal(0, stats.GetProperty("exceptions").GetInt32());
        Assert.Equal("GameScene", stats.GetProperty("scene").GetString());
        return stats;
    }

    [Fact]
    public void AHeadlessRunOf600FramesEndsCleanlyOnTheGameScene()
    {
        var run = GameProcess.Run(Limit, window: false, "--headless", "--frames", "600", "--stats", "--seed", "7", "--data-dir", DataDir);

        var stats = CleanStats(run);
        Assert.Equal(600, stats.GetProperty("frames").GetInt32());
        var game = stats.GetProperty("game");
        Assert.False(game.GetProperty("gameStarted").GetBoolean());
        Assert.Equal(1, game.GetProperty("lives").GetInt32());
        Assert.True(stats.GetProperty("fps").GetDouble() > 60, "unpaced headless frames run faster than real time");
    }

    [Fact]
    public void TheGameFetchesItsConfigurationFromTheEmbeddedBackendWithThePassedDocument()
    {
        string config = Path.Combine(folder, "config.json");
        File.WriteAllText(config, """{"configurations": {"StoreData": {"turtlePrice": "123"}}}""");

        var run = GameProcess.Run(Limit, window: false, "--headless", "--realtime", "--frames", "90", "--stats",
            "--data-dir", DataDir, "--game-config", config);

        CleanStats(run);
        string log = EngineLog;
        Assert.Contains("Embedded backend on http://127.0.0.1:", log);
        Assert.Contains("/games/ws/loadGame?authToken=", log);
        Assert.Contains("\"turtlePrice\":\"123\"", log);
        Assert.DoesNotContain("LOAD GAME ERROR", log);
        Assert.True(File.Exists(Path.Combine(DataDir, "backend", "backend.db")));
    }

    [Fact]
    public void ABadCommandLineIsRefusedWithTheUsage()
    {
        var run = GameProcess.Run(Limit, window: false, "--frames", "none");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--frames takes a whole number above 0", run.Stderr);
        Assert.Contains("usage: brinefin", run.Stderr);
    }

    [WindowFact]
    public void AWindowRunOf600FramesScreenshotsTheGameSceneAt540x960()
    {
        string shot = Path.Combine(folder, "shot.png");

        var run = GameProcess.Run(Limit, window: true, "--frames", "600", "--screenshot", shot, "--stats", "--seed", "7", "--data-dir", DataDir);

        var stats = CleanStats(run);
        Assert.Equal(600, stats.GetProperty("frames").GetInt32());
        var picture = Screenshot.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.SeaShare() > 0.5, $"only {picture.SeaShare():P0} of the picture is sea blue or green");
        Assert.True(picture.DistinctColours() > 200, "the picture shows a scene, not a flat fill");
    }

    /// <summary>
    /// The frame rate the game asks for is 300; the window must keep it. Frame rates move with whatever
    /// else the machine runs, so the best of a few runs counts.
    /// </summary>
    [WindowFact]
    public void TheWindowKeeps300FramesASecondAt540x960()
    {
        var rates = new List<double>();
        for (int attempt = 0; attempt < 3 && (rates.Count == 0 || rates.Max() < 300); attempt++)
        {
            var run = GameProcess.Run(Limit, window: true, "--frames", "900", "--stats", "--seed", "7", "--data-dir", DataDir);
            rates.Add(CleanStats(run).GetProperty("fps").GetDouble());
        }

        Assert.True(rates.Max() >= 300, "frames per second: " + string.Join(", ", rates));
    }
}
