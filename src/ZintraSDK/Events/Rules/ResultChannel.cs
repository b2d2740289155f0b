using Jint.Native;
using Jint.Runtime.Interop;

namespace ZintraSDK;

/// <summary>
/// How the preamble's dispatch sends a rule's result. The message channel's text form (JSON text in,
/// parsed again by the delegate) costs more than running the rule; so while the script's own
/// sendMessage, JSON and zintraCallback are the ones the rule host defined, a result whose JSON form
/// the converter knows goes to the delegate as that same data directly. Anything else takes
/// sendMessage, as the script wrote it, so no rule can tell the two ways apart.
/// </summary>
internal sealed class ResultChannel
{
    private readonly JsRunner runner;
    private readonly JsValue sendMessage;
    private readonly JsValue json;
    private readonly JsValue stringify;

    public ResultChannel(JsRunner runner)
    {
        this.runner = runner;
        var engine = runner.engine;
        sendMessage = engine.GetValue("sendMessage");
        json = engine.GetValue("JSON");
        stringify = json.Get("stringify");
        Function = new ClrFunction(engine, RuleScripts.ResultChannel, (_, arguments) =>
        {
            Deliver(arguments.Length > 0 ? arguments[0] : JsValue.Undefined);
            return JsValue.Undefined;
        }, 1);
    }

    public ClrFunction Function { get; }

    private void Deliver(JsValue message)
    {
        var engine = runner.engine;
        if (Untouched(engine) && ScriptValues.TryFromScriptAsJson(message, out var plain) && plain is Dictionary<string, object?> dict)
        {
            runner.jsRunnerDelegate?.handleMessageFromJs(dict);
            return;
        }

        engine.Call(engine.GetValue("sendMessage"), JsValue.Undefined, [message]);
    }

    private bool Untouched(Jint.Engine engine)
    {
        var currentJson = engine.GetValue("JSON");
        return ReferenceEquals(engine.GetValue("sendMessage"), sendMessage)
            && ReferenceEquals(engine.GetValue("zintraCallback"), runner.callbackFunction)
            && ReferenceEquals(currentJson, json)
            && ReferenceEquals(currentJson.Get("stringify"), stringify);
    }
}
