/*
 * Posts settings to a running backend and compares the JSON answer with what storage holds
 * afterwards. Settings arrive two ways: as an array from a logged-in user, and as an object inside
 * a request that creates a user. Both limit tests run one body at the limit and one past it, so
 * the boundary is held from both sides.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>How many settings one request may write, and that a request's settings are written as one.</summary>
public class SettingLimitTests
{
    /// <summary>
    /// Must stay a const, because the InlineData attributes compute their cases from it: 3 entries
    /// pass, 4 are refused.
    /// </summary>
    private const int Limit = 3;

    /// <summary>
    /// Gives each entry its own name, s0, s1 and so on, so an accepted request stores exactly count
    /// rows. A repeated name would share a row and make the count check fail.
    /// </summary>
    private static JsonArray Entries(int count) =>
        new([.. Enumerable.Range(0, count).Select(i => (JsonNode?)new JsonObject { ["name"] = "s" + i, ["value"] = i })]);

    [Theory]
    [InlineData(Limit, "success")]
    [InlineData(Limit + 1, "fail")]
    public async Task ASettingsPostOverTheLimitIsRefusedAndKeepsNothing(int count, string status)
    {
        await using var b = await TestBackend.StartAsync(o => o.MaxSettingsPerRequest = Limit);
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var answer = await b.PostAsync("/user/user/me/settings", new JsonObject { ["settings"] = Entries(count) }, user, secret);

        Assert.Equal(status, (string?)answer["status"]);
        // Four entries must leave 0 rows, not the first 3: a refused request is dropped whole.
        Assert.Equal(status == "success" ? count : 0, b.Services.Settings.List(id, null).Count);
        if (status == "fail")
        {
            Assert.Equal("Too many settings", (string?)answer["reason"]);
        }
    }

    [Theory]
    [InlineData(Limit, "success")]
    [InlineData(Limit + 1, "fail")]
    public async Task ANewUsersSettingsOverTheLimitCreateNoUser(int count, string status)
    {
        await using var b = await TestBackend.StartAsync(o => o.MaxSettingsPerRequest = Limit);
        var settings = new JsonObject();
        for (var i = 0; i < count; i++)
        {
            settings["s" + i] = i;
        }

        var answer = await b.PostAsync("/user/user", new JsonObject
        {
            ["credentials"] = new JsonObject { ["type"] = "emailPwd", ["email"] = "sam@example.com", ["password"] = "p" },
            ["gameId"] = "brinefin",
            ["settings"] = settings,
        });

        Assert.Equal(status, (string?)answer["status"]);
        using var connection = b.Services.Db.Open();
        // Scalar hands back a boxed long, so the expected numbers must be longs too. In the next
        // check the 0L arm widens count.
        Assert.Equal(status == "success" ? 1L : 0L, Storage.Database.Scalar(connection, "SELECT COUNT(*) FROM users"));
        Assert.Equal(status == "success" ? count : 0L, Storage.Database.Scalar(connection, "SELECT COUNT(*) FROM user_settings"));
    }

    [Fact]
    public async Task OneNameTwiceInARequestIsWrittenInOrderAsOneRow()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();
        var settings = new JsonArray(
            new JsonObject { ["name"] = "music", ["value"] = "on" },
            new JsonObject { ["name"] = "sound", ["value"] = 1 },
            new JsonObject { ["name"] = "music", ["value"] = "off" });

        var answer = await b.PostAsync("/user/user/me/settings", new JsonObject { ["settings"] = settings }, user, secret);

        var rows = answer["data"]!.AsArray();
        // The answer holds one row per entry with the value as written at that step, so music
        // shows up twice, while storage keeps only its last value.
        Assert.Equal(["on", "1", "off"], rows.Select(r => r!["value"]!.ToString()));
        Assert.Equal((string?)rows[0]!["_key"], (string?)rows[2]!["_key"]);
        var stored = b.Services.Settings.List(id, "brinefin");
        Assert.Equal([("music", "off"), ("sound", "1")], stored.Select(r => ((string)r["name"]!, r["value"]!.ToString())));
        Assert.Equal((string?)rows[0]!["_key"], (string?)stored[0]["_key"]);
    }
}
