/*
 * Exercises the SDK from the game's side: placing the initializer in a scene, hearing about
 * readiness, queueing work for the main thread and counting heartbeats. Tests of creation use
 * Fresh, a bare engine with the SDK's template registered, and reach the SDK through the
 * initializer, the script or ZintraEngine.instance. The others use SdkHost, which brings a started
 * SDK with a recording game delegate. Nothing queued or timed happens by itself: it takes a Step
 * of the host to move frames on.
 */
using System.Collections.Concurrent;
using Engine.Device;
using Engine.Hosts;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.Timing;

namespace ZintraSDK.Tests.Core;

/// <summary>Starting the SDK from a scene, the facade's notices, the main-thread queue and the heartbeat.</summary>
public class FacadeTests
{
    /// <summary>A fresh engine and context, with the SDK's scene template registered as a game does.</summary>
    private sealed class Fresh : IDisposable
    {
        /// <summary>
        /// The delta is the time one frame advances, a sixtieth of a second by default. Log and
        /// level are static, so both are set to a known state after the host starts.
        /// </summary>
        public Fresh(float delta = 1f / 60f)
        {
            Host = new HeadlessHost(new HostOptions { LogToConsole = false, FixedDelta = delta });
            Log.Clear();
            Logger.Level = (int)Logger.Priority.DEBUG;
            ZintraUIScript.RegisterTemplate();
        }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            Host.Dispose();
            // Puts the static level back to FATAL, so the debug output ends with this test.
            Logger.Level = (int)Logger.Priority.FATAL;
        }
    }

    private static void PlaceInitializer(string server = "http://127.0.0.1:9", int logLevel = 1)
    {
        // The settings are assigned after AddComponent, so they can only count once a later frame
        // starts the initializer; callers step the host before they check anything.
        var initializer = new GameObject("Start").AddComponent<ZintraInitializer>();
        initializer.ZintraServer = server;
        initializer.ZintraAppID = "brinefin";
        initializer.zlogPriority = logLevel;
        initializer.LandscapeLeft = true;
    }

    /// <summary>
    /// FindObjectsOfType fills the list it is given, so each call starts from an empty one.
    /// </summary>
    private static List<ZintraUIScript> LiveScripts()
    {
        var live = new List<ZintraUIScript>();
        GameObject.FindObjectsOfType(live);
        return live;
    }

    [Fact]
    public void TheInitializerCreatesTheSdkObjectFromItsTemplateAndStartsTheSdkWithItsSettings()
    {
        using var fresh = new Fresh();

        PlaceInitializer("http://127.0.0.1:9/sdk", logLevel: 2);
        fresh.Host.Step();

        var script = Assert.Single(LiveScripts());
        Assert.Equal("ZintraUI", script.GameObject.Name);
        Assert.True(script.isInitialized);
        // Facade, script and context must all point at the same objects; a second instance of
        // either would split the SDK's state.
        Assert.Same(ZintraEngine.instance, script.zsdk);
        Assert.Same(script, ZintraEngine.instance.embeddingScript);
        Assert.Same(script, ZintraContext.embeddingScript);
        Assert.Equal(("http://127.0.0.1:9/sdk", "brinefin", 2), (ZintraContext.ZintraServer, ZintraContext.ZintraAppId, ZintraContext.logLevel));
        Assert.True(ZintraEngine.instance.LandscapeLeft);
        Assert.Equal(ZintraContext.BootstrapAuto, ZintraContext.bootstrapMode);
    }

    [Fact]
    public void ASecondSceneWithTheSdkObjectKeepsOneObjectAndCreatesTheSdkOnce()
    {
        using var fresh = new Fresh();
        SceneManager.Register("menu", () => PlaceInitializer());
        SceneManager.Register("game", () => PlaceInitializer());

        SceneManager.LoadScene("menu");
        fresh.Host.Step(3);
        var first = Assert.Single(LiveScripts());
        // Kept as a witness: had the second scene built the SDK again, the context would hold
        // another processor.
        var processor = ZintraContext.eventProcessor;
        SceneManager.LoadScene("game");
        fresh.Host.Step(3);

        Assert.Same(first, Assert.Single(LiveScripts()));
        Assert.Same(processor, ZintraContext.eventProcessor);
        // Fresh cleared the log, so the count covers this test's two scenes alone.
        Assert.Equal(1, Log.Lines.Count(line => line.Contains("ZintraSDK.instance creating", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, false, "auto")]
    [InlineData(false, true, "auto")]
    [InlineData(true, false, "auto")]
    [InlineData(true, true, "interactive")]
    public void TheBootstrapIsInteractiveOnlyWithBothTestFlags(bool autoTest, bool interactive, string mode)
    {
        using var fresh = new Fresh();
        var script = new GameObject("ZintraUI").AddComponent<ZintraUIScript>();
        // Both flags are set before Init, which chooses the mode; either flag alone leaves it at
        // auto.
        script.EnableAutoTest = autoTest;
        script.InteractiveBootstrap = interactive;

        script.Init("http://127.0.0.1:9", "brinefin");

        Assert.Equal(mode, ZintraContext.bootstrapMode);
    }

    [Fact]
    public void CreatingTheSdkReadsTheEngineFactsAndCreatesEachComponentOnce()
    {
        using var fresh = new Fresh();

        // Reading the instance is what creates the SDK and its components, so the explicit
        // createAll below is a second call and must leave them untouched.
        var sdk = ZintraEngine.instance;
        var components = (ZintraContext.server, ZintraContext.dm, ZintraContext.jsRunner, ZintraContext.eventProcessor);
        ZintraContext.createAll();

        Assert.True(ZintraContext.initialised);
        Assert.Equal(components, (ZintraContext.server, ZintraContext.dm, ZintraContext.jsRunner, ZintraContext.eventProcessor));
        Assert.All(new object?[] { components.Item1, components.Item2, components.Item3, components.Item4 }, Assert.NotNull);
        Assert.Equal((Application.DataPath, Application.DeviceUniqueIdentifier, Application.Version), (ZintraContext.persistentDataPath, ZintraContext.deviceUniqueIdentifier, ZintraContext.applicationVersion));
        Assert.Equal(Application.DeviceUniqueIdentifier, ZintraContext.server!.deviceId);
        Assert.Same(ZintraContext.ruleSandbox, ZintraContext.jsRunner!.Sandbox);
        Assert.Equal(ZintraContext.StatusStarting, ZintraContext.status);
        Assert.Same(sdk, ZintraEngine.instance);
    }

    [Fact]
    public void OnlyReadyTellsTheDelegatesAndEachHearsItOnce()
    {
        using var sdk = new SdkHost(ready: false);
        var tester = new GameDelegate();
        sdk.Sdk.setTestDelegate(tester);

        // A step's name is logged but changes nothing for the delegates; only the status "ready"
        // sets the flag and calls the game's and the test delegate, once each.
        sdk.Sdk.bootstrapStatus("UserManager");
        Assert.False(sdk.Sdk.ready);
        sdk.Sdk.bootstrapStatus("ready");

        Assert.True(sdk.Sdk.ready);
        Assert.Equal((1, 1), (sdk.Game.Ready, tester.Ready));
        Assert.True(SdkHost.Logged("ZintraEngineBase: bootstrapStatus = UserManager"));
    }

    [Fact]
    public void TheFacadeAnswersForTheUserAndTheGameDelegatesSettings()
    {
        using var sdk = new SdkHost(user: TestUsers.Authenticated());
        sdk.Game.Settings = new Dictionary<string, object?> { ["sound"] = "1" };

        Assert.Equal(UserStatus.Authenticated, sdk.Sdk.currentUserMode);
        // The facade hands out the delegate's own dictionary, and without a delegate it answers
        // null instead of throwing.
        Assert.Same(sdk.Game.Settings, sdk.Sdk.getUserSettings());
        sdk.Sdk.setDelegate(null);
        Assert.Null(sdk.Sdk.getUserSettings());
    }

    [Fact]
    public void ActionsQueuedFromOtherThreadsAllRunOnTheMainThreadInTheirOrder()
    {
        using var sdk = new SdkHost();
        var mainThread = Environment.CurrentManagedThreadId;
        // A concurrent queue, so that an action wrongly run on a worker is still recorded and then
        // caught by the thread check.
        var ran = new ConcurrentQueue<(int Worker, int Index, int Thread)>();
        // Holds all four workers until the last has arrived, so that they queue against each other
        // from the first action.
        using var go = new Barrier(4);

        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            go.SignalAndWait();
            for (var i = 0; i < 500; i++)
            {
                // A for loop's variable is shared by every lambda made in it; without this copy an
                // action run later would record a newer index.
                var index = i;
                sdk.Sdk.executeOnMainThread(() => ran.Enqueue((w, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        // Frames go on while the workers are still adding, so the queue is emptied and filled at
        // the same time.
        while (workers.Exists(t => t.IsAlive))
        {
            sdk.Step();
        }

        // Runs what was queued after the loop's last frame; without it the total could fall short
        // of 4 times 500.
        sdk.Step();

        Assert.Equal(2000, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        for (var w = 0; w < 4; w++)
        {
            // Order is promised per worker only; how the four sequences interleave is left open.
            Assert.Equal(Enumerable.Range(0, 500), ran.Where(r => r.Worker == w).Select(r => r.Index));
        }
    }

    [Fact]
    public void AnActionThatQueuesItselfRunsOncePerFrameAndAThrowingOneDoesNotStopTheOthers()
    {
        using var sdk = new SdkHost();
        var runs = 0;
        void Again()
        {
            runs++;
            // An action queued while the queue is being run waits for the next frame. Run in the
            // same frame, this one would never let the first Step return.
            sdk.Sdk.executeOnMainThread(Again);
        }

        var after = false;
        sdk.Sdk.executeOnMainThread(Again);
        // Queued ahead of the last action on purpose: its exception must be logged and the action
        // behind it still run.
        sdk.Sdk.executeOnMainThread(() => throw new InvalidOperationException("queued failure"));
        sdk.Sdk.executeOnMainThread(() => after = true);
        sdk.Step(3);

        Assert.Equal(3, runs);
        Assert.True(after);
        Assert.True(SdkHost.Logged("queued failure"));
    }

    [Fact]
    public void TheHeartbeatBeatsOnceASecondOfRealTimeFromOneSecondAfterTheFirstInit()
    {
        using var sdk = new SdkHost(options: new HostOptions { LogToConsole = false, FixedDelta = 0.1f });
        // A second Init must neither restart the heartbeat's clock nor replace the app id, which
        // the last assertion checks.
        sdk.Script.Init("http://127.0.0.1:9", "other");

        // At 0.1 seconds a frame, 9 frames reach 0.9 seconds and no beat; 2 more reach 1.1 seconds
        // and the first beat.
        sdk.Step(9);
        Assert.Equal(0, sdk.Processor.heartbeatCount);
        sdk.Step(2);
        Assert.Equal(1, sdk.Processor.heartbeatCount);
        // With game time stopped the beats go on, because they follow real time. The 50 frames add
        // 5 seconds, to about 6.1, and the range leaves room for rounding in the summed float
        // steps.
        Time.TimeScale = 0f;
        sdk.Step(50);
        Assert.InRange(sdk.Processor.heartbeatCount, 5, 6);
        Time.TimeScale = 1f;
        Assert.Equal(SdkHost.AppId, ZintraContext.ZintraAppId);
    }
}
