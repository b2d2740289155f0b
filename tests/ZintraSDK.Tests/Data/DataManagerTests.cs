/*
 * Checks what the data manager sends and what it hands to its callbacks, with a loopback server
 * recording the requests and an SDK host pointed at that server's address. Fetch tests pass their
 * callback through Await, which steps the host until a result arrives; they then compare that
 * result and the recorded request. Send tests have no result to wait for, so they step until a log
 * line or a recorded request shows up. The server is declared before the host in each test, so the
 * host is disposed first.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Data;

/// <summary>The data manager's endpoints against a loopback backend.</summary>
public class DataManagerTests
{
    /// <summary>
    /// Looked up in the static context on each use instead of being cached, so the tests create
    /// their host before touching it.
    /// </summary>
    private static DataManager Dm => ZintraContext.dm!;

    private static T Await<T>(SdkHost sdk, Action<Action<T>> call)
        where T : class
    {
        // Null doubles as "not answered yet", which is why T is limited to classes; a callback
        // that passed null would leave the loop below waiting.
        T? result = null;
        call(r => result = r);
        sdk.StepUntil(() => result is not null, what: "the result");
        return result!;
    }

    [Fact]
    public void SettingsRowsBecomeOneRecordKeepingTheFirstOfARepeatedName()
    {
        // Four elements give two settings: the second "sound" loses to the first, so "1" stays and
        // "0" is dropped, and the bare text "junk" is skipped. The number 3 arrives as a long.
        using var backend = new LoopbackServer(_ => Reply.Success("""
            [{"name": "sound", "value": "1"}, {"name": "level", "value": 3}, {"name": "sound", "value": "0"}, "junk"]
            """));
        using var sdk = new SdkHost(backend.BaseAddress);

        var result = Await<ZintDataResult<UserSettings>>(sdk, done => Dm.GetUserSettings("u-1", "brinefin", done));

        Assert.Equal("success", result.status);
        Assert.Equal(new Dictionary<string, object?> { ["sound"] = "1", ["level"] = 3L }, result.data!.settings);
        Assert.Equal("//user/user/u-1/settings?gameId=brinefin", backend.To("/user/user/").Single().Target);
    }

    /// <summary>
    /// The rows cover a refusal, a success with no data and a success whose data is text instead of
    /// rows. The status passes through unchanged in all three, and the caller can read settings
    /// without a null check.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"fail\",\"reason\":\"noUser\"}", "fail")]
    [InlineData("{\"status\":\"success\"}", "success")]
    [InlineData("{\"status\":\"success\",\"data\":\"text\"}", "success")]
    public void AFailedOrEmptySettingsAnswerGivesAnEmptyRecordNotNone(string answer, string status)
    {
        using var backend = new LoopbackServer(_ => Reply.Json(answer));
        using var sdk = new SdkHost(backend.BaseAddress);

        var result = Await<ZintDataResult<UserSettings>>(sdk, done => Dm.GetUserSettings("u-1", "brinefin", done));

        Assert.Equal(status, result.status);
        Assert.Empty(result.data!.settings!);
    }

    [Fact]
    public void SettingTwoEntriesSendsOneRequestWithTwoRowsOfTheSameGame()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress);
        var called = false;

        Dm.SetUserSettings("u-1", "brinefin", new Dictionary<string, object?> { ["sound"] = "1", ["level"] = 3 }, _ => called = true);
        // Waits for the log line because the callback gives no signal here; the last assertion
        // shows it had not run when success was logged.
        sdk.StepUntil(() => SdkHost.Logged("DataManager.SetUserSettings: SET succeeded"));

        var body = backend.To("/user/user/u-1/settings").Single().Json;
        // Both sides are compared as JSON text, so the int 3 sent and the number parsed back from
        // the body count as equal. Member and row order matter in this comparison.
        Assert.Equal(
            ZintraJson.Serialize(new List<object?>
            {
                new Dictionary<string, object?> { ["gameId"] = "brinefin", ["name"] = "sound", ["value"] = "1" },
                new Dictionary<string, object?> { ["gameId"] = "brinefin", ["name"] = "level", ["value"] = 3 },
            }),
            ZintraJson.Serialize(body["settings"]));
        Assert.False(called);
    }

    [Fact]
    public void EveryEventTheBackendReturnsIsMarkedAsAServerEvent()
    {
        // The first event brings its own origin, "client", which must be overwritten; the second
        // has none and must receive one.
        using var backend = new LoopbackServer(_ => Reply.Success("{\"events\":[{\"kind\":\"a\",\"origin\":\"client\"},{\"kind\":\"b\"}]}"));
        using var sdk = new SdkHost(backend.BaseAddress);

        var result = Await<ZintDataResult<EventResult>>(sdk, done => Dm.sendEvent(new ZintraEvent(new Dictionary<string, object?> { ["kind"] = "scored" }), done));

        Assert.Equal(["server", "server"], result.data!.events!.Select(e => e!["origin"]));
        Assert.Equal("scored", backend.To("/ke/api/event").Single().Json["kind"]);
    }

    [Fact]
    public void ALogReportCopiesTheExtraFieldsOverTheMessage()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress);

        // The dictionary's "message" wins over the first argument, so the body holds "replaced"
        // and not "original".
        Dm.sendLogMessage("original", new Dictionary<string, object?> { ["message"] = "replaced", ["priority"] = "error" });
        sdk.StepUntil(() => backend.To("/system/log").Count == 1);

        var body = backend.To("/system/log").Single().Json;
        Assert.Equal(("replaced", "error"), (body["message"], body["priority"]));
    }

    [Fact]
    public void ALogReportFromAnotherThreadIsSentFromTheMainThread()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress);

        var worker = new Thread(() => Dm.sendLogMessage("from a worker", null));
        worker.Start();
        // Joining before any step means the call must return without waiting for the main loop; if
        // it blocked until the host stepped, the test would hang here.
        worker.Join();
        sdk.StepUntil(() => backend.To("/system/log").Count == 1);

        Assert.Equal("from a worker", backend.To("/system/log").Single().Json["message"]);
    }

    [Fact]
    public void TypedFetchesBuildTheirRecordsAndIdentifiersCannotChangeThePath()
    {
        // One server plays both endpoints: a cause request succeeds, and everything else, here the
        // user request, fails with a reason.
        using var backend = new LoopbackServer(r => r.Target.Contains("/cause/cause/", StringComparison.Ordinal)
            ? Reply.Success("{\"causeId\":\"c-1\",\"name\":\"Reefs\",\"extra\":true}")
            : Reply.Json("{\"status\":\"fail\",\"reason\":\"noSuchUser\"}"));
        using var sdk = new SdkHost(backend.BaseAddress);

        // The id holds slashes, dots and a query. Escaped, "/" becomes %2F, "?" becomes %3F and
        // "=" becomes %3D, so the whole id stays one path segment.
        var cause = Await<ZintDataResult<Cause>>(sdk, done => Dm.GetCause("c-1/../../user?x=1", done));
        var user = Await<ZintDataResult<User>>(sdk, done => Dm.GetUser("nobody", done));

        Assert.Equal(("c-1", "Reefs"), (cause.data!.causeId, cause.data.name));
        Assert.Equal("//cause/cause/c-1%2F..%2F..%2Fuser%3Fx%3D1", backend.To("/cause/").Single().Target);
        Assert.Equal(("fail", "noSuchUser"), (user.status, user.reason));
        // A failed user fetch leaves data null, unlike the settings fetch, which gives an empty
        // record.
        Assert.Null(user.data);
    }
}
