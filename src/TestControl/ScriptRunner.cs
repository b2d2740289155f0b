using System.Text.Json.Nodes;

namespace TestControl;

/// <summary>
/// Runs a script of JSON lines against a connected app. A line sends a command and checks its reply
/// ({"send": {...}, "expect": {...}, "repeat": N, "pause": S}: sent again up to N times until the
/// expectation holds), or waits for a report ({"waitFor": "EventReceived"}, with an "expect" of its own
/// when only some reports of that status will do). Blank lines and lines
/// starting with "#" are skipped. The first expectation that does not hold ends the run.
/// </summary>
public sealed class ScriptRunner(AppConnection connection, MessageLog log, TextWriter output, TimeSpan defaultTimeout)
{
    /// <summary>Null when every line held; otherwise the line number and what failed.</summary>
    public string? Run(IEnumerable<string> lines)
    {
        var number = 0;
        foreach (var line in lines)
        {
            number++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }

            string? failure;
            try
            {
                failure = JsonNode.Parse(text) is JsonObject step ? RunStep(step) : "not a JSON object";
            }
            catch (System.Text.Json.JsonException e)
            {
                failure = "not JSON: " + e.Message;
            }

            if (failure is not null)
            {
                return "line " + number + ": " + failure;
            }
        }

        return null;
    }

    private string? RunStep(JsonObject step)
    {
        var timeout = step["timeout"] is JsonValue t && t.TryGetValue<double>(out var seconds) ? TimeSpan.FromSeconds(seconds) : defaultTimeout;
        if (step["waitFor"] is { } status)
        {
            var wanted = new Expectation(step["expect"] as JsonObject);
            return log.Report(Expectation.Text(status), wanted, timeout) is null
                ? "no " + Expectation.Text(status) + " report" + (step["expect"] is null ? "" : " that holds " + step["expect"]!.ToJsonString()) + " within " + timeout.TotalSeconds + " s"
                : null;
        }

        if (step["send"] is not JsonObject command)
        {
            return "a line needs \"send\" or \"waitFor\"";
        }

        var name = Expectation.Text(command["command"]);
        var expectation = new Expectation(step["expect"] as JsonObject);
        var times = step["repeat"] is JsonValue r && r.TryGetValue<int>(out var n) && n > 0 ? n : 1;
        var pause = step["pause"] is JsonValue p && p.TryGetValue<double>(out var s) ? TimeSpan.FromSeconds(s) : TimeSpan.FromSeconds(0.5);
        string? failure = null;
        for (var attempt = 0; attempt < times; attempt++)
        {
            if (attempt > 0)
            {
                Thread.Sleep(pause);
            }

            var sent = command.ToJsonString();
            output.WriteLine("> " + sent);
            connection.SendRaw(sent);
            if (name is "getInputs" or "exit")
            {
                // These two are answered with nothing.
                return null;
            }

            var reply = log.ReplyTo(name, timeout);
            failure = reply is null ? "no reply to " + name + " within " + timeout.TotalSeconds + " s" : expectation.Check(reply);
            if (failure is null)
            {
                return null;
            }
        }

        return failure;
    }
}
