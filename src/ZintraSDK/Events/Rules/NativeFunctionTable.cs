namespace ZintraSDK;

/// <summary>
/// A native class built from named functions, for adapters that map rule calls onto an engine:
/// <c>new NativeFunctionTable().add("getCause", a => causes.getCause(a.Text("causeId")))</c>.
/// </summary>
public sealed class NativeFunctionTable : INativeRuleClass
{
    private readonly Dictionary<string, Func<NativeArgs, NativeCallResult>> functions = new(StringComparer.Ordinal);

    /// <summary>A function whose return value is the answer's data.</summary>
    public NativeFunctionTable add(string name, Func<NativeArgs, object?> function)
    {
        functions[name] = args => NativeCallResult.Success(function(args));
        return this;
    }

    /// <summary>A function that decides the whole answer itself.</summary>
    public NativeFunctionTable addResult(string name, Func<NativeArgs, NativeCallResult> function)
    {
        functions[name] = function;
        return this;
    }

    public NativeCallResult? call(string function, NativeArgs args) =>
        functions.TryGetValue(function, out var run) ? run(args) : null;
}
