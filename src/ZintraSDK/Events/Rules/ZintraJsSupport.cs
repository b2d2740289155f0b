using Jint;
using Jint.Native;
using Jint.Runtime.Descriptors;
using Jint.Runtime.Interop;

namespace ZintraSDK;

/// <summary>
/// Behind the script global <c>Zintra</c>: its one operation <c>call(request)</c> is the synchronous native
/// call channel. Scripts see a plain object with that function and nothing of the CLR.
/// </summary>
public sealed class ZintraJsSupport
{
    private readonly JsRunner runner;

    internal ZintraJsSupport(JsRunner runner) => this.runner = runner;

    /// <summary>Converts the script's request, dispatches it and converts the result dictionary back.</summary>
    public JsValue call(JsValue request)
    {
        if (request.IsNull() || request.IsUndefined())
        {
            Logger.debug("ZintraJsSupport.call Got null");
            return JsValue.Null;
        }

        object? converted;
        try
        {
            converted = ScriptValues.FromScript(request);
        }
        catch (ScriptValueException exception)
        {
            return ScriptValues.ToScript(runner.engine, new Dictionary<string, object?> { ["status"] = "error", ["reason"] = exception.Message });
        }

        if (Logger.Level <= (int)Logger.Priority.DEBUG)
        {
            Logger.debug("ZintraJsSupport.call Got", converted);
        }

        if (converted is not Dictionary<string, object?> dictionary)
        {
            Logger.debug("Not a dictionary!!");
            return JsValue.Null;
        }

        return ScriptValues.ToScript(runner.engine, runner.callNativeFunction(dictionary), logEach: true);
    }

    /// <summary>The object the script sees as <c>Zintra</c>.</summary>
    internal JsValue CreateScriptObject()
    {
        var engine = runner.engine;
        var function = new ClrFunction(engine, "call", (_, arguments) => call(arguments.Length > 0 ? arguments[0] : JsValue.Undefined), 1);
        var scriptObject = new JsObject(engine);
        scriptObject.FastSetProperty("call", new PropertyDescriptor(function, writable: false, enumerable: false, configurable: false));
        return scriptObject;
    }
}
