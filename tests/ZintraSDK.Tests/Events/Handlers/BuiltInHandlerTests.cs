/*
 * Sends events of the built-in kinds through a complete SDK host and checks their visible effects:
 * log lines, opened addresses, reports, the kept stylesheet and the answer to a refused
 * registration. Each test takes a host from Started, queues events with Send, steps frames until
 * the processor settles, and only then reads the game double, the processor and the logged lines.
 * Logger.Reporter and Application.OpenedUrls are static and outlive a single host, so a test
 * installs its own reporter and counts opened addresses from a starting point.
 */
using Engine.Device;
using ZintraSDK.Tests.Core;
using ZintraSDK.Tests.Events.Rules;

namespace ZintraSDK.Tests.Events.Handlers;

/// <summary>The handlers that need no account: the table itself, diagnostics, stylesheets and a refused registration.</summary>
public class BuiltInHandlerTests
{
    /// <summary>
    /// The rules for log and register return marker kinds that would turn up in Game.Handled if a
    /// rule ever ran for a built-in kind. The after rule returns an empty list, so that event is
    /// handled without a follow-up.
    /// </summary>
    private const string Rules = """
        var rules = {
            log: function (e) { return {kind: 'ruleSawLog'}; },
            register: function (e) { return {kind: 'ruleSawRegister'}; },
            after: function (e) { return []; }
        };
        function initFuncs() {}
        """;

    /// <summary>
    /// The recorder is installed after the host is built, so it is the active reporter whatever the
    /// constructor did. The caller owns the host and has to dispose it.
    /// </summary>
    private static (SdkHost Sdk, RecordingReporter Reports) Started()
    {
        var sdk = new SdkHost(rules: Rules);
        var reports = new RecordingReporter();
        Logger.Reporter = reports;
        return (sdk, reports);
    }

    [Fact]
    public void TheTwelveKindsAreBuiltInInTheirOrderAndRulesNeverSeeThem()
    {
        var (sdk, _) = Started();
        using (sdk)
        {
            // The keys are compared as a sequence, so a kind that is added, removed or moved fails
            // here.
            Assert.Equal(
                ["kpEarned", "supportOrg", "login", "logout", "addAccount", "register", "setStylesheet", "setVar", "log", "jsException", "openUrl", "throwException"],
                sdk.Processor.builtInHandlers.Keys);

            sdk.Send("log", ("text", "from a popup"));
            sdk.StepUntilSettled();

            // A single entry proves the point: had the log rule run, ruleSawLog would follow as a
            // second handled event.
            Assert.Equal(["log"], sdk.Game.Handled);
            Assert.Contains("log", sdk.Processor.supportedEventKinds);
        }
    }

    [Fact]
    public void ALogEventIsWrittenForDebuggingAndReportedRemotely()
    {
        var (sdk, _) = Started();
        using (sdk)
        {
            sdk.Send("log", ("text", "level 3 done"));
            sdk.Send("jsException", ("where", "loadRules"), ("errorMessage", "x is not defined"));
            sdk.StepUntilSettled();

            // One event gives two lines. The two searches don't overlap, because in the remote
            // line a comma and not a space follows DEBUG, so each Single counts just its own line.
            Assert.Single(SdkHost.Lines, line => line.Contains(" DEBUG JS: level 3 done", StringComparison.Ordinal));
            Assert.Single(SdkHost.Lines, line => line.Contains(" DEBUG,REMOTE JS: level 3 done", StringComparison.Ordinal));
            Assert.True(SdkHost.Logged("ZintraEngine.handleJsException loadRules x is not defined"));
        }
    }

