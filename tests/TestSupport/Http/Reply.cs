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

    /// <summary>A body of raw bytes, such as a picture.</summary>
    public static Reply File(byte[] content, string contentType) => new(200, content, contentType);

    public static Reply Json(string body) => new(200, body);

    public static Reply Success(string dataJson = "null") => new(200, "{\"status\":\"success\",\"data\":" + dataJson + "}");

    public static Reply Text(int status, string contentType, string text, Encoding? encoding = null) =>
        new(status, (encoding ?? Encoding.UTF8).GetBytes(text), contentType);

    public static Reply Empty(int status) => new(status, [], "text/plain");
}
