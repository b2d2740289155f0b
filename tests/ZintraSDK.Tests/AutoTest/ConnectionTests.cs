/*
 * Exercises the test connection at the level of messages and raw writes: the greeting, the
 * splitting and joining of commands, the reports the SDK sends and the bound on queued messages.
 * Tests about message order read with Next, which includes the greeting, while the others use
 * Command or Reply. SendRaw writes text just as given, so a test decides where a write begins and
 * ends. Many tests close with Probe, whose reply must be the next one and so rules out extra
 * answers.
 */
using System.Text.Json.Nodes;
using TestControl;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>The test connection as a test server sees it: what comes first, how commands are read, what answers the odd ones.</summary>
public class ConnectionTests
{
    [Fact]
    public void TheFirstTwoMessagesAreTheBareStartingTextThenTheAppStatus()
    {
        using var rig = new TestControlRig();

        Assert.Equal("ServerConnection starting", rig.Next());
        // Only the second message is JSON; the first is bare text and is compared as it stands.
        var status = Assert.IsType<JsonObject>(MessageLog.Parse(rig.Next()!));
        Assert.Equal("""{"kind":"appStatus","status":"serverConnectionStarting","bsmode":"auto"}""", status.ToJsonString());
    }

    [Fact]
    public void AnUnknownCommandIsAnsweredWithTheBareTextAndAnObjectWithoutCommandWithNothing()
    {
        using var rig = new TestControlRig();

        Assert.Equal("No such command", Expectation.Text(rig.Command("""{"command": "nope"}""")));
        rig.SendUnanswered("""{"foo": 1}""");
        // Commands run in order, so the probe's reply would come second if the first had one.
        rig.Probe();
    }

    [Fact]
    public void EventCountAnswersWithItsOwnKindAndNoCommandMember()
    {
        using var rig = new TestControlRig();
        var reply = Assert.IsType<JsonObject>(rig.Command("""{"command": "eventCount"}"""));

        Assert.Equal("eventCount", Expectation.Text(reply["kind"]));
        Assert.False(reply.ContainsKey("command"));
        // The expected count is read after the reply, so it matches only while no event is queued
        // or processed in between.
        Assert.Equal(rig.Sdk.Processor.unprocessedEventsCount(), reply["numEvents"]!.GetValue<long>());
    }

    [Fact]
    public void ACommandLongerThan1024BytesIsCutIntoPiecesThatEachFailToDecode()
    {
        using var rig = new TestControlRig();
        // The text comes to 1530 bytes, 1500 of them padding, so it is read as 1024 bytes and then
        // 506, neither of them complete JSON.
        var longCommand = new JsonObject { ["command"] = "getUser", ["pad"] = new string('x', 1500) }.ToJsonString();

        rig.Connection!.SendRaw(longCommand);
        // One logged exception per piece; waiting for both keeps the probe from being sent while
        // the second piece is still unread.
        rig.Sdk.StepUntil(() => SdkHostLines("ACTI.executeCommand. Got exception") >= 2, 30, "both pieces to be read");

        // The connection reads on: the next command is answered, and nothing answered the pieces.
        var next = rig.Probe();
        Assert.Equal("commandResult", Expectation.Text(next["kind"]));
    }

    /// <summary>
    /// The second string names just the commands that reply. getInputs is silent, an object without
    /// a command is passed over, logLevel answers even without a value, and text before the first
    /// brace is skipped.
    /// </summary>
    [Theory]
    [InlineData("""{"command": "getUser"}{"command": "zintraMode"}""", "getUser zintraMode")]
    [InlineData("""{"command": "getInputs"}""" + "\n" + """{"command": "zintraMode"}""", "zintraMode")]
    [InlineData("""{"foo": 1} {"command": "logLevel"}{"command": "zintraMode"}""", "logLevel zintraMode")]
    [InlineData("""nope, not JSON{"command": "zintraMode"}""", "zintraMode")]
    public void EveryCommandOfOneWriteIsRunInOrder(string written, string answered)
    {
        using var rig = new TestControlRig();

        rig.Connection!.SendRaw(written);

        foreach (var name in answered.Split(' '))
        {
            Assert.Equal(name, Expectation.Text(rig.Reply()?["command"]));
        }

        // Nothing else came of the write: the probe's reply is the next one.
        rig.Probe();
    }

