using System.Runtime.CompilerServices;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

/// <summary>
/// The rule host's interpreter, made on a worker from the rule host's creation on (in a fresh process the
/// first interpreter reads the system's time zones and all of its code compiles, most of a second that no
/// frame may wait), and handed over to the main thread, which alone uses it from then on.
/// </summary>
internal sealed class InterpreterHandOver
{
    public const string NotStartedMessage = "The rule host is not started.";

    private readonly Task<JsEngine> made;

    public InterpreterHandOver(RuleSandboxOptions sandbox)
    {
        // Parsing needs no interpreter, so it goes on beside the warm-up, whose first interpreter spends
        // half a second reading the system's time zones.
        var parsing = Task.Run(static () => RuntimeHelpers.RunClassConstructor(typeof(PreparedRuleScripts).TypeHandle));
        made = Task.Run(() =>
        {
            InterpreterWarmUp.Run(sandbox);
            parsing.GetAwaiter().GetResult();
            var interpreter = new JsEngine(sandbox.ApplyTo);
            MadeOnThread = Environment.CurrentManagedThreadId;
            return interpreter;
        });
    }

    /// <summary>The interpreter once it has been taken over; nothing touches it before.</summary>
    public JsEngine? InUse { get; private set; }

    public bool Ready => made.IsCompleted;

    /// <summary>The managed thread that warmed the interpreter up and made it; 0 until it has.</summary>
    public int MadeOnThread { get; private set; }

    /// <summary>Whether the take-over came before the worker was done and so held its caller.</summary>
    public bool TakeOverWaited { get; private set; }

    /// <summary>
    /// Runs the action once the interpreter is made: at once when it is, else on the main thread through
    /// the SDK's main-thread queue, so that the caller's frame never waits for the worker.
    /// </summary>
    public void WhenReady(Action action)
    {
        if (made.IsCompleted)
        {
            action();
            return;
        }

        made.ContinueWith(_ => ZintraEngineBase.EnqueueOnMainThread(action), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Takes the interpreter over from the worker; a caller that did not wait for it (a test, a tool) waits here.</summary>
    public JsEngine TakeOver()
    {
        if (InUse is null)
        {
            TakeOverWaited = !made.IsCompleted;
            InUse = made.GetAwaiter().GetResult();
        }
        return InUse;
    }
}
