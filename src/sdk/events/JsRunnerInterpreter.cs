using System.Runtime.CompilerServices;
using Acornima.Ast;
using Jint;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

public sealed partial class JsRunner
{
    private const string NotStartedMessage = "The rule host is not started.";

    // Made on a worker from the rule host's creation on: in a fresh process the first interpreter reads the
    // system's time zones and all of its code compiles, most of a second that no frame may wait.
    private readonly Task<JsEngine> interpreter;

    // The interpreter once start has taken it over from the worker; from then on only the caller of start
    // (the main thread) uses it, and nothing touches it before.
    private JsEngine? engineInUse;

    /// <summary>The interpreter; all scripts share its global scope, so rules keep their state between events. Exists from <see cref="start"/> on.</summary>
    public JsEngine engine => engineInUse ?? throw new InvalidOperationException(NotStartedMessage);

    /// <summary>Whether the worker has made the interpreter, so that <see cref="start"/> does not wait.</summary>
    public bool interpreterReady => interpreter.IsCompleted;

    /// <summary>
    /// Runs the action once the interpreter is made: at once when it is, else on the main thread through
    /// the SDK's main-thread queue, so that the caller's frame never waits for the worker.
    /// </summary>
    public void whenInterpreterReady(Action action)
    {
        if (interpreter.IsCompleted)
        {
            action();
            return;
        }

        interpreter.ContinueWith(_ => ZintraEngineBase.EnqueueOnMainThread(action), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The managed thread that warmed the interpreter up and made it; 0 until it has.</summary>
    internal int interpreterMadeOnThread { get; private set; }

    /// <summary>Whether <see cref="start"/> came before the worker was done and so held its caller.</summary>
    internal bool startWaitedForInterpreter { get; private set; }

    private Task<JsEngine> MakeInterpreter(RuleSandboxOptions sandbox)
    {
        // Parsing needs no interpreter, so it goes on beside the warm-up, whose first interpreter spends
        // half a second reading the system's time zones.
        var parsing = Task.Run(static () => RuntimeHelpers.RunClassConstructor(typeof(PreparedScripts).TypeHandle));
        return Task.Run(() =>
        {
            InterpreterWarmUp.Run(sandbox);
            parsing.GetAwaiter().GetResult();
            var made = new JsEngine(sandbox.ApplyTo);
            interpreterMadeOnThread = Environment.CurrentManagedThreadId;
            return made;
        });
    }

    /// <summary>Takes the interpreter over from the worker; a caller that did not wait for it (a test, a tool) waits here.</summary>
    private JsEngine TakeInterpreter()
    {
        if (engineInUse is null)
        {
            startWaitedForInterpreter = !interpreter.IsCompleted;
            engineInUse = interpreter.GetAwaiter().GetResult();
        }
        return engineInUse;
    }

    /// <summary>The fixed scripts, parsed once per process by the first worker.</summary>
    private static class PreparedScripts
    {
        public static readonly Prepared<Script> SelfTest = JsEngine.PrepareScript(RuleScripts.SelfTest);
        public static readonly Prepared<Script> SendMessage = JsEngine.PrepareScript(RuleScripts.SendMessage);
        public static readonly Prepared<Script> Preamble = JsEngine.PrepareScript(RuleScripts.Preamble);
        public static readonly Prepared<Script> SupportedEventKinds = JsEngine.PrepareScript(RuleScripts.SupportedEventKinds);
        public static readonly Prepared<Script> InitFuncs = JsEngine.PrepareScript(RuleScripts.InitFuncs);
    }
}
