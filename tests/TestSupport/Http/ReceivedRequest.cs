using System.Text;
using ZintraSDK;

namespace TestSupport.Http;

/// <summary>One request as the loopback server received it.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Content)
{
    public string Body => Encoding.UTF8.GetString(Content);

    /// <summary>The target without its query.</summary>
    public string Path => Target.Split('?', 2)[0];

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>Whether the request went to the path, however many slashes lead the target.</summary>
    public bool Is(string path) => Target.TrimStart('/') == path.TrimStart('/');

    public Dictionary<string, object?> Json => ZintraJson.ParseObject(Body) ?? throw new InvalidOperationException("Not a JSON object: " + Body);
}
