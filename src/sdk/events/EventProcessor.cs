namespace ZintraSDK;

/// <summary>
/// The SDK's centre: every event enters its queue, and once per frame, when the SDK is ready and nothing
/// is in progress, the first processable event is processed by exactly one of four ways (built-in
/// handler, rules, popup, backend). Results go back into the queue where the processed event stood.
/// </summary>
public partial class EventProcessor : JsRunnerDelegate
{
    public const int MAX_PRIORITY = 100;
    public const int MIN_PRIORITY = 0;

    public const string Idle = "idle";
    public const string ProcessingBuiltIn = "processingBuiltIn";
    public const string ProcessingWithJs = "processingWithJs";
    public const string ProcessingInfo = "processingInfo";
    public const string ProcessingOnServer = "processingOnServer";

    private const string InfoKind = "info";

    private readonly List<ZintraEvent> unprocessedEvents = new();
    private readonly object unprocessedEventsLock = new();
    private int resultInsertionPoint;
    private int infoEventsCount;
    private int blockedInfoEventsCount;
    private int allowedPriority = MIN_PRIORITY;

    private readonly Dictionary<string, Action<Dictionary<string, object?>>> functions = new();
    private readonly Dictionary<string, Action<ZintraEvent>> eventSubscribers = new();

    /// <summary>Event kind to handler; true from a handler means it delivers its results itself, later.</summary>
    public readonly Dictionary<string, Func<ZintraEvent, bool>> builtInHandlers = new();

    /// <summary>The kinds for which a rule exists, as the rule host reported them.</summary>
    public readonly List<string> supportedEventKinds = new();

    /// <summary>The events shown as popups, most recent on top; the oldest are let go.</summary>
    public readonly MessageHistory messageStack = new();

    public string processorState { get; private set; } = Idle;

    public ZintraEvent? currentlyProcessedEvent { get; private set; }

    public ZintraSDKDelegate? sdkDelegate { get; private set; }

    public ZintraSDKDelegate? testDelegate { get; private set; }

    /// <summary>The version-1 stylesheet handed to the popup manager before each message.</summary>
    public Dictionary<string, object?>? stylesheet { get; set; }

    public ZintraEvent? currentPopupEvent { get; private set; }

    public bool isShowingPopup { get; private set; }

    public bool inDialogueSequence { get; private set; }

    public int heartbeatCount { get; private set; }

    /// <summary>Events handed to <see cref="sendEvent"/> since start; reported in the application's statistics.</summary>
    public int sentEventsCount { get; private set; }

    /// <summary>Events taken from the queue for processing since start.</summary>
    public int processedEventsCount { get; private set; }

    public int retryInterval { get; } = 60;

    public int lastRetryAttemptHeartbeatCount { get; private set; }

    private readonly UnsentEventStore unsentEvents = new(() => ZintraContext.persistentDataPath);

    // Re-queued events and the files that keep them until they have been processed.
    private readonly Dictionary<ZintraEvent, string> storedFiles = new(ReferenceEqualityComparer.Instance);

    /// <summary>Builds the built-in handler table and asks the rule host for the kinds its rules handle.</summary>
    public void init()
    {
        AddBuiltInHandlers();
        ZintraContext.jsRunner?.requestSupportedEventKinds();
    }

    /// <summary>Fills <see cref="builtInHandlers"/>; the SDK's own handlers plug in here.</summary>
    partial void AddBuiltInHandlers();

    public void heartbeat() => heartbeatCount++;

    public void setDelegate(ZintraSDKDelegate? d) => sdkDelegate = d;

    public void setTestDelegate(ZintraSDKDelegate? d) => testDelegate = d;

    public void setSubscriber(string eventKind, Action<ZintraEvent>? callback)
    {
        if (callback is null)
        {
            eventSubscribers.Remove(eventKind);
        }
        else
        {
            eventSubscribers[eventKind] = callback;
        }
    }

    public void removeAllSubscribers() => eventSubscribers.Clear();

    public void registerFunction(string name, Action<Dictionary<string, object?>> function) => functions[name] = function;

    public void deregisterFunction(string name) => functions.Remove(name);

    public int getAllowedPriority() => allowedPriority;

    public int unprocessedEventsCount()
    {
        lock (unprocessedEventsLock)
        {
            return unprocessedEvents.Count;
        }
    }

    public int pendingEventCount() => unprocessedEventsCount();

    public int pendingInfoEventCount()
    {
        lock (unprocessedEventsLock)
        {
            return infoEventsCount;
        }
    }

    public int pendingBlockedInfoEventCount()
    {
        lock (unprocessedEventsLock)
        {
            return blockedInfoEventsCount;
        }
    }

    /// <summary>A new list of the queued events' dictionaries.</summary>
    public List<Dictionary<string, object?>?> getUnprocessedEvents()
    {
        lock (unprocessedEventsLock)
        {
            return unprocessedEvents.Select(e => e.dict).ToList();
        }
    }

    /// <summary>Processing is under way, or a processable event is queued.</summary>
    public bool workInProgress() => processorState != Idle || FindNextProcessable(remove: false, out _) is not null;
}
