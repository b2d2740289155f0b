using System.Text;

namespace TestSupport.Http;

/// <summary>What the loopback server answers: a status, the content with its type, and extra headers.</summary>
public sealed record Reply(int Status, byte[] Content, string ContentType)
{
    /// <summary>A JSON (or any UTF-8 text) answer.</summary>
    public Reply(int status, string body)
        : this(status, Encoding.UTF8.GetBytes(body), "application/json; charset=utf-8")
    {
    }

    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// Set for an answer that never ends: after the head and the content, the server adds
    /// <see cref="TrickleBytes"/> bytes at this interval (never, for <see cref="Timeout.InfiniteTimeSpan"/>)
    /// until the client hangs up. The head then names no length.
    /// </summary>
    public TimeSpan? TrickleEvery { get; init; }

    public int TrickleBytes { get; init; } = 1;

    /// <summary>An answer that sends its head and first bytes, then adds bytes at the interval forever.</summary>
    public static Reply Endless(string contentType, byte[] start, TimeSpan every, int bytesEach = 1) =>
        new(200, start, contentType) { TrickleEvery = every, TrickleBytes = bytesEach };

    /// <summary>An answer that sends its head and first bytes, then nothing more, holding the connection open.</summary>
    public static Reply Stalled(string contentType, byte[] start) => Endless(contentType, start, Timeout.InfiniteTimeSpan);

    /// <summary>A body of raw bytes, such as a picture.</summary>
    public static Reply File(byte[] content, string contentType) => new(200, content, contentType);

    public static Reply Json(string body) => new(200, body);

    public static Reply Success(string dataJson = "null") => new(200, "{\"status\":\"success\",\"data\":" + dataJson + "}");

    public static Reply Text(int status, string contentType, string text, Encoding? encoding = null) =>
        new(status, (encoding ?? Encoding.UTF8).GetBytes(text), contentType);

    public static Reply Empty(int status) => new(status, [], "text/plain");
}
