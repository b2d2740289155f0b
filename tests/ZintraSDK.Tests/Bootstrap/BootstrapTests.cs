/*
 * Runs the SDK's start-up through SdkStart, which steps frames and records each bootstrap step as
 * a state and a status. Most tests pair it with a TestBackend and a DeviceFolder; the folder
 * outlives a single start, so two starts on it act as two launches on one device. Failures come in
 * two kinds: a refused request leaves the step queued and sets bootstrapWait, the frames until it
 * runs again, while an exception clears the next state and ends the start. Tests change
 * ZintraContext between steps to provoke either kind.
 */
using System.Text;
using Engine.Logging;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>The start-up sequence, step by step, against the reference backend and against backends that fail.</summary>
public class BootstrapTests
{
    private static readonly string[] AllSteps = [.. BootstrapSteps.InOrder];

    [Fact]
    public void AgainstTheReferenceBackendEveryStepSucceedsOnceAndTheSdkBecomesReady()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path);

        sdk.StepUntilReady();

        // Compares the whole list, so a missing, repeated or reordered step fails as well as an
        // unsuccessful one.
        Assert.Equal(AllSteps.Select(s => (s, "success")), sdk.Steps.Select(s => (s.State!, s.Status!)));
        Assert.All(sdk.Bootstrap.getStatusLog(), entry =>
        {
            // A duration of 15.3 milliseconds, for example, reads 00:00:00.0153000.
            Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{7}$", (string)entry["duration"]!);
            Assert.False(entry.ContainsKey("errorMessage"));
        });
        Assert.Equal(1, sdk.Game.Ready);
        Assert.True(sdk.Sdk.ready);
        Assert.True(sdk.Bootstrap.finished);
        Assert.Equal(Encoding.UTF8.GetString(backend.Services.Content.Rules), sdk.Bootstrap.rulesText);
        Assert.NotEmpty(sdk.Processor.supportedEventKinds);
        Assert.NotNull(ZintraContext.assetBundleResources!.m_windowBackground);
        Assert.Equal("generic", ZintraContext.config["theme"]);
        Assert.Equal(1, backend.UserCount());
        Assert.True(SdkStart.Logged("****************************************************************** ALL COMPONENTS READY"));

        // One step per frame at most: nothing more happens once finished.
        sdk.Step(10);
        Assert.Equal(AllSteps.Length, sdk.Steps.Count);
    }

    [Fact]
    public void TheRulesInitFuncsRunTwiceAndOnlyTheRunWithTheProcessorListeningSetsTheStylesheet()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path);

        sdk.StepUntilReady();

        // Once at the end of loading the rules, when the rule host has no delegate yet, and once more
        // after the event processor became its delegate.
        Assert.Equal(2, Log.Lines.Count(line => line.Contains("system_eng.logCalling initFuncs", StringComparison.Ordinal)));
        // The first run's message has no receiver and is only logged, which is why the stylesheet
        // is set once although initFuncs runs twice.
        Assert.Contains(Log.Lines, line => line.Contains("No delegate receives events", StringComparison.Ordinal));
        sdk.Step(10);
        Assert.Single(Log.Lines, line => line.Contains("ZintraSDK.handleSetStylesheet, version 2", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsSentBeforeReadyWaitInTheQueueAndAreProcessedAfter()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path);
        // The id returned here is how the test recognises this event among those the game handles
        // later.
        var requestId = sdk.Sdk.sendEvent(new ZintraEvent { dict = new() { ["kind"] = "pearlCollected" } }, null);

        sdk.Step(2);
        Assert.Equal(1, sdk.Processor.unprocessedEventsCount());
        sdk.StepUntilReady();
        sdk.StepUntil(() => sdk.Game.HandledEvents.Any(e => e.requestId == requestId), what: "the early event to be handled");
    }

    [Fact]
    public void ASecondStartOnTheDeviceKeepsTheSameUser()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        string? firstUser;
        // The first start is disposed before the second opens the same folder, as when an app is
        // closed and launched again.
        using (var first = new SdkStart(backend.Address, device.Path))
        {
            first.StepUntilReady();
            firstUser = first.Users.getUserStatus().userId;
        }

        using var second = new SdkStart(backend.Address, device.Path);
        second.StepUntilReady();

        Assert.Equal(firstUser, second.Users.getUserStatus().userId);
        // Still one user: the second start signed in with the stored one and did not create
        // another.
        Assert.Equal(1, backend.UserCount());
    }

    [Fact]
    public void ABackendThatIsDownMakesTheUserManagerStepRunAgainEvery3600Frames()
    {
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(LoopbackServer.ClosedAddress(), device.Path);
        // Counts UserManager entries whatever their status, since the status of an earlier attempt
        // changes later.
        int Attempts() => sdk.Steps.Count(s => s.State == BootstrapSteps.UserManager);

        // The wait holds its full value only just after a refusal, before frames count it down, so
        // this stops at a known point.
        sdk.StepUntil(() => sdk.Bootstrap.bootstrapWait == BootstrapSteps.UserManagerRetryFrames, what: "the first refusal");
        Assert.Equal(1, Attempts());
        Assert.Equal(BootstrapSteps.Fail, sdk.Bootstrap.currentStateStatus);

        // The whole wait passes without a new attempt; the step runs again on the frame after it.
        sdk.Step(BootstrapSteps.UserManagerRetryFrames);
        Assert.Equal(1, Attempts());
        sdk.Step();
        Assert.Equal(2, Attempts());

        sdk.StepUntil(() => sdk.Bootstrap.bootstrapWait == BootstrapSteps.UserManagerRetryFrames, what: "the second refusal");
        // Once the step has run again, the first attempt's entry reads "success" although it was
        // refused; only the latest entry keeps "fail". Counting "fail" entries therefore does not
        // count refusals.
        Assert.Equal([(BootstrapSteps.Initial, "success"), (BootstrapSteps.UserManager, "success"), (BootstrapSteps.UserManager, "fail")], sdk.Steps);
        Assert.False(ZintraContext.isReady);
        Assert.Equal(0, sdk.Game.Ready);
    }

    [Fact]
    public void AStoredUserTheBackendNoLongerKnowsIsReplacedByANewUser()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        string? firstUser;
        using (var first = new SdkStart(backend.Address, device.Path))
        {
            first.StepUntilReady();
            firstUser = first.Users.getUserStatus().userId;
        }

        // Only the credentials go; the old user is still counted, which is why the backend ends
        // with two users.
        backend.Execute("DELETE FROM credentials");
        using var second = new SdkStart(backend.Address, device.Path);
        second.StepUntilReady();

        Assert.NotEqual(firstUser, second.Users.getUserStatus().userId);
        // The first entry is the attempt with the stored user, the second the run that made the
        // new one.
        Assert.Equal(2, second.Steps.Count(s => s.State == BootstrapSteps.UserManager));
        Assert.Equal(2, backend.UserCount());
    }

    [Fact]
    public void AScheduleWithoutPackagesGivesAnEmptyRuleSetAndTheSdkStillBecomesReady()
    {
        // The patterns must match the request targets literally, double slash included. The theme
        // is answered with status 200 and a body that is no bundle, so the download itself
        // succeeds; a refused download would put the step into its retry wait.
        using var loopback = new LoopbackServer(request => request.Target switch
        {
            "//user/user" => Reply.Success("\"u-42\""),
            "//user/user/u-42/db" => Reply.Success("[{\"_key\":\"u-42\",\"_type\":\"User\",\"userName\":\"x\",\"kp\":0}]"),
            var t when t.StartsWith("//content/getScheduleForApp", StringComparison.Ordinal) => Reply.Success("{\"content\":{\"zintraAssets\":[]}}"),
            "/static/vexoThemes/generic/androidbundle" => new Reply(200, "no theme here"),
            _ => new Reply(404, "{}"),
        });
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(loopback.BaseAddress, device.Path);

        sdk.StepUntilReady();

        Assert.Equal("", sdk.Bootstrap.rulesText);
        Assert.True(SdkStart.Logged("Rules size 0"));
        // No step ran twice, so an unreadable theme is accepted and not retried.
        Assert.Equal(AllSteps.Length, sdk.Steps.Count);

        // A theme that is no archive leaves the resources empty; popups fall back to their defaults.
        Assert.Null(ZintraContext.assetBundleResources!.m_windowBackground);
    }

    [Fact]
    public void ARefusedThemeDownloadIsRetriedAfter900Frames()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path);
        // Stops when the theme step is next but has not run, so that the theme name set below is
        // the one it requests.
        sdk.StepUntil(() => sdk.Bootstrap.bootstrapNextState == BootstrapSteps.GetAssetBundles, what: "the rules");
        ZintraContext.config["theme"] = "night";

        sdk.StepUntil(() => sdk.Bootstrap.bootstrapWait == BootstrapSteps.AssetBundlesRetryFrames, what: "the refused theme");
        // The next state still names the same step: a refusal repeats it and does not skip ahead.
        Assert.Equal(BootstrapSteps.GetAssetBundles, sdk.Bootstrap.bootstrapNextState);
        Assert.Null(ZintraContext.assetBundleResources!.m_windowBackground);

        // Changed during the wait, so the retry asks for a theme the backend has.
        ZintraContext.config["theme"] = "generic";
        sdk.StepUntilReady();
        Assert.Equal(2, sdk.Steps.Count(s => s.State == BootstrapSteps.GetAssetBundles));
        Assert.NotNull(ZintraContext.assetBundleResources.m_windowBackground);
    }

    [Fact]
    public void InteractiveModeRunsExactlyOneStepPerContinue()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path, interactive: true);

        sdk.Step(20);
        // Without a continue, frames alone start nothing, not even the first step.
        Assert.Empty(sdk.Steps);

        for (var step = 1; step <= AllSteps.Length; step++)
        {
            sdk.Bootstrap.continueInteractive();
            // An entry appears when a step starts, so the count alone is not enough; a next state,
            // or finished after the last step, shows that the step is over.
            sdk.StepUntil(() => sdk.Steps.Count == step && (sdk.Bootstrap.bootstrapNextState is not null || sdk.Bootstrap.finished), what: "step " + step);
            // Twenty spare frames would expose a step that ran without its own continue.
            sdk.Step(20);
            // After the second continue, for example, the log must hold exactly the first two
            // steps.
            Assert.Equal(AllSteps[..step], sdk.Steps.Select(s => s.State));
        }

        Assert.True(ZintraContext.isReady);
    }

    [Fact]
    public void AStepThatThrowsStopsTheStartForGoodWithItsErrorLogged()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path);
        // Removed after the SDK was created but before the rules step needs it, so that step
        // throws.
        ZintraContext.ruleLoader = null;

        sdk.StepUntil(() => sdk.Steps.Any(s => s.State == BootstrapSteps.GetRulesFromServer), what: "the rules step");
        // Enough frames to show that the error entry stays the last one.
        sdk.Step(100);

        var failed = sdk.Bootstrap.getStatusLog()[^1];
        Assert.Equal((BootstrapSteps.GetRulesFromServer, BootstrapSteps.Error), ((string?)failed["state"], (string?)failed["status"]));
        Assert.StartsWith("Exception: The SDK has no rule loader.", (string)failed["errorMessage"]!);
        // With no next state there is nothing left to run, unlike after a refusal, where the step
        // stays queued.
        Assert.Null(sdk.Bootstrap.bootstrapNextState);
        Assert.False(ZintraContext.isReady);
    }

    [Fact]
    public void TheStatsSnapshotNamesTheStatusTheStepsAndTheUser()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path);
        sdk.StepUntilReady();

        var stats = SdkStats.Snapshot();

        Assert.Equal("ready", stats["status"]);
        Assert.Equal(true, stats["ready"]);
        Assert.Equal(sdk.Users.getUserStatus().userId, stats["userId"]);
        Assert.Equal("anonymous", stats["userType"]);
        var log = Assert.IsType<List<Dictionary<string, object?>>>(stats["bootstrapLog"]);
        Assert.Equal(AllSteps, log.Select(e => e["state"]));
        // The entry closes right after its status: the snapshot leaves out the duration that
        // getStatusLog gives for a finished step.
        Assert.Contains("\"bootstrapLog\":[{\"state\":\"Initial\",\"status\":\"success\"}", ZintraJson.Serialize(stats));
    }
}
