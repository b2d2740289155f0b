/*
 * Dispatches a rule's call by function name and wraps the outcome in a NativeCallResult. The
 * delegate that receives events is looked up at each send, so it may be set or replaced after
 * construction.
 */
using System.Collections;

namespace ZintraSDK;

/// <summary>The native class "system_eng": logging, sending events and the SDK's version facts.</summary>
internal sealed class SystemEngClass(Func<JsRunnerDelegate?> eventTarget) : INativeRuleClass
{
    public const string ClassName = "system_eng";

    // Rules may log at INFO | REMOTE: a debug user's lines reach the backend.
    private const int LogPriority = (int)(Logger.Priority.INFO | Logger.Priority.REMOTE);

    /// <summary>
    /// Names match exactly, case included; an unknown one gives null, which is distinct from a
    /// failed result.
    /// </summary>
    public NativeCallResult? call(string function, NativeArgs args) => function switch
    {
        "log" => Log(args.Value("data")),
        "sendEvent" => SendEvent(args),
        "getSdkVersion" => NativeCallResult.Success(ZintraVersion.version),
        "getVexoVersion" => NativeCallResult.Success(ZintraContext.vexoVersion),
        "getApplicationVersion" => NativeCallResult.Fail("Not supported in Vexo < 5"),
        "getApplicationPlatform" => NativeCallResult.Success(ZintraContext.applicationPlatform),
        _ => null,
    };

    private static NativeCallResult Log(object? data)
    {
        // The string case must precede IEnumerable, because a string is enumerable too and would
        // be serialized as JSON. Invariant culture keeps 1.5 as "1.5" on every device.
        var text = data switch
        {
            null => "null",
            string plain => plain,
            IEnumerable => ZintraJson.Serialize(data),
            _ => Convert.ToString(data, System.Globalization.CultureInfo.InvariantCulture),
        };
        Logger.emit(LogPriority, "system_eng.log" + text);
        Logger.debug("JsRunner.callNativeFunction: log " + text);
        return NativeCallResult.Success(null);
    }

    private NativeCallResult SendEvent(NativeArgs args)
    {
        // Both throws below land in the catch, so a missing "evt" fails with "Exception
        // System.ArgumentException: ..." as its reason.
        try
        {
            var dict = args.Object("evt") ?? throw new ArgumentException("The request has no event \"evt\".");
            var target = eventTarget() ?? throw new InvalidOperationException("No delegate receives events.");
            // An unreadable "msg" does not stop the send: the event goes out without a message.
            target.sendEvent(ZintraEvent.FromResultDictionary(dict), null);
            return NativeCallResult.Success(null);
        }
        catch (Exception exception)
        {
            return NativeCallResult.Fail("Exception " + exception.GetType().FullName + ": " + exception.Message);
        }
    }
}
