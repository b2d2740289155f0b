using Jint.Native;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

/// <summary>
/// One event through the rules, done without script text: the same globals and the same call as
/// "var currentUser = …; var environment = …;" followed by "handleEventWithIdLocal(…, '…')", with the
/// values converted directly instead of written as JSON and parsed again. The request id travels as a
/// value, so no text of an event can end up as code.
/// </summary>
internal readonly struct RuleRun(IDictionary<string, object?> eventDict, string requestId, object? currentUser)
{
    private static readonly JsObjectLayout EnvironmentLayout = new("sdkVersion");
    private static readonly JsString SdkVersion = new(ZintraVersion.shortVersion);

    public void Invoke(JsEngine engine)
    {
        engine.SetValue("currentUser", ScriptValues.ToScript(engine, currentUser));
        engine.SetValue("environment", JsObject.Create(engine, EnvironmentLayout, [SdkVersion]));
        var dispatch = engine.GetValue(RuleScripts.EventDispatch);
        engine.Call(dispatch, JsValue.Undefined, [ScriptValues.ToScript(engine, eventDict), JsString.Create(requestId)]);
    }

    /// <summary>The script this run stands for, for log lines.</summary>
    public string ScriptText() =>
        "var currentUser = " + ZintraJson.Serialize(currentUser) + ";var environment = { 'sdkVersion': '"
        + ZintraVersion.shortVersion + "'};\n" + RuleScripts.EventDispatch + "(" + ZintraJson.Serialize(eventDict) + ", '" + requestId + "')";
}
