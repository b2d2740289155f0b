namespace ZintraSDK.Tests.Events.Rules;

public class RuleLoadingTests
{
    /// <summary>
    /// Counts its own calls in a global. The name is not declared, so typeof guards the first read:
    /// the first call gives 1, the next 2.
    /// </summary>
    private const string InitFuncs = "function initFuncs() { initCount = (typeof initCount === 'number' ? initCount : 0) + 1; }";

    /// <summary>
    /// The runner answers through the delegate and not by return value, so old messages are cleared
    /// and the one marked internal is picked out.
    /// </summary>
    private static List<string?> SupportedKinds(RuleHostFixture host)
    {
        host.Delegate.Messages.Clear();
        host.Runner.requestSupportedEventKinds();
        var message = host.Delegate.Single(m => Equals(m.GetValueOrDefault("cbKind"), "internal"));
        return ((List<object?>)message["supportedEventKinds"]!).Cast<string?>().ToList();
    }

    /// <summary>
    /// One row fails to parse, the other parses and throws when run; both must cost only their own
    /// fragment.
    /// </summary>
    [Theory]
    [InlineData("var rules2 = {;")]
    [InlineData("undefinedFunction();")]
    public void ABrokenMiddleFragmentIsReportedOnceAndTheFragmentsAroundItLoad(string broken)
    {
        var text = "var rules = {}; rules.gameOver = function (e) { return {kind: 'a'}; };/*CUT*/"
            + broken + "/*CUT*/"
            + "rules.gameStarted = function (e) { return {kind: 'b'}; };" + InitFuncs;
        using var host = new RuleHostFixture(text);

        var failures = host.Delegate.Messages.Where(m => Equals(m.GetValueOrDefault("kind"), "jsException")).ToList();
        var failure = Assert.Single(failures);
        Assert.Equal("loadRules", failure["where"]);
        Assert.False(string.IsNullOrEmpty(failure["errorMessage"] as string));
        Assert.Equal(["gameOver", "gameStarted"], SupportedKinds(host));
        // One call for three fragments: initFuncs runs once per load, not once per fragment.
        Assert.Equal(1.0, host.Evaluate("return initCount;"));
    }

    [Fact]
    public void AFragmentEndsAfterItsMarkerAndATextWithoutMarkerIsOneFragment()
    {
        // A declaration split across a marker cannot load: each fragment must stand alone.
        using var split = new RuleHostFixture("var rules = {x: function () { return {}; }/*CUT*/};" + InitFuncs);
        // The first piece lacks its closing brace and the second starts with a stray one, so both
        // fail. Filtering on where leaves out the report about initFuncs, which was lost with the
        // second piece.
        Assert.Equal(2, split.Delegate.Messages.Count(m => Equals(m.GetValueOrDefault("where"), "loadRules")));

        using var whole = new RuleHostFixture("var rules = {x: function () { return {}; }};" + InitFuncs);
        Assert.DoesNotContain(whole.Delegate.Messages, m => Equals(m.GetValueOrDefault("kind"), "jsException"));
        Assert.Equal(["x"], SupportedKinds(whole));
    }

    [Fact]
    public void MissingInitFuncsIsReportedAsAnInitFuncsFailureAndLoadingAgainRunsItAgain()
    {
        using var host = new RuleHostFixture("");
        var failure = host.Delegate.Single(m => Equals(m.GetValueOrDefault("kind"), "jsException"));
        Assert.Equal("initFuncs", failure["where"]);

        // Loading calls initFuncs once and the explicit call does so again, which makes the 2
        // below.
        host.Runner.loadRules(InitFuncs);
        host.Runner.callInitFuncs();
        Assert.Equal(2.0, host.Evaluate("return initCount;"));
    }

    [Fact]
    public void RulesStateLivesInTheSharedGlobalScopeBetweenRuns()
    {
        using var host = new RuleHostFixture(
            "var counter = 0; var rules = {tick: function (e) { counter++; return {kind: 'tock', n: counter}; }};" + InitFuncs);
        host.RunRule(new() { ["kind"] = "tick" });
        var second = host.RunRule(new() { ["kind"] = "tick" });
        // Numbers in messages come from parsed JSON, where a whole number is a long; Evaluate
        // returns doubles, hence 2.0 in the test above.
        Assert.Equal(2L, ((Dictionary<string, object?>)second["events"]!)["n"]);
    }

    [Fact]
    public void WithoutADelegateMessagesAreDroppedAndNothingThrows()
    {
        using var host = new RuleHostFixture();
        host.Runner.setDelegate(null);
        // The broken rules and the sendMessage call would each produce a message if a delegate
        // were set.
        host.Runner.loadRules("var rules = {;");
        Assert.True(host.Runner.executeJs("sendMessage({kind: 'x'});"));
        Assert.Empty(host.Delegate.Messages);
    }

    [Fact]
    public void AScriptThatDoesNotParseIsAnsweredFalseAndReportedWithItsExceptionType()
    {
        using var host = new RuleHostFixture();
        // The first script fails while parsing and the second while running; each adds one report.
        Assert.False(host.Runner.executeJs("function ("));
        Assert.False(host.Runner.executeJs("throw new Error('plain')"));
        Assert.Equal(2, host.ScriptFailures.Count());
        Assert.All(host.ScriptFailures, type => Assert.False(string.IsNullOrEmpty(type)));
    }
}
