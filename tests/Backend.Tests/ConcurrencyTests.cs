/*
 * Fires many requests at one backend at once and then compares the totals in its database with
 * what the accepted requests add up to. Three tests race through Task.WhenAll, on gifts, earnings
 * and account creation; the fourth sends settings strictly one after another to check that the
 * last value wins. The point tests build their events with Point, and the totals are read with SQL
 * through Count, so they do not depend on what the answers claim.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>
/// Requests that race on the same rows, on whichever database the suite runs (SQLite, or PostgreSQL with
/// BRINEFIN_TEST_ON_POSTGRES): nothing is counted twice, lost or overdrawn.
/// </summary>
public class ConcurrencyTests
{
    [Fact]
    public async Task ParallelGiftsFromOneBalanceNeverOverdrawIt()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();
        // Awaited before the race, so the full balance of 100 is there when the first gift
        // arrives.
        await b.PostAsync("/ke/api/event", Point(id, "zintPointsEarned", 100), user, secret);

        // 40 gifts of 7 ask for 280 points out of 100, so most of them have to be turned down.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ =>
            b.PostAsync("/ke/api/event", Point(id, "zintPointsGiven", 7, "cause-reefs"), user, secret)));

        // An accepted gift is recognised by a causeSupported event in its answer. 14 × 7 = 98 fits
        // into 100 and a fifteenth gift would need 105, so 14 succeed, 2 points stay and the cause
        // holds 98.
        var given = answers.Count(a => a["data"]!["events"]!.AsArray().Any(e => (string?)e!["kind"] == "causeSupported"));
        Assert.Equal(14, given);
        Assert.Equal(2L, b.Count("SELECT kp FROM users WHERE id = '" + id + "'"));
        Assert.Equal(98L, b.Count("SELECT kp FROM supports WHERE user_id = '" + id + "'"));
    }

    [Fact]
    public async Task ParallelEarningsAllCount()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        await Task.WhenAll(Enumerable.Range(0, 48).Select(_ =>
            b.PostAsync("/ke/api/event", Point(id, "zintPointsEarned", 3), user, secret)));

        // 48 × 3 = 144. The balance and the user_kps row must agree, since a lost update could hit
        // either one alone.
        Assert.Equal(144L, b.Count("SELECT kp FROM users WHERE id = '" + id + "'"));
        Assert.Equal(144L, b.Count("SELECT kp FROM user_kps WHERE user_id = '" + id + "'"));
        Assert.Equal(48, b.Services.Reports.Events().Count(e => e.Label == "zintPointsEarned"));
    }

    [Fact]
    public async Task OneIdentityCreatedManyTimesAtOnceMakesOneAccount()
    {
        await using var b = await TestBackend.StartAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => b.PostAsync("/user/user", new JsonObject
        {
            ["credentials"] = new JsonObject { ["type"] = "emailPwd", ["email"] = "race@example.com", ["password"] = "pw" },
            ["gameId"] = TestBackend.ClientId,
        })));

        // Which request wins is open, but exactly one may; the other 15 must get the proper
        // reason, not a database error.
        Assert.Single(answers, a => (string?)a["status"] == "success");
        Assert.All(answers.Where(a => (string?)a["status"] != "success"),
            a => Assert.Equal("Identity already in use", (string?)a["reason"]));
        Assert.Equal(1L, b.UserCount());
        Assert.Equal(1L, b.Count("SELECT COUNT(*) FROM credentials"));
    }

    [Fact]
    public async Task SettingsUploadedOneAfterAnotherEndAtTheLastValue()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        for (var i = 0; i < 20; i++)
        {
            // The same setting appears twice in one upload, so order within a request counts as
            // well as order between requests.
            var entries = new JsonArray(
                new JsonObject { ["gameId"] = "brinefin", ["name"] = "level", ["value"] = i },
                new JsonObject { ["gameId"] = "brinefin", ["name"] = "level", ["value"] = i + 100 });
            await b.PostAsync("/user/user/me/settings", new JsonObject { ["settings"] = entries }, user, secret);
        }

        var listed = (await b.GetAsync("/user/user/" + id + "/settings?gameId=brinefin", user, secret))["data"]!.AsArray();
        // The last round has i = 19 and its second entry is 19 + 100 = 119. Single also proves
        // that 40 writes left one row.
        Assert.Equal(119, (int)Assert.Single(listed)!["value"]!);
    }

    /// <summary>
    /// A new requestId on each call keeps otherwise equal events distinct. Without a causeId the
    /// member is sent as JSON null.
    /// </summary>
    internal static JsonObject Point(string userId, string kind, int kp, string? causeId = null) => new()
    {
        ["kind"] = kind,
        ["user"] = userId,
        ["game"] = "brinefin",
        ["kp"] = kp,
        ["causeId"] = causeId,
        ["requestId"] = Guid.NewGuid().ToString("N"),
    };
}
