/*
 * Feeds a scripted session to Repl and checks the printed text. The prompt loop runs on a worker
 * task while the test thread steps frames, because the commands it waits for run between those
 * frames.
 */
using TestControl;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>The test server's prompt against the real SDK: short forms go out as commands, replies come back readable.</summary>
public class ReplTests
{
    [Fact]
    public void TypedCommandsAreAnsweredIndentedAndHistoryRepeatsThem()
    {
        using var rig = new TestControlRig();
        var typed = new StringReader(string.Join('\n', "executeJs \"res = 6*7\"", "click 0", "history", "!1", "setValue x", "quit"));
        var output = new StringWriter();
        var repl = new Repl(rig.Connection!, new MessageLog(rig.Connection!, TextWriter.Null), typed, output, TimeSpan.FromSeconds(30));

        var session = Task.Run(repl.Run);
        rig.Sdk.StepUntil(() => session.IsCompleted, 60, "the session to end");
        var text = output.ToString();

        // Splitting gives one piece more than there are matches; the two matches are the typed
        // script and its repeat through "!1".
        Assert.Equal(2, text.Split("\"jres\": 42").Length - 1);
        Assert.Contains("\"status\": \"fail\"", text, StringComparison.Ordinal);
        Assert.Contains("1  executeJs \"res = 6*7\"\n2  click 0", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("? setValue takes an index and a value", text, StringComparison.Ordinal);
    }
}
