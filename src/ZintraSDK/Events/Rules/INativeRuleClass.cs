namespace ZintraSDK;

/// <summary>
/// A class whose functions rules reach through <c>Zintra.call({c: className, f: function, ...})</c>; the
/// request's other members are the arguments. Registered with the rule host under its class name.
/// </summary>
public interface INativeRuleClass
{
    /// <summary>
    /// Runs one function. Null when the class has no function of that name. An exception thrown here (a
    /// wrong argument type, say) becomes a result with status "error"; it never reaches the script.
    /// </summary>
    NativeCallResult? call(string function, NativeArgs args);
}
