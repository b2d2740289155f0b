using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace TestControl;

/// <summary>
/// What a reply must hold: members (dotted paths, numbers index arrays) that equal a value, contain a text,
/// or match a regular expression. <see cref="Check"/> names the first one that does not hold.
/// </summary>
public sealed class Expectation(JsonObject? spec)
{
    private static readonly TimeSpan RegexLimit = TimeSpan.FromSeconds(1);

    /// <summary>Null when every part holds; otherwise what did not.</summary>
    public string? Check(JsonNode? reply)
    {
        if (spec is null)
        {
            return null;
        }

        foreach (var (kind, members) in spec)
        {
            if (members is not JsonObject pairs)
            {
                return "\"" + kind + "\" takes an object of member paths";
            }

            foreach (var (path, wanted) in pairs)
            {
                var actual = Member(reply, path);
                var problem = kind switch
                {
                    "equals" => JsonNode.DeepEquals(actual, wanted) ? null : "equal " + (wanted?.ToJsonString() ?? "null"),
                    "contains" => Text(actual).Contains(Text(wanted), StringComparison.Ordinal) ? null : "contain " + Text(wanted),
                    "matches" => Regex.IsMatch(Text(actual), Text(wanted), RegexOptions.None, RegexLimit) ? null : "match " + Text(wanted),
                    _ => "be checked by an unknown kind \"" + kind + "\"",
                };
                if (problem is not null)
                {
                    return path + " should " + problem + " but is " + (actual is null ? "absent or null" : actual.ToJsonString());
                }
            }
        }

        return null;
    }

    /// <summary>The member at a dotted path; "" is the whole reply.</summary>
    public static JsonNode? Member(JsonNode? node, string path)
    {
        if (path.Length == 0)
        {
            return node;
        }

        foreach (var step in path.Split('.'))
        {
            node = node switch
            {
                JsonObject o => o[step],
                JsonArray a when int.TryParse(step, out var i) && i >= 0 && i < a.Count => a[i],
                _ => null,
            };
        }

        return node;
    }

    /// <summary>A string as itself, anything else as its JSON.</summary>
    public static string Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue<string>(out var s) ? s : node?.ToJsonString() ?? "null";
}
