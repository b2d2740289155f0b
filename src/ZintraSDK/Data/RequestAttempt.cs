using System.Diagnostics;
using System.Globalization;
using Engine.Http;

namespace ZintraSDK;

/// <summary>
/// One sent request of the SDK's backend client, polled by the request's timed task. The time-out is
/// wall-clock time: an answer travels in real time whatever the host's frame clock does.
/// </summary>
internal sealed class RequestAttempt
{
    // The engine's own limit stays above ours, so that our time-out, which is not retried, decides.
    private static readonly TimeSpan TransportMargin = TimeSpan.FromSeconds(5);

    private readonly HttpRequest? request;
    private readonly TimeSpan? limit;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly string? unsent;

    /// <summary>Sends a GET, or a POST when there is a payload, with the given headers.</summary>
    public RequestAttempt(string address, byte[]? payload, IEnumerable<KeyValuePair<string, string>> headers, TimeSpan? limit)
    {
        this.limit = limit;
        unsent = AddressError(address);
        if (unsent is not null)
        {
            return;
        }

        request = payload is null ? HttpRequest.Get(address) : HttpRequest.Post(address, payload, "application/json");
        foreach (var header in headers)
        {
            request.SetHeader(header.Key, header.Value);
        }

        if (limit is { } seconds)
        {
            request.SetTimeout((float)(seconds + TransportMargin).TotalSeconds);
        }

        request.Send();
    }

    public string? Text => request?.Text;

    public byte[]? Bytes => request?.Bytes;

    public int Polls { get; private set; }

    public bool TimedOut { get; private set; }

    /// <summary>True while the answer is awaited; false once it arrived, failed or the time-out passed.</summary>
    public bool Waiting
    {
        get
        {
            if (request is null || request.IsDone)
            {
                return false;
            }

            if (limit is { } seconds && clock.Elapsed >= seconds)
            {
                TimedOut = true;
                request.Abort();
                return false;
            }

            Polls++;
            return true;
        }
    }

    /// <summary>The transport error or error status of a finished request; null for an answer.</summary>
    public string? Error => unsent ?? request!.Error
        ?? (request.IsHttpError ? "HTTP " + request.ResponseCode.ToString(CultureInfo.InvariantCulture) : null);

    // Names under the reserved ".invalid" domain never resolve; they are answered here, so the
    // question never leaves the machine.
    private static string? AddressError(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return "not an HTTP address: " + url;
        }

        return uri.Host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase)
            ? "name resolution failed for " + uri.Host
            : null;
    }
}
