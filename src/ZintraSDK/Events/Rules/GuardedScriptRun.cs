using Acornima.Ast;
using Jint;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

/// <summary>
/// Every script run of the rule host: the failure, or null. Every exception is caught here, the sandbox's
/// limit exceptions included, which scripts themselves cannot catch; failures are logged and reported as
/// "ClientJsExecutionError".
/// </summary>
internal sealed class GuardedScriptRun(InterpreterHandOver interpreter)
{
    // Script runs in progress: a message handler may run a script while a rule is running.
    private int depth;

    public Exception? Run(Prepared<Script> script, string codeText) =>
        Run((script, codeText), static (engine, s) => engine.Execute(s.script), static s => s.codeText);

    public Exception? Run(Action<JsEngine> body, string codeText) =>
        Run((body, codeText), static (engine, s) => s.body(engine), static s => s.codeText);

    public Exception? Run<TState>(TState state, Action<JsEngine, TState> body, Func<TState, string> describe)
    {
        if (Logger.Level <= (int)Logger.Priority.DEBUG)
        {
            Logger.debug("Executing Javascript:");
            Logger.debug(describe(state));
        }

        if (interpreter.InUse is not { } engine)
        {
            // Before start has taken the interpreter over from its worker, a run fails as on a bare interpreter.
            var notStarted = new InvalidOperationException(InterpreterHandOver.NotStartedMessage);
            ReportFailure(notStarted, describe(state));
            return notStarted;
        }

        depth++;
        try
        {
            body(engine, state);
            return null;
        }
        catch (Exception exception)
        {
            ReportFailure(exception, describe(state));
            return exception;
        }
        finally
        {
            depth--;
            if (depth == 0)
            {
                // An interrupted run can leave frames behind; only the outermost run may clear them.
                engine.Advanced.ResetCallStack();
            }
        }
    }

    private static void ReportFailure(Exception exception, string code)
    {
        var typeName = exception.GetType().Name;
        Logger.debug("JsRunner.executeJs: Got exception " + exception);
        Logger.error("JsRunner.executeJs: " + typeName + ": " + exception);
        Logger.logException("ClientJsExecutionError", null, new Dictionary<string, object?> { ["exc"] = typeName });
        Logger.debug("JsRunner.executeJs: Was executing " + code);
    }
}
