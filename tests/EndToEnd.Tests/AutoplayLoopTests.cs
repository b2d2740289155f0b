using System.Text.Json;

namespace EndToEnd.Tests;

public sealed class AutoplayLoopTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-e2e-loop-" + Guid.NewGuid().ToString("N"));

    public AutoplayLoopTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Twenty minutes of game time from a fresh data folder, with the embedded backend: the bots agree,
    /// pass the tutorial, end runs, continue for pearls, shop, answer the SDK's popups and sign the guest up
    /// through the form, and the stats line tells what they did. The next start keeps the signed-up user.
    /// </summary>
    [Fact]
    public void AutoplayGoesRoundTheWholeLoopFromAFreshInstall()
    {
        var data = Path.Combine(folder, "data");

        var run = GameProcess.Run(Limit, window: false, "--headless", "--autoplay", "--frames", "72000", "--seed", "2", "--stats", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var stats = run.Stats;
        Assert.Equal(0, stats.GetProperty("exceptions").GetInt32());
        var game = stats.GetProperty("game");
        Assert.True(game.GetProperty("deaths").GetInt32() >= 5, game.ToString());
        Assert.True(game.GetProperty("runsEnded").GetInt32() >= 1, game.ToString());
        Assert.True(game.GetProperty("continues").GetInt32() >= 1, game.ToString());
        Assert.True(game.GetProperty("purchases").GetInt32() >= 1, game.ToString());
        Assert.True(game.TryGetProperty("shieldsUsed", out _), game.ToString());
        Assert.False(string.IsNullOrEmpty(game.GetProperty("screen").GetString()), game.ToString());
        var sdk = stats.GetProperty("sdk");
        Assert.True(sdk.GetProperty("popupsShown").GetInt32() >= 5, sdk.ToString());
        Assert.True(sdk.GetProperty("popupActions").GetInt32() >= 5, sdk.ToString());
        Assert.Equal("identified", sdk.GetProperty("userType").GetString());

        var again = GameProcess.Run(Limit, window: false, "--headless", "--autoplay", "--frames", "600", "--seed", "2", "--stats", "--data-dir", data);

        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}\n{again.Stderr}");
        var sdkAgain = again.Stats.GetProperty("sdk");
        Assert.Equal(sdk.GetProperty("userId").GetString(), sdkAgain.GetProperty("userId").GetString());
        Assert.Equal("identified", sdkAgain.GetProperty("userType").GetString());
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        var ints = settings.RootElement.GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("PPAgreed").GetInt32());
        Assert.Equal(1, ints.GetProperty("TutorialCompleteNoBounce").GetInt32());
    }

    /// <summary>
    /// A carrier player from a fresh install: the configuration names a known operator and a number look-up
    /// address, so the device registers, every finished run's score is posted and answered, and the game-over
    /// screen plays the backend's own ad. The registration and the display name are stored for the next start.
    /// </summary>
    [Fact]
    public void ACarrierPlayerPostsEveryFinishedRunAndSeesTheOwnAd()
    {
        var data = Path.Combine(folder, "data");
        var config = Path.Combine(folder, "telco-config.json");
        File.WriteAllText(config, """
            {"configurations": {"GameData": {"noBounceMode": "1"}},
             "networkInfo": {"carrierId": "3", "carrierName": "Seanet", "msisdn": "", "msisdnGetUrl": "/services/telco/msisdn"}}
            """);

        var run = GameProcess.Run(Limit, window: false, "--headless", "--autoplay", "--frames", "72000", "--seed", "1", "--stats",
            "--data-dir", data, "--game-config", config);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var stats = run.Stats;
        Assert.Equal(0, stats.GetProperty("exceptions").GetInt32());
        var game = stats.GetProperty("game");
        var runsEnded = game.GetProperty("runsEnded").GetInt32();
        Assert.True(runsEnded >= 2, game.ToString());
        Assert.True(game.GetProperty("deaths").GetInt32() >= runsEnded, game.ToString());
        Assert.Equal(runsEnded, game.GetProperty("scoresPosted").GetInt32());
        Assert.True(game.GetProperty("adsShown").GetInt32() >= 1, game.ToString());
        Assert.True(game.GetProperty("leaderboardsShown").GetInt32() >= 1, game.ToString());
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        var strings = settings.RootElement.GetProperty("strings");
        Assert.Equal("Seanet", strings.GetProperty("carrierName").GetString());
        Assert.False(string.IsNullOrEmpty(strings.GetProperty("msisdn").GetString()));
        Assert.False(string.IsNullOrEmpty(strings.GetProperty("PG_SocialUserName").GetString()));
        Assert.Equal(runsEnded, settings.RootElement.GetProperty("ints").GetProperty("totalGamesPlayedSinceInstall").GetInt32());
    }
}
