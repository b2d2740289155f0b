using System.Text.Json.Nodes;

namespace Backend.Http;

/// <summary>
/// A request's JSON object body. Handlers take it as a parameter; <see cref="JsonBodyFilter"/> reads it.
/// Bound without the filter it stays unread and refuses to be used.
/// </summary>
public sealed class JsonBody
{
    private static readonly JsonBody Unread = new(null);
    private readonly JsonObject? _object;

    internal JsonBody(JsonObject? obj) => _object = obj;

    public JsonObject Object => _object ?? throw new InvalidOperationException("The body was not read: the endpoint lacks ReadsJsonBody.");

    public static ValueTask<JsonBody?> BindAsync(HttpContext context) => ValueTask.FromResult<JsonBody?>(Unread);
}
