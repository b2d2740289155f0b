/*
 * Posts game events and client log reports to a running backend over HTTP, then compares the
 * answers with what the in-process Reports service has stored. Each test starts its own backend,
 * with options set for that case, and creates an anonymous user whose credentials sign the
 * requests. The tests cover the answers mapped to event kinds, the size limit, the retention, the
 * masking of secrets and the handling of repeated request ids. The last test skips HTTP and calls
 * AddEventAsync directly, because it needs an effect that fails on demand.
 */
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
        // Assert.Single checks that exactly one event was stored and also returns it for the
        // checks below.
        var stored = Assert.Single(b.Services.Reports.Events());
        Assert.Equal(id, stored.UserId);
        Assert.Equal("shopPurchaseNonMonetary", stored.Label);
        Assert.Equal("client", (string?)stored.Body["origin"]);
    }

    [Fact]
    public async Task MappedKindsAreAnsweredWithTheirEvents()
    {
        var popup = new JsonObject { ["kind"] = "info", ["msg"] = new JsonObject { ["title"] = "Hi", ["content"] = new JsonArray() } };
        // Only videoWatched is mapped, so swamToSea takes the default path and is answered with an
        // empty list. Both are stored all the same, hence the count of 2 at the end.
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

        // Sent without a user or secret. The refusal has to come before storage, so the event list
        // must stay empty.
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
        // Unlike events, a log report is accepted without credentials and is stored with a null
        // user. The indexes below also rely on Logs() returning the oldest first.
        await b.PostAsync("/system/log", new JsonObject { ["message"] = "before any user", ["deviceInfo"] = new JsonObject() });

        var logs = b.Services.Reports.Logs();
        Assert.Equal(2, logs.Count);
        Assert.Equal((id, "ClientException", "error"), (logs[0].UserId, logs[0].Label, (string?)logs[0].Body["priority"]));
        Assert.Null(logs[1].UserId);
        Assert.Equal("before any user", logs[1].Label);
    }

    [Fact]
    public async Task TheResponseTableCanComeFromAFileMappingKindsToOneEventOrAList()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "responses.json");
        // One kind maps to a bare object and the other to an array. The first must be answered as
        // a list of one, the second with both events in the order of the file.
        await File.WriteAllTextAsync(file, """
            {"videoWatched": {"kind": "info", "msg": {"title": "Thanks for watching"}},
             "gameOver": [{"kind": "setVar", "key": "lastRun", "value": "over"}, {"kind": "info", "msg": {"title": "Again?"}}]}
            """);
        await using var b = await TestBackend.StartAsync(o => o.EventResponsesFile = file);
        var (id, user, secret) = await b.CreateAnonymousAsync();

        var single = await b.PostAsync("/ke/api/event", new JsonObject { ["kind"] = "videoWatched", ["user"] = id }, user, secret);
        var list = await b.PostAsync("/ke/api/event", new JsonObject { ["kind"] = "gameOver", ["user"] = id }, user, secret);

        Assert.Equal("Thanks for watching", (string?)Assert.Single(single["data"]!["events"]!.AsArray())!["msg"]!["title"]);
        Assert.Equal(["setVar", "info"], list["data"]!["events"]!.AsArray().Select(e => (string?)e!["kind"]));
    }

    /// <summary>
    /// The four cases break the table at different depths: a root that is not an object, a kind
    /// mapped to a number, a list holding a number, and JSON cut off midway. All must surface as
    /// the same exception type at start, not when the first event arrives.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"gameOver\": 5}")]
    [InlineData("{\"gameOver\": [5]}")]
    [InlineData("{\"gameOver\": ")]
    public async Task AnUnusableResponseTableStopsTheStartWithItsReason(string content)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "responses.json");
        await File.WriteAllTextAsync(file, content);

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => o.EventResponsesFile = file));

        Assert.Contains("response", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The settings path is the control. It takes the same oversized body, but it is not a report,
    /// so a null reason means the smaller limit was not applied to it.
    /// </summary>
    [Theory]
    [InlineData("/ke/api/event", "Request body too large")]
    [InlineData("/system/log", "Request body too large")]
    [InlineData("/user/user/me/settings", null)]
    public async Task ReportsAreHeldToTheSmallerReportLimit(string path, string? reason)
    {
        await using var b = await TestBackend.StartAsync(o => o.MaxReportBytes = 8 * 1024);
        var (id, user, secret) = await b.CreateAnonymousAsync();
        var padding = new string('x', 10 * 1024);
        // One body serves all three paths: kind and user for the event, message for the log,
        // settings for the settings call. The padding alone is 10 KiB against a limit of 8 KiB, so
        // the size is over the limit whichever fields a path reads.
        var body = new JsonObject
        {
            ["kind"] = "run",
            ["user"] = id,
            ["message"] = padding,
            ["settings"] = new JsonArray(new JsonObject { ["name"] = "long", ["value"] = padding }),
        };

        var answer = await b.PostAsync(path, body, user, secret);

        Assert.Equal(reason, (string?)answer["reason"]);
        Assert.Empty(b.Services.Reports.Events());
        Assert.Empty(b.Services.Reports.Logs());
    }

    /// <summary>
    /// Null means no retention, so all five entries stay. With 3, entries 1 and 2 are dropped.
    /// </summary>
    [Theory]
    [InlineData(null, 5)]
    [InlineData(3, 3)]
    public async Task WithARetentionOnlyTheNewestEventsAndLogReportsAreKept(int? kept, int expected)
    {
        await using var b = await TestBackend.StartAsync(o => o.ReportsKept = kept);
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // The request id is derived from i, so calling Run again with the same number makes a true
        // resend and not a new event.
        JsonObject Run(int i) => new() { ["kind"] = "run" + i, ["user"] = id, ["requestId"] = "request" + i };
        for (var i = 1; i <= 5; i++)
        {
            await b.PostAsync("/ke/api/event", Run(i), user, secret);
            await b.PostAsync("/system/log", new JsonObject { ["message"] = "log" + i }, user, secret);
        }

        // The expected numbers end at 5: for 3 kept, Range(3, 3) gives 3, 4, 5; for 5 kept,
        // Range(1, 5) gives 1 to 5. Comparing sequences checks the order, oldest first, as well as
        // the content.
        var newest = Enumerable.Range(6 - expected, expected).ToList();
        Assert.Equal(newest.Select(i => "run" + i), b.Services.Reports.Events().Select(e => e.Label));
        Assert.Equal(newest.Select(i => "log" + i), b.Services.Reports.Logs().Select(e => e.Label));

        // The request ids remembered are bounded the same way: the newest is still known as a repeat,
        // the oldest is forgotten when the retention has dropped it.
        await b.PostAsync("/ke/api/event", Run(5), user, secret);
        await b.PostAsync("/ke/api/event", Run(1), user, secret);
        // The last label tells whether a resend was stored. Without a retention both resends are
        // repeats, nothing is appended and run5 stays last. With 3 kept, run5 is still a repeat,
        // but the id of run1 went with its event, so run1 is stored anew at the end.
        var taken = b.Services.Reports.Events().Select(e => e.Label).TakeLast(1).Single();
        Assert.Equal(kept == null ? "run5" : "run1", taken);
    }

    [Fact]
    public async Task PasswordsInKeptEventsAndReportsAreMasked()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();

        // The secrets sit under differently written keys: password1 with a suffix, Password with a
        // capital inside an array, and secret. Masking therefore has to walk nested values and
        // match more than one exact name, while the email passes through unchanged.
        await b.PostAsync("/ke/api/event", new JsonObject
        {
            ["kind"] = "signUpForm",
            ["user"] = id,
            ["email"] = "fin@example.com",
            ["password1"] = "hunter2",
            ["nested"] = new JsonArray(new JsonObject { ["Password"] = "hunter3", ["secret"] = "s3" }),
        }, user, secret);
        await b.PostAsync("/system/log", new JsonObject { ["message"] = "oops", ["password"] = "hunter4" });

        var kept = b.Services.Reports.Events()[0].Body.ToJsonString() + b.Services.Reports.Logs()[0].Body.ToJsonString();
        // The shared prefix covers hunter2, hunter3 and hunter4 in one check, so it spans the top
        // level, the nested object and the log report.
        Assert.DoesNotContain("hunter", kept);
        Assert.DoesNotContain("s3", kept);
        Assert.Contains("fin@example.com", kept);
        // The key survives and only its value is replaced, so a reader can still see that the
        // field was sent.
        Assert.Equal("***", (string?)b.Services.Reports.Events()[0].Body["password1"]);
    }

    [Fact]
    public async Task AnEventSentAgainWithTheSameRequestIdIsTakenOnce()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, user, secret) = await b.CreateAnonymousAsync();
        var (otherId, otherUser, otherSecret) = await b.CreateAnonymousAsync();
        // A null requestId leaves the key in the body with a JSON null, so the calls below also
        // show that an explicit null is treated as having no id.
        JsonObject Earned(string userId, string? requestId) => new()
        {
            ["kind"] = "zintPointsEarned",
            ["user"] = userId,
            ["game"] = "brinefin",
            ["kp"] = 5,
            ["requestId"] = requestId,
        };

        var first = await b.PostAsync("/ke/api/event", Earned(id, "0123456789abcdef0123456789abcdef"), user, secret);
        var repeat = await b.PostAsync("/ke/api/event", Earned(id, "0123456789abcdef0123456789abcdef"), user, secret);
        // The id is the sender's own: another user's event with the same id still counts.
        await b.PostAsync("/ke/api/event", Earned(otherId, "0123456789abcdef0123456789abcdef"), otherUser, otherSecret);
        // Without an id nothing tells two events apart, so both count.
        await b.PostAsync("/ke/api/event", Earned(id, null), user, secret);
        await b.PostAsync("/ke/api/event", Earned(id, null), user, secret);

        Assert.True(first.ContainsKey("dbdiff"));
        // A repeat is answered as a success so that a client resending after a lost answer can
        // stop, but it carries no dbdiff because nothing changed.
        Assert.Equal("success", (string?)repeat["status"]);
        Assert.Empty(repeat["data"]!["events"]!.AsArray());
        Assert.False(repeat.ContainsKey("dbdiff"));
        // 15 is 5 from the first event and 5 from each of the two without an id; the repeat adds
        // nothing. The other user has 5 from the one event that shares the id.
        Assert.Equal(15, (int)(await b.GetAsync("/user/user/me", user, secret))["data"]!["kp"]!);
        Assert.Equal(5, (int)(await b.GetAsync("/user/user/me", otherUser, otherSecret))["data"]!["kp"]!);
        // Four are stored out of five sent: the first, the other user's, and the two without an
        // id.
        Assert.Equal(4, b.Services.Reports.Events().Count);
    }

    [Fact]
    public async Task AnEventWhoseEffectFailsIsNotKeptAndItsResendCounts()
    {
        await using var b = await TestBackend.StartAsync();
        var (id, _, _) = await b.CreateAnonymousAsync();
        const string requestId = "fedcba9876543210fedcba9876543210";
        var evt = new JsonObject { ["kind"] = "zintPointsEarned", ["user"] = id };

        // The type argument is written out because a lambda that only throws gives the compiler no
        // result type to infer. The effect's own exception must reach the caller, and the event
        // must not remain stored.
        await Assert.ThrowsAnyAsync<InvalidOperationException>(() => b.Services.Reports.AddEventAsync<int>(id, requestId, "zintPointsEarned", evt,
            _ => throw new InvalidOperationException("the effect failed")));
        Assert.Empty(b.Services.Reports.Events());

        // Uses the id of the failed attempt again. Had the failure left that id behind, this call
        // would count as a repeat, added would be false and the user's points would be lost.
        var (added, effect) = await b.Services.Reports.AddEventAsync(id, requestId, "zintPointsEarned", evt, _ => 7);
        // Now that the effect has succeeded once, the same id is a repeat: added is false and the
        // single stored event stays single.
        var (again, _) = await b.Services.Reports.AddEventAsync(id, requestId, "zintPointsEarned", evt, _ => 7);

        Assert.True(added);
        Assert.Equal(7, effect);
        Assert.False(again);
        Assert.Single(b.Services.Reports.Events());
    }
}
