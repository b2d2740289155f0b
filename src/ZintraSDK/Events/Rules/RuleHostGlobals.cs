/*
 * Installs the host functions that scripts reach by global name, so it has to run before any
 * script that prints, sends a message or calls Zintra.
 */
using Jint;
using Jint.Native;
using Jint.Runtime.Interop;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

/// <summary>The globals the rule host defines before any script runs: <c>print</c>, <c>zintraCallback</c> and <c>Zintra</c>.</summary>
internal static class RuleHostGlobals
{
    /// <summary>Defines the globals; returns the message channel <c>zintraCallback</c>, which hands each text to the runner's delegate.</summary>
    public static ClrFunction Define(JsEngine engine, JsRunner runner, ZintraJsSupport support)
    {
        engine.SetValue("print", new ClrFunction(engine, "print", static (_, arguments) =>
        {
            if (Logger.Level <= (int)Logger.Priority.DEBUG)
            {
                Logger.debug(DescribeForLog(arguments.Length > 0 ? arguments[0] : JsValue.Undefined));
            }

            return JsValue.Undefined;
        }, 1));
        var callback = new ClrFunction(engine, "zintraCallback", (_, arguments) =>
        {
            // A missing, null or undefined argument reaches the delegate as null; anything else
            // goes as its string form, so scripts have to stringify objects first.
            var text = arguments.Length == 0 || arguments[0].IsNull() || arguments[0].IsUndefined() ? null : arguments[0].ToString();
            runner.jsRunnerDelegate?.handleCallbackFromJs(text);
            return JsValue.Undefined;
        }, 1);
        engine.SetValue("zintraCallback", callback);
        engine.SetValue("Zintra", support.CreateScriptObject());
        return callback;
    }

    private static string DescribeForLog(JsValue value)
    {
        // FromScript throws for values beyond its depth or size limits, cyclic objects included;
        // the catch then logs the value's own text, so print does not fail the script for that.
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
}
