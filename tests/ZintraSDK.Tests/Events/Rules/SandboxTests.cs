/*
 * Checks that rules which never end, recurse without bound, fill memory or stall in a regular
 * expression are stopped, and that the host stays usable. Each Runaways row pairs a rule with the
 * exception type that should stop it and with options that leave one limit in reach. RunGuarded
 * runs the rule on a worker thread so that a failed stop cannot hang the tests. A stopped run
 * returns false, reports its exception type to the fixture's reporter and sends no ruleResult. The
 * last test lists which globals scripts can reach.
 */
using System.Diagnostics;

namespace ZintraSDK.Tests.Events.Rules;

public class SandboxTests
{
    /// <summary>
    /// Adding 1 after the inner call keeps down from being a tail call, so each level needs its own
    /// frame. The arrays in hoards stay reachable through heap. The pattern in backtracks can split
    /// the run of a's in exponentially many ways before it fails at '!', all within one statement.
    /// If a script could catch its own stop, catches would answer 'escaped'.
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

    // The default limits but for time, which a busy machine could reach first.
    private static readonly RuleSandboxOptions UntimedDefaults = new() { TimeLimit = TimeSpan.FromSeconds(20) };

    // Each limit alone decides: the others are set out of reach.
    public static TheoryData<string, string, RuleSandboxOptions> Runaways => new()
    {
        { "spins", "StatementsCountOverflowException", UntimedDefaults },
        { "catches", "StatementsCountOverflowException", UntimedDefaults },
        { "recurses", "RecursionDepthOverflowException", UntimedDefaults },
        { "hoards", "MemoryLimitExceededException", new RuleSandboxOptions { MaxStatements = int.MaxValue - 1, TimeLimit = TimeSpan.FromSeconds(10) } },
        { "spins", "TimeoutException", new RuleSandboxOptions { MaxStatements = int.MaxValue - 1, MemoryLimitBytes = long.MaxValue - 1, TimeLimit = TimeSpan.FromMilliseconds(150) } },
        { "backtracks", "RegexMatchTimeoutException", new RuleSandboxOptions { TimeLimit = TimeSpan.FromMilliseconds(150) } },
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void ARunawayRuleIsStoppedReportedAndTheNextRunWorks(string kind, string stoppedBy, RuleSandboxOptions sandbox)
    {
        using var host = new RuleHostFixture(Rules, sandbox);

        // A stopped run returns false, whereas a rule that merely throws still counts as a
        // completed run with an error message.
        Assert.False(RunGuarded(host, kind));
        Assert.Equal(stoppedBy, Assert.Single(host.ScriptFailures));
        Assert.DoesNotContain(host.Delegate.Messages, m => Equals(m.GetValueOrDefault("kind"), "ruleResult"));

        // The same host is used again, so a statement count or memory use carried over from the
        // stopped run would make this harmless rule fail.
        Assert.Equal("fine", ((Dictionary<string, object?>)host.RunRule(new() { ["kind"] = "fine" })["events"]!)["kind"]);
    }

    [Fact]
    public void TheTimeLimitLetsARunGoOnUntilItIsReached()
    {
        var sandbox = new RuleSandboxOptions { MaxStatements = int.MaxValue - 1, MemoryLimitBytes = long.MaxValue - 1, TimeLimit = TimeSpan.FromMilliseconds(100) };
        using var host = new RuleHostFixture(Rules, sandbox);
        // Started after the fixture has loaded the rules, so that loading time cannot hide a stop
        // that came too early.
        var clock = Stopwatch.StartNew();

        Assert.False(RunGuarded(host, "spins"));

        // A busy machine only makes the stop later; stopping before the limit would be a fault.
        Assert.True(clock.Elapsed >= sandbox.TimeLimit, "stopped after " + clock.Elapsed);
        Assert.Equal("TimeoutException", Assert.Single(host.ScriptFailures));
    }

    /// <summary>
    /// Runs one rule on a worker and waits for it: a sandbox that fails to stop a runaway fails the test
    /// instead of hanging it. The limit is a hang guard only; a stopped runaway takes 20 to 160 ms.
    /// </summary>
    private static bool RunGuarded(RuleHostFixture host, string kind)
    {
        // Calls the runner directly, since the fixture's RunRule would fail on the false that a
        // stopped run returns.
        var run = Task.Run(() => host.Runner.runRule(new Dictionary<string, object?> { ["kind"] = kind }, "id-1", null));
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), "the rule " + kind + " is still running after 30 s");
        return run.Result;
    }

    [Fact]
    public void ARulesFragmentThatRunsAwayIsReportedAndTheNextFragmentStillLoads()
    {
        // The endless loop is the whole first fragment. Its stop shows up twice, as a loadRules
        // message to the delegate and as a report with the exception type, and the real rules
        // follow in the second fragment.
        using var host = new RuleHostFixture("while (true) {}/*CUT*/" + Rules, UntimedDefaults);
        var failure = host.Delegate.Single(m => Equals(m.GetValueOrDefault("kind"), "jsException"));
        Assert.Equal("loadRules", failure["where"]);
        Assert.Equal("StatementsCountOverflowException", Assert.Single(host.ScriptFailures));
        Assert.Equal("success", host.RunRule(new() { ["kind"] = "fine" })["status"]);
    }

    [Fact]
    public void ScriptsSeeNoClrAndNoHostBeyondTheirGlobals()
    {
        using var host = new RuleHostFixture();
        // typeof gives "undefined" for names that do not exist. GetType would show up on call if
        // the script held a bare .NET object, and the last entry shows that call is the sole own
        // property of Zintra.
        Assert.Equal(
            new List<object?> { "undefined", "undefined", "undefined", "undefined", "undefined", "call" },
            host.Evaluate("""
                return [typeof System, typeof importNamespace, typeof require, typeof fetch,
                        typeof Zintra.call.GetType, Object.getOwnPropertyNames(Zintra).join(',')];
                """));
    }
}
