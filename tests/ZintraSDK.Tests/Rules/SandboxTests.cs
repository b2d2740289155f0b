/*
 * Runs rule scripts that loop, recurse, hoard memory or backtrack without end, and checks that a
 * limit from RuleSandboxOptions stops each of them. The kind of the event picks the function in
 * the script's rules table. A stopped run returns false, and the fixture's ScriptFailures then
 * holds the type name of the exception that ended it. The remaining tests cover a rules fragment
 * that fails while loading and the globals a script can see.
 */
using System.Diagnostics;
using ZintraSDK;

namespace ZintraSDK.Tests.Rules;

public class SandboxTests
{
    /// <summary>
    /// In "backtracks" the nested quantifier can split the run of a's in exponentially many ways,
    /// and the final "!" makes each fail. That work happens inside one call, so counting statements
    /// can't end it. "catches" would answer 'escaped' if a script could swallow the exception that
    /// stops it.
    /// </summary>
    private const string Rules = """
        var rules = {
            spins: function (e) { while (true) {} },
            recurses: function (e) { function down(n) { return down(n + 1) + 1; } return down(0); },
            hoards: function (e) { var heap = []; while (true) { heap.push(new Array(1000).fill(e.kind)); } },
            backtracks: function (e) { return {kind: 'x', hit: /^(a+)+$/.test('aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!')}; },
            catches: function (e) { try { while (true) {} } catch (exc) { return {kind: 'escaped'}; } },
            fine: function (e) { return {kind: 'fine'}; }
        };
        function initFuncs() {}
        """;

    // Each limit alone decides: the others are set out of reach.
    public static TheoryData<string, string, RuleSandboxOptions> Runaways => new()
    {
        { "spins", "StatementsCountOverflowException", new RuleSandboxOptions() },
        { "catches", "StatementsCountOverflowException", new RuleSandboxOptions() },
        { "recurses", "RecursionDepthOverflowException", new RuleSandboxOptions() },
        { "hoards", "MemoryLimitExceededException", new RuleSandboxOptions { MaxStatements = int.MaxValue - 1, TimeLimit = TimeSpan.FromSeconds(10) } },
        { "spins", "TimeoutException", new RuleSandboxOptions { MaxStatements = int.MaxValue - 1, MemoryLimitBytes = long.MaxValue - 1, TimeLimit = TimeSpan.FromMilliseconds(150) } },
        { "backtracks", "RegexMatchTimeoutException", new RuleSandboxOptions { TimeLimit = TimeSpan.FromMilliseconds(150) } },
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void A_runaway_rule_is_stopped_reported_and_the_next_run_works(string kind, string stoppedBy, RuleSandboxOptions sandbox)
    {
        using var host = new RuleHostFixture(Rules, sandbox);
        var clock = Stopwatch.StartNew();
        var ran = host.Runner.runRule(new Dictionary<string, object?> { ["kind"] = kind }, "id-1", null);
        clock.Stop();

        Assert.False(ran);
        Assert.Equal(stoppedBy, Assert.Single(host.ScriptFailures));
        Assert.DoesNotContain(host.Delegate.Messages, m => Equals(m.GetValueOrDefault("kind"), "ruleResult"));
        // The "hoards" row allows 10 seconds, so ending within 2 shows that memory, not the clock,
        // stopped it.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "held for " + clock.Elapsed);

        // The same host is used again on purpose: a stopped run must not leave the engine
        // unusable.
        Assert.Equal("fine", ((Dictionary<string, object?>)host.RunRule(new() { ["kind"] = "fine" })["events"]!)["kind"]);
    }

    [Fact]
    public void The_time_limit_bounds_how_long_a_run_holds_the_caller()
    {
        var sandbox = new RuleSandboxOptions { MaxStatements = int.MaxValue - 1, MemoryLimitBytes = long.MaxValue - 1, TimeLimit = TimeSpan.FromMilliseconds(100) };
        using var host = new RuleHostFixture(Rules, sandbox);
        var clock = Stopwatch.StartNew();
        Assert.False(host.Runner.runRule(new Dictionary<string, object?> { ["kind"] = "spins" }, "id", null));
        // The lower bound shows that the run lasted until the time limit and was not ended by
        // something else; the upper one leaves 500 ms for a slow machine.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(600));
    }

    [Fact]
    public void A_rules_fragment_that_runs_away_is_reported_and_the_next_fragment_still_loads()
    {
        // The marker divides the text into two fragments. Loaded as one, the endless loop would
        // keep the rules after it from being defined.
        using var host = new RuleHostFixture("while (true) {}/*CUT*/" + Rules);
        var failure = host.Delegate.Single(m => Equals(m.GetValueOrDefault("kind"), "jsException"));
        Assert.Equal("loadRules", failure["where"]);
        Assert.Equal("StatementsCountOverflowException", Assert.Single(host.ScriptFailures));
        Assert.Equal("success", host.RunRule(new() { ["kind"] = "fine" })["status"]);
    }

    [Fact]
    public void Scripts_see_no_clr_and_no_host_beyond_their_globals()
    {
        using var host = new RuleHostFixture();
        // typeof gives "undefined" for an undeclared name instead of throwing, so one script can
        // probe them all. The last entry joins the own property names of Zintra, so a second
        // member there would change the text and fail the test.
        Assert.Equal(
            new List<object?> { "undefined", "undefined", "undefined", "undefined", "undefined", "call" },
            host.Evaluate("""
                return [typeof System, typeof importNamespace, typeof require, typeof fetch,
                        typeof Zintra.call.GetType, Object.getOwnPropertyNames(Zintra).join(',')];
                """));
    }
}
