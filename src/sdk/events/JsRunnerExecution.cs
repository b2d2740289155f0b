using Acornima.Ast;
using Jint;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

public sealed partial class JsRunner
{
    private Exception? Run(Prepared<Script> script, string codeText) =>
        Run((script, codeText), static (engine, s) => engine.Execute(s.script), static s => s.codeText);

    private Exception? Run(Action<JsEngine> body, string codeText) =>
        Run((body, codeText), static (engine, s) => s.body(engine), static s => s.codeText);

    /// <summary>
    /// One guarded script run: the failure, or null. Every exception is caught here, the sandbox's limit
    /// exceptions included, which scripts themselves cannot catch.
    /// </summary>
    private Exception? Run<TState>(TState state, Action<JsEngine, TState> body, Func<TState, string> describe)
    {
        if (Logger.Level <= (int)Logger.Priority.DEBUG)
        {
            Logger.debug("Executing Javascript:");
            Logger.debug(describe(state));
        }

        if (engineInUse is not { } engine)
        {
            // Before start has taken the interpreter over from its worker, a run fails as on a bare interpreter.
            var notStarted = new InvalidOperationException(NotStartedMessage);
            ReportFailure(notStarted, describe(state));
            return notStarted;
        }

        runDepth++;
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
            runDepth--;
            if (runDepth == 0)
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
