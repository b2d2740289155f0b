using Engine;
using Jint;
using Jint.Native;
using Jint.Runtime.Interop;

namespace ZintraSDK;

/// <summary>
/// The rule host: one sandboxed JavaScript interpreter for the life of the application, prepared with the
/// preamble, loaded with the downloaded rules, and running one rule per event for the event processor.
/// Scripts talk back through two channels: messages (<c>sendMessage</c> → the delegate's
/// <c>handleCallbackFromJs</c>) and synchronous native calls (<c>Zintra.call</c>). No script run ever
/// throws out of this class: failures are logged, reported as "ClientJsExecutionError", and answered false.
/// The interpreter is made on a worker thread and used only by the caller of <see cref="start"/> after that.
/// </summary>
public sealed partial class JsRunner
{
    /// <summary>The rule host most recently created.</summary>
    public static JsRunner? theJsRunner { get => JsRunnerFieldsSlot.theJsRunner; set => JsRunnerFieldsSlot.theJsRunner = value; }

    /// <summary>Receives the scripts' messages and the events rules send; none until the bootstrap sets it.</summary>
    public JsRunnerDelegate? jsRunnerDelegate;

    /// <summary>The local server's port; logged only.</summary>
    public int localServerPort;

    /// <summary>The classes native calls reach, by the request's "c"; engines register here.</summary>
    public readonly NativeCallDispatcher nativeClasses = new();

    private readonly ZintraJsSupport support;

    private ResultChannel? resultChannel;

    private ClrFunction? callbackFunction;

    // Script runs in progress: a message handler may run a script while a rule is running.
    private int runDepth;

    public JsRunner()
        : this(new RuleSandboxOptions())
    {
    }

    public JsRunner(RuleSandboxOptions sandbox)
    {
        Sandbox = sandbox;
        interpreter = MakeInterpreter(sandbox);
        support = new ZintraJsSupport(this);
        nativeClasses.register(SystemEngClass.ClassName, new SystemEngClass(() => jsRunnerDelegate));
        nativeClasses.register(DatabaseClass.ClassName, new DatabaseClass());
        EngineRuleClasses.registerAll(nativeClasses);
        theJsRunner = this;
    }

    /// <summary>The limits every script run gets.</summary>
    public RuleSandboxOptions Sandbox { get; }

    public void init(JsRunnerDelegate? runnerDelegate)
    {
        Logger.debug("JsRunner.init");
        jsRunnerDelegate = runnerDelegate;
    }

    public void setDelegate(JsRunnerDelegate? runnerDelegate) => jsRunnerDelegate = runnerDelegate;

    public void setLocalServerPort(int port)
    {
        localServerPort = port;
        Logger.debug("JsRunner.setLocalServerPort " + port);
    }

    /// <summary>
    /// Takes the interpreter over from its worker (waiting for it unless <see cref="whenInterpreterReady"/>
    /// came first) and prepares it: globals, self-test, preamble; then <paramref name="readyCallback"/>.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public start call; the runner needs no host component.")]
    public void start(global::Engine.Component? embeddingScript, Action? readyCallback)
    {
        TakeInterpreter();
        DefineGlobals();
        try
        {
            engine.Execute(PreparedScripts.SelfTest);
        }
        catch (Exception exception)
        {
            Logger.debug("JsRunner.start: the interpreter failed its self-test:");
            Logger.debug(exception.ToString());
        }

        Logger.debug("Check log");
        loadInitialJs();
        readyCallback?.Invoke();
    }

    /// <summary>Defines <c>sendMessage</c> (a failure here reaches the caller), then runs the preamble.</summary>
    public void loadInitialJs()
    {
        Logger.debug("Loading initial JS script.");
        engine.Execute(PreparedScripts.SendMessage);
        resultChannel = new ResultChannel(this);
        engine.SetValue(RuleScripts.ResultChannel, resultChannel.Function);
        Run(PreparedScripts.Preamble, RuleScripts.Preamble);
        engine.Global.Delete(RuleScripts.ResultChannel);
    }

