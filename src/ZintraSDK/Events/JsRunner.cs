using Engine.Core;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

/// <summary>
/// The rule host: one sandboxed JavaScript interpreter for the life of the application, prepared with the
/// preamble, loaded with the downloaded rules, and running one rule per event for the event processor.
/// Scripts talk back through two channels: messages (<c>sendMessage</c> → the delegate's
/// <c>handleCallbackFromJs</c>) and synchronous native calls (<c>Zintra.call</c>). No script run ever
/// throws out of this class: failures are logged, reported as "ClientJsExecutionError", and answered false.
/// The interpreter is made on a worker thread and used only by the caller of <see cref="start"/> after that.
/// </summary>
public sealed class JsRunner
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

    private readonly InterpreterHandOver interpreter;

    private readonly GuardedScriptRun runs;

    private ResultChannel? resultChannel;

    public JsRunner()
        : this(new RuleSandboxOptions())
    {
    }

    public JsRunner(RuleSandboxOptions sandbox)
    {
        Sandbox = sandbox;
        interpreter = new InterpreterHandOver(sandbox);
        runs = new GuardedScriptRun(interpreter);
        support = new ZintraJsSupport(this);
        nativeClasses.register(SystemEngClass.ClassName, new SystemEngClass(() => jsRunnerDelegate));
        nativeClasses.register(DatabaseClass.ClassName, new DatabaseClass());
        EngineRuleClasses.registerAll(nativeClasses);
        theJsRunner = this;
    }

    /// <summary>The limits every script run gets.</summary>
    public RuleSandboxOptions Sandbox { get; }

    /// <summary>The interpreter; all scripts share its global scope, so rules keep their state between events. Exists from <see cref="start"/> on.</summary>
    public JsEngine engine => interpreter.InUse ?? throw new InvalidOperationException(InterpreterHandOver.NotStartedMessage);

    /// <summary>Whether the worker has made the interpreter, so that <see cref="start"/> does not wait.</summary>
    public bool interpreterReady => interpreter.Ready;

    /// <summary>The managed thread that warmed the interpreter up and made it; 0 until it has.</summary>
    internal int interpreterMadeOnThread => interpreter.MadeOnThread;

    /// <summary>Whether <see cref="start"/> came before the worker was done and so held its caller.</summary>
    internal bool startWaitedForInterpreter => interpreter.TakeOverWaited;

    /// <summary>The message channel the globals define; the result channel checks that scripts left it in place.</summary>
    internal Jint.Runtime.Interop.ClrFunction? callbackFunction { get; private set; }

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
    /// Runs the action once the interpreter is made: at once when it is, else on the main thread through
    /// the SDK's main-thread queue, so that the caller's frame never waits for the worker.
    /// </summary>
    public void whenInterpreterReady(Action action) => interpreter.WhenReady(action);

    /// <summary>
    /// Takes the interpreter over from its worker (waiting for it unless <see cref="whenInterpreterReady"/>
    /// came first) and prepares it: globals, self-test, preamble; then <paramref name="readyCallback"/>.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public start call; the runner needs no host component.")]
    public void start(global::Engine.SceneObjects.Component? embeddingScript, Action? readyCallback)
    {
        var taken = interpreter.TakeOver();
        callbackFunction = RuleHostGlobals.Define(taken, this, support);
        try
        {
            taken.Execute(PreparedRuleScripts.SelfTest);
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
        engine.Execute(PreparedRuleScripts.SendMessage);
        resultChannel = new ResultChannel(this);
        engine.SetValue(RuleScripts.ResultChannel, resultChannel.Function);
        runs.Run(PreparedRuleScripts.Preamble, RuleScripts.Preamble);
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
            var failure = runs.Run(engine => engine.Execute(script), script);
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
        var failure = runs.Run(PreparedRuleScripts.InitFuncs, RuleScripts.InitFuncs);
        if (failure is not null)
        {
            ReportLoadFailure("initFuncs", failure);
        }
    }

    /// <summary>Sends the names of all rules to the delegate as {cbKind: 'internal', supportedEventKinds}.</summary>
    public void requestSupportedEventKinds() => runs.Run(PreparedRuleScripts.SupportedEventKinds, RuleScripts.SupportedEventKinds);

    /// <summary>Runs a script within the sandbox limits; false when it threw or hit a limit. Never throws.</summary>
    public bool executeJs(string code) => runs.Run(engine => engine.Execute(code), code) is null;

    /// <summary>
    /// Runs the rule for one event, with the globals <c>currentUser</c> (the user status, converted as its
    /// JSON would parse) and <c>environment</c> set first. The rule answers through the delegate before
    /// this returns. False when the run itself failed (a limit hit, the preamble missing); a rule that
    /// throws or has no rule answers through a message and counts as a run that worked.
    /// </summary>
    public bool runRule(IDictionary<string, object?> eventDict, string? requestId, object? currentUser)
    {
        var run = new RuleRun(eventDict, requestId ?? "", currentUser);
        return runs.Run(run, static (engine, rule) => rule.Invoke(engine), static rule => rule.ScriptText()) is null;
    }

    /// <summary>The native dispatcher; also answers remote procedure calls from web content.</summary>
    public Dictionary<string, object?> callNativeFunction(IReadOnlyDictionary<string, object?>? request) =>
        nativeClasses.callNativeFunction(request);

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
