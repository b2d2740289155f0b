namespace ZintraSDK;

/// <summary>
/// Answers the rules' synchronous native calls: finds the class named by the request's "c", runs its
/// function "f" with the request's members as arguments, and turns every outcome into a result
/// dictionary ({status, data} or {status, reason}). Nothing it does throws into the script.
/// </summary>
public sealed class NativeCallDispatcher
{
    // Unknown functions of this class answer an empty result: rules written against it rely on that.
    private const string ClassWithSilentMisses = "exp_eng";

    private readonly Dictionary<string, INativeRuleClass> classes = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the class that answers requests whose "c" is <paramref name="className"/>.</summary>
    public void register(string className, INativeRuleClass nativeClass) => classes[className] = nativeClass;

    public void unregister(string className) => classes.Remove(className);

    public bool isRegistered(string className) => classes.ContainsKey(className);

    public Dictionary<string, object?> callNativeFunction(IReadOnlyDictionary<string, object?>? request)
    {
        Debug("JsRunner.callNativeFunction");
        var result = Dispatch(request);
        Debug("JsRunner.callNativeFunction returns", result);
        return result;
    }

    private Dictionary<string, object?> Dispatch(IReadOnlyDictionary<string, object?>? request)
    {
        if (request is null)
        {
            return new Dictionary<string, object?> { ["status"] = "error", ["reason"] = "No input" };
        }

        if (!request.TryGetValue("c", out var c) || c is not string className
            || !request.TryGetValue("f", out var f) || f is not string function)
        {
            return Fail("Method not found");
        }

        Debug("JsRunner.callNativeFunction " + className + "." + function);
        if (!classes.TryGetValue(className, out var nativeClass))
        {
            Debug("JsRunner.callNativeFunction: class not found, request", request);
            return Fail("Class not found: " + className);
        }

        try
        {
            var answer = nativeClass.call(function, new NativeArgs(request));
            if (answer is not null)
            {
                return answer.toDict();
            }

            return className == ClassWithSilentMisses ? new Dictionary<string, object?>() : Fail("Method not found: " + function);
        }
        catch (Exception exception)
        {
            return new Dictionary<string, object?> { ["status"] = "error", ["reason"] = exception.GetType().FullName + ": " + exception.Message };
        }
    }

    private static Dictionary<string, object?> Fail(string reason) => new() { ["status"] = "fail", ["reason"] = reason };

    private static void Debug(string text, object? value = null)
    {
        if (Logger.Level <= (int)Logger.Priority.DEBUG)
        {
            if (value is null)
            {
                Logger.debug(text);
            }
            else
            {
                Logger.debug(text, value);
            }
        }
    }
}
