/*
 * Takes one queued event per frame and routes it to a built-in handler, the rule host, the message
 * display or the server. update runs only while the processor is Idle, and handleEvent sets
 * currentlyProcessedEvent and then processorState before it starts a route, since a route may
 * answer before its call returns. An event leaves its route through deliverResultEvents, with null
 * when there are no results. Rule answers come back through handleCallbackFromJs or
 * handleMessageFromJs while RunRules is still waiting on runRule.
 */
namespace ZintraSDK;

public partial class EventProcessor
{
    /// <summary>The per-frame step: take the next processable event, or retry unsent events, or end a finished popup sequence.</summary>
    public void update()
    {
        if (!ZintraContext.isReady || processorState != Idle)
        {
            return;
        }

        ZintraEvent? taken = null;
        try
        {
            taken = FindNextProcessable(remove: true, out var index);
            if (taken is not null)
            {
                // Must be set before handleEvent, because a built-in handler or a rule can deliver
                // its results within that call.
                resultInsertionPoint = index;
                if (Logger.isWritten(Logger.Priority.DEBUG))
                {
                    Logger.debug("EventProcessor.update: Event found at pos " + index);
                }
                handleEvent(taken);
                return;
            }

            // Reached only when no event could be taken. The comparison is strict: with an
            // interval of 10 and a last attempt at heartbeat 5, the next attempt comes at
            // heartbeat 16, not 15.
            if (heartbeatCount - lastRetryAttemptHeartbeatCount > retryInterval)
            {
                var requeued = sendUnsentEvents();
                lastRetryAttemptHeartbeatCount = heartbeatCount;
                // Requeued events get their turn in a later frame before the popup sequence may be
                // ended.
                if (requeued > 0)
                {
                    return;
                }
            }

            if (inDialogueSequence && !isShowingPopup)
            {
                endDialogueSequence();
            }
        }
        catch (Exception exception)
        {
            Logger.error("EventProcessor: Got exception " + exception);
            Logger.logException("ClientException", exception, null);
            // Whatever threw, the processor must not stay busy with the event it took in this step.
            if (taken is not null && processorState != Idle && ReferenceEquals(currentlyProcessedEvent, taken))
            {
                // The reference check leaves alone an event that has meanwhile replaced the taken
                // one. An exception from a delegate comes before the state changes, so the
                // processor is still Idle then and nothing has to be delivered.
                deliverResultEvents(null);
            }

            throw;
        }
    }

    /// <summary>Processes one event in exactly one of the four ways; the processor is idle on entry.</summary>
    private void handleEvent(ZintraEvent evt)
    {
        processedEventsCount++;
        // An empty dictionary is written back to the event, so the routes below can rely on
        // evt.dict not being null.
        var dict = evt.dict ??= new Dictionary<string, object?>();
        if (Logger.isWritten(Logger.Priority.INFO))
        {
            Logger.info("EventProcessor.handleEvent kind " + evt.kind + " " + EventLogText.Dict(dict) + " mode=" + ZintraContext.zintraMode);
        }

        // This return and the one for a missing kind leave the processor Idle without delivering
        // anything, so the next frame can take another event.
        if (Text(dict, "origin") == "client")
        {
            Logger.debug("EventProcessor.handleEvent. Ignoring message from client.");
            return;
        }

        if (evt.kind is null)
        {
            evt.kind = Text(dict, "kind");
            if (evt.kind is null)
            {
                Logger.debug("EventProcessor.handleEvent. Ignoring event with no kind.");
                return;
            }
        }

        if (sdkDelegate is not null)
        {
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("EventProcessor.handleEvent: Sending to delegate " + sdkDelegate);
            }
            sdkDelegate.EventReceived(evt);
        }
        else
        {
            Logger.debug("EventProcessor.handleEvent: No sdkDelegate");
        }

        testDelegate?.EventReceived(evt);

        currentlyProcessedEvent = evt;
        // The order decides: a kind with a built-in handler never reaches the rules, and an info
        // event is shown here only if neither of them claims its kind. An info event without "msg"
        // falls through to the server branch.
        if (builtInHandlers.TryGetValue(evt.kind, out var handler))
        {
            processorState = ProcessingBuiltIn;
            RunBuiltIn(handler, evt);
        }
        else if (supportedEventKinds.Contains(evt.kind))
        {
            processorState = ProcessingWithJs;
            RunRules(evt);
        }
        else if (evt.kind == InfoKind && dict.ContainsKey("msg"))
        {
            processorState = ProcessingInfo;
            showMessage(evt);
        }
        else
        {
            if (evt.kind == InfoKind)
            {
                Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "EventProcessor.HandleEvent: Got info event with no message:" + EventLogText.Dict(dict));
            }

            if (canSendEventToServer(dict))
            {
                processorState = ProcessingOnServer;
                sendEventToServer(evt);
            }
            else
            {
                deliverResultEvents(null);
            }
        }
    }

    /// <summary>
    /// The handler returns true when it will deliver the results itself later, and false when the
    /// event ends here. A handler that throws counts as false; its exception is logged and does not
    /// reach update.
    /// </summary>
    private void RunBuiltIn(Func<ZintraEvent, bool> handler, ZintraEvent evt)
    {
        bool deliversLater;
        try
        {
            deliversLater = handler(evt);
        }
        catch (Exception exception)
        {
            Logger.logException("ClientException", exception, null);
            deliversLater = false;
        }

        if (!deliversLater)
        {
            deliverResultEvents(null);
        }
    }

    // The user as the rules see it, secrets masked, refilled for each run: the rule host converts it before
    // the rule starts.
    private readonly MaskedUserStatus ruleUser = new();

    private void RunRules(ZintraEvent evt)
    {
        var runner = ZintraContext.jsRunner;
        var status = ZintraContext.userManager?.getUserStatus();
        // A missing rule host gives false, the same as a rule that did not run; the event then
        // ends below without the warning.
        var ran = runner is not null && runner.runRule(evt.dict!, evt.requestId, status is null ? null : ruleUser.Fill(status));

        // The rules answer before the call returns; a script that failed, was stopped by the rule host's
        // limits or answered nothing must not leave the processor busy for ever.
        if (processorState == ProcessingWithJs && ReferenceEquals(currentlyProcessedEvent, evt))
        {
            // Still being in this state with this event means no answer was handled during
            // runRule. The event is compared too, because a "ruleNotFound" answer can already have
            // put its error event in this one's place.
            if (ran)
            {
                Logger.warning("EventProcessor.handleEvent: The rule for " + evt.kind + " gave no answer.");
            }

            deliverResultEvents(null);
        }
    }

    /// <summary>
    /// Gives null for a missing or null entry and converts other values with the invariant culture,
    /// so 1.5 reads "1.5" whatever the device's language.
    /// </summary>
    private static string? Text(Dictionary<string, object?> dict, string key) =>
        dict.TryGetValue(key, out var value) && value is not null
            ? value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)
            : null;
}
