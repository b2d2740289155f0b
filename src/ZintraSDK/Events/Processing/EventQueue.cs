namespace ZintraSDK;

/// <summary>
/// The processor's queue: events in order, with the counts of queued "info" events and of those held back
/// because their priority is below the allowed one. Events are queued from any thread; the results of a
/// processing go in where the event taken for it stood.
/// </summary>
internal sealed class EventQueue
{
    private readonly List<ZintraEvent> events = new();
    private readonly object gate = new();
    private int resultInsertionPoint;
    private int infoCount;
    private int blockedInfoCount;
    private int allowedPriority = EventProcessor.MIN_PRIORITY;

    public int AllowedPriority => allowedPriority;

    public int Count
    {
        get
        {
            lock (gate)
            {
                return events.Count;
            }
        }
    }

    public int InfoCount
    {
        get
        {
            lock (gate)
            {
                return infoCount;
            }
        }
    }

    public int BlockedInfoCount
    {
        get
        {
            lock (gate)
            {
                return blockedInfoCount;
            }
        }
    }

    /// <summary>A new list of the queued events' dictionaries.</summary>
    public List<Dictionary<string, object?>?> Dictionaries()
    {
        lock (gate)
        {
            return events.Select(e => e.dict).ToList();
        }
    }

    public void Add(ZintraEvent evt)
    {
        lock (gate)
        {
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("EventProcessor.enqueueUnhandledEvent " + evt.kind);
            }
            events.Add(evt);
            if (IsInfo(evt))
            {
                infoCount++;
                if (IsBlocked(evt))
                {
                    blockedInfoCount++;
                }
            }
        }
    }

    /// <summary>Sets the threshold below which popup messages are held back, and recounts the held ones.</summary>
    public void SetAllowedPriority(int priority)
    {
        lock (gate)
        {
            allowedPriority = priority;
            blockedInfoCount = events.Count(IsBlocked);
        }
    }

    /// <summary>The first queued event that is not a held "info" event; it stays queued.</summary>
    public ZintraEvent? PeekNext() => FindNext(remove: false, out _);

    /// <summary>Takes the first event that is not held out of the queue; its results will go in where it stood.</summary>
    public ZintraEvent? TakeNext(out int index)
    {
        var evt = FindNext(remove: true, out index);
        if (evt is not null)
        {
            resultInsertionPoint = index;
        }

        return evt;
    }

    /// <summary>
    /// Puts the results of the current processing where the processed event stood, so the consequences of
    /// an event are handled before the events queued after it.
    /// </summary>
    public void InsertResults(IReadOnlyList<ZintraEvent>? results)
    {
        lock (gate)
        {
            var logged = Logger.isWritten(Logger.Priority.DEBUG);
            if (results is not { Count: > 0 })
            {
                Logger.debug("EventProcessor.deliverResultEvents: 0");
                return;
            }

            // A late delivery may find the queue shorter than when its event was taken.
            var at = Math.Min(resultInsertionPoint, events.Count);
            if (logged)
            {
                Logger.debug("EventProcessor.deliverResultEvents: " + results.Count + " " + EventLogText.Describe(results));
                Logger.debug("EventProcessor.deliverResultEvents: Inserting at " + at);
            }

            for (var i = 0; i < results.Count; i++)
            {
                events.Insert(at + i, results[i]);
                if (IsInfo(results[i]))
                {
                    infoCount++;

                    // Counted like a sent one, so the count stays the number of held messages queued.
                    if (IsBlocked(results[i]))
                    {
                        blockedInfoCount++;
                    }
                }
            }

            if (logged)
            {
                Logger.debug("EventProcessor.deliverResultEvents: queue " + EventLogText.Describe(events));
            }
        }
    }

    /// <summary>A queued event that will probably lead to a popup: an unblocked "info" event, or a client event.</summary>
    public bool VisualEventExpected()
    {
        lock (gate)
        {
            return events.Exists(e => IsInfo(e)
                ? !IsBlocked(e)
                : e.dict is null || !e.dict.TryGetValue("origin", out var origin) || origin is null or "client");
        }
    }

    private ZintraEvent? FindNext(bool remove, out int index)
    {
        lock (gate)
        {
            index = FirstUnblockedIndex();
            if (index < 0)
            {
                return null;
            }

            var evt = events[index];
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("EventProcessor.findNextProcessableEvent: Returning " + EventLogText.Describe(evt));
            }

            if (remove)
            {
                events.RemoveAt(index);
                if (IsInfo(evt))
                {
                    infoCount--;
                }
            }

            return evt;
        }
    }

    // A plain loop: a predicate over the instance would be a new delegate in every frame's look.
    private int FirstUnblockedIndex()
    {
        for (var i = 0; i < events.Count; i++)
        {
            if (!IsBlocked(events[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsInfo(ZintraEvent evt) => evt.kind == EventProcessor.InfoKind;

    private bool IsBlocked(ZintraEvent evt) => IsInfo(evt) && evt.MessagePriority < allowedPriority;
}
