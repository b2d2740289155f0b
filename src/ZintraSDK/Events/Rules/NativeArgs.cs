namespace ZintraSDK;

/// <summary>
/// The arguments of a native call: the request's members as they arrived from the script (objects as
/// dictionaries, arrays as lists, numbers as reals). Typed reads reject a value of another type, so that
/// a rule passing a number where a text id belongs gets an "error" answer instead of a wrong lookup.
/// </summary>
public sealed class NativeArgs(IReadOnlyDictionary<string, object?> request)
{
    public IReadOnlyDictionary<string, object?> Request { get; } = request;

    /// <summary>The member as it arrived; null when absent.</summary>
    public object? Value(string name) => Request.TryGetValue(name, out var value) ? value : null;

    /// <summary>A text member; null when absent or null.</summary>
    public string? Text(string name) => Value(name) switch
    {
        null => null,
        string text => text,
        var other => throw WrongType(name, "a text", other),
    };

    /// <summary>An object member; null when absent or null.</summary>
    public Dictionary<string, object?>? Object(string name) => Value(name) switch
    {
        null => null,
        Dictionary<string, object?> dict => dict,
        var other => throw WrongType(name, "an object", other),
    };

    private static NativeArgumentException WrongType(string name, string expected, object actual) =>
        new("Argument '" + name + "' must be " + expected + ", not " + ScriptTypeName(actual) + ".");

    private static string ScriptTypeName(object value) => value switch
    {
        double => "a number",
        bool => "a boolean",
        string => "a text",
        List<object?> => "an array",
        Dictionary<string, object?> => "an object",
        _ => value.GetType().Name,
    };
}

/// <summary>A native call argument of the wrong type.</summary>
public sealed class NativeArgumentException(string message) : ArgumentException(message);
