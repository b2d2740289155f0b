namespace ZintraSDK;

/// <summary>The answer of one native function called by a rule; becomes the result dictionary the script sees.</summary>
public sealed class NativeCallResult
{
    private NativeCallResult(string status, object? data, string? reason)
    {
        Status = status;
        Data = data;
        Reason = reason;
    }

    /// <summary>"success", "fail" or "error".</summary>
    public string Status { get; }

    public object? Data { get; }

    public string? Reason { get; }

    /// <summary>The function ran; <paramref name="data"/> may be null.</summary>
    public static NativeCallResult Success(object? data) => new("success", data, null);

    /// <summary>The function declined (an unsupported request, a refused event).</summary>
    public static NativeCallResult Fail(string reason) => new("fail", null, reason);

    /// <summary>The function threw (a wrong argument type included).</summary>
    public static NativeCallResult Error(string reason) => new("error", null, reason);

    public Dictionary<string, object?> toDict() => Status == "success"
        ? new Dictionary<string, object?> { ["status"] = Status, ["data"] = Data }
        : new Dictionary<string, object?> { ["status"] = Status, ["reason"] = Reason };
}
