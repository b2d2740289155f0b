using System.Diagnostics;
using Backend;
using Brinefin.App;
using Brinefin.Screens.Loading;
using Engine.Hosts;
using Engine.SceneObjects;
using ZintraSDK;

namespace SdkStartupProbe;

/// <summary>A start-up step as it entered the SDK's status log, in milliseconds from the probe's entry.</summary>
public sealed record StepTime(string? State, string? Status, double AtMs);

/// <summary>What one start measured, in milliseconds from the probe's entry.</summary>
public sealed record StartupTimes(bool Ready, double BackendMs, double ReadyMs, long Frames, double SlowestFrameMs, List<StepTime> Steps,
    Dictionary<string, object?> Sdk);

/// <summary>
/// Starts the SDK as the game does: the embedded backend on 127.0.0.1 begins in the background while the
/// headless host is made, then the SDK's scene component is placed and frames are stepped in real time
/// (paced to the wall clock, 60 a second) until the SDK reports itself ready.
/// </summary>
public static class StartupProbe
{
    public static StartupTimes Run(string dataDir, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var (appOptions, _) = AppOptions.Parse(["--headless", "--realtime", "--data-dir", dataDir]);
        RuleHostWarmUp.Begin();
        var backendStart = EmbeddedBackend.StartAsync(EmbeddedBackend.OptionsFor(appOptions!, dataDir));
        BackendHandle? backend = null;
        try
        {
            using var host = new HeadlessFrameHost(new HeadlessHost(new HostOptions { DataPath = dataDir, LogToConsole = false, Seed = 1 }), paced: true);
            ZintraUIScript.RegisterTemplate();
            (backend, var error) = EmbeddedBackend.Await(backendStart);
            if (backend is null)
            {
                throw new InvalidOperationException("The embedded backend did not start: " + error);
            }
            var backendMs = clock.Elapsed.TotalMilliseconds;

            var initializer = new GameObject("ZintraInitializer").AddComponent<ZintraInitializer>();
            initializer.ZintraServer = backend.Address;
            initializer.ZintraAppID = PG_LoadingSettings.SdkAppId;
            long frames = 0;
            var slowestFrameMs = 0.0;
            var steps = new List<StepTime>();
            while (!ZintraContext.isReady && clock.Elapsed < limit)
            {
                var frameStart = clock.Elapsed.TotalMilliseconds;
                host.RunFrame();
                frames++;
                var now = clock.Elapsed.TotalMilliseconds;
                slowestFrameMs = Math.Max(slowestFrameMs, now - frameStart);
                NoteNewSteps(steps, now);
            }
            return new StartupTimes(ZintraContext.isReady, backendMs, clock.Elapsed.TotalMilliseconds, frames, slowestFrameMs, steps, SdkStats.Snapshot());
        }
        finally
        {
            backend ??= EmbeddedBackend.Await(backendStart).Handle;
            if (backend is not null)
            {
                EmbeddedBackend.Stop(backend);
            }
        }
    }

    /// <summary>Stamps the status-log entries that appeared in the last frame; the log's own durations miss the waits between steps.</summary>
    private static void NoteNewSteps(List<StepTime> steps, double atMs)
    {
        if (ZintraContext.bootstrap is not ZintraBootstrap bootstrap)
        {
            return;
        }
        var log = bootstrap.getStatusLog();
        for (var i = steps.Count; i < log.Count; i++)
        {
            steps.Add(new StepTime(log[i].GetValueOrDefault("state") as string, log[i].GetValueOrDefault("status") as string, Math.Round(atMs, 1)));
        }
    }
}
