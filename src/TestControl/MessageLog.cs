using System.Text.Json.Nodes;

namespace TestControl;

/// <summary>
/// Everything the app sent, in order, split into replies to commands and reports; each is printed as it is
/// taken. Reports wait here until a script's wait consumes them.
/// </summary>
public sealed class MessageLog(AppConnection connection, TextWriter output)
{
    private readonly List<JsonNode?> _reports = [];

    /// <summary>The reply to the command, or null when none came within the time.</summary>
    public JsonNode? ReplyTo(string command, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (Take(deadline) is { } message)
        {
            if (IsReplyTo(message, command))
            {
                return message;
            }

            _reports.Add(message);
        }

        return null;
    }

    /// <summary>The first report not yet consumed that has the "sdkStatus" and holds the expectation, waiting for it when needed.</summary>
    public JsonNode? Report(string sdkStatus, Expectation expectation, TimeSpan within)
    {
        bool Wanted(JsonNode? report) => HasStatus(report, sdkStatus) && expectation.Check(report) is null;
        var seen = _reports.FindIndex(Wanted);
        if (seen >= 0)
        {
            var found = _reports[seen];
            _reports.RemoveRange(0, seen + 1);
            return found;
        }

        _reports.Clear();
        var deadline = DateTime.UtcNow + within;
        while (Take(deadline) is { } message)
        {
            if (Wanted(message))
            {
                return message;
            }
        }

        return null;
    }

    /// <summary>A message that is not JSON becomes a JSON string, so "No such command" is a reply like any other.</summary>
    public static JsonNode Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text) ?? JsonValue.Create(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return JsonValue.Create(text);
        }
    }

    private static bool IsReplyTo(JsonNode message, string command) => message switch
    {
        JsonObject o => Expectation.Text(o["kind"]) switch
        {
            "commandResult" => Expectation.Text(o["command"]) == command,
            "eventCount" => command == "eventCount",
            _ => false,
        },
        _ => Expectation.Text(message) == "No such command",
    };

    private static bool HasStatus(JsonNode? message, string sdkStatus) =>
        message is JsonObject o && Expectation.Text(o["sdkStatus"]) == sdkStatus;

    private JsonNode? Take(DateTime deadline)
    {
        var left = deadline - DateTime.UtcNow;
        if (left <= TimeSpan.Zero || connection.Next(left) is not { } text)
        {
            return null;
        }

        output.WriteLine("< " + text);
        return Parse(text);
    }
}
