using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Content;

/// <summary>The events the backend answers for an event kind; kinds not in the table get none.</summary>
public sealed class EventResponseTable
{
    private readonly Dictionary<string, JsonArray> _byKind = new(StringComparer.Ordinal);

    /// <summary>Reads a JSON object whose members map a kind to one event object or a list of them.</summary>
    public static EventResponseTable FromJson(string json)
    {
        var table = new EventResponseTable();
        if (JsonNode.Parse(json) is not JsonObject obj)
        {
            throw new InvalidDataException("The event response table must be a JSON object");
        }
        foreach (var (kind, value) in obj)
        {
            table.Set(kind, value switch
            {
                JsonArray list => list,
                JsonObject single => [single.DeepClone()],
                _ => throw new InvalidDataException("Responses for \"" + kind + "\" must be an event or a list of events"),
            });
        }
        return table;
    }

    public void Set(string kind, JsonArray events)
    {
        if (events.Any(e => e is not JsonObject))
        {
            throw new InvalidDataException("Responses for \"" + kind + "\" must be event objects");
        }
        _byKind[kind] = (JsonArray)events.DeepClone();
    }

    /// <summary>A fresh copy of the answer for the kind, so callers may change it.</summary>
    public JsonArray For(string kind) =>
        _byKind.TryGetValue(kind, out var events) ? (JsonArray)events.DeepClone() : [];

    public static EventResponseTable Load(BackendOptions options)
    {
        EventResponseTable table;
        try
        {
            table = options.EventResponsesFile is null ? new EventResponseTable() : FromJson(File.ReadAllText(options.EventResponsesFile));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Event response table " + options.EventResponsesFile + " is not valid JSON: " + e.Message);
        }
        foreach (var (kind, events) in options.EventResponses)
        {
            table.Set(kind, events);
        }
        return table;
    }
}
