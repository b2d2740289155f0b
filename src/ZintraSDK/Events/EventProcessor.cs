namespace ZintraSDK;

/// <summary>
/// The SDK's centre: every event enters its queue, and once per frame, when the SDK is ready and nothing
/// is in progress, the first processable event is processed by exactly one of four ways (built-in
/// handler, rules, popup, backend). Results go back into the queue where the processed event stood.
/// The queue, the popups, the backend and the rules each have a type of their own; this one decides
/// which of them takes an event and keeps the state of the processing.
/// </summary>
public class EventProcessor : JsRunnerDelegate
{
    public const int MAX_PRIORITY = 100;
    public const int MIN_PRIORITY = 0;

    public const string Idle = "idle";
    public const string ProcessingBuiltIn = "processingBuiltIn";
    public const string ProcessingWithJs = "processingWithJs";
    public const string ProcessingInfo = "processingInfo";
    public const string ProcessingOnServer = "processingOnServer";

    internal const string InfoKind = "info";

    private readonly EventQueue queue = new();
    private readonly PopupPresenter popups;
    private readonly BackendForwarder backend;
    private readonly RuleBridge rules;

    private readonly Dictionary<string, Action<ZintraEvent>> eventSubscribers = new();

    /// <summary>Event kind to handler; true from a handler means it delivers its results itself, later.</summary>
    public readonly Dictionary<string, Func<ZintraEvent, bool>> builtInHandlers = new();

    public EventProcessor()
    {
        popups = new PopupPresenter(this, queue);
        backend = new BackendForwarder(this, queue);
        rules = new RuleBridge(this);
    }

    /// <summary>The kinds for which a rule exists, as the rule host reported them.</summary>
    public List<string> supportedEventKinds => rules.SupportedEventKinds;

    /// <summary>The events shown as popups, most recent on top; the oldest are let go.</summary>
    public MessageHistory messageStack => popups.MessageStack;

    public string processorState { get; private set; } = Idle;

    public ZintraEvent? currentlyProcessedEvent { get; private set; }

    public ZintraSDKDelegate? sdkDelegate { get; private set; }

    public ZintraSDKDelegate? testDelegate { get; private set; }

    /// <summary>The version-1 stylesheet handed to the popup manager before each message.</summary>
    public Dictionary<string, object?>? stylesheet
    {
        get => popups.Stylesheet;
        set => popups.Stylesheet = value;
    }

    public ZintraEvent? currentPopupEvent => popups.CurrentPopupEvent;

    public bool isShowingPopup => popups.IsShowingPopup;

    public bool inDialogueSequence => popups.InDialogueSequence;

    public int heartbeatCount { get; private set; }

    /// <summary>Events handed to <see cref="sendEvent"/> since start; reported in the application's statistics.</summary>
    public int sentEventsCount { get; private set; }

    /// <summary>Events taken from the queue for processing since start.</summary>
    public int processedEventsCount { get; private set; }

    public int retryInterval => backend.RetryInterval;

    public int lastRetryAttemptHeartbeatCount => backend.LastRetryAttemptHeartbeatCount;

    /// <summary>Receives what the test automation does with a script's result; none while it is not running.</summary>
    public Action<object?>? jsCallResultReceiver
    {
        get => rules.JsCallResultReceiver;
        set => rules.JsCallResultReceiver = value;
    }

    /// <summary>Builds the built-in handler table and asks the rule host for the kinds its rules handle.</summary>
    public void init()
    {
        BuiltInHandlerTable.Fill(builtInHandlers, this);
        ZintraContext.jsRunner?.requestSupportedEventKinds();
    }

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

    public void registerFunction(string name, Action<Dictionary<string, object?>> function) => popups.RegisterFunction(name, function);

    public void deregisterFunction(string name) => popups.DeregisterFunction(name);

    public int getAllowedPriority() => queue.AllowedPriority;

    public int unprocessedEventsCount() => queue.Count;

    public int pendingEventCount() => unprocessedEventsCount();

    public int pendingInfoEventCount() => queue.InfoCount;

    public int pendingBlockedInfoEventCount() => queue.BlockedInfoCount;

    /// <summary>A new list of the queued events' dictionaries.</summary>
    public List<Dictionary<string, object?>?> getUnprocessedEvents() => queue.Dictionaries();

    /// <summary>Processing is under way, or a processable event is queued.</summary>
    public bool workInProgress() => processorState != Idle || queue.PeekNext() is not null;

