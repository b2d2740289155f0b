using Engine.Hosts;
using Engine.Logging;
using Engine.SceneObjects;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>A device's data folder that outlives one start of the SDK, so a second start finds what the first stored.</summary>
internal sealed class DeviceFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sdk-device-" + Guid.NewGuid().ToString("N"));

    public DeviceFolder() => Directory.CreateDirectory(Path);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>
/// The SDK started on the headless host the way a game starts it: the scene component is placed and
/// initialised, the context creates every component, and (unless asked otherwise) the real start-up
/// sequence runs frame by frame.
/// </summary>
internal sealed class SdkStart : IDisposable
{
    public const string AppId = "brinefin";

    public SdkStart(string serverAddress, string dataPath, bool runBootstrap = true, bool interactive = false)
    {
        ZintraStowbox.Unload();
        Host = new HeadlessHost(new HostOptions { LogToConsole = false, Seed = 11, DataPath = dataPath });
        Log.Clear();
        Logger.Level = (int)Logger.Priority.DEBUG;
        ZintraNative.overridePreferredLanguage = "en";
        Script = new GameObject("ZintraUI").AddComponent<ZintraUIScript>();
        Script.Init(serverAddress, AppId);
        Sdk = ZintraEngine.instance;
        Sdk.setDelegate(Game);
        if (interactive)
        {
            ZintraContext.bootstrapMode = ZintraContext.BootstrapInteractive;
            ZintraContext.bootstrap = new ZintraBootstrap();
            ZintraContext.bootstrap.setDelegate(Sdk);
        }
        else if (!runBootstrap)
        {
            ZintraContext.bootstrap = null;
        }
    }

    public HeadlessHost Host { get; }

    public ZintraUIScript Script { get; }

    public ZintraEngine Sdk { get; }

    public GameDelegate Game { get; } = new();

    public ZintraBootstrap Bootstrap => (ZintraBootstrap)ZintraContext.bootstrap!;

    public UserManager Users => (UserManager)ZintraContext.userManager!;

    public Database Database => (Database)ZintraContext.database!;

    public EventProcessor Processor => ZintraContext.eventProcessor!;

    /// <summary>The steps of the status log with their statuses, in order.</summary>
    public List<(string? State, string? Status)> Steps =>
        Bootstrap.getStatusLog().Select(e => (e["state"] as string, e["status"] as string)).ToList();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepUntil(Func<bool> condition, double seconds = 20, string? what = null) =>
        Assert.True(Host.StepUntil(condition, TimeSpan.FromSeconds(seconds)), "timed out waiting for " + (what ?? "the condition"));

    public void StepUntilReady(double seconds = 30) => StepUntil(() => ZintraContext.isReady, seconds, "the SDK to become ready");

    /// <summary>Starts an operation whose callback answers one dictionary and steps until it has.</summary>
    public Dictionary<string, object?> Await(Action<Action<Dictionary<string, object?>>> start, double seconds = 20)
    {
        Dictionary<string, object?>? answer = null;
        start(a => answer = a);
        StepUntil(() => answer is not null, seconds, "the answer");
        return answer!;
    }

    /// <summary>Starts an operation whose callback takes no value of use and steps until it was called.</summary>
    public void AwaitCall(Action<Action<object?>> start, double seconds = 20)
    {
        var called = false;
        start(_ => called = true);
        StepUntil(() => called, seconds, "the callback");
    }

    public static bool Logged(string fragment) => Log.Contains(fragment);

    private bool disposed;

    /// <summary>Stops this start; safe to call again, so a test can move on to a second start (a second device).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        ZintraStowbox.Unload();
        Host.Dispose();
    }
}

/// <summary>The facade's part towards the user manager, recorded: the user events and notices it receives.</summary>
internal sealed class UserDelegate : UserManagerDelegate
{
    public List<UserEvent> Events { get; } = [];

    public int UserChanges { get; private set; }

    public Dictionary<string, object?>? Settings { get; set; }

    public bool ThrowOnSettings { get; set; }

    public Dictionary<string, object?>? getUserSettings() =>
        ThrowOnSettings ? throw new InvalidOperationException("the game's settings failed") : Settings;

    public void currentUserChanged() => UserChanges++;

    public void sendEvent(ZintraEvent evt)
    {
    }

    public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback)
    {
        Events.Add((UserEvent)evt);
        return evt.requestId ?? "";
    }

    public UserEvent Single(string kind) => Assert.Single(Events, e => e.kind == kind);
}
