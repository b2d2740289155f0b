namespace ZintraSDK;

public partial class EventProcessor
{
    /// <summary>Stamps and queues an event; returns its request id. The callback is not used.</summary>
    public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback)
    {
        sentEventsCount++;
        var dict = evt.dict ??= new Dictionary<string, object?>();
        if (dict.TryGetValue("requestId", out var givenId) && givenId is not null)
        {
            evt.requestId = Convert.ToString(givenId, System.Globalization.CultureInfo.InvariantCulture);
        }

        if (evt.requestId is null)
        {
            evt.requestId = RequestId.New();
            dict["requestId"] = evt.requestId;
        }

        if (Logger.isWritten(Logger.Priority.INFO))
        {
            Logger.info("EventProcessor.sendEvent: Sending " + evt.kind + " ID=" + evt.requestId + " " + EventLogText.Dict(dict) + " mode=" + ZintraContext.zintraMode);
        }

        dict["timeCreated"] = Util.unixTimestampNow();
        dict["timeUtcOffset"] = Device.getTzOffset();
        dict["deviceOrientation"] = Device.getScreenOrientationString();

        if (evt.kind is not null)
        {
            dict["kind"] = evt.kind;
        }
        else if (dict.TryGetValue("kind", out var kind) && kind is not null)
        {
            evt.kind = kind as string ?? Convert.ToString(kind, System.Globalization.CultureInfo.InvariantCulture);
        }

        if (!dict.ContainsKey("game"))
        {
            dict["game"] = ZintraContext.ZintraAppId;
        }

        var user = ZintraContext.userManager?.getUserStatus();
        if (!dict.ContainsKey("user") && user is not null)
        {
            dict["user"] = user.userId;
        }

        enqueueUnhandledEvent(evt);
        return evt.requestId;
    }

    private void enqueueUnhandledEvent(ZintraEvent evt)
    {
        lock (unprocessedEventsLock)
        {
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("EventProcessor.enqueueUnhandledEvent " + evt.kind);
            }
            unprocessedEvents.Add(evt);
            if (IsInfo(evt))
            {
                infoEventsCount++;
                if (IsBlocked(evt))
                {
                    blockedInfoEventsCount++;
                }
            }
        }
    }

    /// <summary>Sets the threshold below which popup messages are held back, and recounts the held ones.</summary>
    public void setAllowedPriority(int p)
    {
        Logger.debug("EventProcessor.setAllowedPriority " + p);
        lock (unprocessedEventsLock)
        {
            allowedPriority = p;
            blockedInfoEventsCount = unprocessedEvents.Count(IsBlocked);
        }
    }

    /// <summary>
    /// The first queued event that is not a held "info" event; held ones stay where they are. With
    /// <paramref name="remove"/> it is taken out of the queue and its index reported.
    /// </summary>
    private ZintraEvent? FindNextProcessable(bool remove, out int index)
    {
        lock (unprocessedEventsLock)
        {
            index = FirstUnblockedIndex();
            if (index < 0)
            {
                return null;
            }

            var evt = unprocessedEvents[index];
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("EventProcessor.findNextProcessableEvent: Returning " + EventLogText.Describe(evt));
            }

            if (remove)
            {
                unprocessedEvents.RemoveAt(index);
                if (IsInfo(evt))
                {
                    infoEventsCount--;
                }
            }

            return evt;
        }
    }

    /// <summary>
    /// Ends the current processing: its result events go into the queue where the processed event stood,
    /// so the consequences of an event are handled before the events queued after it.
    /// </summary>
    public void deliverResultEvents(IReadOnlyList<ZintraEvent>? events)
    {
        lock (unprocessedEventsLock)
        {
            var logged = Logger.isWritten(Logger.Priority.DEBUG);
            if (events is { Count: > 0 })
            {
                // A late delivery may find the queue shorter than when its event was taken.
                var at = Math.Min(resultInsertionPoint, unprocessedEvents.Count);
                if (logged)
                {
                    Logger.debug("EventProcessor.deliverResultEvents: " + events.Count + " " + EventLogText.Describe(events));
                    Logger.debug("EventProcessor.deliverResultEvents: Inserting at " + at);
                }

                for (var i = 0; i < events.Count; i++)
                {
                    unprocessedEvents.Insert(at + i, events[i]);
                    if (IsInfo(events[i]))
                    {
                        infoEventsCount++;

                        // Counted like a sent one, so the count stays the number of held messages queued.
                        if (IsBlocked(events[i]))
                        {
                            blockedInfoEventsCount++;
                        }
                    }
                }

                if (logged)
                {
                    Logger.debug("EventProcessor.deliverResultEvents: queue " + EventLogText.Describe(unprocessedEvents));
                }
            }
            else
            {
                Logger.debug("EventProcessor.deliverResultEvents: 0");
            }

            ReleaseStoredFile(currentlyProcessedEvent);
            processorState = Idle;
            currentlyProcessedEvent = null;
        }
    }

    // A plain loop: a predicate over the instance would be a new delegate in every frame's look.
    private int FirstUnblockedIndex()
    {
        for (var i = 0; i < unprocessedEvents.Count; i++)
        {
            if (!IsBlocked(unprocessedEvents[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsInfo(ZintraEvent evt) => evt.kind == InfoKind;

    private bool IsBlocked(ZintraEvent evt) => IsInfo(evt) && evt.MessagePriority < allowedPriority;
}
