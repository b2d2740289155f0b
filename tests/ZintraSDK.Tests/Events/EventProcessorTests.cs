/*
 * Checks how events are queued, ordered and processed by rules, with Game.Handled as the record of
 * what reached the game and in which order. Each test starts an SdkHost with the shared Rules
 * script; sending only queues an event, and processing happens while the host is stepped.
 * Comparing the handled kinds as a whole list makes an extra, missing or swapped event fail the
 * test. Tests that look for an error report add a LoopbackServer, because reports are posted to
 * /system/log and arrive some time after the event has ended.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Events;

/// <summary>Queueing, the order of processing, priorities and the rule way of processing.</summary>
public class EventProcessorTests
{
    /// <summary>
    /// A answers with two events that have rules of their own, which exposes the order of nested
    /// results, while B answers with none and serves as the event that follows. The two popup rules
    /// bring in the same kind of message by different ways: one returns it, the other sends it to
    /// the queue.
    /// </summary>
    internal const string Rules = """
        var rules = {
            A: function (e) { return [{kind: 'A1'}, {kind: 'A2'}]; },
            A1: function (e) { return []; },
            A2: function (e) { return []; },
            B: function (e) { return []; },
            single: function (e) { return {kind: 'answer', from: e.kind, n: e.n}; },
            spin: function (e) { while (true) {} },
            throws: function (e) { throw new Error('bad ' + e.kind); },
            gone: function (e) { return []; },
            lowPopup: function (e) { return {kind: 'info', msg: {title: 'Low', priority: 10}}; },
            queueLowPopup: function (e) {
                system_eng.sendEvent({kind: 'info', msg: {title: 'Queued', priority: 10}});
                return [];
            }
        };
        function initFuncs() {}
        """;

    [Fact]
    public void AGivenRequestIdIsKeptAndAMissingOneIsCreatedAndStored()
    {
        using var sdk = new SdkHost(rules: Rules);

        var kept = sdk.Send("B", ("requestId", "given-id"));
        var created = sdk.Send("B");

        Assert.Equal("given-id", kept);
        Assert.Matches("^[0-9a-f]{32}$", created);
        // No frame has been stepped, so both events are still waiting and can be read from the
        // queue.
        var queued = sdk.Processor.getUnprocessedEvents();
        Assert.Equal(["given-id", created], queued.Select(d => d!["requestId"]));
    }

    [Fact]
    public void SendingStampsTimeOffsetOrientationGameAndUserAndKeepsGivenGameAndUser()
    {
        using var sdk = new SdkHost(rules: Rules, user: TestUsers.Authenticated("u-7"));
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        // Time and orientation are overwritten even if the caller gives them: 1 becomes the
        // current time and "sideways" becomes "portrait". A given game or user, as in the next
        // event, is kept.
        sdk.Send("B", ("timeCreated", 1L), ("deviceOrientation", "sideways"));
        sdk.Send("B", ("game", "other"), ("user", "someone"));

        var stamped = sdk.Processor.getUnprocessedEvents();
        var first = stamped[0]!;
        // The clock was read before sending, so the stamp cannot lie below it; five seconds are
        // left for a slow machine.
        Assert.InRange((long)Assert.IsType<int>(first["timeCreated"]), before, before + 5);
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalMinutes, first["timeUtcOffset"]);
        Assert.Equal("portrait", first["deviceOrientation"]);
        Assert.Equal(SdkHost.AppId, first["game"]);
        Assert.Equal("u-7", first["user"]);
        Assert.Equal(("other", "someone"), (stamped[1]!["game"], stamped[1]!["user"]));
    }

    [Fact]
    public void EventsSentBeforeReadyWaitAndAreProcessedOnceReady()
    {
        using var sdk = new SdkHost(rules: Rules, ready: false);

        // The request id is handed out at once, although nothing is processed until the status is
        // ready.
        var id = sdk.Send("B");
        sdk.Step(5);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Empty(sdk.Game.Handled);
        Assert.Equal(1, sdk.Processor.pendingEventCount());

        ZintraContext.status = ZintraContext.StatusReady;
        sdk.StepUntilSettled();
        Assert.Equal(["B"], sdk.Game.Handled);
    }

    [Fact]
    public void TheResultsOfAnEventAreProcessedBeforeTheEventsQueuedAfterIt()
    {
        using var sdk = new SdkHost(rules: Rules);

        sdk.Send("A");
        sdk.Send("B");
        sdk.StepUntilSettled();

        // After A has run, the queue reads A1, A2, B: results go in front of what was already
        // waiting, in the order the rule returned them.
        Assert.Equal(["A", "A1", "A2", "B"], sdk.Game.Handled);
        Assert.Equal(EventProcessor.Idle, sdk.Processor.processorState);
    }

    [Fact]
    public void ARuleAnsweringOneEventObjectDeliversExactlyThatEventWithTheRequestId()
    {
        using var sdk = new SdkHost(rules: Rules);

        var id = sdk.Send("single", ("n", 4L));
        sdk.StepUntilSettled();

        Assert.Equal(["single", "answer"], sdk.Game.Handled);
        var answer = sdk.Game.HandledEvents[1].dict!;
        // The rule sets no requestId; the answer gets that of the event it came from. The number 4
        // passes through the script and returns as a long.
        Assert.Equal(("single", 4L, id), (answer["from"], answer["n"], answer["requestId"]));
    }

    [Fact]
    public void ABlockedPopupWaitsCountedWhileLaterEventsGoOnAndShowsOnceTheThresholdDrops()
    {
        using var sdk = new SdkHost(rules: Rules);
        // Both popups have priority 10, below the threshold of 50, so they are held back while B
        // behind them goes on.
        sdk.Sdk.setAllowedPriority(50);

        sdk.Send("queueLowPopup");
        sdk.Send("lowPopup");
        sdk.Send("B");
        sdk.StepUntilSettled();

        Assert.Equal(["queueLowPopup", "lowPopup", "B"], sdk.Game.Handled);
        Assert.Empty(sdk.Game.Messages);
        Assert.Equal(2, sdk.Processor.pendingInfoEventCount());
        Assert.Equal(2, sdk.Processor.pendingBlockedInfoEventCount());

        // A priority equal to the threshold is enough: the blocked count drops to 0 at once,
        // before any frame is stepped.
        sdk.Sdk.setAllowedPriority(10);
        Assert.Equal(0, sdk.Processor.pendingBlockedInfoEventCount());
        sdk.StepUntil(() => sdk.Game.Messages.Count == 1);
        // "Low" comes first although "Queued" was sent by the earlier event. A returned event goes
        // to the front of the queue, one sent from within a rule to its end.
        Assert.Equal("Low", sdk.Game.Messages[0].msg!.title);
        Assert.Equal(10, sdk.Game.Messages[0].msg!.priority);
    }

    [Fact]
    public void AnEndlessRuleIsStoppedWithinItsFrameAndTheNextEventIsProcessed()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress, Rules);
        sdk.Send("spin");
        sdk.Send("B");

        // This returns only if the endless rule is interrupted, as the rule runs within the frame.
        sdk.Step();

        // The frame that ran the rule ended it: the processor is free again, nothing is carried over.
        Assert.Equal(EventProcessor.Idle, sdk.Processor.processorState);
        Assert.Equal(["spin"], sdk.Game.Handled);
        sdk.StepUntilSettled();
        Assert.Equal(["spin", "B"], sdk.Game.Handled);
        sdk.StepUntil(() => backend.To("/system/log").Any(r => Equals(r.Json["message"], "ClientJsExecutionError")), what: "the failure report");
    }

    [Fact]
    public void AThrowingRuleIsReportedAsARuleExecutionErrorAndEndsWithNoResults()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress, Rules);

        sdk.Send("throws");
        sdk.Send("B");
        sdk.StepUntilSettled();

        Assert.Equal(["throws", "B"], sdk.Game.Handled);
        sdk.StepUntil(() => backend.To("/system/log").Any(r => Equals(r.Json["message"], "ClientJsRuleExecutionError")), what: "the rule report");
        // Other reports may have been posted too, so this one is picked by its message. Its
        // errorMessage is the script error's text, 'bad ' plus the kind.
        var report = backend.To("/system/log").First(r => Equals(r.Json["message"], "ClientJsRuleExecutionError")).Json;
        Assert.Equal(("ruleExecution", "bad throws"), (report["where"], report["errorMessage"]));
    }

    [Fact]
    public void ARuleRemovedAfterTheKindsWereReportedIsHandledAsRuleNotFoundInPlace()
    {
        using var sdk = new SdkHost(rules: Rules);
        // The kinds were reported when the rules were loaded, so the processor still hands gone to
        // the rule host. The ruleNotFound answer then takes its place ahead of B.
        Assert.True(sdk.Runner.executeJs("delete rules.gone;"));

        sdk.Send("gone");
        sdk.Send("B");
        sdk.StepUntilSettled();

        Assert.Equal(["gone", "ruleNotFound", "B"], sdk.Game.Handled);
    }

    [Fact]
    public void TheRuleHostReportsTheSupportedKindsToTheProcessor()
    {
        using var sdk = new SdkHost(rules: Rules);

        Assert.Contains("A", sdk.Processor.supportedEventKinds);
        Assert.Contains("queueLowPopup", sdk.Processor.supportedEventKinds);
        // The rules only return info events; no rule is named info, so the kind is not listed.
        Assert.DoesNotContain("info", sdk.Processor.supportedEventKinds);
    }

    /// <summary>
    /// "events" may hold one object or a list, and a message with a kind but no "events" is itself
    /// the event. With neither, nothing is queued. A priority that is no number does not drop its
    /// event.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"success\",\"events\":{\"kind\":\"one\"}}", new[] { "one" })]
    [InlineData("{\"status\":\"success\",\"events\":[{\"kind\":\"one\"},{\"kind\":\"two\"}]}", new[] { "one", "two" })]
    [InlineData("{\"kind\":\"plain\"}", new[] { "plain" })]
    [InlineData("{\"nothing\":1}", new string[0])]
    [InlineData("{\"status\":\"success\",\"events\":[{\"kind\":\"info\",\"msg\":{\"priority\":\"high\"}}]}", new[] { "info" })]
    public void RuleHostMessagesDeliverTheirEventsIntoTheQueue(string message, string[] kinds)
    {
        using var sdk = new SdkHost(rules: Rules);
        sdk.Game.ShowsMessages = true;

        // The callback expects the JSON text as Base64 of its UTF-8 bytes.
        sdk.Processor.handleCallbackFromJs(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(message)));

        Assert.Equal(kinds, sdk.Processor.getUnprocessedEvents().Select(d => d!["kind"] as string));
        Assert.Equal(EventProcessor.Idle, sdk.Processor.processorState);
    }

    [Fact]
    public void ABuiltInHandlerThatThrowsIsReportedAndTheProcessorGoesOn()
    {
        using var backend = new LoopbackServer();
        using var sdk = new SdkHost(backend.BaseAddress, Rules);
        sdk.Processor.builtInHandlers["boom"] = _ => throw new InvalidOperationException("handler broke");

        sdk.Send("boom");
        sdk.Send("B");
        sdk.StepUntilSettled();

        Assert.Equal(["boom", "B"], sdk.Game.Handled);
        // The report is found by the exception's text, because its message "ClientException" does
        // not say which exception was meant.
        sdk.StepUntil(() => backend.To("/system/log").Any(r => Equals(r.Json["exceptionMessage"], "handler broke")), what: "the exception report");
        Assert.Equal("ClientException", backend.To("/system/log").First(r => Equals(r.Json["exceptionMessage"], "handler broke")).Json["message"]);
    }

    [Fact]
    public void AnEventWithoutKindIsSkippedAndAClientEventIsNotProcessedAgain()
    {
        using var sdk = new SdkHost(rules: Rules);

        sdk.Sdk.sendEvent(new ZintraEvent { dict = new Dictionary<string, object?> { ["n"] = 1L } }, null);
        sdk.Send("B", ("origin", "client"));
        sdk.Send("B");
        sdk.StepUntilSettled();

        // Of the two B events only the one without the origin "client" is handled, so B appears
        // once.
        Assert.Equal(["B"], sdk.Game.Handled);
        Assert.True(SdkHost.Logged("EventProcessor.handleEvent. Ignoring event with no kind."));
        Assert.True(SdkHost.Logged("EventProcessor.handleEvent. Ignoring message from client."));
    }
}