    /// <summary>Stamps and queues an event; returns its request id. The callback is not used.</summary>
    public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback)
    {
        sentEventsCount++;
        EventStamp.Apply(evt);
        queue.Add(evt);
        return evt.requestId!;
    }

    /// <summary>Sets the threshold below which popup messages are held back, and recounts the held ones.</summary>
    public void setAllowedPriority(int p)
    {
        Logger.debug("EventProcessor.setAllowedPriority " + p);
        queue.SetAllowedPriority(p);
    }

    /// <summary>Ends the current processing: its result events go into the queue where the processed event stood.</summary>
    public void deliverResultEvents(IReadOnlyList<ZintraEvent>? events)
    {
        queue.InsertResults(events);
        backend.Release(currentlyProcessedEvent);
        processorState = Idle;
        currentlyProcessedEvent = null;
    }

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
            taken = queue.TakeNext(out var index);
            if (taken is not null)
            {
                if (Logger.isWritten(Logger.Priority.DEBUG))
                {
                    Logger.debug("EventProcessor.update: Event found at pos " + index);
                }
                handleEvent(taken);
                return;
            }

            if (backend.RetryIfDue(heartbeatCount) > 0)
            {
                return;
            }

            popups.EndFinishedSequence();
        }
        catch (Exception exception)
        {
            Logger.error("EventProcessor: Got exception " + exception);
            Logger.logException("ClientException", exception, null);
            // Whatever threw, the processor must not stay busy with the event it took in this step.
            if (taken is not null && processorState != Idle && ReferenceEquals(currentlyProcessedEvent, taken))
            {
                deliverResultEvents(null);
            }

            throw;
        }
    }

    /// <summary>A message from the rule host: supported kinds, a rule's result or error, or diagnostics.</summary>
    public void handleCallbackFromJs(string? text) => rules.HandleText(text);

    /// <summary>A rule host message that needs no parsing: the same handling as its text would get.</summary>
    public void handleMessageFromJs(Dictionary<string, object?> message) => rules.HandleMessage(message);

    /// <summary>The popup window's callback for every button and close action.</summary>
    public void performPopupAction(Dictionary<string, object?> action) => popups.PerformAction(action);

    /// <summary>A popup was opened outside the queue: starts a popup sequence if none is running.</summary>
    public void popupOpened() => popups.Opened();

    /// <summary>Whether an event may be posted to the backend; the first matching rule decides.</summary>
    public bool canSendEventToServer(Dictionary<string, object?> dict) => BackendForwarder.CanSend(dict);

    /// <summary>
    /// Re-queues every stored unsent event; returns how many files were taken. Each file stays until its
    /// event's processing ends, so a kill before then repeats the event rather than losing it.
    /// </summary>
    public int sendUnsentEvents() => backend.SendUnsent();

    /// <summary>The rules have no rule for the event they were given: the event they name is processed in its place.</summary>
    internal void ProcessInstead(ZintraEvent evt)
    {
        processorState = Idle;
        handleEvent(evt);
    }

    /// <summary>Processes one event in exactly one of the four ways; the processor is idle on entry.</summary>
    private void handleEvent(ZintraEvent evt)
    {
        processedEventsCount++;
        var dict = evt.dict ??= new Dictionary<string, object?>();
        if (Logger.isWritten(Logger.Priority.INFO))
        {
            Logger.info("EventProcessor.handleEvent kind " + evt.kind + " " + EventLogText.Dict(evt, dict) + " mode=" + ZintraContext.zintraMode);
        }

        if (DictText.Get(dict, "origin") == "client")
        {
            Logger.debug("EventProcessor.handleEvent. Ignoring message from client.");
            return;
        }

        if (evt.kind is null)
        {
            evt.kind = DictText.Get(dict, "kind");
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
        if (builtInHandlers.TryGetValue(evt.kind, out var handler))
        {
            processorState = ProcessingBuiltIn;
            RunBuiltIn(handler, evt);
        }
        else if (rules.SupportedEventKinds.Contains(evt.kind))
        {
            processorState = ProcessingWithJs;
            rules.Run(evt);
        }
        else if (evt.kind == InfoKind && dict.ContainsKey("msg"))
        {
            processorState = ProcessingInfo;
            popups.Show(evt);
        }
        else
        {
            if (evt.kind == InfoKind)
            {
                Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "EventProcessor.HandleEvent: Got info event with no message:" + EventLogText.Dict(dict));
            }

            if (BackendForwarder.CanSend(dict))
            {
                processorState = ProcessingOnServer;
                backend.Send(evt);
            }
            else
            {
                deliverResultEvents(null);
            }
        }
    }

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
}
