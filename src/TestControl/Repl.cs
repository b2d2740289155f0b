/*
 * Reads lines from the developer until "quit" or the end of input. Run handles the empty line,
 * "history" and "!N" itself and passes the rest to Execute, which either waits for a report or has
 * ReplCommands build a command, sends it and waits for the reply. Replies and reports come through
 * the shared MessageLog, which prints each raw message as it is taken; the indented copy printed
 * here is in addition to that.
 */
using System.Globalization;
using System.Text.Json;

namespace TestControl;

/// <summary>A prompt for a developer: one command a line, its reply printed indented; "history" lists, "!N" repeats.</summary>
public sealed class Repl(AppConnection connection, MessageLog log, TextReader input, TextWriter output, TimeSpan timeout)
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly List<string> _history = [];

    public void Run()
    {
        output.WriteLine("Commands: getInteractive, click 0, setValue 1 \"a@b.c\", executeJs \"res = 6*7\", sendEvent {...}, screenshot shot.png,");
        output.WriteLine("any {\"command\": ...} line; wait ZintraReady waits for a report; history, !N to repeat, an empty line shows what arrived, quit to leave.");
        while (true)
        {
            output.Write("testcontrol> ");
            if (input.ReadLine() is not { } line || line.Trim() == "quit")
            {
                return;
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                // Called for its side effect: messages taken within 200 ms in all are printed, and
                // those that are no reply stay stored for a later "wait".
                log.ReplyTo("", TimeSpan.FromMilliseconds(200));
                continue;
            }

            if (line == "history")
            {
                for (var i = 0; i < _history.Count; i++)
                {
                    output.WriteLine((i + 1).ToString(CultureInfo.InvariantCulture) + "  " + _history[i]);
                }

                continue;
            }

            // Numbers are those "history" shows, from 1. Anything else after "!", such as "!0",
            // falls through and is treated as a command.
            if (line.StartsWith('!') && int.TryParse(line[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= _history.Count)
            {
                line = _history[n - 1];
                output.WriteLine(line);
            }

            // Stores the expanded line, not "!N": with two entries, "!1" adds a third equal to the
            // first.
            _history.Add(line);
            Execute(line);
        }
    }

    private void Execute(string line)
    {
        if (line.StartsWith("wait ", StringComparison.Ordinal))
        {
            var status = line[5..].Trim();
            // The null expectation accepts any report with this status, including one that arrived
            // earlier. Stored reports older than the match are dropped, and all stored ones when
            // none matches.
            var report = log.Report(status, new Expectation(null), timeout);
            output.WriteLine(report is null ? "(no " + status + " report within " + timeout.TotalSeconds + " s)" : report.ToJsonString(Indented));
            return;
        }

        try
        {
            var (command, error) = ReplCommands.Parse(line);
            if (command is null)
            {
                output.WriteLine("? " + error);
                return;
            }

            var name = Expectation.Text(command["command"]);
            connection.SendRaw(command.ToJsonString());
            // No reply comes to these two, so waiting would only use up the whole timeout.
            if (name is "getInputs" or "exit")
            {
                return;
            }

            var reply = log.ReplyTo(name, timeout);
            output.WriteLine(reply is null ? "(no reply within " + timeout.TotalSeconds + " s)" : reply.ToJsonString(Indented));
        }
        catch (JsonException e)
        {
            // Raised while parsing the line, before anything is sent, so the prompt simply goes
            // on.
            output.WriteLine("? not JSON: " + e.Message);
        }
    }
}
