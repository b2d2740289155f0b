/*
 * Checks the message that answers one rule run, for every outcome: a result, nothing returned, a
 * throw, or no rule for the event's kind. The tests share one rules text, in which the event's
 * kind selects the function to run, and each loads it into a fixture of its own. RunRule returns
 * the single message, and the tests read its nested dictionaries through Dict. The last test does
 * without the fixture, because it needs a runner that was never started.
 */
namespace ZintraSDK.Tests.Events.Rules;

public class RuleRunTests
{
    /// <summary>
    /// The functions context and scribbles work as a pair: one reports the globals a rule sees, the
    /// other changes them so that a later run can show whether the change lasted.
    /// </summary>
    private const string Rules = """
        var rules = {
            one: function (e) { return {kind: 'info', from: e.kind}; },
            many: function (e) { return [{kind: 'a'}, {kind: 'b'}]; },
            none: function (e) { return null; },
            nothing: function (e) { },
            throws: function (e) { throw new Error('rule broke: ' + e.kind); },
            context: function (e) {
                return {kind: 'ctx', user: currentUser, env: environment, evt: e};
            },
            scribbles: function (e) { environment.extra = 1; currentUser = 'changed'; return {kind: 'ok'}; }
        };
        function initFuncs() {}
        """;

    /// <summary>
    /// Fails the test at once when the value is null or of another type, so a wrong message shape
    /// is not hidden behind a cast.
    /// </summary>
    private static Dictionary<string, object?> Dict(object? value) => Assert.IsType<Dictionary<string, object?>>(value);

    [Fact]
    public void ARuleReturningOneObjectAnswersThatObjectWithTheRequestId()
    {
        using var host = new RuleHostFixture(Rules);
        var message = host.RunRule(new() { ["kind"] = "one" }, "id-7");

        Assert.Equal("ruleResult", message["kind"]);
        Assert.Equal("success", message["status"]);
        Assert.Equal("id-7", message["requestId"]);
        var evt = Dict(message["events"]);
        Assert.Equal("info", evt["kind"]);
        Assert.Equal("one", evt["from"]);
        // The id is stamped twice, on the message and on the event the rule returned, and the rule
        // itself sets neither.
        Assert.Equal("id-7", evt["requestId"]);
    }

    [Fact]
    public void ARuleReturningAnArrayStampsEveryElement()
    {
        using var host = new RuleHostFixture(Rules);
        var events = Assert.IsType<List<object?>>(host.RunRule(new() { ["kind"] = "many" }, "id-8")["events"]);
        Assert.Equal(["a", "b"], events.Select(e => Dict(e)["kind"]));
        Assert.All(events, e => Assert.Equal("id-8", Dict(e)["requestId"]));
    }

    /// <summary>
    /// null and undefined count as failures just like a throw. A rule with nothing to say therefore
    /// yields an error message, not silence.
    /// </summary>
    [Theory]
    [InlineData("none", null)]
    [InlineData("nothing", null)]
    [InlineData("throws", "rule broke: throws")]
    public void ARuleThatReturnsNothingOrThrowsAnswersARuleExecutionError(string kind, string? expectedMessage)
    {
        using var host = new RuleHostFixture(Rules);
        var message = host.RunRule(new() { ["kind"] = kind, ["score"] = 3L }, "id-9");

        Assert.Equal("error", message["status"]);
        Assert.Equal("jsException", message["reason"]);
        Assert.Equal("ruleExecution", message["where"]);
        Assert.Equal("id-9", message["requestId"]);
        // The failed event is sent back whole under evt, so its extra field score must still be
        // there.
        Assert.Equal(3L, Dict(message["evt"])["score"]);
        Assert.False(string.IsNullOrEmpty(message["errorMessage"] as string));
        // Only the throwing rule chooses its own error text; for the other two the test asks just
        // that there is one.
        if (expectedMessage is not null)
        {
            Assert.Equal(expectedMessage, message["errorMessage"]);
            Assert.Contains("throws", (string)message["stack"]!);
        }

        // A rule's own failure is a message, not a failed script.
        Assert.Empty(host.ScriptFailures);
    }

