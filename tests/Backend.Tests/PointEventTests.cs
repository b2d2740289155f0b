/*
 * Point events go to /ke/api/event and their effects are checked in three places: the events in
 * the answer, the changed rows in its dbdiff, and the balance read back from /user/user/me. Tests
 * that give points away first earn some, because a new account starts at zero. Refused events
 * still come back as events, so these tests look at the event kind and the unchanged balance.
 * Earned and Given build the two kinds of request.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>Rules keep Zint points on the backend by sending point events; answers carry the changed rows.</summary>
public class PointEventTests
{
    [Fact]
    public async Task EarnedPointsAreAddedAndTheChangedRowsComeBackAsDbdiff()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // The first event creates the tally and the second adds to it, so the rows must show 5 + 7
        // = 12 and not just the last 7.
        await b.PostAsync("/ke/api/event", Earned(id, 5), user, secret);
        var answer = await b.PostAsync("/ke/api/event", Earned(id, 7), user, secret);
        var me = await b.GetAsync("/user/user/me", user, secret);

        Assert.Empty(answer["data"]!["events"]!.AsArray());
        var ops = answer["dbdiff"]!.AsArray();
        // The order of the rows is not relied on; each is found by its _type, and Single also
        // fails if a type appears twice.
        var userOp = ops.Single(op => (string?)op!["obj"]!["_type"] == "User")!;
        Assert.Equal(("set", id, 12), ((string?)userOp["op"], (string?)userOp["obj"]!["_key"], (int)userOp["obj"]!["kp"]!));
        var tally = ops.Single(op => (string?)op!["obj"]!["_type"] == "UserKp")!;
        // The tally is sent as "add" with the new total for the game, not with the 7 points just
        // earned.
        Assert.Equal(("add", "brinefin", 12), ((string?)tally["op"], (string?)tally["obj"]!["gameId"], (int)tally["obj"]!["kp"]!));
        Assert.Equal(12, (int)me["data"]!["kp"]!);
    }

    [Fact]
    public async Task GivenPointsMoveToTheCauseAndTheAnswerTellsTheClientToFollow()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();
        await b.PostAsync("/ke/api/event", Earned(id, 30), user, secret);

        // Of the 30 points earned, 10 are given away, so 20 must remain on the user and 10 must
        // appear as support.
        var answer = await b.PostAsync("/ke/api/event", Given(id, "cause-reefs", 10), user, secret);
        var supports = (await b.GetAsync("/user/user/" + id + "/support?gameId=brinefin", user, secret))["data"]!.AsArray();

        var events = answer["data"]!["events"]!.AsArray();
        Assert.Equal(["supportOrg", "kpEarned", "causeSupported"], events.Select(e => (string?)e!["kind"]));
        // The gift is reported to the client as earning a negative amount.
        Assert.Equal(-10, (int)events[1]!["kp"]!);
        // The kpEarned event must not name the game that sent the gift, although the request did.
        Assert.NotEqual("brinefin", (string?)events[1]!["gameId"]);
        Assert.Equal("Reef Rescue", (string?)events[2]!["name"]);
        var ops = answer["dbdiff"]!.AsArray();
        Assert.Contains(ops, op => (string?)op!["obj"]!["_type"] == "User" && (int)op["obj"]!["kp"]! == 20);
        Assert.Contains(ops, op => (string?)op!["op"] == "add" && (string?)op["obj"]!["_type"] == "UserSupport"
            && (int)op["obj"]!["kp"]! == 10);
        Assert.Equal(10, (int)Assert.Single(supports)!["kp"]!);
    }

    /// <summary>
    /// The balance is 30, so 31 is the smallest gift that is too large. The other cases are an
    /// unknown cause, no cause, and amounts below and at zero.
    /// </summary>
    [Theory]
    [InlineData("cause-reefs", 31, "Not enough points")]
    [InlineData("cause-none", 5, "Cause not found")]
    [InlineData(null, 5, "causeId and a positive integer kp are needed")]
    [InlineData("cause-reefs", -5, "causeId and a positive integer kp are needed")]
    [InlineData("cause-reefs", 0, "causeId and a positive integer kp are needed")]
    public async Task ARefusedGiftIsAnsweredAsAnEventAndChangesNothing(string? causeId, int kp, string reason)
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();
        await b.PostAsync("/ke/api/event", Earned(id, 30), user, secret);

        var answer = await b.PostAsync("/ke/api/event", Given(id, causeId, kp), user, secret);
        var me = await b.GetAsync("/user/user/me", user, secret);

        // A success envelope: a client that retries failed sends must not send a refused gift again.
        Assert.Equal("success", (string?)answer["status"]);
        var refusal = Assert.Single(answer["data"]!["events"]!.AsArray())!;
        Assert.Equal(("causeSupportFailed", reason), ((string?)refusal["kind"], (string?)refusal["reason"]));
        // With no row changed, the dbdiff member is left out altogether; it is not sent empty.
        Assert.False(answer.ContainsKey("dbdiff"));
        Assert.Equal(30, (int)me["data"]!["kp"]!);
    }

    /// <summary>
    /// The values are a negative number, a text, a fraction and 3,000,000,000, which is a valid
    /// integer but above the int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("-3")]
    [InlineData("\"many\"")]
    [InlineData("2.5")]
    [InlineData("3000000000")]
    public async Task EarningAnythingButAPositiveCountIsRefused(string kp)
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // The JSON is put together as text because Earned takes an int and could not carry these
        // values.
        var answer = await b.PostRawAsync("/ke/api/event",
            "{\"kind\": \"zintPointsEarned\", \"user\": \"" + id + "\", \"game\": \"brinefin\", \"kp\": " + kp + "}", user, secret);
        var me = await b.GetAsync("/user/user/me", user, secret);

        Assert.Equal("zintPointsRefused", (string?)answer["data"]!["events"]![0]!["kind"]);
        Assert.Equal(0, (int)me["data"]!["kp"]!);
    }

    [Fact]
    public async Task TheBalanceStopsAtTheLargestCountAClientCanHold()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // The balance is filled to the int limit in one step, so any further point would go past
        // it.
        await b.PostAsync("/ke/api/event", Earned(id, int.MaxValue), user, secret);
        var answer = await b.PostAsync("/ke/api/event", Earned(id, 10), user, secret);

        // Read as a long, so that a balance grown beyond the int range would be seen as a wrong
        // number. The expected result is the limit itself, neither a wrapped negative value nor a
        // refusal.
        Assert.Equal(int.MaxValue, (long)answer["dbdiff"]![0]!["obj"]!["kp"]!);
    }

    [Fact]
    public async Task TheResponseTableAnswersPointEventsToo()
    {
        var thanks = new JsonObject { ["kind"] = "info", ["msg"] = new JsonObject { ["title"] = "Saved" } };
        // The table is keyed by event kind and holds a list of events to answer with.
        await using var b = await TestBackend.StartAsync(o => o.EventResponses["zintPointsEarned"] = [thanks]);
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var answer = await b.PostAsync("/ke/api/event", Earned(id, 4), user, secret);

        Assert.Equal("Saved", (string?)Assert.Single(answer["data"]!["events"]!.AsArray())!["msg"]!["title"]);
        // The configured answer does not replace the bookkeeping: the user row and the tally row
        // are both still reported.
        Assert.Equal(2, answer["dbdiff"]!.AsArray().Count);
    }

    private static JsonObject Earned(string userId, int kp) =>
        new() { ["kind"] = "zintPointsEarned", ["user"] = userId, ["game"] = "brinefin", ["kp"] = kp };

    /// <summary>
    /// A null causeId is sent as a JSON null, which the refusal test uses for the missing cause.
    /// </summary>
    private static JsonObject Given(string userId, string? causeId, int kp) =>
        new() { ["kind"] = "zintPointsGiven", ["user"] = userId, ["game"] = "brinefin", ["causeId"] = causeId, ["kp"] = kp };
}
