using System.Text.Json.Nodes;

namespace Backend.Http;

public static class ClientIds
{
    /// <summary>The application a request speaks for: the body's "clientId", else the client header.</summary>
    public static string? Of(HttpRequest request, JsonObject? body)
    {
        var fromBody = body?.Text("clientId");
        if (!string.IsNullOrEmpty(fromBody))
        {
            return fromBody;
        }
        var header = request.Headers["X-ZintraClientId"].ToString();
        return string.IsNullOrEmpty(header) ? null : header;
    }
}
