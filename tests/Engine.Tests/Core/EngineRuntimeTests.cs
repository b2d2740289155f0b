/*
 * Pins down which runtime is current for a thread or task and what state belongs to it. Starting
 * or stepping a host makes its runtime current in the calling flow of execution, and tasks and
 * threads started there inherit it. Static members such as Time, Log and Settings then work on the
 * current runtime's state. Marker serves as a sample of per-runtime data, and two helpers start
 * hosts in this flow or outside it.
 */
using Engine.Core;
using Engine.Device;
using Engine.Hosts;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.Timing;

namespace Engine.Tests.Core;

public sealed class EngineRuntimeTests
{
    /// <summary>
    /// Bounds the waits on other threads, so that a deadlock fails the test rather than blocking
    /// the whole run.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    private sealed class Marker
    {
        public int Value;
    }

    private static HeadlessHost Quiet() => new(new HostOptions { LogToConsole = false });

    /// <summary>A host started in a flow of its own, one that has no runtime yet.</summary>
    private static Task<HeadlessHost> QuietElsewhere()
    {
        // Suppressing the flow keeps Task.Run from carrying the caller's context, and so its
        // runtime, to the new task. The suppression must be undone on the same thread, so the task
        // is returned here and not awaited inside the block.
        using (ExecutionContext.SuppressFlow())
        {
            return Task.Run(Quiet);
        }
    }

    [Fact]
    public async Task RuntimesOfTwoFlowsSteppedTogetherKeepTheirOwnState()
    {
        // The first barrier lets both hosts exist before either writes; the second holds back the
        // reads until both have stepped, so shared state would show up as the other run's values.
        using var bothStarted = new Barrier(2);
        using var bothStepped = new Barrier(2);
        (int Frames, bool Logged, bool SawOther, int Marker, int Setting) Run(int frames)
        {
            using var host = Quiet();
            bothStarted.SignalAndWait(HangGuard);
            EngineRuntime.Scoped<Marker>().Value = frames;
            Engine.SettingsStore.Settings.SetInt("frames", frames);
            Log.Info("ran " + frames);
            host.Step(frames);
            bothStepped.SignalAndWait(HangGuard);
            // 10 - frames names the other run: 3 looks for "ran 7" and 7 for "ran 3".
            return (Time.FrameCount, Log.Contains("ran " + frames), Log.Contains("ran " + (10 - frames)), EngineRuntime.Scoped<Marker>().Value, Engine.SettingsStore.Settings.GetInt("frames"));
        }

        var three = Task.Run(() => Run(3));
        var seven = Task.Run(() => Run(7));

        Assert.Equal((3, true, false, 3, 3), await three.WaitAsync(HangGuard));
        Assert.Equal((7, true, false, 7, 7), await seven.WaitAsync(HangGuard));
    }

    [Fact]
    public async Task TasksAndThreadsStartedFromARuntimeWorkOnIt()
    {
        using var host = Quiet();
        host.Step(4);

        var fromTask = Task.Run(() => (EngineRuntime.Current, Time.FrameCount));
        EngineRuntime? fromThread = null;
        var thread = new Thread(() => fromThread = EngineRuntime.Current);
        thread.Start();

        Assert.Equal((host.Runtime, 4), await fromTask.WaitAsync(HangGuard));
        Assert.True(thread.Join(HangGuard));
        Assert.Same(host.Runtime, fromThread);
    }

    [Fact]
    public void ANewRuntimeStartsFromNothingTheOldOneChanged()
    {
        using (var old = Quiet())
        {
            Time.TimeScale = 0.5f;
            Physics2D.Gravity = new System.Numerics.Vector2(0f, -9f);
            SceneManager.Register("old", () => { });
            Engine.Assets.Resources.Register("old/thing", new object());
            EngineRuntime.Scoped<Marker>().Value = 5;
            Application.Quit();
            _ = new GameObject("left over");
            old.Step();
        }

        using var fresh = Quiet();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(System.Numerics.Vector2.Zero, Physics2D.Gravity);
        Assert.False(SceneManager.IsRegistered("old"));
        Assert.False(Engine.Assets.Resources.Contains("old/thing"));
        Assert.Equal(0, EngineRuntime.Scoped<Marker>().Value);
        Assert.False(Application.QuitRequested);
        Assert.Null(GameObject.Find("left over"));
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void StartingARuntimeWhereOneIsLiveStopsTheOldOne()
    {
        var old = Quiet();
        using var next = Quiet();

        Assert.Same(next.Runtime, EngineRuntime.Current);
        // The second host has already ended this one, so stepping it throws, while disposing it
        // again must pass quietly.
        Assert.Throws<ObjectDisposedException>(() => old.Step());
        old.Dispose();
    }

    [Fact]
    public async Task ARuntimeMadeInAnotherFlowBecomesCurrentWhereItIsSteppedAndDisposingItLeavesTheCallersOwn()
    {
        using var mine = Quiet();
        var other = await QuietElsewhere().WaitAsync(HangGuard);

        Assert.Same(mine.Runtime, EngineRuntime.Current);
        other.Step();
        Assert.Same(other.Runtime, EngineRuntime.Current);
        Assert.Equal(1, Time.FrameCount);

        // A runtime never stepped in this flow was never current in it, so disposing it leaves the
        // other in place.
        using var third = await QuietElsewhere().WaitAsync(HangGuard);
        third.Dispose();
        Assert.Same(other.Runtime, EngineRuntime.Current);
        other.Dispose();
        // Disposing the current runtime leaves none: the flow does not fall back to mine until
        // mine is stepped.
        Assert.Null(EngineRuntime.Current);
        mine.Step();
        Assert.Same(mine.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public async Task ThreadsOfOneRuntimeReachingASingletonAtOnceGetTheSameOne()
    {
        using var host = Quiet();
        using var start = new Barrier(8);

        // LongRunning asks for a thread per task; pool threads might be slow to start, and the
        // barrier opens only when all eight have arrived.
        var reached = Enumerable.Range(0, 8).Select(_ => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait(HangGuard);
            return EngineRuntime.Scoped<Marker>();
        }, TaskCreationOptions.LongRunning)).ToArray();

        var markers = await Task.WhenAll(reached).WaitAsync(HangGuard);
        Assert.Single(markers.Distinct());
        Assert.Same(markers[0], EngineRuntime.Scoped<Marker>());
    }
}
