using System.Text.Json;

namespace Brinefin.State;

/// <summary>
/// Reads the game backend's and the number look-up's JSON answers. Anything that is not a JSON object
/// answers as a missing member, so a garbled answer counts as a failure and never throws.
/// </summary>
public static class PG_TelcoAnswer
{
    /// <summary>The "status" member; the empty string when missing or not text (a failure).</summary>
    public static string Status(string json) => Text(json, "status");

    /// <summary>A text member of the answer's top object, or the empty string.</summary>
    public static string Text(string json, string member)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(member, out var value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString() ?? ""
                : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
