namespace ZintraSDK;

/// <summary>
/// The processor's way to the backend: posts the events no handler or rule takes, turns the answer into
/// result events, and keeps the posts that asked to be retried in files until they have been processed again.
/// </summary>
internal sealed class BackendForwarder(EventProcessor processor, EventQueue queue)
{
    private readonly UnsentEventStore unsentEvents = new(() => ZintraContext.persistentDataPath);

    // Re-queued events and the files that keep them until they have been processed.
    private readonly Dictionary<ZintraEvent, string> storedFiles = new(ReferenceEqualityComparer.Instance);

    /// <summary>Heartbeats between two looks for stored unsent events.</summary>
    public int RetryInterval { get; } = 60;

    public int LastRetryAttemptHeartbeatCount { get; private set; }

    /// <summary>Re-queues the stored unsent events when the retry interval has passed; returns how many were taken.</summary>
    public int RetryIfDue(int heartbeatCount)
    {
        if (heartbeatCount - LastRetryAttemptHeartbeatCount <= RetryInterval)
        {
            return 0;
        }

        var requeued = SendUnsent();
        LastRetryAttemptHeartbeatCount = heartbeatCount;
        return requeued;
    }

    /// <summary>Whether an event may be posted to the backend; the first matching rule decides.</summary>
    public static bool CanSend(Dictionary<string, object?> dict)
    {
        var kind = DictText.Get(dict, "kind");
        if (kind is null)
        {
            Logger.debug("EventProcessor.canSendEventToServer: No event kind.");
            return false;
        }

        if (DictText.Get(dict, "origin") == "server")
        {
            Logger.debug("EventProcessor.canSendEventToServer: Not returning server-generated event.");
            return false;
        }

        if (kind is "networkError" or "ruleNotFound" or EventProcessor.InfoKind)
        {
            Logger.debug("EventProcessor.canSendEventToServer: Not sending to server: " + kind);
            return false;
        }

        if (ZintraContext.userManager?.getUserStatus().status != UserStatus.Authenticated)
        {
            Logger.info("EventProcessor.canSendEventToServer: No user logged in. Not sending to server.");
            return false;
        }

        return true;
    }

    public void Send(ZintraEvent evt)
    {
        var dict = evt.dict!;
        dict["game"] = ZintraContext.ZintraAppId;
        dict["user"] = ZintraContext.userManager?.getUserStatus().userId;
        dict["origin"] = "client";
        if (ZintraContext.preferredLanguage is not null)
        {
            dict["preferredLanguage"] = ZintraContext.preferredLanguage;
        }

        var requestId = DictText.Get(dict, "requestId") ?? "";
        var dm = ZintraContext.dm ?? throw new InvalidOperationException("The SDK has no data manager.");
        dm.sendEvent(evt, result => OnAnswer(dict, requestId, result));
    }

    /// <summary>
    /// Re-queues every stored unsent event; returns how many files were taken. Each file stays until its
    /// event's processing ends (<see cref="Release"/>), so a kill before then repeats the event rather
    /// than losing it.
    /// </summary>
    public int SendUnsent()
    {
        var taken = 0;
        foreach (var (path, stored) in unsentEvents.TakeAll())
        {
            stored.Remove("origin");
            var evt = new ZintraEvent(stored);
            storedFiles[evt] = path;
            queue.Add(evt);
            taken++;
        }

        return taken;
    }

    /// <summary>The processing of an event has ended; a re-queued one lets its file go (a failed "retry" has written its new file by now).</summary>
    public void Release(ZintraEvent? processed)
    {
        if (storedFiles.Count > 0 && processed is not null && storedFiles.Remove(processed, out var path))
        {
            unsentEvents.Done(path);
        }
    }

    private void OnAnswer(Dictionary<string, object?> request, string requestId, ZintDataResult<EventResult> result)
    {
        var kind = DictText.Get(request, "kind") ?? "?";
        if (result.status is ZintDataResult<EventResult>.Fail or "error")
        {
            Logger.debug("EventProcessor.sendEventToServer: Processing of " + kind + " failed: " + result.reason);
            processor.deliverResultEvents(OnErrorEvents(request, requestId));
            return;
        }

        Logger.debug("EventProcessor.sendEventToServer: Got server response" + result.status + " " + ZintraJson.Serialize(result.data?.events));
        var events = new List<ZintraEvent>();
        foreach (var answer in result.data?.events ?? [])
        {
            if (answer is null)
            {
                continue;
            }

            var built = ZintraEvent.FromResultDictionary(answer);
            built.requestId = requestId;
            answer["origin"] = "server";
            answer["requestId"] = requestId;
            if (request.TryGetValue("timeCreated", out var created) && created is not null)
            {
                var timeCreated = created is int or long ? Convert.ToInt64(created, System.Globalization.CultureInfo.InvariantCulture) : 0L;
                answer["processingTime"] = unchecked((int)(Util.unixTimestampNow() - timeCreated));
                answer["originalRequestTime"] = created;
            }

            Logger.debug("    event " + built.kind);
            events.Add(built);
        }

        processor.deliverResultEvents(events);
    }

    /// <summary>What a failed post leads to, by the request's "onError".</summary>
    private List<ZintraEvent>? OnErrorEvents(Dictionary<string, object?> request, string requestId)
    {
        var onError = DictText.Get(request, "onError");
        switch (onError)
        {
            case null or "ignore":
                return null;
            case "report":
                return
                [
                    new ZintraEvent(new Dictionary<string, object?>
                    {
                        ["kind"] = "networkError",
                        ["onError"] = "ignore",
                        ["requestId"] = requestId,
                    }),
                ];
            case "retry":
                unsentEvents.Save(request);
                return null;
            default:
                Logger.debug("EventProcessor.sendEventToServer: Unknown onError value " + onError);
                return null;
        }
    }
}
