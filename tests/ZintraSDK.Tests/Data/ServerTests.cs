/*
 * Checks the server client over real HTTP, from both ends: the request a loopback backend recorded
 * and the answer dictionary handed to the callback. A test starts the backend first, because
 * SdkHost needs its address, then sends through Answer, which steps the host until the callback
 * has run. The client under test is found through the static ZintraContext, which other SDK parts
 * used here share. JSON requests and raw requests follow different rules for retries, headers and
 * test modes, so both kinds are covered.
 */
using System.Text;
using Engine.Device;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Data;

/// <summary>The server client against a loopback backend: what it sends, how it retries and what it answers.</summary>
public class ServerTests
{
    /// <summary>
    /// Read again on each use, so it follows whatever client the context holds at that moment. The
    /// property shares its name with the type, which lets the tests reach static and instance
    /// members through the same word.
    /// </summary>
    private static Server Server => ZintraContext.server!;

    /// <summary>Sends one request and steps until its single answer arrives.</summary>
    private static Dictionary<string, object?> Answer(SdkHost sdk, Action<Action<Dictionary<string, object?>>> send, double seconds = 10)
    {
        // A list rather than a single variable, so that a callback invoked twice is noticed
        // instead of overwriting the first answer.
        var answers = new List<Dictionary<string, object?>>();
        send(answers.Add);
        sdk.StepUntil(() => answers.Count > 0, seconds, "the answer");
        // Stepping on after the first answer gives a repeated callback the chance to arrive;
        // Assert.Single then fails on it.
        sdk.Step(5);
        return Assert.Single(answers);
    }

