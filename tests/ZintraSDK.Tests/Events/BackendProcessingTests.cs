/*
 * Follows events to the backend with an SdkHost that talks to a LoopbackServer or to a closed
 * address. Send queues an event, stepping the host processes and posts it, and the events in the
 * reply turn up in Game.Handled behind the one sent. When the post fails, the event's onError
 * value decides whether the event just ends, is reported as networkError or is kept in an EVT file
 * for a later retry. ZintraContext is static state, so the tests change its values only after the
 * SdkHost has been created.
 */
using System.Text;
using Engine.Device;
using Engine.Hosts;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Events;

/// <summary>Events without rule or handler go to the backend; its answers, failures and stored retries.</summary>
public class BackendProcessingTests
{
    private const string EventPath = "/ke/api/event";

    /// <summary>
    /// Every frame advances time by a fixed 0.25, which lets the retry test count through 60
    /// heartbeats in few frames.
    /// </summary>
    private static readonly HostOptions QuickSeconds = new() { LogToConsole = false, Seed = 11, FixedDelta = 0.25f };

    [Fact]
    public void AnEventGoesToTheBackendAndItsAnswersComeBackStampedAsServerEventsNeverPostedBack()
    {
        // Only the event path answers with events; other requests get a plain success. Being
        // declared before the host, the server is disposed after it, so it is still there while
        // the host shuts down.
        using var backend = new LoopbackServer(r => r.Is(EventPath)
            ? Reply.Success("{\"events\":[{\"kind\":\"bonus\",\"amount\":3},{\"kind\":\"info\",\"msg\":{\"title\":\"Hi\",\"priority\":5}}]}")
            : Reply.Success());
        using var sdk = new SdkHost(backend.BaseAddress, user: TestUsers.Authenticated("u-9"));
        ZintraContext.preferredLanguage = "de";

        var id = sdk.Send("scored", ("points", 5));
        // The info event is the last one in the reply, so once its message shows, the bonus has
        // been handled too.
        sdk.StepUntil(() => sdk.Game.Messages.Count == 1, what: "the returned message");

        // A single post also proves that bonus and info, which have no rule either, were not sent
        // back to the backend.
        var posted = Assert.Single(backend.To(EventPath));
        Assert.Equal("POST", posted.Method);
        var body = posted.Json;
        Assert.Equal(("scored", 5L, "client", SdkHost.AppId, "u-9", "de", id), (body["kind"], body["points"], body["origin"], body["game"], body["user"], body["preferredLanguage"], body["requestId"]));
        Assert.Equal((SdkHost.AppId, Application.DeviceUniqueIdentifier), (body["clientId"], body["deviceId"]));
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("*EXT*zintra/ident-u-9:s3cr3t-u-9")), posted.Header("Authorization"));

        Assert.Equal(["scored", "bonus", "info"], sdk.Game.Handled);
        var bonus = sdk.Game.HandledEvents[1];
        Assert.Equal(("server", id, id), (bonus.dict!["origin"], bonus.dict["requestId"], bonus.requestId));
        Assert.InRange(Assert.IsType<int>(bonus.dict["processingTime"]), 0, 30);
        // The answer carries the creation time of the event that caused it. Convert.ToInt64 evens
        // out the number type before the comparison with the parsed long.
        Assert.Equal(body["timeCreated"], Convert.ToInt64(bonus.dict["originalRequestTime"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(5, sdk.Game.Messages.Single().msg!.priority);
        // The encoded header is searched for as well as the plain secret, because decoding Base64
        // gives the secret back.
        Assert.DoesNotContain(SdkHost.Lines, line => line.Contains("s3cr3t-u-9", StringComparison.Ordinal) || line.Contains(posted.Header("Authorization")!, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(UserStatus.LoggedOut)]
    public void WithoutAnAuthenticatedUserAnEventWithoutRuleIsDropped(string? status)
    {
        using var backend = new LoopbackServer();
        // The authenticated setup runs first and only the status is replaced, so the status alone
        // keeps the event from being sent.
        using var sdk = new SdkHost(backend.BaseAddress, user: s =>
        {
            TestUsers.Authenticated()(s);
            s.status = status;
        });

        sdk.Send("scored");
        sdk.StepUntilSettled();
        // Ten further frames give a late post the chance to arrive before the check that there was
        // none.
        sdk.Step(10);

        Assert.Empty(backend.To(EventPath));
        Assert.True(SdkHost.Logged("EventProcessor.canSendEventToServer: No user logged in. Not sending to server."));
        Assert.Equal(EventProcessor.Idle, sdk.Processor.processorState);
    }

    /// <summary>
    /// Without onError, or with "ignore", the event ends quietly. Only "report" adds a networkError
    /// event, and an unknown value ends like "ignore" but is logged.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "scored" })]
    [InlineData("ignore", new[] { "scored" })]
    [InlineData("report", new[] { "scored", "networkError" })]
    [InlineData("sometimes", new[] { "scored" })]
    public void AnUnreachableBackendEndsTheProcessingByTheEventsOnError(string? onError, string[] handled)
    {
        using var sdk = new SdkHost(LoopbackServer.ClosedAddress(), user: TestUsers.Authenticated());

        var id = onError is null ? sdk.Send("scored") : sdk.Send("scored", ("onError", onError));
        sdk.StepUntil(() => SdkHost.Logged("EventProcessor.sendEventToServer: Processing of scored failed: networkError"));
        sdk.StepUntilSettled();

        Assert.Equal(handled, sdk.Game.Handled);
        if (onError == "report")
        {
            // The whole dictionary is compared: the report keeps the request id of the failed
            // event, and its own onError is "ignore".
            Assert.Equal(new Dictionary<string, object?> { ["kind"] = "networkError", ["onError"] = "ignore", ["requestId"] = id }, sdk.Game.HandledEvents[1].dict);
        }

        Assert.Empty(Directory.GetFiles(sdk.DataPath, "EVT*"));
        Assert.Equal(onError == "sometimes", SdkHost.Logged("EventProcessor.sendEventToServer: Unknown onError value sometimes"));
    }

    [Fact]
    public void ARetryEventIsKeptInAFileAndRequeuedAfter61HeartbeatsWhileADamagedFileIsMovedAside()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(LoopbackServer.ClosedAddress(), user: TestUsers.Authenticated(), options: QuickSeconds);

        var id = sdk.Send("scored", ("onError", "retry"), ("points", 7));
        sdk.StepUntil(() => Directory.GetFiles(sdk.DataPath, "EVT*").Length == 1, what: "the unsent-event file");
        sdk.StepUntilSettled();
        Assert.Equal(["scored"], sdk.Game.Handled);
        var file = Assert.Single(Directory.GetFiles(sdk.DataPath, "EVT*"));
        Assert.Matches(@"EVT\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", file);
        var stored = ZintraJson.ParseObject(File.ReadAllText(file))!;
        Assert.Equal((id, "retry", "client"), (stored["requestId"], stored["onError"], stored["origin"]));
        // The name fits the EVT pattern but the content does not parse, so this file must not keep
        // the good one from being sent.
        File.WriteAllText(Path.Combine(sdk.DataPath, "EVT0001-01-01T00:00:00.0000000Z"), "{not json");

        // The backend comes back; the stored event waits for the retry interval.
        ZintraContext.ZintraServer = backend.BaseAddress;
        // Beat 60 is not yet enough. Three more frames add 0.75 of time, and both files must still
        // be in place.
        sdk.StepUntil(() => sdk.Processor.heartbeatCount == 60, 30, "60 heartbeats");
        sdk.Step(3);
        Assert.Empty(backend.To(EventPath));
        Assert.Equal(2, Directory.GetFiles(sdk.DataPath, "EVT*").Length);

        sdk.StepUntil(() => backend.To(EventPath).Count == 1, 30, "the requeued event to be posted");
        // The beat the retry went out on, not the one the post arrived on: that one moves with the machine's load.
        Assert.Equal(sdk.Processor.retryInterval + 1, sdk.Processor.lastRetryAttemptHeartbeatCount);
        // The requeued event keeps its request id and its first timeCreated; it is not stamped as
        // a new one.
        var posted = backend.To(EventPath)[0].Json;
        Assert.Equal((id, "retry", 7L, stored["timeCreated"]), (posted["requestId"], posted["onError"], posted["points"], posted["timeCreated"]));
        // The file goes once the answer has been processed, not before.
        sdk.StepUntil(() => Directory.GetFiles(sdk.DataPath, "EVT*").Length == 0, 10, "the delivered event's file to go");
        var damaged = Assert.Single(Directory.GetFiles(Path.Combine(sdk.DataPath, "damaged-events")));
        Assert.Equal("{not json", File.ReadAllText(damaged));
    }

    [Fact]
    public void ARetryEventThatCannotBeStoredIsReportedAndTheProcessorGoesOn()
    {
        using var sdk = new SdkHost(LoopbackServer.ClosedAddress(), user: TestUsers.Authenticated());
        // A plain file at the path of the data folder makes storing fail, since no file can be
        // created beneath it.
        var blocked = Path.Combine(sdk.DataPath, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        ZintraContext.persistentDataPath = blocked;

        sdk.Send("scored", ("onError", "retry"));
        // The second event uses "report" so that its networkError shows that the processor got
        // past the failed storing of the first.
        sdk.Send("next", ("onError", "report"));
        sdk.StepUntil(() => sdk.Game.Handled.Contains("networkError"), what: "the second event to be processed");

        Assert.Equal(["scored", "next", "networkError"], sdk.Game.Handled);
        Assert.Contains(SdkHost.LinesAt("ERROR,REMOTE"), line => line.Contains("scored", StringComparison.Ordinal) && line.Contains(blocked, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(sdk.DataPath, "EVT*"));
    }

    [Fact]
    public void AnAnswerWithEventsThatDoNotFitTheirRecordsStillEndsTheProcessing()
    {
        // The priority "very" cannot be read as a number. The info event is still delivered, only
        // with a null msg, and the event behind it is processed as usual.
        using var backend = new LoopbackServer(r => r.Is(EventPath)
            ? Reply.Success("{\"events\":[{\"kind\":\"info\",\"msg\":{\"priority\":\"very\"}},{\"kind\":\"after\"}]}")
            : Reply.Success());
        using var sdk = new SdkHost(backend.BaseAddress, user: TestUsers.Authenticated());
        sdk.Game.ShowsMessages = false;

        sdk.Send("scored");
        sdk.StepUntil(() => sdk.Game.Handled.Contains("after"));

        Assert.Equal(["scored", "info", "after"], sdk.Game.Handled);
        Assert.Null(sdk.Game.HandledEvents[1].msg);
    }
}
