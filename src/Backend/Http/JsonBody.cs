/*
 * Carries the parsed body to a handler: BindAsync supplies an empty instance, which the filter
 * must replace before the handler reads Object, or that read throws.
 */
using System.Text.Json.Nodes;

namespace Backend.Http;

/// <summary>A request's JSON object body; <see cref="JsonBodyFilter"/> reads it.</summary>
public sealed class JsonBody : FilterArgument<JsonObject>
{
    internal JsonBody(JsonObject? obj) : base(obj)
    {
    }

    public JsonObject Object => Value;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Minimal APIs bind a parameter type through this signature; the filter fills the value in.")]
    public static ValueTask<JsonBody?> BindAsync(HttpContext context) => ValueTask.FromResult<JsonBody?>(new JsonBody(null));
}
