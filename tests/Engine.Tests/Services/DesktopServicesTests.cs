/*
 * Checks the desktop services against a temporary data folder: analytics events appended as JSON
 * lines, ads with no placement ready, and a game backend that answers with errors. The fixture
 * starts a headless engine and puts the desktop services in place before each test, so the tests
 * reach analytics and the backend through the static Engine.Services. They then read back either
 * the analytics file, the engine log or the result handed to a callback. No test steps the engine,
 * so what is checked has to be done by the time the call returns.
 */
using System.Text.Json;
using Engine.Tests.Support;

namespace Engine.Tests.Services;

/// <summary>
/// xUnit runs classes of one collection one after another, so this class does not overlap others
/// under the same name.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class DesktopServicesTests : DesktopDataFolderFixture
{
    [Fact]
    public void EachCustomEventIsOneJsonLineInTheDataFolder()
    {
        var analytics = Engine.Services.Analytics;

        analytics.CustomEvent("gameStarted", new Dictionary<string, object?> { ["creatureName"] = "Gold Fish", ["noBounce"] = "true" });
        // The values cover an integer, a float, a null and a nested dictionary, each of which must
        // keep its JSON type.
        analytics.CustomEvent("shared", new Dictionary<string, object?>
        {
            ["score"] = 42,
            ["ratio"] = 0.5f,
            ["missing"] = null,
            ["result"] = new Dictionary<string, object?> { ["postId"] = "p\"1\n" },
        });

        var lines = File.ReadAllLines(Path.Combine(DataPath, "analytics.jsonl"));
        // The postId holds a line break, so two lines here also prove that it was escaped inside
        // its JSON string.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("gameStarted", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("true", first.RootElement.GetProperty("parameters").GetProperty("noBounce").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        var parameters = second.RootElement.GetProperty("parameters");
        Assert.Equal(42, parameters.GetProperty("score").GetInt32());
        // 0.5 has an exact binary form, so the float equals the double without a tolerance.
        Assert.Equal(0.5, parameters.GetProperty("ratio").GetDouble());
        Assert.Equal(JsonValueKind.Null, parameters.GetProperty("missing").ValueKind);
        Assert.Equal("p\"1\n", parameters.GetProperty("result").GetProperty("postId").GetString());
    }

    [Fact]
    public void AnalyticsLinesMakeTheirFolderAndCostLittleOnceWarm()
    {
        Directory.Delete(DataPath, recursive: true);
        var analytics = Engine.Services.Analytics;
        var parameters = new Dictionary<string, object?> { ["obstacleName"] = "Urchin", ["obstacleNumber"] = 12 };
        // This first event recreates the deleted folder and takes the one-time costs, which keeps
        // them out of the count below.
        analytics.CustomEvent("obstaclePassed", parameters);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            analytics.CustomEvent("obstaclePassed", parameters);
        }
        // The counter covers the calling thread alone. The division drops the remainder, so 9,999
        // bytes over 50 events gives 199 and passes, while 10,000 gives 200 and fails.
        var perLine = (GC.GetAllocatedBytesForCurrentThread() - before) / 50;

        Assert.Equal(51, File.ReadAllLines(Path.Combine(DataPath, "analytics.jsonl")).Length);
        Assert.True(perLine < 200, perLine + " bytes a line");
    }

    [Fact]
    public void AnUnwritableAnalyticsFileIsOneWarningUntilALineIsWrittenAgain()
    {
        var file = Path.Combine(DataPath, "analytics.jsonl");
        // A folder standing at the file's path makes opening it for writing fail.
        Directory.CreateDirectory(file);
        var analytics = Engine.Services.Analytics;
        int Warnings() => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics event ", StringComparison.Ordinal));

        analytics.CustomEvent("appActivated", new Dictionary<string, object?>());
        for (var i = 0; i < 35; i++)
        {
            analytics.CustomEvent("obstaclePassed", new Dictionary<string, object?>());
        }

        // All 36 events failed, yet only the first is reported, and by its name.
        Assert.Equal(1, Warnings());
        Assert.True(Log.Contains("Analytics event appActivated not written"));

        // Removing the folder lets the next event create the file; the 36 failed events are not
        // written later, so it holds one line.
        Directory.Delete(file);
        analytics.CustomEvent("pearlCollected", new Dictionary<string, object?>());
        Assert.True(Log.Contains("Analytics events are written to " + file + " again"));
        Assert.Single(File.ReadAllLines(file));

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

        // No frame is stepped after Show, so the callback must have run inside it.
        Assert.Equal(AdResult.Failed, result);
    }

    [Fact]
    public void TheUnconnectedGameBackendRequestsAnswerFailureWithAReason()
    {
        GameBackendResult? logged = null;
        LeaderboardDataResult? board = null;

        Engine.Services.GameBackend.LogEvent("postScore", new Dictionary<string, object?> { ["score"] = 5 }, r => logged = r);
        Engine.Services.GameBackend.LeaderboardData("highScoreLeaderboard", 10, r => board = r);

        // A callback that had not yet run would leave null here and fail the test.
        Assert.True(logged!.HasErrors);
        Assert.True(board!.HasErrors);
        Assert.Empty(board.Entries);
        Assert.True(Log.Contains("Game-backend event postScore: "));
    }
}
