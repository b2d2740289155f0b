using System.Text.Json;
using Brinefin.Services;
using Engine.Files;
using Engine.Logging;

namespace Brinefin.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly GameFixture game = new(seed: 7, gameScene: false);

    private string DataPath => game.DataPath;

    public void Dispose() => game.Dispose();

    [Fact]
    public void EachCustomEventIsOneJsonLineInTheDataFolder()
    {
        var analytics = OutsideServices.Analytics;

        analytics.CustomEvent("gameStarted", new Dictionary<string, object?> { ["creatureName"] = "Gold Fish", ["noBounce"] = "true" });
        analytics.CustomEvent("shared", new Dictionary<string, object?>
        {
            ["score"] = 42,
            ["ratio"] = 0.5f,
            ["missing"] = null,
            ["result"] = new Dictionary<string, object?> { ["postId"] = "p\"1\n" },
        });

        var lines = File.ReadAllLines(Path.Combine(DataPath, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("gameStarted", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("true", first.RootElement.GetProperty("parameters").GetProperty("noBounce").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        var parameters = second.RootElement.GetProperty("parameters");
        Assert.Equal(42, parameters.GetProperty("score").GetInt32());
        Assert.Equal(0.5, parameters.GetProperty("ratio").GetDouble());
        Assert.Equal(JsonValueKind.Null, parameters.GetProperty("missing").ValueKind);
        Assert.Equal("p\"1\n", parameters.GetProperty("result").GetProperty("postId").GetString());
    }

    [Fact]
    public void AnalyticsLinesMakeTheirFolderAndCostLittleOnceWarm()
    {
        Directory.Delete(DataPath, recursive: true);
        var analytics = OutsideServices.Analytics;
        var parameters = new Dictionary<string, object?> { ["obstacleName"] = "Urchin", ["obstacleNumber"] = 12 };
        analytics.CustomEvent("obstaclePassed", parameters);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            analytics.CustomEvent("obstaclePassed", parameters);
        }
        var perLine = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;

        Assert.Equal(51, File.ReadAllLines(Path.Combine(DataPath, "analytics.jsonl")).Length);
        Assert.True(perLine < 200, perLine + " bytes a line");
    }

    [Fact]
    public void AnUnwritableAnalyticsFileIsOneWarningUntilALineIsWrittenAgain()
    {
        var file = Path.Combine(DataPath, "analytics.jsonl");
        Directory.CreateDirectory(file);
        var analytics = OutsideServices.Analytics;
        int Warnings() => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics event ", StringComparison.Ordinal));

        analytics.CustomEvent("appActivated", new Dictionary<string, object?>());
        for (var i = 0; i < 35; i++)
        {
            analytics.CustomEvent("obstaclePassed", new Dictionary<string, object?>());
        }

        Assert.Equal(1, Warnings());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("appActivated", StringComparison.Ordinal));

        Directory.Delete(file);
        analytics.CustomEvent("pearlCollected", new Dictionary<string, object?>());
        Assert.Single(File.ReadAllLines(file));
        Assert.Equal(1, Warnings());

        // A new failure after a good write is news again.
        File.Delete(file);
        Directory.CreateDirectory(file);
        analytics.CustomEvent("gameOver", new Dictionary<string, object?>());
        Assert.Equal(2, Warnings());
    }

    [Theory]
    [InlineData("rewardedVideo")]
    [InlineData(null)]
    public void WithoutAReadyPlacementAnAdFailsAtOnce(string? placement)
    {
        var ads = new DesktopVideoAds();
        AdResult? result = null;

        Assert.False(ads.IsReady(placement));
        ads.Show(placement, r => result = r);

        Assert.Equal(AdResult.Failed, result);
    }

    [Fact]
    public void TheUnconnectedGameBackendRequestsAnswerFailureWithAReason()
    {
        GameBackendResult? logged = null;
        LeaderboardDataResult? board = null;

        OutsideServices.GameBackend.LogEvent("postScore", new Dictionary<string, object?> { ["score"] = 5 }, r => logged = r);
        OutsideServices.GameBackend.LeaderboardData("highScoreLeaderboard", 10, r => board = r);

        Assert.Equal(LocalGameBackendService.Unavailable, logged!.Error);
        Assert.Equal(LocalGameBackendService.Unavailable, board!.Error);
        Assert.Empty(board.Entries);
    }

    [Fact]
    public void TheAnalyticsFileRollsOverAtItsCapAndASecondWriterKnowsTheSize()
    {
        var big = new Dictionary<string, object?> { ["filler"] = new string('y', 64 * 1024) };
        var first = new DesktopAnalytics();
        for (var i = 0; i < DesktopAnalytics.MaxFileBytes / (64 * 1024) - 4; i++)
        {
            first.CustomEvent("filler", big);
        }
        // A later session appends to the same file and must count what is already in it.
        var second = new DesktopAnalytics();
        for (var i = 0; i < 20; i++)
        {
            second.CustomEvent("filler", big);
        }
        second.CustomEvent("newest", new Dictionary<string, object?>());

        var path = DesktopAnalytics.FilePath;
        var older = path + RolledFile.OlderSuffix;
        Assert.True(File.Exists(older), "no " + older);
        var sizes = (Current: new FileInfo(path).Length, Older: new FileInfo(older).Length);
        Assert.True(sizes.Current < DesktopAnalytics.MaxFileBytes && sizes.Older < DesktopAnalytics.MaxFileBytes + (128 * 1024),
            $"files of {sizes} bytes, cap {DesktopAnalytics.MaxFileBytes}");
        Assert.Contains("\"newest\"", File.ReadLines(path).Last());
    }
}
