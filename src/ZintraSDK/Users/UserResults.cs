namespace ZintraSDK;

/// <summary>The result dictionaries that the user manager hands to its callers and puts into user events.</summary>
public static class UserResults
{
    public const string Success = "success";
    public const string UserNotFound = "User not found";
    public const string IrrecoverableKey = "irrecoverable";

    /// <summary>A start-up or log-in outcome: {"status": "success", "userId", "userName", "userType"}.</summary>
    public static Dictionary<string, object?> Started(string? userId, string? userName, string? userType) => new()
    {
        ["status"] = Success,
        ["userId"] = userId,
        ["userName"] = userName,
        ["userType"] = userType,
    };

    /// <summary>A failed answer passed on: {"status", "reason"}.</summary>
    public static Dictionary<string, object?> Failed(string? status, string? reason) => new()
    {
        ["status"] = status,
        ["reason"] = reason,
    };

    /// <summary>{"kind", "requestId", "user", "name"}: what an account operation achieved.</summary>
    public static Dictionary<string, object?> Succeeded(string kind, string? requestId, string? userId, string? userName) => new()
    {
        ["kind"] = kind,
        ["requestId"] = requestId,
        ["user"] = userId,
        ["name"] = userName,
    };

    /// <summary>{"kind", "requestId", "reason"}: why an account operation failed.</summary>
    public static Dictionary<string, object?> Refused(string kind, string? requestId, string? reason) => new()
    {
        ["kind"] = kind,
        ["requestId"] = requestId,
        ["reason"] = reason,
    };

    /// <summary>The reason of a failed answer; a result's own failure reason when it has one.</summary>
    internal static string? ReasonOf<T>(ZintDataResult<T> result, Dictionary<string, object?> answer) =>
        result.reason ?? answer.GetValueOrDefault("reason") as string;
}
