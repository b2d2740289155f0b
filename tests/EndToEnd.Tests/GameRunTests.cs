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

    /// <summary>A player who agreed to the privacy policy on an earlier start: the loading scene goes straight on.</summary>
    private void ReturningPlayer()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), """{"ints": {"PPAgreed": 1}, "floats": {}, "strings": {}}""");
    }

    private static JsonElement CleanStats(GameProcess.Result run, string scene = "GameScene")
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var stats = run.Stats;
        Assert.Equal(0, stats.GetProperty("exceptions").GetInt32());
        Assert.Equal(scene, stats.GetProperty("scene").GetString());
        return stats;
    }

    [Fact]
    public void AHeadlessRunOf600FramesEndsCleanlyOnTheGameScene()
    {
        ReturningPlayer();

        var run = GameProcess.Run(Limit, window: false, "--headless", "--frames", "600", "--stats", "--seed", "7", "--data-dir", DataDir);

        var stats = CleanStats(run);
        Assert.Equal(600, stats.GetProperty("frames").GetInt32());
        var game = stats.GetProperty("game");
        Assert.False(game.GetProperty("gameStarted").GetBoolean());
        Assert.Equal(1, game.GetProperty("lives").GetInt32());
    }

    /// <summary>
    /// Without --realtime headless frames run back to back: thirty 10 s steps would take nearly five minutes
    /// paced, far beyond the limit, which is only a hang guard for a run of a few seconds.
    /// </summary>
    [Fact]
    public void UnpacedHeadlessFramesDoNotWaitForTheWallClock()
    {
        ReturningPlayer();

        var run = GameProcess.Run(TimeSpan.FromMinutes(2), window: false, "--headless", "--frames", "30", "--fixed-dt", "10", "--stats", "--seed", "7", "--data-dir", DataDir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Equal(30, run.Stats.GetProperty("frames").GetInt32());
        Assert.True(run.Stats.GetProperty("seconds").GetDouble() < 120, run.Stats.ToString());
    }

    [Fact]
    public void AFreshInstallWaitsOnTheLoadingSceneForThePrivacyAgreement()
    {
        var run = GameProcess.Run(Limit, window: false, "--headless", "--frames", "300", "--stats", "--data-dir", DataDir);

        CleanStats(run, scene: "LoadingScene");
    }

    [Fact]
    public void TheGameFetchesItsConfigurationFromTheEmbeddedBackendWithThePassedDocument()
    {
        string config = Path.Combine(folder, "config.json");
        File.WriteAllText(config, """{"configurations": {"StoreData": {"turtlePrice": "123"}}}""");
        ReturningPlayer();

        var run = GameProcess.Run(Limit, window: false, "--headless", "--realtime", "--frames", "150", "--stats",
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
    public void TheSdkGetsReadyOnTheEmbeddedBackendAndKeepsItsUserAcrossStarts()
    {
        ReturningPlayer();
        string[] args = ["--headless", "--realtime", "--frames", "600", "--stats", "--data-dir", DataDir];

        var first = CleanStats(GameProcess.Run(Limit, window: false, args)).GetProperty("sdk");
        var second = CleanStats(GameProcess.Run(Limit, window: false, args)).GetProperty("sdk");

        Assert.True(first.GetProperty("ready").GetBoolean(), first.ToString());
        Assert.Matches("^[0-9a-f]{32}$", first.GetProperty("userId").GetString());
        Assert.True(first.GetProperty("eventsSent").GetInt32() > 0, first.ToString());
        Assert.True(first.GetProperty("eventsProcessed").GetInt32() > 0, first.ToString());
        Assert.All(first.GetProperty("bootstrapLog").EnumerateArray(), step => Assert.Equal("success", step.GetProperty("status").GetString()));
        Assert.True(second.GetProperty("ready").GetBoolean(), second.ToString());
        Assert.Equal(first.GetProperty("userId").GetString(), second.GetProperty("userId").GetString());
    }

    [Fact]
    public void TheBotPlaysRunsThroughRealInput()
    {
        ReturningPlayer();

        // Long enough that the one-off work of a fresh player's first minute (popups, the sign-up, the first run's
        // first sights) lies in the first half, which the figures leave out.
        var run = GameProcess.Run(Limit, window: false, "--headless", "--autoplay", "--frames", "7200", "--stats", "--seed", "3", "--data-dir", DataDir);

        var stats = CleanStats(run);
        var game = stats.GetProperty("game");
        Assert.True(game.GetProperty("obstaclesPassed").GetInt32() > 10, game.ToString());
        Assert.True(game.GetProperty("highScore").GetInt32() > 10, game.ToString());
        Assert.StartsWith("k_", game.GetProperty("environment").GetString());
        // The run's own frames allocate nothing; the SDK's work on the game's events is left out of them.
        Assert.True(stats.GetProperty("runFrames").GetInt32() > 1200, stats.ToString());
        Assert.True(stats.GetProperty("allocatedBytesPerRunFrame").GetDouble() < 1, stats.ToString());
    }

    [Fact]
    public void ABadCommandLineIsRefusedWithTheUsage()
    {
        var run = GameProcess.Run(Limit, window: false, "--frames", "none");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--frames takes a whole number above 0", run.Stderr);
        Assert.Contains("usage: brinefin", run.Stderr);
    }

    [Fact]
    public void ADocumentTheEmbeddedBackendCannotServeStopsTheStartWithTheReason()
    {
        string config = Path.Combine(folder, "broken.json");
        File.WriteAllText(config, "{\"configurations\": ");

        var run = GameProcess.Run(Limit, window: false, "--headless", "--frames", "10", "--data-dir", DataDir, "--game-config", config);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The embedded backend did not start: Game configuration " + config + " is not valid JSON", run.Stderr);
    }

    [WindowFact(ChildProcess = true)]
    public void AWindowRunOf600FramesScreenshotsTheGameSceneAt540x960()
    {
        string shot = Path.Combine(folder, "shot.png");
        ReturningPlayer();

        var run = GameProcess.Run(Limit, window: true, "--frames", "600", "--screenshot", shot, "--stats", "--seed", "7", "--data-dir", DataDir);

        var stats = CleanStats(run);
        Assert.Equal(600, stats.GetProperty("frames").GetInt32());
        var picture = Screenshot.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.SeaShare() > 0.5, $"only {picture.SeaShare():P0} of the picture is sea blue or green");
        Assert.True(picture.DistinctColours() > 200, "the picture shows a scene, not a flat fill");
    }

    /// <summary>
    /// The game asks for 300 frames a second and the window holds it to that. How close a run comes to 300
    /// depends on what else the machine runs, so that figure is measured in bench/; here the run must end
    /// cleanly, count its frames, report its worst frame and never beat the pace. The pacer makes up for a
    /// late frame by at most 100 ms, so the second half's 1200 frames (4 s at 300) can show at most
    /// 1200 / 3.9 s, about 308 a second; anything above that is frames running unpaced.
    /// </summary>
    [WindowFact(ChildProcess = true)]
    public void AWindowRunOf2400FramesIsPacedToTheRateTheGameAsksFor()
    {
        ReturningPlayer();

        var run = GameProcess.Run(Limit, window: true, "--frames", "2400", "--stats", "--seed", "7", "--data-dir", DataDir);

        var stats = CleanStats(run);
        Assert.Equal(2400, stats.GetProperty("frames").GetInt32());
        Assert.True(stats.GetProperty("maxFrameMs").GetDouble() > 0, stats.ToString());
        var fps = stats.GetProperty("fps").GetDouble();
        Assert.True(fps is > 0 and <= 310, "faster than asked: " + stats);
    }
}
