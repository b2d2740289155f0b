/*
 * Gives the rule tests a started JsRunner whose output is captured on two sides: script messages
 * in a RecordingDelegate, logger reports in a RecordingReporter. The constructor installs the
 * reporter, starts the runner, sets the delegate and only then loads the rules, so load failures
 * are recorded too. Tests then call Evaluate or RunRule. Logger.Reporter is static, so each
 * fixture must be disposed to put the earlier reporter back, and overlapping fixtures in reverse
 * order of creation, as using declarations do.
 */
namespace ZintraSDK.Tests.Events.Rules;

/// <summary>Receives what scripts send: messages parsed from their JSON text, and queued events.</summary>
internal sealed class RecordingDelegate : JsRunnerDelegate
{
    public List<Dictionary<string, object?>> Messages { get; } = [];

    public List<ZintraEvent> Events { get; } = [];

    public void handleCallbackFromJs(string? text) =>
        Messages.Add(ZintraJson.ParseObject(text) ?? throw new InvalidOperationException("Not a JSON object: " + text));

    public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback)
    {
        Events.Add(evt);
        return "queued";
    }

    public Dictionary<string, object?> Single(Func<Dictionary<string, object?>, bool> match) => Assert.Single(Messages, m => match(m));
}

/// <summary>Records the logger's backend reports.</summary>
internal sealed class RecordingReporter : ILogReporter
{
    public List<(string Kind, Dictionary<string, object?>? Extra)> Reports { get; } = [];

    public void sendLogMessage(string message, Dictionary<string, object?>? extra) => Reports.Add((message, extra));
}

/// <summary>A started rule host with a recording delegate, optionally loaded with rules.</summary>
internal sealed class RuleHostFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the reporter that was
    /// there before the fixture's own.
    /// </summary>
    private readonly ILogReporter? previousReporter = Logger.Reporter;

    public RuleHostFixture(string? rules = null, RuleSandboxOptions? sandbox = null)
    {
        Logger.Reporter = Reporter;
        Runner = sandbox is null ? new JsRunner() : new JsRunner(sandbox);
        Runner.start(null, null);
        Runner.setDelegate(Delegate);
        // Only null skips loading; an empty text is still loaded and so still gets its initFuncs
        // call.
        if (rules is not null)
        {
            Runner.loadRules(rules);
        }
    }

    public JsRunner Runner { get; }

    public RecordingDelegate Delegate { get; } = new();

    public RecordingReporter Reporter { get; } = new();

    /// <summary>
    /// The query runs afresh each time it is read, so it also shows failures reported after an
    /// earlier read.
    /// </summary>
    public IEnumerable<string?> ScriptFailures => Reporter.Reports
        .Where(r => r.Kind == "ClientJsExecutionError")
        .Select(r => r.Extra?["exc"] as string);

    /// <summary>Runs a script and returns what it left in the global <c>out</c>, as plain data.</summary>
    public object? Evaluate(string script)
    {
        // The function wrapper lets the script use return and keeps its var declarations out of
        // the global scope.
        Assert.True(Runner.executeJs("var out = (function () {" + script + "})();"), "the script failed");
        return ScriptValues.FromScript(Runner.engine.GetValue("out"));
    }

    public Dictionary<string, object?> RunRule(Dictionary<string, object?> evt, string requestId = "req-1", object? user = null)
    {
        // Messages from loading or an earlier run are dropped, so the single message returned
        // belongs to this run. A run that is expected to be stopped must call the runner directly,
        // because this method asserts that it succeeded.
        Delegate.Messages.Clear();
        Assert.True(Runner.runRule(evt, requestId, user), "the rule run failed");
        return Assert.Single(Delegate.Messages);
    }

    public void Dispose() => Logger.Reporter = previousReporter;
}
