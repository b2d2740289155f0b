/*
 * Sends test commands as JSON over a TestControlRig and checks both the reply and the effect on
 * the SDK. Command sends and hands back the reply, SendUnanswered is for commands that must stay
 * silent, and a following Probe shows that no stray reply was waiting. Each test owns its rig, but
 * several effects land in static state such as Logger.isDebugBuild, ZintraContext.logLevel and
 * VisualObject.popupContext, so a test sets what it depends on first. ContextPopupManager stands
 * in as popup host for the capture test.
 */
using System.Text.Json.Nodes;
using TestControl;
using ZintraSDK.Tests.Core;
using ZintraSDK.Tests.Ui;

namespace ZintraSDK.Tests.AutoTest;

/// <summary>The interpreter's commands through the real connection, run between frames on the main thread.</summary>
public class CommandTests
{
    /// <summary>
    /// The match is case-sensitive: "OFF" leaves the flag on, just as "on" does, and only "off"
    /// clears it.
    /// </summary>
    [Theory]
    [InlineData("OFF", true)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void DebugBuildTurnsTheFlagOffOnlyForExactlyOff(string setting, bool expected)
    {
        using var rig = new TestControlRig();
        // Starts from the opposite value, so the test passes only if the command changed the flag.
        // For "off" it begins true and must end false.
        Logger.isDebugBuild = !expected;

        var reply = rig.Command(new JsonObject { ["command"] = "debugBuild", ["setting"] = setting }.ToJsonString());

        Assert.Equal(expected, reply!["value"]!.GetValue<bool>());
        Assert.Equal(expected, Logger.isDebugBuild);
    }

    [Theory]
    [InlineData(1, "DEBUG")]
    [InlineData(3, "WARNING")]
    [InlineData(5, "FATAL")]
    [InlineData(32, "REMOTE")]
    public void LogLevelSetsTheLevelAndAnswersItsName(int level, string name)
    {
        using var rig = new TestControlRig();

        // Joins the raw text with the number; level 32 gives {"command": "logLevel", "value": 32}.
        var reply = rig.Command("""{"command": "logLevel", "value": """ + level + "}");

        Assert.Equal(name, Expectation.Text(reply!["value"]));
        Assert.Equal(level, ZintraContext.logLevel);
    }

    [Fact]
    public void GetInputsAndExitSendNothingAndExitQuitsTheApp()
    {
        using var rig = new TestControlRig();

        rig.SendUnanswered("""{"command": "getInputs"}""");
        // Replies come in order, so an answer to getInputs would turn up here in place of the
        // probe's.
        rig.Probe();
        rig.SendUnanswered("""{"command": "exit"}""");
        rig.Sdk.StepUntil(() => Engine.Device.Application.QuitRequested, 30, "the quit");

        // Quitting is only requested, so the connection still answers. The reply being
        // zintraMode's also shows that exit sent none.
        Assert.Equal("zintraMode", Expectation.Text(rig.Command("""{"command": "zintraMode"}""")!["command"]));
    }

    /// <summary>
    /// The last row never assigns res, so its result is null.
    /// </summary>
    [Theory]
    [InlineData("res = 6*7", "42")]
    [InlineData("res = {a: [1, 'b']}", """{"a":[1,"b"]}""")]
    [InlineData("var x = 1", "null")]
    public void ExecuteJsAnswersWithWhatTheCodeLeftInRes(string code, string jres)
    {
        using var rig = new TestControlRig();

        // Building the command with JsonObject escapes the quotes inside the code, which joined
        // text would not.
        var reply = rig.Command(new JsonObject { ["command"] = "executeJs", ["code"] = code }.ToJsonString());

        Assert.Equal("executeJs", Expectation.Text(reply!["command"]));
        // A JSON null is read as a C# null node, so the fallback turns it into text that can be
        // compared.
        Assert.Equal(jres, reply["jres"]?.ToJsonString() ?? "null");
    }

    [Fact]
    public void ExecuteJsThatThrowsAnswersWithTheError()
    {
        using var rig = new TestControlRig();

        // Reading a property of null throws in JavaScript. The error must come back as an ordinary
        // reply, with jres filled.
        var reply = rig.Command("""{"command": "executeJs", "code": "null.boom"}""");

        Assert.Equal("executeJs", Expectation.Text(reply!["command"]));
        Assert.NotNull(reply["jres"]);
    }

    [Fact]
    public void GetUserAnswersTheStatusWithItsSecretMasked()
    {
        using var rig = new TestControlRig();
        TestUsers.Authenticated()(rig.Sdk.User);

        var reply = rig.Command("""{"command": "getUser"}""");

        Assert.Equal("u-1", Expectation.Text(reply!["userStatus"]!["userId"]));
        Assert.Equal(LogMask.Masked, Expectation.Text(reply["userStatus"]!["userCredentials"]!["secret"]));
        // Searches the entire reply, not just the masked member, so a second copy elsewhere would
        // fail the test.
        Assert.DoesNotContain("s3cr3t", reply.ToJsonString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The num of both commands points into the lists of an earlier getInteractive. With no capture
    /// made, even 0 points at nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"command": "click", "num": 0}""")]
    [InlineData("""{"command": "setValue", "num": 0, "value": "a@b.c"}""")]
    public void ClickAndSetValueBeforeAnyCaptureFail(string command)
    {
        using var rig = new TestControlRig();

        Assert.Equal("fail", Expectation.Text(rig.Command(command)!["status"]));
    }

    [Fact]
    public void AfterACaptureSetValueTypesIntoTheInputAndClickSendsTheActionWithIt()
    {
        using var rig = new TestControlRig();
        var actions = new List<Dictionary<string, object?>>();
        // The context is set before the input and the box are made, because they are found through
        // it: the Vbox is kept in no variable, yet it appears among the captured clickables.
        VisualObject.popupContext = new PopupContext2 { callback = actions.Add };
        var email = new TestInput("email", null);
        _ = new Vbox(new VboxElement { id = "signUp", width = "100", height = "40", onClick = new Dictionary<string, object?> { ["action"] = "sendEvent" } }, TestFactory.Instance);
        ZintraContext.popupManager = new ContextPopupManager();

        // Must come before the next two commands, since it numbers what they refer to. Inputs and
        // clickables are counted separately, so num 0 is the email input for setValue and the
        // signUp box for click.
        var captured = rig.Command("""{"command": "getInteractive"}""")!;
        var typed = rig.Command("""{"command": "setValue", "num": 0, "value": "a@b.c"}""")!;
        var clicked = rig.Command("""{"command": "click", "num": 0}""")!;

        Assert.Equal("""[{"num":0,"str":"Clickable signUp {\u0022action\u0022:\u0022sendEvent\u0022}"}]""", captured["clickables"]!.ToJsonString());
        Assert.Single(captured["inputs"]!.AsArray());
        Assert.Equal(("success", "success"), (Expectation.Text(typed["status"]), Expectation.Text(clicked["status"])));
        Assert.Equal("a@b.c", email.getValue());
        // The click's action carries the typed value under the input's id, which ties setValue and
        // click together.
        Assert.Equal("a@b.c", Assert.Single(actions)["email"]);
        // The context is static, so a fresh one keeps this test's input, box and callback away
        // from later tests.
        VisualObject.popupContext = new PopupContext2();
    }

    [Fact]
    public void CommandsBeyondTheWaitingBoundAreDroppedWithOneLogLine()
    {
        // A bound of 3 against ten commands means three replies, seven drops and a single log
        // line.
        using var rig = new TestControlRig(adjust: s => s with { MaxPendingCommands = 3 });
        var interpreter = rig.Atg.autoTestCommandInterpreter!;

        // No frame runs in between, so every command waits.
        for (var i = 0; i < 10; i++)
        {
            // Calls the interpreter directly, so the commands queue up without passing through the
            // connection.
            interpreter.executeCommand(new Dictionary<string, object?> { ["command"] = "zintraMode" });
        }

        var replies = 0;
        // Ends when no reply arrives within two seconds, so surplus replies would be counted too.
        while (rig.Reply(seconds: 2) is { } reply)
        {
            Assert.Equal("zintraMode", Expectation.Text(reply["command"]));
            replies++;
        }

        Assert.Equal(3, replies);
        Assert.Single(SdkHost.Lines, line => line.Contains("further ones are dropped", StringComparison.Ordinal));
        // After the queue has drained, new commands must be accepted again.
        rig.Probe();
    }

    [Fact]
    public void SendEventQueuesTheObjectAsAnEventAndAppInfoNamesTheApp()
    {
        // The hello rule answers with a message of kind hi that copies who, which makes the
        // event's way through the rules visible to the game.
        using var rig = new TestControlRig(rules: "var rules = { hello: function (e) { sendMessage({kind: 'hi', who: e.who}); } }; function initFuncs() {}");

        Assert.Equal("sendEvent", Expectation.Text(rig.Command("""{"command": "sendEvent", "event": {"kind": "hello", "who": "tester"}}""")!["command"]));
        // The reply to sendEvent comes without waiting for the rules, so frames must run until the
        // hi message has reached the game.
        rig.Sdk.StepUntilSettled();
        var info = rig.Command("""{"command": "appInfo"}""")!;

        Assert.Contains(rig.Sdk.Game.HandledEvents, e => e.kind == "hi" && e.dict!["who"] as string == "tester");
        Assert.Equal(ZintraVersion.version, Expectation.Text(info["res"]!["sdkVersion"]));
        Assert.Equal(ZintraContext.deviceUniqueIdentifier, Expectation.Text(info["res"]!["deviceUniqueIdentifier"]));
    }

    /// <summary>The popup host the window work brings, reduced to what the interpreter asks: the lists of the popup being shown.</summary>
    private sealed class ContextPopupManager : IPopupManager
    {
        public void setStylesheet(Dictionary<string, object?>? stylesheet)
        {
        }

        public void setStylesheet2(object? stylesheet)
        {
        }

        public void enterPopupSequence()
        {
        }

        public void exitPopupSequence()
        {
        }

        public void startWaitingAnimation()
        {
        }

        public void stopWaitingAnimation()
        {
        }

        public void destroyWindow()
        {
        }

        public void ShowMessage(ZintraMessage message, Action<Dictionary<string, object?>> callback)
        {
        }

        /// <summary>
        /// Reads the static context at each call, so it returns the lists of whichever popup is
        /// current at the time of the capture.
        /// </summary>
        public List<IClickable> getClickables() => VisualObject.popupContext.getClickables();

        public List<IInput> getInputs() => VisualObject.popupContext.getInputs();
    }
}
