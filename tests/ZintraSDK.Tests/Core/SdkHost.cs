using Engine.Device;
using Engine.Hosts;
using Engine.Logging;
using Engine.SceneObjects;

namespace ZintraSDK.Tests.Core;

/// <summary>Ways to set up the user manager's live current-user record for a test.</summary>
internal static class TestUsers
{
    /// <summary>An authenticated anonymous user with external credentials.</summary>
    public static Action<UserStatus> Authenticated(string userId = "u-1") => status =>
    {
        status.userId = userId;
        status.userType = UserStatus.Anonymous;
        status.status = UserStatus.Authenticated;
        status.userCredentials = Credentials.External("zintra", "ident-" + userId, "s3cr3t-" + userId);
    };
}

/// <summary>A game screen's delegate: records what the SDK tells it and may show messages itself.</summary>
internal sealed class GameDelegate : ZintraSDKDelegate
{
    public int Ready { get; private set; }

    public int PopupsOpened { get; private set; }

    public int PopupsClosed { get; private set; }

    /// <summary>The kinds of the events the processor handled, in order.</summary>
    public List<string?> Handled { get; } = [];

    public List<ZintraEvent> HandledEvents { get; } = [];

    public List<ZintraEvent> Messages { get; } = [];

    /// <summary>Whether the game shows the messages itself instead of the SDK's popups.</summary>
    public bool ShowsMessages { get; set; } = true;

    public Dictionary<string, object?>? Settings { get; set; }

    public void ZintraReady() => Ready++;

    public void ZintraPopupOpened() => PopupsOpened++;

    public void ZintraPopupClosed() => PopupsClosed++;

    public void EventReceived(ZintraEvent evt)
    {
        Handled.Add(evt.kind);
        HandledEvents.Add(evt);
    }

    public bool MessageReceived(ZintraEvent evt)
    {
        Messages.Add(evt);
        return ShowsMessages;
    }

    public Dictionary<string, object?>? GetUserSettings() => Settings;
}

/// <summary>
/// The SDK started on the headless host the way a game starts it: the scene component is placed and
/// initialised, so the context creates its components and the heartbeat runs. The host then does what the
/// start-up sequence does for the parts under test: it starts the rule host (optionally with rules), makes
/// the processor the rule host's delegate, initialises the processor and sets the status "ready". The
/// current user is the user manager's own record, set up by the test instead of loaded from a backend.
/// </summary>
internal sealed class SdkHost : IDisposable
{
    public const string AppId = "brinefin";

    private const string NoRules = "var rules = {}; function initFuncs() {}";

    public SdkHost(string serverAddress = "http://127.0.0.1:9", string? rules = null, bool ready = true, Action<UserStatus>? user = null, HostOptions? options = null)
    {
        ZintraStowbox.Unload();
        Host = new HeadlessHost(options ?? new HostOptions { LogToConsole = false, Seed = 11 });
        Log.Clear();
        Logger.Level = (int)Logger.Priority.DEBUG;
        Script = new GameObject("ZintraUI").AddComponent<ZintraUIScript>();
        Script.Init(serverAddress, AppId);

        // The host plays the start-up sequence's part itself.
        ZintraContext.bootstrap = null;
        user?.Invoke(User);
        Sdk = ZintraEngine.instance;
        Sdk.setDelegate(Game);
        Runner.start(Script, null);
        Runner.setDelegate(Processor);
        Runner.loadRules(rules ?? NoRules);

        Processor.init();
        if (ready)
        {
            ZintraContext.status = ZintraContext.StatusReady;
        }
    }

    public HeadlessHost Host { get; }

    public ZintraUIScript Script { get; }

    public ZintraEngine Sdk { get; }

    /// <summary>The user manager's live record of the current user.</summary>
    public UserStatus User => ZintraContext.userManager!.getUserStatus();

    public GameDelegate Game { get; } = new();

    public EventProcessor Processor => ZintraContext.eventProcessor!;

    public JsRunner Runner => ZintraContext.jsRunner!;

    public string DataPath => Application.DataPath;

    /// <summary>The SDK's own log lines.</summary>
    public static IReadOnlyList<string> Lines => Log.Lines.Where(line => line.StartsWith("ZSDK ", StringComparison.Ordinal)).ToList();

    public static bool Logged(string fragment) => Log.Contains(fragment);

    /// <summary>
    /// The SDK's lines at a level as its logger writes it: "WARNING", or "WARNING,REMOTE" for a line also
    /// sent to the backend. Tests read lines whose wording nothing fixes by their level and what they name.
    /// </summary>
    public static IReadOnlyList<string> LinesAt(string level) => Lines.Where(line => line.Split(' ')[3] == level).ToList();

    /// <summary>Whether a line at the level names the text (a path, a key, a kind: data, not wording).</summary>
    public static bool LoggedAt(string level, string named) => LinesAt(level).Any(line => line.Contains(named, StringComparison.Ordinal));

    public string Send(string kind, params (string Key, object? Value)[] members)
    {
        var dict = new Dictionary<string, object?> { ["kind"] = kind };
        foreach (var (key, value) in members)
        {
            dict[key] = value;
        }

        return Sdk.sendEvent(new ZintraEvent { dict = dict }, null);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames until the condition holds; fails the test after the wall-clock limit.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 10, string? what = null)
    {
        if (!Host.StepUntil(condition, TimeSpan.FromSeconds(seconds)))
        {
            Assert.Fail("timed out waiting for " + (what ?? "the condition") + "; the SDK's last lines:\n" + string.Join("\n", Lines.TakeLast(30)));
        }
    }

    /// <summary>Steps until the processor is idle with nothing processable queued.</summary>
    public void StepUntilSettled(double seconds = 10) => StepUntil(() => !Processor.workInProgress(), seconds, "the processor to settle");

    public void Dispose()
    {
        ZintraStowbox.Unload();
        Host.Dispose();
    }
}
