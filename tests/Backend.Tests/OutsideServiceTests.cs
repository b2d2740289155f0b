/*
 * Exercises the /services/ endpoints for both leaderboard systems through their JSON answers. On
 * the social side a token is first exchanged for a player id, and scores are then reported as
 * postScore events under that id. The game services side takes scores directly, with a player id
 * chosen by the caller. ConnectAsync and PostScoreAsync build the social requests, so the tests
 * show only tokens, names and scores.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>The stand-ins for the game-backend service and the game-services platform that the leaderboards use.</summary>
public class OutsideServiceTests
{
    [Fact]
    public async Task TheSocialLeaderboardRanksEachPlayersBestScoreWithTheirExternalIds()
    {
        await using var b = await TestBackend.StartAsync();
        var finn = await ConnectAsync(b, "token-finn", "Finn", "1001");
        var marina = await ConnectAsync(b, "token-marina", "Marina", "1002");

        await PostScoreAsync(b, finn, "Finn", "1001", 40);
        await PostScoreAsync(b, marina, "Marina", "1002", 55);
        // Finn's scores arrive as 40, 70 and 10. Keeping the latest would give 10 and adding them
        // up 120, so only the best gives the expected 70. It also lifts him above Marina's 55.
        await PostScoreAsync(b, finn, "Finn", "1001", 70);
        await PostScoreAsync(b, finn, "Finn", "1001", 10);
        var board = await b.PostAsync("/services/gamebackend/leaderboardData",
            new JsonObject { ["leaderboardShortCode"] = "highScoreLeaderboard", ["entryCount"] = 10 });
        // The same board is asked for one entry, to show that entryCount limits the answer while
        // two players are stored.
        var top = await b.PostAsync("/services/gamebackend/leaderboardData",
            new JsonObject { ["leaderboardShortCode"] = "highScoreLeaderboard", ["entryCount"] = 1 });

        var entries = board["data"]!["entries"]!.AsArray();
        // Ranks start at 1. The external id given at connection must come back with each entry.
        Assert.Equal([(1, "Finn", 70, "1001"), (2, "Marina", 55, "1002")],
            entries.Select(e => ((int)e!["rank"]!, (string?)e["userName"], (int)e["score"]!, (string?)e["externalIds"]!["FB"])));
        Assert.Single(top["data"]!["entries"]!.AsArray());
    }

    [Fact]
    public async Task ConnectingTheSameTokenTwiceGivesTheSamePlayer()
    {
        await using var b = await TestBackend.StartAsync();

        // The player id must depend on the token: the same one gives the same id again, and a
        // different one gives a new id.
        var first = await ConnectAsync(b, "token-a", "A", "1");
        var again = await ConnectAsync(b, "token-a", "A", "1");
        var other = await ConnectAsync(b, "token-b", "B", "2");

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Each body lacks a member or holds one of the wrong type. The fourth case does have a
    /// playerId, so its score "x" is what gets it refused; the last lacks only the playerId.
    /// </summary>
    [Theory]
    [InlineData("/services/gamebackend/socialConnect", "{}", "Missing accessToken")]
    [InlineData("/services/gamebackend/leaderboardData", "{\"entryCount\": 10}", "Missing leaderboardShortCode")]
    [InlineData("/services/gamebackend/logEvent", "{\"attributes\": {}}", "Missing eventKey")]
    [InlineData("/services/gamebackend/logEvent", "{\"eventKey\": \"postScore\", \"attributes\": {\"score\": \"x\"}, \"playerId\": \"p\"}",
        "postScore needs a playerId and an integer score")]
    [InlineData("/services/gameservices/scores", "{\"leaderboardId\": \"best\", \"score\": 5}", "Missing leaderboardId, score or playerId")]
    public async Task RequestsWithoutTheirMembersAreRefused(string path, string body, string reason)
    {
        await using var b = await TestBackend.StartAsync();

        // The body is sent as raw text, exactly as written in the case.
        var answer = await b.PostRawAsync(path, body);

        Assert.Equal(("fail", reason), ((string?)answer["status"], (string?)answer["reason"]));
    }

    [Fact]
    public async Task TheGameServicesBoardKeepsReportedScoresPerLeaderboard()
    {
        await using var b = await TestBackend.StartAsync();

        await b.PostAsync("/services/gameservices/scores",
            new JsonObject { ["leaderboardId"] = "best", ["score"] = 12, ["playerId"] = "g1", ["playerName"] = "Gill" });
        // The second score is higher but belongs to another leaderboard. If the boards were
        // shared, two entries would come back and Assert.Single would fail.
        await b.PostAsync("/services/gameservices/scores",
            new JsonObject { ["leaderboardId"] = "other", ["score"] = 99, ["playerId"] = "g2", ["playerName"] = "Fin" });
        var best = await b.GetAsync("/services/gameservices/leaderboards/best?count=5");

        var entry = Assert.Single(best["data"]!.AsArray())!;
        Assert.Equal(("Gill", 12), ((string?)entry["userName"], (int)entry["score"]!));
    }

    /// <summary>
    /// Returns the player id the backend assigned, which the score events need. A refused request
    /// has no such id, so the test would fail here and not later.
    /// </summary>
    private static async Task<string> ConnectAsync(TestBackend b, string token, string name, string facebookId)
    {
        var answer = await b.PostAsync("/services/gamebackend/socialConnect", new JsonObject
        {
            ["accessToken"] = token,
            ["displayName"] = name,
            ["externalIds"] = new JsonObject { ["FB"] = facebookId },
        });
        return (string)answer["data"]!["playerId"]!;
    }

    /// <summary>
    /// The score sits inside the attributes object, while the player's id, name and external ids
    /// stand beside it.
    /// </summary>
    private static Task<JsonObject> PostScoreAsync(TestBackend b, string playerId, string name, string facebookId, int score) =>
        b.PostAsync("/services/gamebackend/logEvent", new JsonObject
        {
            ["eventKey"] = "postScore",
            ["attributes"] = new JsonObject { ["score"] = score },
            ["playerId"] = playerId,
            ["playerName"] = name,
            ["externalIds"] = new JsonObject { ["FB"] = facebookId },
        });
}
