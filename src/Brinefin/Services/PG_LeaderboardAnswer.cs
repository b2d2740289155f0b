using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Brinefin.Services;

/// <summary>
/// Reads the game-backend service's answers: the envelope {"status", "data", "reason"} and the leaderboard
/// rows in it. A row with a missing or mistyped member keeps what it has (no rank, no score), names are
/// cut to a readable length, and rows beyond the ones asked for are dropped with a log line.
/// </summary>
public static class PG_LeaderboardAnswer
{
    public const int MaxNameLength = 40;
    public const int MaxIdLength = 64;

    public static (string? Error, JsonNode? Data) Envelope(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return ("answer is not JSON", null);
        }
        if (root is not JsonObject envelope)
        {
            return ("answer is not an object", null);
        }
        if (Text(envelope, "status") != "success")
        {
            return (Text(envelope, "reason") is { Length: > 0 } reason ? reason : "failed", null);
        }
        return (null, envelope["data"]);
    }

    public static LeaderboardDataResult Read(JsonNode? data, int entryCount)
    {
        if (data is not JsonObject obj || obj["entries"] is not JsonArray rows)
        {
            return new LeaderboardDataResult("answer has no entries", []);
        }
        if (rows.Count > entryCount)
        {
            Log.Info("Leaderboard answer had " + rows.Count + " rows; the first " + entryCount + " are shown");
        }
        var entries = new List<LeaderboardEntryData>();
        foreach (var row in rows.Take(entryCount))
        {
            if (row is not JsonObject entry)
            {
                continue;
            }
            var ids = new Dictionary<string, string>();
            if (entry["externalIds"] is JsonObject external)
            {
                foreach (var (key, value) in external)
                {
                    if (value is JsonValue v && v.TryGetValue(out string? id) && id.Length <= MaxIdLength)
                    {
                        ids[key] = id;
                    }
                }
            }
            entries.Add(new LeaderboardEntryData(Integer(entry, "rank") is { } rank ? (int)Math.Clamp(rank, 0, int.MaxValue) : null,
                Cut(Text(entry, "userName")), Integer(entry, "score"), ids));
        }
        return new LeaderboardDataResult(null, entries);
    }

    /// <summary>A name fit for one row: at most <see cref="MaxNameLength"/> characters, no line breaks.</summary>
    public static string Cut(string name)
    {
        var flat = name.ReplaceLineEndings(" ");
        return flat.Length <= MaxNameLength ? flat : flat[..(MaxNameLength - 3)] + "...";
    }

    private static string Text(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.TryGetValue(out string? text) ? text : "";

    private static long? Integer(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long number) ? number : null;
}
