using System.Text.Json.Nodes;

namespace Backend.Tests;

public class ReportTests
{
    [Fact]
    public async Task EventsAreKeptAndAnsweredWithNoEventsByDefault()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var answer = await b.PostAsync("/ke/api/event",
            new JsonObject { ["kind"] = "shopPurchaseNonMonetary", ["user"] = id, ["origin"] = "client" }, user, secret);

        Assert.Equal("success", (string?)answer["status"]);
        Assert.Empty(answer["data"]!["events"]!.AsArray());
        var stored = Assert.Single(b.Services.Reports.Events());
        Assert.Equal(id, stored.UserId);
        Assert.Equal("shopPurchaseNonMonetary", stored.Label);
        Assert.Equal("client", (string?)stored.Body["origin"]);
    }

    [Fact]
    public async Task MappedKindsAreAnsweredWithTheirEvents()
    {
        var popup = new JsonObject { ["kind"] = "info", ["msg"] = new JsonObject { ["title"] = "Hi", ["content"] = new JsonArray() } };
        await using var b = await TestBackend.StartAsync(o => o.EventResponses["videoWatched"] = [popup]);
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var mapped = await b.PostAsync("/ke/api/event", new JsonObject { ["kind"] = "videoWatched", ["user"] = id }, user, secret);
        var other = await b.PostAsync("/ke/api/event", new JsonObject { ["kind"] = "swamToSea", ["user"] = id }, user, secret);

        Assert.Equal("Hi", (string?)mapped["data"]!["events"]![0]!["msg"]!["title"]);
        Assert.Empty(other["data"]!["events"]!.AsArray());
        Assert.Equal(2, b.Services.Reports.Events().Count);
    }

    [Fact]
    public async Task EventsNeedTheirUsersCredentials()
    {
        await using var b = await TestBackend.StartAsync();

        var answer = await b.PostAsync("/ke/api/event", new JsonObject { ["kind"] = "gameOver" });

        Assert.Equal("Authentication required", (string?)answer["reason"]);
        Assert.Empty(b.Services.Reports.Events());
    }

    [Fact]
    public async Task LogReportsAreKeptWithTheUserWhenOneIsKnown()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        await b.PostAsync("/system/log", new JsonObject { ["message"] = "ClientException", ["priority"] = "error" }, user, secret);
        await b.PostAsync("/system/log", new JsonObject { ["message"] = "before any user", ["deviceInfo"] = new JsonObject() });

        var logs = b.Services.Reports.Logs();
        Assert.Equal(2, logs.Count);
        Assert.Equal((id, "ClientException", "error"), (logs[0].UserId, logs[0].Label, (string?)logs[0].Body["priority"]));
        Assert.Null(logs[1].UserId);
        Assert.Equal("before any user", logs[1].Label);
    }
}
