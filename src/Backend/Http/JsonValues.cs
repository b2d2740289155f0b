/*
 * Extension methods that read one member of a JSON object and return null when it is missing, null
 * or of another kind, so callers handle all bad input with a single null check.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Http;

/// <summary>Lenient reads of request members: wrong types read as absent.</summary>
public static class JsonValues
{
    public static string? Text(this JsonObject obj, string name) =>
        obj.TryGetPropertyValue(name, out var node) && node is JsonValue value && value.TryGetValue(out string? text)
            ? text
            : null;

    /// <summary>An integer given as a JSON number or as a decimal text.</summary>
    public static long? Integer(this JsonObject obj, string name)
    {
        if (!obj.TryGetPropertyValue(name, out var node) || node is not JsonValue value)
        {
            return null;
        }
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out long number))
        {
            return number;
        }
        // Catches whole numbers written like 5.0 or 1e3, which do not read as long. The bound
        // stays below 2^53, where doubles still hold every integer exactly; 2.5 fails the test and
        // ends as null.
        if (value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double real) && real == Math.Floor(real)
            && Math.Abs(real) < 9e15)
        {
            return (long)real;
        }
        // The text "42" gives 42, while "4.2" gives null.
        return value.TryGetValue(out string? text) && long.TryParse(text, out var parsed) ? parsed : null;
    }

    public static JsonObject? Object(this JsonObject obj, string name) =>
        obj.TryGetPropertyValue(name, out var node) ? node as JsonObject : null;

    public static JsonArray? Array(this JsonObject obj, string name) =>
        obj.TryGetPropertyValue(name, out var node) ? node as JsonArray : null;
}