    /// <summary>
    /// Loads the rules fragment by fragment (each ends after a "/*CUT*/" marker and must be complete by
    /// itself), then runs <c>initFuncs</c>. A failing fragment is reported and the next one still runs.
    /// </summary>
    public void loadRules(string rulesText)
    {
        Logger.debug("JsRunner.loadRules: Rules size " + rulesText.Length);
        var start = 0;
        while (start < rulesText.Length)
        {
            var marker = rulesText.IndexOf(RuleScripts.FragmentMarker, start, StringComparison.Ordinal);
            var end = marker < 0 ? rulesText.Length : marker + RuleScripts.FragmentMarker.Length;
            Logger.debug("JsRunner.loadRules: Fragment " + start + " - " + end);
            var script = RuleScripts.WrapFragment(rulesText[start..end]);
            var failure = Run(engine => engine.Execute(script), script);
            if (failure is not null)
            {
                // The script's own catch cannot see a fragment that does not parse or that hit a limit.
                ReportLoadFailure("loadRules", failure);
            }

            start = end;
        }

        callInitFuncs();
    }

    /// <summary>Runs the rules' <c>initFuncs()</c>; its failure comes back as a 'jsException' message.</summary>
    public void callInitFuncs()
    {
        var failure = Run(PreparedScripts.InitFuncs, RuleScripts.InitFuncs);
        if (failure is not null)
        {
            ReportLoadFailure("initFuncs", failure);
        }
    }

    /// <summary>Sends the names of all rules to the delegate as {cbKind: 'internal', supportedEventKinds}.</summary>
    public void requestSupportedEventKinds() => Run(PreparedScripts.SupportedEventKinds, RuleScripts.SupportedEventKinds);

    /// <summary>Runs a script within the sandbox limits; false when it threw or hit a limit. Never throws.</summary>
    public bool executeJs(string code) => Run(engine => engine.Execute(code), code) is null;

    /// <summary>
    /// Runs the rule for one event, with the globals <c>currentUser</c> (the user status, converted as its
    /// JSON would parse) and <c>environment</c> set first. The rule answers through the delegate before
    /// this returns. False when the run itself failed (a limit hit, the preamble missing); a rule that
    /// throws or has no rule answers through a message and counts as a run that worked.
    /// </summary>
    public bool runRule(IDictionary<string, object?> eventDict, string? requestId, object? currentUser)
    {
        var run = new RuleRun(eventDict, requestId ?? "", currentUser);
        return Run(run, static (engine, rule) => rule.Invoke(engine), static rule => rule.ScriptText()) is null;
    }

    /// <summary>The native dispatcher; also answers remote procedure calls from web content.</summary>
    public Dictionary<string, object?> callNativeFunction(IReadOnlyDictionary<string, object?>? request) =>
        nativeClasses.callNativeFunction(request);

    private void DefineGlobals()
    {
        engine.SetValue("print", new ClrFunction(engine, "print", static (_, arguments) =>
        {
            if (Logger.Level <= (int)Logger.Priority.DEBUG)
            {
                Logger.debug(DescribeForLog(arguments.Length > 0 ? arguments[0] : JsValue.Undefined));
            }

            return JsValue.Undefined;
        }, 1));
        callbackFunction = new ClrFunction(engine, "zintraCallback", (_, arguments) =>
        {
            var text = arguments.Length == 0 || arguments[0].IsNull() || arguments[0].IsUndefined() ? null : arguments[0].ToString();
            jsRunnerDelegate?.handleCallbackFromJs(text);
            return JsValue.Undefined;
        }, 1);
        engine.SetValue("zintraCallback", callbackFunction);
        engine.SetValue("Zintra", support.CreateScriptObject());
    }

    private static string DescribeForLog(JsValue value)
    {
        try
        {
            var plain = ScriptValues.FromScript(value);
            return plain as string ?? ZintraJson.Serialize(plain);
        }
        catch (ScriptValueException)
        {
            return value.ToString();
        }
    }

    private void ReportLoadFailure(string where, Exception failure)
    {
        var message = new Dictionary<string, object?> { ["kind"] = "jsException", ["where"] = where, ["errorMessage"] = failure.Message };
        jsRunnerDelegate?.handleCallbackFromJs(ZintraJson.Serialize(message));
        callNativeFunction(new Dictionary<string, object?>
        {
            ["c"] = SystemEngClass.ClassName,
            ["f"] = "log",
            ["data"] = "Exception when loading rules: " + failure.Message,
        });
    }

    private static JsRunnerFields JsRunnerFieldsSlot => EngineRuntime.Scoped<JsRunnerFields>();

    /// <summary>The rule host of one engine runtime.</summary>
    private sealed class JsRunnerFields
    {
        public JsRunner? theJsRunner;
    }
}
