/*
 * Sends state commands through TestControlRig and checks two things: the reply, and the SDK object
 * the command should have changed or read. Command steps frames until a reply arrives, so a
 * command's direct effect can be asserted right after it returns. Effects that pass through the
 * event processor need further stepping.
 */
using System.Text.Json.Nodes;
using TestControl;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>The commands that read or set the SDK's state, through the real connection: each answers with its name and does what it says.</summary>
public class StateCommandTests
{
    [Fact]
    public void SetCommandsChangeTheContextAndTheReadingCommandsShowIt()
    {
        using var rig = new TestControlRig();

        Assert.Equal("setGameId", Expectation.Text(rig.Command("""{"command": "setGameId", "gameId": "another-game"}""")!["command"]));
        Assert.Equal("setBootstrapMode", Expectation.Text(rig.Command("""{"command": "setBootstrapMode", "mode": "interactive"}""")!["command"]));
        Assert.Equal("setServerTestMode", Expectation.Text(rig.Command("""{"command": "setServerTestMode", "mode": "dnsFail"}""")!["command"]));
        var mode = rig.Command("""{"command": "zintraMode", "mode": "off"}""")!;
        // Sent after setBootstrapMode, so bsmode below shows the mode set there.
        var status = rig.Command("""{"command": "getBootstrapStatus"}""")!;

        Assert.Equal("another-game", ZintraContext.ZintraAppId);
        Assert.Equal("dnsFail", ZintraContext.server!.serverTestMode);
        Assert.Equal("off", Expectation.Text(mode["res"]));
        Assert.Equal("interactive", Expectation.Text(status["bsmode"]));
        Assert.Equal("getBootstrapStatus", Expectation.Text(status["command"]));
        Assert.Equal("continueBootstrap", Expectation.Text(rig.Command("""{"command": "continueBootstrap"}""")!["command"]));
    }

    [Fact]
    public void ClearUserForgetsTheStoredUserAndGetSummaryAndDbAnswer()
    {
        using var rig = new TestControlRig();
        TestUsers.Authenticated()(rig.Sdk.User);
        var users = (UserManager)ZintraContext.userManager!;
        // Writes the record explicitly and checks that it exists, so its absence after clearUser
        // proves a removal.
        users.writeStored();
        Assert.True(ZintraStowbox.HasKey(UserManager.RecordKey));

        var summary = rig.Command("""{"command": "getSummary"}""")!;
        var db = rig.Command("""{"command": "db"}""")!;
        var cleared = rig.Command("""{"command": "clearUser"}""")!;

        Assert.Equal(ZintraVersion.version, Expectation.Text(summary["summary"]!["sdkVersion"]));
        Assert.True(summary["summary"]!.AsObject().ContainsKey("currentUser"));
        Assert.IsType<JsonArray>(db["entries"]);
        Assert.Equal("clearUser", Expectation.Text(cleared["command"]));
        Assert.False(ZintraStowbox.HasKey(UserManager.RecordKey));
    }

    [Fact]
    public void EventQueueAnswersTheProcessorsStateAndCounts()
    {
        using var rig = new TestControlRig();

        var queue = Assert.IsType<JsonObject>(rig.Command("""{"command": "eventQueue"}"""));

        Assert.Equal("eventQueue", Expectation.Text(queue["command"]));
        Assert.IsType<JsonArray>(queue["events"]);
        // No frame is stepped between the reply and this comparison, so the processor is still in
        // the state it reported.
        Assert.Equal(rig.Sdk.Processor.processorState, Expectation.Text(queue["processorState"]));
        foreach (var count in new[] { "pendingEventCount", "pendingInfoEventCount", "pendingBlockedInfoEventCount" })
        {
            // GetValue also fails when the count is missing or not a whole number; the name is
            // passed as the message to tell which count was wrong.
            Assert.True(queue[count]!.GetValue<long>() >= 0, count);
        }
    }

    [Fact]
    public void PerformActionHandsThePopupActionToTheProcessor()
    {
        // The rule answers "tapped" with a "sawTap" message carrying the same n, which makes the
        // event's arrival in the rules visible to the game.
        using var rig = new TestControlRig(rules: "var rules = { tapped: function (e) { sendMessage({kind: 'sawTap', n: e.n}); } }; function initFuncs() {}");

        var reply = rig.Command("""{"command": "performAction", "action": {"action": "sendEvent", "evt": {"kind": "tapped", "n": 7}}}""")!;
        // The reply does not wait for the rules to handle the event, so frames are stepped until
        // the game has received sawTap.
        rig.Sdk.StepUntil(() => rig.Sdk.Game.HandledEvents.Any(e => e.kind == "sawTap"), 30, "the action's event to reach the rules");

        Assert.Equal("performAction", Expectation.Text(reply["command"]));
        // The 7 travels from the command through the event and the rule back to the game, where it
        // is a long; comparing with an int 7 would fail.
        Assert.Equal(7L, rig.Sdk.Game.HandledEvents.First(e => e.kind == "sawTap").dict!["n"]);
    }

    [Fact]
    public void AppGoesToTheGamesTestClientOrSaysThereIsNone()
    {
        using var rig = new TestControlRig();

        // The same command is sent before and after a client is registered, so only the
        // registration can explain the different answers.
        var none = rig.Command("""{"command": "app", "appCommand": {"do": "level", "n": 3}}""")!;
        rig.Atg.setAppTestClient(new EchoClient());
        var echoed = rig.Command("""{"command": "app", "appCommand": {"do": "level", "n": 3}}""")!;

        Assert.Equal("""{"msg":"No appTestClient"}""", none["res"]!.ToJsonString());
        Assert.Equal("""{"got":{"do":"level","n":3}}""", echoed["res"]!.ToJsonString());
    }

    private sealed class EchoClient : IAppTestClient
    {
        /// <summary>
        /// Wrapping the argument under "got" shows in the reply exactly what the client was handed,
        /// nested values included.
        /// </summary>
        public Dictionary<string, object?> execute(object? appCommand) => new() { ["got"] = appCommand };
    }
}