    /// <summary>
    /// Builds the expected header independently of the client: UTF-8 bytes of "user:secret" in
    /// Base64, so "a" and "b" give "Basic YTpi".
    /// </summary>
    private static string Basic(string user, string secret) => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + secret));

    [Fact]
    public void APostCarriesItsBodyTheIdentificationHeadersAndTheCurrentUsersAuthorization()
    {
        using var backend = new LoopbackServer(_ => Reply.Json("{\"status\":\"success\",\"data\":{\"n\":2}}"));
        // The password holds a colon, a space and a non-ASCII letter on purpose. Basic
        // authentication splits at the first colon, so one inside the password is legal, and the
        // "ö" shows that the text is encoded as UTF-8.
        using var sdk = new SdkHost(backend.BaseAddress, user: s => s.userCredentials = Credentials.EmailPassword("ann@example.test", "pa:ss wörd"));

        // The caller's own "clientId" must lose: the body checked below carries the app's id in
        // its place, plus a "deviceId" the caller did not give.
        var answer = Answer(sdk, done => Server.Post("/user/user/me", new Dictionary<string, object?> { ["name"] = "Ann", ["clientId"] = "spoofed" }, done));

        Assert.Equal("success", answer["status"]);
        var request = Assert.Single(backend.To("/user/user/me"));
        // The target on the wire starts with two slashes, yet To finds the request under the path
        // with one. A change in how base address and path are joined shows up here.
        Assert.Equal(("POST", "//user/user/me"), (request.Method, request.Target));
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "Ann", ["clientId"] = SdkHost.AppId, ["deviceId"] = Application.DeviceUniqueIdentifier }, request.Json);
        Assert.StartsWith("application/json", request.Header("Content-Type"));
        Assert.Equal(Basic("ann@example.test", "pa:ss wörd"), request.Header("Authorization"));
        Assert.Equal(SdkHost.AppId, request.Header("X-ZintraClientId"));
        Assert.Equal(Application.DeviceUniqueIdentifier, request.Header("X-ZintraDeviceId"));
        Assert.Equal(("3.0.2.67", "3"), (request.Header("X-ZintraSdkVersion"), request.Header("X-ZintraSdkShortVersion")));
        Assert.Null(request.Header("X-ZintraTestMode"));
        // The encoded header counts as a secret too, since Base64 can be turned back into the
        // password; neither form may reach the log.
        Assert.DoesNotContain(SdkHost.Lines, line => line.Contains("pa:ss", StringComparison.Ordinal) || line.Contains(request.Header("Authorization")!, StringComparison.Ordinal));
    }

    [Fact]
    public void APutArrivesAsAPostWithTheSameBodyAndAGetHasNeitherBodyNorAuthorizationWithoutAUser()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress);

        Answer(sdk, done => Server.Put("/user/user/u/settings", new Dictionary<string, object?> { ["a"] = 1L }, done));
        Answer(sdk, done => Server.Get("/cause/", done));

        var put = Assert.Single(backend.To("/user/user/u/settings"));
        Assert.Equal("POST", put.Method);
        Assert.Equal(1L, put.Json["a"]);
        var get = Assert.Single(backend.To("/cause/"));
        // No user was given to this SdkHost, so there is nothing to authenticate with. The body is
        // compared with empty text, while the absent headers are null.
        Assert.Equal(("GET", "", null, null), (get.Method, get.Body, get.Header("Content-Type"), get.Header("Authorization")));
    }

    [Fact]
    public void GivenExternalCredentialsAuthenticateAsTheAuthorityAndIdentityInsteadOfTheCurrentUser()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress, user: TestUsers.Authenticated("me"));

        Answer(sdk, done => Server.Get(Credentials.External("facebook", "fb-1", "token-1"), "/user/user/login", done));

        // The user part is "*EXT*", the authority, a slash and the identity; the token takes the
        // place of the password.
        Assert.Equal(Basic("*EXT*facebook/fb-1", "token-1"), backend.To("/user/user/login").Single().Header("Authorization"));
        // Null credentials mean the current user. Checked after the request, this also shows that
        // credentials passed for one call do not replace that user's.
        Assert.Equal(Basic("*EXT*zintra/ident-me", "s3cr3t-me"), Server.getAuth(null));
    }

    /// <summary>
    /// With statuses 503, 200 the first attempt fails, the second succeeds and the backend counts 2
    /// requests. A 404 is retried just like a 5xx, and after the third failure there is no fourth
    /// attempt.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500, 500, 500 }, "fail", 3)]
    [InlineData(new[] { 503, 200 }, "success", 2)]
    [InlineData(new[] { 404, 404, 200 }, "success", 3)]
    public void ErrorsAreTriedThreeTimesAndAllThreeFailingGiveOneNetworkError(int[] statuses, string status, int requests)
    {
        var attempt = 0;
        using var backend = new LoopbackServer(_ =>
        {
            // Increment returns the new count, so subtracting 1 gives the index from zero. Min
            // repeats the last status for surplus requests, which then appear in the request count
            // instead of as an index error in the handler.
            var code = statuses[Math.Min(Interlocked.Increment(ref attempt) - 1, statuses.Length - 1)];
            return new Reply(code, code == 200 ? "{\"status\":\"success\"}" : "{\"status\":\"fail\",\"reason\":\"server\"}");
        });
        using var sdk = new SdkHost(backend.BaseAddress);

        var answer = Answer(sdk, done => Server.Get("/game", done));

        Assert.Equal(status, answer["status"]);
        // The backend's own reason, "server", must not come through; after the last attempt the
        // client reports "networkError" instead.
        Assert.Equal(status == "fail" ? "networkError" : null, answer.GetValueOrDefault("reason"));
        Assert.Equal(requests, backend.To("/game").Count);
    }

    [Fact]
    public void ABackendThatNeverAnswersGivesTheFailureAfterTheTimeOutWithoutAnotherAttempt()
    {
        using var backend = new LoopbackServer(_ => null);
        using var sdk = new SdkHost(backend.BaseAddress);
        // Pins the default before the next line shortens it to keep the test quick.
        Assert.Equal(TimeSpan.FromSeconds(10), Server.timeout);
        Server.timeout = TimeSpan.FromSeconds(1);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // Waiting 30 s for a 1 s time-out is a hang guard only; load can make the failure late, never early.
        var answer = Answer(sdk, done => Server.Get("/game", done), seconds: 30);

        Assert.True(clock.Elapsed >= Server.timeout, "failed before the time-out: " + clock.Elapsed);
        Assert.Equal(Server.FailureAnswer(), answer);
        // A time-out ends the request for good, unlike an error status, which is tried again.
        Assert.Single(backend.To("/game"));
    }

    /// <summary>
    /// Plain text, valid JSON whose top level is a list, and an empty body all count as unreadable,
    /// and the single recorded request shows that such a reply is not retried.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ABodyThatIsNoJsonObjectGivesTheFailureAnswer(string body)
    {
        using var backend = new LoopbackServer(_ => Reply.Json(body));
        using var sdk = new SdkHost(backend.BaseAddress);

        Assert.Equal(Server.FailureAnswer(), Answer(sdk, done => Server.Get("/game", done)));
        Assert.Single(backend.To("/game"));
    }

    [Fact]
    public void InDnsFailModeJsonRequestsFailWithoutLeavingTheMachineAndRawRequestsStillWork()
    {
        using var backend = new LoopbackServer(_ => Reply.Json("{\"status\":\"success\"}"));
        using var sdk = new SdkHost(backend.BaseAddress);
        sdk.Sdk.setServerTestMode("dnsFail");

        Assert.Equal(Server.FailureAnswer(), Answer(sdk, done => Server.Post("/ke/api/event", new Dictionary<string, object?> { ["kind"] = "x" }, done)));
        // A raw request takes a complete address, so the base address swapped in by "dnsFail" does
        // not touch it and it still reaches the backend.
        var raw = Answer(sdk, done => Server.GetRaw(backend.BaseAddress + "/files/rules.js", done));

        // The ".invalid" top-level domain is reserved and never resolves, which makes the failure
        // certain without depending on a real host.
        Assert.EndsWith(".invalid", new Uri(Server.UnresolvableBaseAddress).Host);
        Assert.True(SdkHost.Logged(new Uri(Server.UnresolvableBaseAddress).Host));
        Assert.Empty(backend.To("/ke/api/event"));
        Assert.Equal("success", raw["status"]);
        // Raw content is handed over as undecoded bytes, even when it happens to be JSON.
        Assert.Equal("{\"status\":\"success\"}", Encoding.UTF8.GetString(Assert.IsType<byte[]>(raw["content"])));
        var rawRequest = Assert.Single(backend.To("/files/rules.js"));
        Assert.Equal("/files/rules.js", rawRequest.Target);
        Assert.Null(rawRequest.Header("X-ZintraClientId"));
    }

    [Fact]
    public void AnyOtherTestModeIsSentWithEveryJsonRequest()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress);
        sdk.Sdk.setServerTestMode("slowAnswers");

        Answer(sdk, done => Server.Get("/game", done));

        Assert.Equal("slowAnswers", backend.To("/game").Single().Header("X-ZintraTestMode"));
    }

    [Fact]
    public void ARawRequestThatFailsGivesTheFailureAnswerAfterOneAttempt()
    {
        using var backend = new LoopbackServer(_ => new Reply(500, "broken"));
        using var sdk = new SdkHost(backend.BaseAddress);

        // Nothing listens at this address, so the failure comes without any HTTP status. Its error
        // text depends on the platform and is therefore only required to be non-empty below.
        var refused = Answer(sdk, done => Server.GetRaw(LoopbackServer.ClosedAddress() + "/bundle.zip", done));

        Assert.Equal(new Dictionary<string, object?>(Server.FailureAnswer()) { ["error"] = "HTTP 500" },
            Answer(sdk, done => Server.GetRaw(backend.BaseAddress + "/bundle.zip", done)));
        Assert.Equal(("fail", Server.NetworkError), (refused["status"], refused["reason"]));
        Assert.False(string.IsNullOrEmpty(refused["error"] as string));
        Assert.Single(backend.To("/bundle.zip"));
    }

    [Fact]
    public void TheDatabaseOperationsOfAnAnswerAreAppliedBeforeTheCallerSeesIt()
    {
        // The text entry in the middle must be skipped without stopping the later ones. Adding
        // "cause-8" and then deleting it shows that operations run in list order; the reverse
        // order would leave the row behind.
        using var backend = new LoopbackServer(_ => Reply.Json("""
            {"status": "success", "dbdiff": [
                {"op": "add", "obj": {"_key": "cause-7", "_type": "Cause", "name": "Reefs"}},
                "not an operation",
                {"op": "add", "obj": {"_key": "cause-8", "_type": "Cause", "name": "Kelp"}},
                {"op": "delete", "obj": {"_key": "cause-8"}}]}
            """));
        using var sdk = new SdkHost(backend.BaseAddress);
        // "unset" tells a callback that never ran apart from one that found no row and stored
        // null.
        object? seenByCaller = "unset";
        object? gone = "unset";

        Answer(sdk, done => Server.Get("/cause/", answer =>
        {
            // The lookup has to happen inside the callback: read after Answer returns, the rows
            // could have been applied too late and the test would still pass.
            seenByCaller = ZintraContext.database!.getObject("cause-7")?["name"];
            gone = ZintraContext.database!.getObject("cause-8");
            done(answer);
        }));

        Assert.Equal("Reefs", seenByCaller);
        Assert.Null(gone);
    }

    [Fact]
    public void WithoutASceneComponentToRunOnARequestFailsAtOnce()
    {
        using var sdk = new SdkHost();
        ZintraContext.embeddingScript = null;
        Dictionary<string, object?>? answer = null;

        // Nothing is stepped here, so the answer must be set before Get returns.
        Server.Get("/game", a => answer = a);

        Assert.Equal(Server.FailureAnswer(), answer);
    }
}