    /// <summary>
    /// The bar marks where the text is cut and is not sent itself. Cuts fall inside a name, a
    /// number and a word: 3 and 2 must become 32, REMOTE, and not run as level 3.
    /// </summary>
    [Theory]
    [InlineData("""{"comm|and": "executeJs", "co|de": "res = 6*7"}""", "jres", "42")]
    [InlineData("""{"command": "logLevel", "value": 3|2}""", "value", "REMOTE")]
    [InlineData("""{"command": "debugBuild", "setting": "o|ff"}""", "value", "false")]
    public void ACommandThatArrivesInPiecesIsJoinedBeforeItRuns(string pieces, string member, string expected)
    {
        using var rig = new TestControlRig();

        foreach (var piece in pieces.Split('|'))
        {
            // Taken before the write; a count taken afterwards could already include this piece,
            // and the wait would then never end. Without the wait, TCP might deliver two pieces in
            // one read.
            var reads = SdkHostLines("ServerConnection.run: Received  Len");
            rig.Connection!.SendRaw(piece);

            // Each piece is read on its own before the next is written.
            rig.Sdk.StepUntil(() => SdkHostLines("ServerConnection.run: Received  Len") > reads, 30, "the piece to be read");
        }

        var reply = Assert.IsType<JsonObject>(rig.Reply());
        Assert.Equal(expected, Expectation.Text(reply[member]));
        rig.Probe();
    }

    [Fact]
    public void ReportsOfWhatTheSdkDoesReachTheServerWithSecretsMasked()
    {
        using var rig = new TestControlRig();
        rig.Atg.ZintraReady();
        rig.Atg.EventReceived(new ZintraEvent(new Dictionary<string, object?> { ["kind"] = "signUp", ["email"] = "a@b.c", ["password"] = "hunter2" }));
        rig.Atg.send(new Dictionary<string, object?> { ["level"] = 3L });

        var seen = new List<string>();
        // Stops at five messages or when none arrives in time; too short a list then fails at the
        // indexing below.
        while (seen.Count < 5 && rig.Next() is { } message)
        {
            seen.Add(message);
        }

        Assert.Equal(["ServerConnection starting"], seen.Take(1));
        // Index 0 is the greeting and index 1 the app status, so the three reports start at 2, in
        // the order they were made above.
        Assert.Equal("""{"kind":"sdkDelegateStatus","sdkStatus":"ZintraReady"}""", seen[2]);
        // The password is masked while the email stays readable.
        Assert.Equal("""{"kind":"sdkDelegateStatus","sdkStatus":"EventReceived","event":{"kind":"signUp","email":"a@b.c","password":"***"}}""", seen[3]);
        Assert.Equal("""{"kind":"appSend","appObject":{"level":3}}""", seen[4]);
    }

    [Fact]
    public void MessagesForAServerThatDoesNotReadAreBoundedWithOneLogLine()
    {
        using var sdk = new Core.SdkHost();
        // Never started: nothing takes messages off the queue, as with a server that stopped reading.
        var connection = new ServerConnection("127.0.0.1", 9, _ => { });

        // Goes 50 past the bound: the queue must stay at its maximum, and all 50 drops together
        // may log just one line.
        for (var i = 0; i < ServerConnection.MaxQueuedMessages + 50; i++)
        {
            connection.send("report " + i);
        }

        Assert.Equal(ServerConnection.MaxQueuedMessages, connection.pendingMessages);
        Assert.Single(Core.SdkHost.Lines, line => line.Contains("later ones are dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts over the shared log, so a caller that needs new lines compares with a count it took
    /// earlier.
    /// </summary>
    private static int SdkHostLines(string fragment) => Core.SdkHost.Lines.Count(line => line.Contains(fragment, StringComparison.Ordinal));
}
