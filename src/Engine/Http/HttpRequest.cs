using System.Text;

namespace Engine.Http;

/// <summary>
/// One HTTP exchange on the shared client. <see cref="Send()"/> runs it off the main thread; the answer
/// is handed back in the frame's timed-tasks phase, where <see cref="IsDone"/> turns true and the
/// callback runs. Yield it from a coroutine to wait for it. Nothing here blocks a frame.
/// </summary>
public sealed class HttpRequest
{
    public const float DefaultTimeoutSeconds = 60f;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private string? _text;
    private Action<HttpRequest>? _onDone;
    private CancellationTokenSource? _abort;

    public HttpRequest(string method, string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(url);
        Method = method.ToUpperInvariant();
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public byte[]? Body { get; private set; }

    public string? ContentType { get; private set; }

    public float TimeoutSeconds { get; private set; } = DefaultTimeoutSeconds;

    /// <summary>Unless a request says otherwise, no server can make a fetch hold more than this in memory.</summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>The largest body taken; a longer answer is an error. Zero or less takes any size.</summary>
    public long MaxBytes { get; private set; } = DefaultMaxBytes;

    public bool IsSent { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Why no answer came (refused, unreachable, timed out, aborted); null when one came.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>True when an answer came with a status of 400 or more.</summary>
    public bool IsHttpError => ResponseCode >= 400;

    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as text, in the answer's character set (UTF-8 when it names none).</summary>
    public string Text => _text ??= Decode();

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    internal IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    internal Action<HttpRequest>? Callback => _onDone;

    public static HttpRequest Get(string url) => new("GET", url);

    public static HttpRequest Post(string url, byte[] body, string contentType) => new HttpRequest("POST", url).SetBody(body, contentType);

    public static HttpRequest Post(string url, string body, string contentType) => Post(url, Encoding.UTF8.GetBytes(body), contentType);

    public HttpRequest SetBody(byte[] body, string contentType)
    {
        ThrowIfSent();
        Body = body;
        ContentType = contentType;
        return this;
    }

    public HttpRequest SetHeader(string name, string value)
    {
        ThrowIfSent();
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
        {
            ContentType = value;
            return this;
        }
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>Seconds to wait for the whole answer; zero or less waits without limit.</summary>
    public HttpRequest SetTimeout(float seconds)
    {
        ThrowIfSent();
        TimeoutSeconds = seconds;
        return this;
    }

    /// <summary>Stops reading an answer whose body grows past this many bytes, so an endless one cannot fill memory.</summary>
    public HttpRequest SetMaxBytes(long bytes)
    {
        ThrowIfSent();
        MaxBytes = bytes;
        return this;
    }

    public HttpRequest Send()
    {
        ThrowIfSent();
        IsSent = true;
        _abort = new CancellationTokenSource();
        HttpDispatcher.Start(this, _abort.Token);
        return this;
    }

    /// <summary>Sends, and calls back on the main thread once the answer (or the error) is in.</summary>
    public HttpRequest Send(Action<HttpRequest> onDone)
    {
        _onDone = onDone;
        return Send();
    }

    /// <summary>Gives up on the request; it completes with an error in the next timed-tasks phase.</summary>
    public void Abort()
    {
        if (IsSent && !IsDone)
        {
            _abort?.Cancel();
        }
    }

    internal void CompleteWithAnswer(long code, byte[] bytes, IReadOnlyDictionary<string, string> responseHeaders)
    {
        ResponseCode = code;
        Bytes = bytes;
        ResponseHeaders = responseHeaders;
    }

    internal void CompleteWithError(string error) => Error = error;

    /// <summary>Main thread only: publishes the result.</summary>
    internal void MarkDone()
    {
        IsDone = true;
        _abort?.Dispose();
        _abort = null;
    }

    private void ThrowIfSent()
    {
        if (IsSent)
        {
            throw new InvalidOperationException("The request was already sent.");
        }
    }

    private string Decode()
    {
        if (Bytes.Length == 0)
        {
            return "";
        }
        var encoding = Encoding.UTF8;
        if (ResponseHeaders.TryGetValue("Content-Type", out var type))
        {
            int at = type.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
            if (at >= 0)
            {
                var name = type[(at + 8)..].Trim().Trim('"', '\'');
                int end = name.IndexOf(';');
                if (end >= 0)
                {
                    name = name[..end];
                }
                try
                {
                    encoding = Encoding.GetEncoding(name);
                }
                catch (ArgumentException)
                {
                    encoding = Encoding.UTF8;
                }
            }
        }
        return encoding.GetString(Bytes);
    }
}
