/*
 * Covers the desktop services that write files or talk to a backend: analytics, ads without a
 * ready placement, and leaderboard answers. GameFixture supplies the data folder and services
 * without loading the game scene, and analytics events are appended there as JSON lines, which the
 * tests read back from disk. Leaderboard answers pass through two steps: Envelope checks the outer
 * object and hands on its data, and Read turns that into a limited number of rows. Failures come
 * back as a reason in the result or as a warning in the log.
 */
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
        // Mixes a number, a fraction, a null and a nested dictionary, whose text holds a quote and
        // a line break that must be escaped.
        analytics.CustomEvent("shared", new Dictionary<string, object?>
        {
            ["score"] = 42,
            ["ratio"] = 0.5f,
            ["missing"] = null,
            ["result"] = new Dictionary<string, object?> { ["postId"] = "p\"1\n" },
        });

        var lines = File.ReadAllLines(Path.Combine(DataPath, "analytics.jsonl"));
        // Two events give two lines only if the line break inside postId was escaped; written raw,
        // it would split the second event.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("gameStarted", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("true", first.RootElement.GetProperty("parameters").GetProperty("noBounce").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        var parameters = second.RootElement.GetProperty("parameters");
        Assert.Equal(42, parameters.GetProperty("score").GetInt32());
        // 0.5 has an exact binary form, so the float comes back as the same double and needs no
        // tolerance.
        Assert.Equal(0.5, parameters.GetProperty("ratio").GetDouble());
        Assert.Equal(JsonValueKind.Null, parameters.GetProperty("missing").ValueKind);
        Assert.Equal("p\"1\n", parameters.GetProperty("result").GetProperty("postId").GetString());
    }

    [Fact]
    public void AnalyticsLinesMakeTheirFolderAndCostLittleOnceWarm()
    {
        // Removes the whole folder, so the first event has to create it again before it can write.
        Directory.Delete(DataPath, recursive: true);
        var analytics = OutsideServices.Analytics;
        var parameters = new Dictionary<string, object?> { ["obstacleName"] = "Urchin", ["obstacleNumber"] = 12 };
        // This first event pays the one-time costs and is kept out of the measurement; it is also
        // why 51 lines are expected after a loop of 50.
        analytics.CustomEvent("obstaclePassed", parameters);

        // The counter covers this thread only, so tests running beside this one do not disturb it.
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
        // A folder with the file's name makes opening the file fail, which stands for an
        // unwritable file.
        Directory.CreateDirectory(file);
        var analytics = OutsideServices.Analytics;
        // Counts afresh on each call, so it can be asked again after every stage.
        int Warnings() => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics event ", StringComparison.Ordinal));

        analytics.CustomEvent("appActivated", new Dictionary<string, object?>());
        for (var i = 0; i < 35; i++)
        {
            analytics.CustomEvent("obstaclePassed", new Dictionary<string, object?>());
        }

        // 36 events have failed, yet there is one warning, and it names the first of them,
        // appActivated.
        Assert.Equal(1, Warnings());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("appActivated", StringComparison.Ordinal));

        Directory.Delete(file);
        analytics.CustomEvent("pearlCollected", new Dictionary<string, object?>());
        // The file holds just the new event: the ones that failed earlier are dropped, not written
        // later.
        Assert.Single(File.ReadAllLines(file));
        Assert.Equal(1, Warnings());

        // A new failure after a good write is news again.
        File.Delete(file);
        Directory.CreateDirectory(file);
        analytics.CustomEvent("gameOver", new Dictionary<string, object?>());
        Assert.Equal(2, Warnings());
    }

    /// <summary>
    /// The callback has to run inside Show, since no frame is stepped before the result is checked.
    /// A null placement is treated like a named one that is not ready.
    /// </summary>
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
    public void GameBackendRequestsToAnUnreachableBackendAnswerFailureWithAReason()
    {
        GameBackendResult? logged = null;
        LeaderboardDataResult? board = null;

        OutsideServices.GameBackend.LogEvent("postScore", new Dictionary<string, object?> { ["score"] = 5 }, r => logged = r);
        OutsideServices.GameBackend.LeaderboardData("highScoreLeaderboard", 10, r => board = r);
        // The answers arrive over later steps, so the host runs until both are in, for at most 20
        // seconds.
        Assert.True(game.Host.StepUntil(() => logged != null && board != null, TimeSpan.FromSeconds(20)));

        Assert.True(logged!.HasErrors);
        Assert.True(board!.HasErrors);
        // A failed request still gives an empty list, so callers can go through Entries without a
        // null check.
        Assert.Empty(board.Entries);
    }

    /// <summary>
    /// Goes from a good answer to ever less usable ones: a refusal whose own reason is passed on,
    /// entries that are not a list, text that is not JSON, and JSON that is not an object. Each bad
    /// one must give a reason and no rows instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"status": "success", "data": {"entries": [{"rank": 1, "userName": "A", "score": 9, "externalIds": {"FB": "a"}}]}}""", null, 1)]
    [InlineData("""{"status": "fail", "reason": "Missing leaderboardShortCode"}""", "Missing leaderboardShortCode", 0)]
    [InlineData("""{"status": "success", "data": {"entries": "many"}}""", "answer has no entries", 0)]
    [InlineData("""<html>busy</html>""", "answer is not JSON", 0)]
    [InlineData("""["success"]""", "answer is not an object", 0)]
    public void LeaderboardAnswersAreReadOrGiveTheirReason(string answer, string? error, int rows)
    {
        var (envelopeError, data) = PG_LeaderboardAnswer.Envelope(answer);
        // Read is called only when Envelope found no error, so a reason from either step ends up
        // in the same kind of result.
        var result = envelopeError != null ? new LeaderboardDataResult(envelopeError, []) : PG_LeaderboardAnswer.Read(data, 10);

        Assert.Equal(error, result.Error);
        Assert.Equal(rows, result.Entries.Count);
    }

    [Fact]
    public void LeaderboardRowsWithMissingMembersLongNamesOrTooManyRowsAreKeptInBounds()
    {
        var longName = new string('N', 10_000) + "<b>x</b>";
        // Row 0 has a name of 10,008 characters and text where numbers belong, row 1 is empty, and
        // the rest are sound but for an external id given as a number.
        var rows = string.Join(",", Enumerable.Range(0, 10_000).Select(i => i == 0
            ? "{\"userName\": \"" + longName + "\", \"score\": \"lots\", \"rank\": \"first\"}"
            : i == 1 ? "{}" : "{\"userName\": \"P" + i + "\", \"score\": " + i + ", \"externalIds\": {\"FB\": 7}}"));
        var (_, data) = PG_LeaderboardAnswer.Envelope("{\"status\": \"success\", \"data\": {\"entries\": [" + rows + "]}}");

        var result = PG_LeaderboardAnswer.Read(data, 10);

        // The limit passed to Read holds although the answer carries 10,000 rows.
        Assert.Equal(10, result.Entries.Count);
        var first = result.Entries[0];
        Assert.Equal(PG_LeaderboardAnswer.MaxNameLength, first.UserName.Length);
        // Text in place of a number becomes null, not 0, so it cannot be taken for a real score.
        Assert.Null(first.Score);
        Assert.Null(first.Rank);
        Assert.Equal("", result.Entries[1].UserName);
        Assert.Empty(result.Entries[2].ExternalIds);
        // Row 2 still sits at index 2 with its score of 2: poor rows before it are kept with gaps,
        // and only its bad external id is dropped.
        Assert.Equal(2, result.Entries[2].Score);
    }

    [Fact]
    public void TheAnalyticsFileRollsOverAtItsCapAndASecondWriterKnowsTheSize()
    {
        var big = new Dictionary<string, object?> { ["filler"] = new string('y', 64 * 1024) };
        var first = new DesktopAnalytics();
        // Fills the file to about four events short of the cap. With a cap of 1 MiB, for example,
        // that would be 16 - 4 = 12 events of 64 KiB.
        for (var i = 0; i < DesktopAnalytics.MaxFileBytes / (64 * 1024) - 4; i++)
        {
            first.CustomEvent("filler", big);
        }
        // A later session appends to the same file and must count what is already in it.
        var second = new DesktopAnalytics();
        // Twenty more events carry the file past the cap. A writer that began counting at zero
        // would roll over too late and leave an older file above the limit checked below.
        for (var i = 0; i < 20; i++)
        {
            second.CustomEvent("filler", big);
        }
        second.CustomEvent("newest", new Dictionary<string, object?>());

        var path = DesktopAnalytics.FilePath;
        var older = path + RolledFile.OlderSuffix;
        Assert.True(File.Exists(older), "no " + older);
        var sizes = (Current: new FileInfo(path).Length, Older: new FileInfo(older).Length);
        // The current file must stay under the cap, while the older one may pass it by less than
        // 128 KiB, the filler text of two events.
        Assert.True(sizes.Current < DesktopAnalytics.MaxFileBytes && sizes.Older < DesktopAnalytics.MaxFileBytes + (128 * 1024),
            $"files of {sizes} bytes, cap {DesktopAnalytics.MaxFileBytes}");
        // The latest event must be the last line of the current file, not of the one moved aside.
        Assert.Contains("\"newest\"", File.ReadLines(path).Last());
    }
}
