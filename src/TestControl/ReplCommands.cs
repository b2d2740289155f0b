/*
 * Translates one prompt line into the JSON object the app receives. The first word becomes
 * "command", and the two tables decide under which member the rest of the line goes and whether it
 * is taken as text or parsed as JSON. Mistakes in a short form come back as an error text, but
 * malformed JSON escapes as JsonException, which the caller must catch.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace TestControl;

/// <summary>
/// The REPL's short forms: "click 0", "setValue 1 a@b.c", "executeJs res = 6*7", "sendEvent {...}",
/// "screenshot shot.png"; a line starting with "{" is sent as it is.
/// </summary>
public static class ReplCommands
{
    /// <summary>
    /// The rest of the line is sent as a JSON string: "ls 0" gives {"command":"ls","path":"0"}.
    /// </summary>
    private static readonly Dictionary<string, string> TextArgument = new(StringComparer.Ordinal)
    {
        ["executeJs"] = "code",
        ["screenshot"] = "name",
        ["ls"] = "path",
        ["getFile"] = "path",
        ["rm"] = "path",
        ["debugBuild"] = "setting",
        ["zintraMode"] = "mode",
        ["setBootstrapMode"] = "mode",
        ["setServerTestMode"] = "mode",
        ["setGameId"] = "gameId",
    };

    /// <summary>
    /// The rest of the line must itself be JSON and keeps its type: "click 0" gives
    /// {"command":"click","num":0}, with a number.
    /// </summary>
    private static readonly Dictionary<string, string> JsonArgument = new(StringComparer.Ordinal)
    {
        ["sendEvent"] = "event",
        ["performAction"] = "action",
        ["app"] = "appCommand",
        ["logLevel"] = "value",
        ["click"] = "num",
    };

    /// <summary>The command object of a line, or an error text.</summary>
    public static (JsonObject? Command, string? Error) Parse(string line)
    {
        var text = line.Trim();
        if (text.StartsWith('{'))
        {
            return JsonNode.Parse(text) is JsonObject whole ? (whole, null) : (null, "not a JSON object");
        }

        var space = text.IndexOf(' ');
        var name = space < 0 ? text : text[..space];
        var rest = space < 0 ? "" : text[(space + 1)..].Trim();
        var command = new JsonObject { ["command"] = name };
        if (rest.Length == 0)
        {
            // A bare name is passed on unchecked, so the app decides whether it knows the command.
            return (command, null);
        }

        if (TextArgument.TryGetValue(name, out var member))
        {
            command[member] = Unquoted(rest);
        }
        else if (JsonArgument.TryGetValue(name, out member))
        {
            command[member] = JsonNode.Parse(rest);
        }
        else if (name == "setValue")
        {
            // Only the first space separates index and value, so "setValue 1 a b" gives num 1 and
            // value "a b". Without a second space there is no value, and a negative index does not
            // parse.
            var gap = rest.IndexOf(' ');
            if (gap < 0 || !int.TryParse(rest[..gap], NumberStyles.None, CultureInfo.InvariantCulture, out var num))
            {
                return (null, "setValue takes an index and a value: setValue 1 \"a@b.c\"");
            }

            command["num"] = num;
            command["value"] = Unquoted(rest[(gap + 1)..].Trim());
        }
        else
        {
            // Reached by any name outside both tables that has text after it.
            return (null, name + " takes no argument");
        }

        return (command, null);
    }

    // "a b" and a b are both the text a b.
    private static string Unquoted(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' && JsonNode.Parse(text) is JsonValue value ? value.GetValue<string>() : text;
}