    [Fact]
    public void AnEventWithoutARuleAnswersRuleNotFoundWithAnErrorEvent()
    {
        using var host = new RuleHostFixture(Rules);
        var message = host.RunRule(new() { ["kind"] = "unknownKind" }, "id-10");

        Assert.Equal("error", message["status"]);
        Assert.Equal("ruleNotFound", message["reason"]);
        // The event is echoed twice: under event in the message and under evt inside errorEvent,
        // which has the shape of an event itself, with a kind and the request id.
        Assert.Equal("unknownKind", Dict(message["event"])["kind"]);
        var errorEvent = Dict(message["errorEvent"]);
        Assert.Equal("ruleNotFound", errorEvent["kind"]);
        Assert.Equal("id-10", errorEvent["requestId"]);
        Assert.Equal("unknownKind", Dict(errorEvent["evt"])["kind"]);
    }

    [Fact]
    public void RulesSeeTheUserStatusAndAFreshEnvironmentOnEveryRun()
    {
        using var host = new RuleHostFixture(Rules);
        var user = new UserStatus { userId = "u1", status = UserStatus.Authenticated, kps = 40 };
        // This run sets environment.extra and overwrites currentUser in the shared global scope.
        // Had either change lasted, the next run would show an extra key in env or the text
        // 'changed' as user.
        host.RunRule(new() { ["kind"] = "scribbles" }, user: user.toDict());
        var events = Dict(host.RunRule(new() { ["kind"] = "context", ["n"] = 1.5 }, user: user.toDict())["events"]);

        var seenUser = Dict(events["user"]);
        Assert.Equal("u1", seenUser["userId"]);
        Assert.Equal(40L, seenUser["kps"]);
        // The whole dictionary is compared, so any key beyond sdkVersion fails the test.
        Assert.Equal(new Dictionary<string, object?> { ["sdkVersion"] = "3" }, Dict(events["env"]));
        Assert.Equal(1.5, Dict(events["evt"])["n"]);
    }

    [Fact]
    public void WithoutAUserStatusCurrentUserIsNull()
    {
        using var host = new RuleHostFixture(Rules);
        var events = Dict(host.RunRule(new() { ["kind"] = "context" }, user: null)["events"]);
        // The indexer needs the key to be present. Had currentUser been undefined, serialization
        // would have dropped the key and this line would throw, so the test tells null from
        // undefined.
        Assert.Null(events["user"]);
    }

    [Fact]
    public void ARequestIdIsAValueAndNeverBecomesCode()
    {
        using var host = new RuleHostFixture(Rules);
        // Pasted between single quotes into a script call, this text would close the string and
        // set rules.one to null. The id must come back unchanged, and the second run shows that
        // the rule is still there.
        const string hostile = "x'); rules.one = null; ('";
        var message = host.RunRule(new() { ["kind"] = "one" }, hostile);
        Assert.Equal(hostile, message["requestId"]);
        Assert.Equal("success", host.RunRule(new() { ["kind"] = "one" })["status"]);
    }

    [Fact]
    public void WithoutThePreambleARuleRunFailsAsAScript()
    {
        // start is not called here, so runRule returns false and the failure goes to the logger's
        // reporter. The reporter is static and is therefore put back in finally, even if an
        // assertion fails.
        var runner = new JsRunner();
        var reporter = new RecordingReporter();
        var previous = Logger.Reporter;
        Logger.Reporter = reporter;
        try
        {
            Assert.False(runner.runRule(new Dictionary<string, object?> { ["kind"] = "one" }, "id", null));
            Assert.Single(reporter.Reports, r => r.Kind == "ClientJsExecutionError");
        }
        finally
        {
            Logger.Reporter = previous;
        }
    }
}
