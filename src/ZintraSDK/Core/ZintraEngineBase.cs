using System.Collections.Concurrent;
using Engine.Core;
using Engine.SceneObjects;

namespace ZintraSDK;

/// <summary>
/// The facade: the game's only entry to the SDK (events, delegates, priorities, popup actions, component
/// access), and the receiver of the start-up sequence's and the user manager's notices.
/// </summary>
public class ZintraEngineBase : BootstrapDelegate, UserManagerDelegate
{
    public const int MAX_PRIORITY = EventProcessor.MAX_PRIORITY;
    public const int MIN_PRIORITY = EventProcessor.MIN_PRIORITY;

    // Other threads (the test automation) hand work to the main thread here; each runtime has its own queue.
    private static ConcurrentQueue<Action> executeOnMainThreadQueue => EngineRuntime.Scoped<MainThreadQueue>().Actions;

    /// <summary>The SDK's scene component given to <see cref="Start"/>.</summary>
    public Component? embeddingScript { get; private set; }

    /// <summary>Set when the start-up sequence reports "ready".</summary>
    public bool ready { get; private set; }

    // The screen orientations the game allows; copied from the scene component.
    public bool LandscapeLeft;
    public bool LandscapeRight;
    public bool Portrait;
    public bool PortraitUpsideDown;

    /// <summary>Creates the whole SDK (once) and becomes the start-up sequence's delegate.</summary>
    public ZintraEngineBase()
    {
        ZintraContext.createAll();
        ZintraContext.bootstrap?.setDelegate(this);
    }

    public string? ZintraAppId
    {
        get => ZintraContext.ZintraAppId;
        set => ZintraContext.ZintraAppId = value;
    }

    public int ZintraLogLevel
    {
        get => ZintraContext.logLevel;
        set => ZintraContext.logLevel = value;
    }

    public string? zintraMode => ZintraContext.zintraMode;

    /// <summary>The current user's status ("authenticated", "loggedOut"), or null without a user.</summary>
    public string? currentUserMode => ZintraContext.userManager?.getUserStatus().status;

    /// <summary>The current user's record, or null before the user manager exists.</summary>
    public UserStatus? currentUserStatus => ZintraContext.userManager?.getUserStatus();

    public IZintraUserManager? userManager => ZintraContext.userManager;

    public IZintraDatabase? database => ZintraContext.database;

    public JsRunner? jsRunner => ZintraContext.jsRunner;

    public Server? server => ZintraContext.server;

    public DataManager? dm => ZintraContext.dm;

    public EventProcessor? eventProcessor => ZintraContext.eventProcessor;

    public void Start(Component embeddingScript)
    {
        this.embeddingScript = embeddingScript;
        ZintraContext.embeddingScript = embeddingScript;
        ZintraContext.mainThreadId = Environment.CurrentManagedThreadId;
        Logger.debug("ZINTRA SDK START " + embeddingScript.GameObject.InstanceId);
    }

    /// <summary>Every frame: the start-up sequence, the event processor, the database, then the main-thread queue.</summary>
    public void Update()
    {
        ZintraContext.bootstrap?.update();
        ZintraContext.eventProcessor?.update();
        ZintraContext.database?.update();

        // What was queued before the drain began: an action that queues another (or itself) is run in
        // the next frame rather than holding this one for ever.
        for (var queued = executeOnMainThreadQueue.Count; queued > 0 && executeOnMainThreadQueue.TryDequeue(out var action); queued--)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                // One failing action must not lose the ones queued after it.
                Logger.error("ZintraEngineBase.Update: queued action threw " + exception);
            }
        }
    }

    public void heartbeat() => ZintraContext.eventProcessor?.heartbeat();

    /// <summary>Runs the action on the main thread at the end of this or the next frame's update; safe from any thread.</summary>
    public void executeOnMainThread(Action action) => EnqueueOnMainThread(action);

    internal static void EnqueueOnMainThread(Action action) => executeOnMainThreadQueue.Enqueue(action);

    /// <summary>Stamps and queues an event; returns its request id at once. The callback is not used.</summary>
    public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback) => Processor.sendEvent(evt, callback);

    /// <summary>The user manager's one-argument form; it does nothing.</summary>
    public void sendEvent(ZintraEvent evt)
    {
    }

    public void setDelegate(ZintraSDKDelegate? d) => Processor.setDelegate(d);

    public void setTestDelegate(ZintraSDKDelegate? d) => Processor.setTestDelegate(d);

    public void setSubscriber(string eventKind, Action<ZintraEvent>? function) => Processor.setSubscriber(eventKind, function);

    public void removeAllSubscribers() => Processor.removeAllSubscribers();

    public void registerFunction(string name, Action<Dictionary<string, object?>> function) => Processor.registerFunction(name, function);

    public void deregisterFunction(string name) => Processor.deregisterFunction(name);

    public void setAllowedPriority(int p) => Processor.setAllowedPriority(p);

    public int getAllowedPriority() => Processor.getAllowedPriority();

    public void popupOpened() => Processor.popupOpened();

    public void performPopupAction(Dictionary<string, object?> action) => Processor.performPopupAction(action);

    public void setServerTestMode(string? mode) => ZintraContext.server?.setServerTestMode(mode);

    public void bootstrapStatus(string status)
    {
        Logger.debug("ZintraEngineBase: bootstrapStatus = " + status);
        if (status != ZintraContext.StatusReady)
        {
            return;
        }

        ready = true;
        Processor.sdkDelegate?.ZintraReady();
        Processor.testDelegate?.ZintraReady();
    }

    public Dictionary<string, object?>? getUserSettings() => Processor.sdkDelegate?.GetUserSettings();

    public void currentUserChanged() => Logger.debug("ZintraEngineBase.currentUserChanged");

    public void init()
    {
    }

    public void Mute()
    {
    }

    public void Unmute()
    {
    }

    public static void DebugFromNative(string text) => Logger.debug("ZintraEngineBase.DebugFromNative: " + text);

    private static EventProcessor Processor =>
        ZintraContext.eventProcessor ?? throw new InvalidOperationException("The SDK has no event processor.");

    /// <summary>The main-thread work of one engine runtime.</summary>
    private sealed class MainThreadQueue
    {
        public readonly ConcurrentQueue<Action> Actions = new();
    }
}