    /// <summary>
    /// Absolute http and https addresses pass, local hosts included. Other schemes, a relative
    /// path, empty text and null are refused.
    /// </summary>
    [Theory]
    [InlineData("https://localhost/donate?cause=reefs", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/page", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesAreOpened(string? url, bool opened)
    {
        var (sdk, _) = Started();
        using (sdk)
        {
            // OpenedUrls keeps what earlier cases opened, so the count taken here lets the
            // assertion skip those entries.
            var before = Application.OpenedUrls.Count;
            sdk.Send("openUrl", ("url", url));
            sdk.StepUntilSettled();

            Assert.Equal(opened ? new[] { url! } : [], Application.OpenedUrls.Skip(before));
            // The warning must appear exactly when nothing was opened, so a refusal can't pass
            // silently and an accepted address can't warn.
            Assert.Equal(!opened, SdkHost.LoggedAt("WARNING", "EventProcessor.handleOpenUrl"));
        }
    }

    [Fact]
    public void AThrownExceptionIsReportedOnceAndTheProcessorGoesOn()
    {
        var (sdk, reports) = Started();
        using (sdk)
        {
            sdk.Send("throwException", ("message", "test aid 42"));
            sdk.Send("after");
            sdk.StepUntilSettled();

            // The predicate form of Single fails on two matches as well as on none, which is what
            // checks that the exception is reported once.
            var report = Assert.Single(reports.Reports, r => r.Kind == "ClientException");
            Assert.Contains("test aid 42", ZintraJson.Serialize(report.Extra));
            // The after event was queued behind the throwing one, so its presence shows that the
            // exception did not stop the queue.
            Assert.Equal(["throwException", "after"], sdk.Game.Handled);
            Assert.Equal(EventProcessor.Idle, sdk.Processor.processorState);
        }
    }

    /// <summary>
    /// A missing version counts as version 1: null and "1" must give the same result.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("1")]
    public void AStylesheetOfTheFirstVersionIsKeptForTheNextMessage(string? version)
    {
        var (sdk, _) = Started();
        using (sdk)
        {
            var style = new Dictionary<string, object?> { ["background"] = "#003355" };
            sdk.Send("setStylesheet", ("version", version), ("stylesheet", style));
            sdk.StepUntilSettled();

            Assert.Equal("#003355", sdk.Processor.stylesheet?["background"]);
            Assert.True(SdkHost.Logged("ZintraSDK.handleSetStylesheet"));
        }
    }

    [Fact]
    public void ASecondVersionStylesheetIsNotKeptAsTheFirstVersions()
    {
        var (sdk, _) = Started();
        using (sdk)
        {
            // Version 2 carries a list of typed entries where version 1 carries one dictionary, so
            // it can't go into the same field.
            sdk.Send("setStylesheet", ("version", "2"), ("stylesheet", new List<object?> { new Dictionary<string, object?> { ["type"] = "TextElement" } }));
            sdk.StepUntilSettled();

            Assert.Null(sdk.Processor.stylesheet);
            Assert.True(SdkHost.Logged("ZintraSDK.handleSetStylesheet, version 2. popupManager = "));
            Assert.True(SdkHost.Logged("ZintraSDK.handleSetStylesheet [{\"type\":\"TextElement\"}]"));
        }
    }

    [Fact]
    public void MismatchingPasswordsAnswerAtOnceWithoutAskingTheUserManagerOrLoggingThem()
    {
        var (sdk, reports) = Started();
        using (sdk)
        {
            // The passwords differ in their last character only. Their common start, Coral-123,
            // lets one search of the log below cover both.
            var id = sdk.Send("register", ("userName", "Ana"), ("email", "ana@localhost"), ("password1", "Coral-1234"), ("password2", "Coral-1235"));
            sdk.StepUntilSettled();

            Assert.Equal(["register", "registrationMismatchingPasswords"], sdk.Game.Handled);
            var answer = sdk.Game.HandledEvents[1];
            // The answer repeats the id that Send returned, which ties it to this registration.
            Assert.Equal(id, answer.requestId);
            Assert.Equal(("Ana", "ana@localhost"), (answer.dict!["userName"], answer.dict["email"]));
            // User name and email come back with the answer, but the password typed with them must
            // not.
            Assert.False(answer.dict.ContainsKey("password1"));

            // The test's user seam throws when an account operation reaches it: nothing did.
            Assert.Empty(reports.Reports);
            Assert.DoesNotContain(SdkHost.Lines, line => line.Contains("Coral-123", StringComparison.Ordinal));
            Assert.True(SdkHost.Logged("\"password1\":\"***\""));
        }
    }
}
