/*
 * Drives a test backend over HTTP and checks the rows and answers a client builds its picture of
 * the world from. Each test starts its own backend and disposes it at the end; all but the
 * catalogue test then create an anonymous user and pass that user's name and secret with each
 * request. Reads put their result under "data", changes also carry "dbdiff", a list of operations
 * with the affected row in "obj", and refusals explain themselves in "reason". Rows are told apart
 * by "_type" and linked by "_key", so the tests post first, then read the state back and compare
 * the two.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

public class WorldTests
{
    [Fact]
    public async Task SettingsAnswerCarriesTheRowsAsAddOperationsAndTheWorldListsThem()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var first = await b.PostAsync("/user/user/me/settings", IsolationTests.Settings("debug", "1"), user, secret);
        // The first post addresses the user as "me", this one by id. Both must reach the same
        // user, or the key comparison and the single-row check below would fail.
        var second = await b.PostAsync("/user/user/" + id + "/settings", IsolationTests.Settings("debug", "0"), user, secret);
        var world = (await b.GetAsync("/user/user/" + id + "/db", user, secret))["data"]!.AsArray();

        var op = second["dbdiff"]![0]!;
        Assert.Equal("add", (string?)op["op"]);
        Assert.Equal("UserSetting", (string?)op["obj"]!["_type"]);
        // The operation is "add" even for a setting that already exists; the unchanged key tells a
        // client that this row replaces the one it holds.
        Assert.Equal((string?)first["dbdiff"]![0]!["obj"]!["_key"], (string?)op["obj"]!["_key"]);
        var settings = world.Where(r => (string?)r!["_type"] == "UserSetting").ToList();
        // Two posts under one name leave one row holding the later value, "0", so saving a setting
        // again overwrites it.
        Assert.Single(settings);
        Assert.Equal("0", (string?)settings[0]!["value"]);
    }

    [Fact]
    public async Task TheWorldStartsWithTheUserAndHoldsCausesWithTheirUploads()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var rows = (await b.GetAsync("/user/user/" + id + "/db", user, secret))["data"]!.AsArray();

        // Position matters here: the user's own row must come first, while the rows checked below
        // are searched for wherever they stand.
        Assert.Equal("User", (string?)rows[0]!["_type"]);
        Assert.Equal(id, (string?)rows[0]!["_key"]);
        var cause = rows.First(r => (string?)r!["_type"] == "Cause")!;
        // A cause's "image" in these rows is the key of an upload row, not an address. The picture
        // is reached in two steps: find the row with that key, then ask for its "fileName" under
        // /assets/.
        var upload = rows.First(r => (string?)r!["_key"] == (string?)cause["image"])!;
        var picture = await b.Http.GetByteArrayAsync("/assets/" + (string?)upload["fileName"]);
        // 0x89 is the first byte of the PNG signature, so a text or HTML answer at this address
        // would not pass.
        Assert.Equal(0x89, picture[0]);
        Assert.Contains(rows, r => (string?)r!["_type"] == "UserExpGroup" && (string?)r["userId"] == id);
        Assert.Contains(rows, r => (string?)r!["_type"] == "Experiment" && (string?)r["expName"] == "welcomeStyle");
    }

    [Fact]
    public async Task PointsGivenToACauseMoveFromTheBalanceAndShowAsSupport()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // Without a "causeId" the points are earned; with one, as in the next two posts, they are
        // taken from the balance and given to that cause.
        var earned = await b.PostAsync("/user/user/" + id + "/kps", new JsonObject { ["kp"] = 30, ["gameId"] = "brinefin" }, user, secret);
        var given = await b.PostAsync("/user/user/" + id + "/kps",
            new JsonObject { ["kp"] = 20, ["gameId"] = "brinefin", ["causeId"] = "cause-reefs" }, user, secret);
        // The balance is 30 - 20 = 10 by now, so 11 is the smallest whole gift that must be
        // refused.
        var tooMuch = await b.PostAsync("/user/user/" + id + "/kps",
            new JsonObject { ["kp"] = 11, ["gameId"] = "brinefin", ["causeId"] = "cause-reefs" }, user, secret);
        var supports = (await b.GetAsync("/user/user/" + id + "/support?gameId=brinefin", user, secret))["data"]!.AsArray();

        Assert.Equal(30, (int)earned["data"]!["kp"]!);
        Assert.Equal("set", (string?)earned["dbdiff"]![0]!["op"]);
        Assert.Equal(10, (int)given["data"]!["kp"]!);
        // The gift's diff must hold the support row among its operations; its place in the list is
        // left open, unlike the "set" operation that comes first when points are earned.
        Assert.Contains(given["dbdiff"]!.AsArray(), op => (string?)op!["obj"]!["_type"] == "UserSupport" && (int)op["obj"]!["kp"]! == 20);
        Assert.Equal("Not enough points", (string?)tooMuch["reason"]);
        // Only the accepted gift may show, so the refused one must not have left a second row.
        var support = Assert.Single(supports)!;
        Assert.Equal("Reef Rescue", (string?)support["cause"]!["name"]);
        // Unlike the world's rows, the support answer carries the image as a full address on this
        // backend, ready to load.
        Assert.StartsWith(b.Handle.Address + "/assets/", (string?)support["cause"]!["image"]);
    }

    [Fact]
    public async Task AGroupChosenOnTheDeviceReplacesTheAssignedOne()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();
        var assigned = (await b.GetAsync("/exp/user/" + id, user, secret))["data"]![0]!;
        // The assigned group may be either one, so the test picks the opposite. Posting a fixed
        // group could match the assignment and would then prove nothing.
        var other = (string?)assigned["egId"] == "eg-welcome-long" ? "eg-welcome-short" : "eg-welcome-long";

        var posted = await b.PostAsync("/exp/user",
            new JsonObject { ["userId"] = id, ["expId"] = "exp-welcome", ["egId"] = other, ["override"] = 1 }, user, secret);
        var unknown = await b.PostAsync("/exp/user",
            new JsonObject { ["userId"] = id, ["expId"] = "exp-welcome", ["egId"] = "eg-none", ["override"] = 1 }, user, secret);
        // Read after both posts, so this shows two things: the chosen group was stored, and the
        // refused "eg-none" did not displace it.
        var after = (await b.GetAsync("/exp/user/" + id, user, secret))["data"]![0]!;

        Assert.Equal(other, (string?)after["egId"]);
        Assert.Equal("add", (string?)posted["dbdiff"]![0]!["op"]);
        Assert.Equal("Unknown experiment group", (string?)unknown["reason"]);
    }

    [Fact]
    public async Task CatalogueAnswersCausesGamesAndNews()
    {
        await using var b = await TestBackend.StartAsync();

        // These requests carry no user or secret: the catalogue has to answer before anyone has
        // signed in.
        var causes = (await b.GetAsync("/cause/"))["data"]!.AsArray();
        var cause = await b.GetAsync("/cause/cause/cause-turtles");
        var missing = await b.GetAsync("/cause/cause/none");
        var games = (await b.GetAsync("/game"))["data"]!.AsArray();
        var news = (await b.GetAsync("/feed/item"))["data"]!.AsArray();
        // The item's id comes from the list itself, which ties the two routes together: what the
        // list names must be found under that id with the same title.
        var item = await b.GetAsync("/feed/item/" + (string?)news[0]!["itemId"]);

        Assert.Equal(3, causes.Count);
        Assert.Equal("Turtle Beaches", (string?)cause["data"]!["name"]);
        Assert.Equal("TextElement", (string?)cause["data"]!["description"]!["elements"]![0]!["type"]);
        Assert.Equal("Cause not found", (string?)missing["reason"]);
        Assert.Equal("brinefin", (string?)games[0]!["gameId"]);
        Assert.Equal((string?)news[0]!["title"], (string?)item["data"]!["title"]);
    }
}
