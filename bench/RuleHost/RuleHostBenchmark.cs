using System.Text;
using Acornima.Ast;
using Bench.Measuring;
using BenchmarkDotNet.Attributes;
using Engine.Hosts;
using Engine.SceneObjects;
using Jint;
using ZintraSDK;

namespace Bench.RuleHost;

/// <summary>
/// One event through a 20-rule script, three ways: the event processor taking a queued event and
/// delivering its result into the queue (rule host, result message, result event built); the rule host
/// alone (user status and event converted, the preamble's dispatch, the result message handed to the
/// delegate); and, as the baseline, a bare interpreter with the rule host's sandbox limits running one
/// prepared script per event that calls the same rule, parsing the same user and event JSON and
/// returning the result text. Every invocation is timed alone, so the median and p99 are per event.
/// </summary>
[Config(typeof(PerInvocationConfig))]
[MemoryDiagnoser]
public class RuleHostBenchmark
{
    private const string RequestId = "0123456789abcdef0123456789abcdef";
    private const string BenchedKind = "kind7";

    private const string BareDispatch = """
        function run(userJson, evtJson, requestId) {
            currentUser = JSON.parse(userJson);
            environment = {sdkVersion: '3'};
            var evt = JSON.parse(evtJson);
            var result = rules[evt.kind](evt);
            result.requestId = requestId;
            return JSON.stringify({kind: 'ruleResult', status: 'success', requestId: requestId, events: result});
        }
        """;

    private static readonly Prepared<Script> BareCall = Jint.Engine.PrepareScript("run(userJson, evtJson, requestId)");

    private readonly CountingDelegate target = new();
    private JsRunner runner = null!;
    private Jint.Engine bare = null!;
    private Dictionary<string, object?> user = null!;
    private Dictionary<string, object?> evt = null!;
    private string userJson = "";
    private string eventJson = "";
    private HeadlessHost host = null!;
    private EventProcessor processor = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rules = TwentyRules();
        user = new UserStatus
        {
            userId = "5f1c0ffee5f1c0ffee5f1c0ffee5f1c0",
            userName = "Marina",
            userType = UserStatus.Identified,
            status = UserStatus.Authenticated,
            kps = 120,
            kpsInGame = 15,
            settings = { ["debug"] = "0", ["sound"] = "1" },
            supportedCauses = [new() { ["causeId"] = "c1", ["name"] = "Clean reefs", ["image"] = "img/reef.png" }],
        }.toDict();
        evt = new Dictionary<string, object?>
        {
            ["kind"] = BenchedKind,
            ["score"] = 4200L,
            ["pearls"] = 17L,
            ["requestId"] = RequestId,
            ["timeCreated"] = 1_700_000_000L,
            ["timeUtcOffset"] = 60.0,
            ["deviceOrientation"] = "portrait",
            ["game"] = "brinefin",
            ["user"] = "5f1c0ffee5f1c0ffee5f1c0ffee5f1c0",
        };
        userJson = ZintraJson.Serialize(user);
        eventJson = ZintraJson.Serialize(evt);

        runner = new JsRunner();
        runner.start(null, null);
        runner.setDelegate(target);
        runner.loadRules(rules);

        StartSdk(rules);

        bare = new Jint.Engine(new RuleSandboxOptions().ApplyTo);
        bare.Execute(Jint.Engine.PrepareScript(rules));
        bare.Execute(Jint.Engine.PrepareScript(BareDispatch));
        bare.SetValue("userJson", userJson);
        bare.SetValue("evtJson", eventJson);
        bare.SetValue("requestId", RequestId);

        QueueEvent();
        Processor();
        if (!RuleHost() || target.LastLength == 0 || BareInterpreter().Length == 0 || processor.pendingInfoEventCount() != 1)
        {
            throw new InvalidOperationException("The rule did not answer.");
        }

        ShowAndCloseResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public string BareInterpreter() => bare.Evaluate(BareCall).AsString();

    [Benchmark]
    public bool RuleHost() => runner.runRule(evt, RequestId, user);

    [IterationSetup(Target = nameof(Processor))]
    public void QueueEvent() => processor.sendEvent(new ZintraEvent { dict = new Dictionary<string, object?>(evt) }, null);

    /// <summary>From taking the queued event to its result event standing in the queue.</summary>
    [Benchmark]
    public string Processor()
    {
        processor.update();
        return processor.processorState;
    }

    // The result is a popup nobody shows: the next step closes it at once and the queue is empty again.
    [IterationCleanup(Target = nameof(Processor))]
    public void ShowAndCloseResult() => processor.update();

    /// <summary>The SDK as the game starts it, with the start-up sequence's work for the processor done here.</summary>
    private void StartSdk(string rules)
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var script = new GameObject("ZintraUI").AddComponent<ZintraUIScript>();
        script.Init("http://127.0.0.1:9", "brinefin");
        ZintraContext.bootstrap = null;
        var status = ZintraContext.userManager?.getUserStatus()
            ?? throw new InvalidOperationException("The SDK has no user manager.");
        status.userId = (string?)user["userId"];
        status.userName = (string?)user["userName"];
        status.userType = UserStatus.Identified;
        status.status = UserStatus.Authenticated;
        status.kps = 120;
        status.kpsInGame = 15;
        status.settings["debug"] = "0";
        status.settings["sound"] = "1";
        status.supportedCauses.Add(new() { ["causeId"] = "c1", ["name"] = "Clean reefs", ["image"] = "img/reef.png" });
        processor = ZintraContext.eventProcessor!;
        var sdkRunner = ZintraContext.jsRunner!;
        sdkRunner.start(script, null);
        sdkRunner.setDelegate(processor);
        sdkRunner.loadRules(rules);
        processor.init();
        ZintraContext.status = ZintraContext.StatusReady;
    }

    /// <summary>Twenty rules of the usual shape: read the event and the user, answer a popup event.</summary>
    private static string TwentyRules()
    {
        var script = new StringBuilder("var rules = {};\n");
        for (var i = 0; i < 20; i++)
        {
            script.Append("rules.kind").Append(i).Append(" = function (evt) {\n").Append($$$"""
                    var points = Math.floor((evt.score || 0) / 100) + {{{i}}};
                    var name = currentUser && currentUser.userName ? currentUser.userName : 'friend';
                    var lines = [];
                    for (var n = 0; n < 3; n++) { lines.push({type: 'text', text: 'Line ' + n + ' of rule {{{i}}}'}); }
                    return {kind: 'info', points: points, sdk: environment.sdkVersion,
                        msg: {type: 'popup', version: 2, priority: {{{i}}}, title: 'Well done, ' + name + '!',
                            content: lines.concat([{type: 'text', text: 'You earned ' + points + ' points and '
                                + (evt.pearls || 0) + ' pearls.'}, {type: 'button', label: 'OK', action: {action: 'closePopup'}}])}};
                };

                """);
        }

        script.Append("function initFuncs() {}\n");
        return script.ToString();
    }

    private sealed class CountingDelegate : JsRunnerDelegate
    {
        public int LastLength { get; private set; }

        public void handleCallbackFromJs(string? text) => LastLength = text?.Length ?? 0;

        public void handleMessageFromJs(Dictionary<string, object?> message) => LastLength = message.Count;

        public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback) => "";
    }
}
