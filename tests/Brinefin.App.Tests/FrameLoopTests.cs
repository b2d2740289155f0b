using System.Diagnostics;
using Engine.Hosts;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Timing;

namespace Brinefin.App.Tests;

public sealed class FrameLoopTests : IDisposable
{
    // The loop logs what broke; each test reads the log of its own runtime.
    private readonly HeadlessHost engine = new(new HostOptions { LogToConsole = false });

    public void Dispose() => engine.Dispose();

    /// <summary>A host whose frames throw where the test says; it shows what the loop does with escaping exceptions.</summary>
    private sealed class ScriptedHost(Func<int, bool> throwsAt, int quitAfter = int.MaxValue) : IFrameHost
    {
        public int FramesRun;

        public bool QuitRequested => FramesRun >= quitAfter;

        public void RunFrame()
        {
            FramesRun++;
            if (throwsAt(FramesRun))
            {
                throw new InvalidOperationException("frame " + FramesRun + " broke");
            }
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void AFrameThatThrowsIsLoggedCountedAndTheNextOneRuns()
    {
        var host = new ScriptedHost(frame => frame is 3 or 5);
        int before = Log.ExceptionsLogged;
        var stats = new FrameStats();

        var loop = new FrameLoop(host, stats, 10);
        loop.Run();

        Assert.Equal(10, stats.Frames);
        Assert.Equal(2, loop.ExceptionsCaught);
        Assert.Equal(before + 2, Log.ExceptionsLogged);
        Assert.True(Log.Contains("frame 5 broke"));
    }

    [Fact]
    public void ALongRunOfFailingFramesEndsAnOpenEndedLoop()
    {
        var host = new ScriptedHost(frame => frame > 5);
        int exceptions = Log.ExceptionsLogged;
        int errors = Errors();

        var loop = new FrameLoop(host, new FrameStats(), frameLimit: null);
        loop.Run();

        Assert.Equal(5 + FrameLoop.MaxFailingFramesInARow, host.FramesRun);
        // Beside the failed frames' reports, one line says why the loop stopped.
        Assert.Equal(Log.ExceptionsLogged - exceptions + 1, Errors() - errors);
        Assert.Equal(LogLevel.Error, Log.Entries[^1].Level);

        static int Errors() => Log.Entries.Count(e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ADoneConditionEndsTheLoopAfterTheFrameInWhichItHolds()
    {
        var host = new ScriptedHost(_ => false);

        new FrameLoop(host, new FrameStats(), frameLimit: 100, done: () => host.FramesRun == 7).Run();

        Assert.Equal(7, host.FramesRun);
    }

    [Fact]
    public void AQuitEndsTheLoopBeforeTheLimit()
    {
        var host = new ScriptedHost(_ => false, quitAfter: 4);
        var stats = new FrameStats();

        new FrameLoop(host, stats, 100).Run();

        Assert.Equal(4, stats.Frames);
    }

    /// <summary>A component that fails every frame; the engine catches it, the frame goes on.</summary>
    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("faulty update");
    }

    [Fact]
    public void ExceptionsTheEngineCatchesCountWithoutStoppingTheLoop()
    {
        using var host = new HeadlessFrameHost(new HeadlessHost(new HostOptions { LogToConsole = false }), paced: false);
        new GameObject("faulty").AddComponent<Faulty>();
        var stats = new FrameStats();

        var loop = new FrameLoop(host, stats, 100);
        loop.Run();

        Assert.Equal(100, stats.Frames);
        Assert.Equal(0, loop.ExceptionsCaught);
        Assert.Equal(100, Log.ExceptionsLogged);
    }

    [Fact]
    public void PacedHeadlessFramesKeepToTheWallClock()
    {
        using var host = new HeadlessFrameHost(new HeadlessHost(new HostOptions { FixedDelta = 0.05f, LogToConsole = false }), paced: true);
        Thread.Sleep(300); // start-up before the first frame is not made up by rushing frames
        var clock = Stopwatch.StartNew();

        new FrameLoop(host, new FrameStats(), 11).Run();

        // Load only makes paced frames later; ten slots of 50 ms after the first frame (less a sleep's rounding).
        Assert.True(clock.Elapsed.TotalSeconds >= 0.45, "11 paced frames took only " + clock.Elapsed);
        Assert.Equal(11 * 0.05f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void UnpacedHeadlessFramesDoNotWaitForTheWallClock()
    {
        using var host = new HeadlessFrameHost(new HeadlessHost(new HostOptions { FixedDelta = 5f, LogToConsole = false }), paced: false);
        var clock = Stopwatch.StartNew();

        new FrameLoop(host, new FrameStats(), 11).Run();

        // Paced, these frames would take 50 s; unpaced they take well under a millisecond, so 10 s is a hang guard.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "11 unpaced frames took " + clock.Elapsed);
        Assert.Equal(11 * 5f, Time.RealtimeSinceStartup, 3);
    }
}
