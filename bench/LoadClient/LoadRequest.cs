using System.Net;
using System.Text.Json;

namespace LoadClient;

/// <summary>
/// The one request the client repeats. It arrives on standard input, so the credentials in its headers
/// never show on a command line or in a file. With <see cref="AlsoUrls"/> the connections are spread evenly
/// over several servers that serve the same thing.
/// </summary>
public sealed record LoadRequest
{
    public string Url { get; init; } = "";
    public string Method { get; init; } = "GET";
    public Dictionary<string, string> Headers { get; init; } = [];
    public string? Body { get; init; }

    /// <summary>More addresses of the same request on other servers.</summary>
    public List<string> AlsoUrls { get; init; } = [];

    /// <summary>Text of the body replaced by a fresh id in every request, for ids a server takes only once.</summary>
    public string? UniqueMark { get; init; }

    /// <summary>Text every answer must contain to count as a success, such as the envelope's success status.</summary>
    public string? Expect { get; init; }

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Reads the request; the error is null on success. Only loopback addresses are taken.</summary>
    public static (LoadRequest? Request, string? Error) Parse(string text)
    {
        LoadRequest? request;
        try
        {
            request = JsonSerializer.Deserialize<LoadRequest>(text, Json);
        }
        catch (JsonException e)
        {
            return (null, "The request request is not valid JSON: " + e.Message);
        }
        if (request is null)
        {
            return (null, "The request request needs an http \"url\".");
        }
        foreach (var url in request.Urls)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            {
                return (null, "The request request needs an http \"url\".");
            }
            var loopback = uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback)
            {
                return (null, "Load goes to loopback addresses only, not to " + uri.Host + ".");
            }
        }
        return (request, null);
    }

    /// <summary>Every address the load goes to, the first one first.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyList<string> Urls => [Url, .. AlsoUrls];

    public static string Serialize(LoadRequest request) => JsonSerializer.Serialize(request, Json);
}
