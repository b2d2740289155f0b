namespace ZintraSDK;

/// <summary>The uniform result of a backend operation: status, failure reason, typed data and messages.</summary>
public class ZintDataResult<T>
{
    public const string Success = "success";
    public const string Fail = "fail";

    /// <summary>Reason given when a successful answer's data cannot be read as the expected type.</summary>
    public const string InvalidDataReason = "invalidData";

    /// <summary>"success", "fail" or another text the backend sent; null when the answer had none.</summary>
    public string? status;

    /// <summary>The backend's "reason" when <see cref="status"/> is "fail".</summary>
    public string? reason;

    /// <summary>The id of the SDK event that caused the request, when the caller has one.</summary>
    public string? requestId;

    public List<ZintraMessage>? messages;
    public T? data;

    public ZintDataResult(string? status, List<ZintraMessage>? messages, T? data)
    {
        this.status = status;
        this.messages = messages;
        this.data = data;
    }

    /// <summary>A result from a decoded backend answer.</summary>
    public ZintDataResult(IReadOnlyDictionary<string, object?>? response)
    {
        status = response is not null && response.TryGetValue("status", out var s) ? s as string : null;
        if (status == Success)
        {
            response!.TryGetValue("data", out var payload);
            Logger.debug("Got 'success', parsing", payload);
            if (payload is null)
            {
                return;
            }

            try
            {
                data = Deserializer.instantiateFromData<T>(payload);
            }
            catch (DeserializationException e)
            {
                // A malformed answer is a failed request, not a crash in the caller's callback.
                Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "ZintDataResult: unreadable data for " + typeof(T).Name + ": " + e.Message);
                status = Fail;
                reason = InvalidDataReason;
            }
        }
        else if (status == Fail && response!.TryGetValue("reason", out var why))
        {
            reason = why as string ?? (why is null ? null : Convert.ToString(why, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public bool IsSuccess => status == Success;
}
