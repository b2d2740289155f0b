using System.Text.Json.Nodes;

namespace Backend.Storage;

/// <summary>
/// Events and log reports are kept as sent, except for members that carry a password or secret (a form's
/// inputs travel inside the event that its button sends): those are kept masked, at any depth.
/// </summary>
public static class SecretMembers
{
    public const string Mask = "***";

    private static readonly HashSet<string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        "password", "password1", "password2", "secret",
    };

    public static JsonObject Masked(JsonObject body) => (JsonObject)MaskNode(body)!;

    private static JsonNode? MaskNode(JsonNode? node) => node switch
    {
        JsonObject obj => new JsonObject(obj.Select(p => KeyValuePair.Create(p.Key,
            Names.Contains(p.Key) && p.Value is not null ? JsonValue.Create(Mask) : MaskNode(p.Value)))),
        JsonArray list => new JsonArray(list.Select(MaskNode).ToArray()),
        _ => node?.DeepClone(),
    };
}
