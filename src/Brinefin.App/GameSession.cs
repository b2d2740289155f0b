/*
 * Takes one run of the game from parsed options to an exit code. Run kicks off the warm-ups and
 * the embedded backend, then hands over to RunWithHost, which opens a headless or window host,
 * waits for the backend, fills in the static settings the game reads, steps the frame loop and
 * builds the stats line. The backend handle and the stats line travel back through out parameters,
 * so Run can stop the backend and print the line after the host has been disposed, whichever way
 * the run ended.
 */
using Backend;
using Brinefin.Content;
using Brinefin.Screens.Loading;
using Brinefin.State;
using Engine.Desktop;
using Engine.Files;
using Engine.Hosts;
using Engine.Logging;
using Engine.SceneLoading;
using ZintraSDK;

namespace Brinefin.App;

/// <summary>
/// One run of the game: the embedded backend (unless told otherwise), a host, the game, the frame loop,
/// then the screenshot and the stats line. Everything engine-side stays on the calling thread.
/// </summary>
public static class GameSession
{
    /// <param name="options"></param>
    /// <param name="around">Wraps the host the frame loop steps; a soak bench samples memory through it.</param>
    public static int Run(AppOptions options, Func<IFrameHost, IFrameHost>? around = null)
    {
        // Before anything starts: without a display the window library would take the process down.
        if (!options.Headless && DisplayCheck.Problem() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return ExitCodes.Failed;
        }
        string dataDir = options.DataDir ?? DataFolder.Default();
        RuleHostWarmUp.Begin();
        ContentWarmUp.Begin();
        // Started before the host opens, so the backend comes up while the window is being made.
        // The task stays null when a server is named or the backend is switched off.
        Task<BackendHandle>? backendStart = BackendAddresses.WantsEmbedded(options)
            ? EmbeddedBackend.StartAsync(EmbeddedBackend.OptionsFor(options, dataDir))
            : null;
        BackendHandle? backend = null;
        string? statsLine = null;
        // Declared outside the try, so it is disposed after the finally block, once the backend
        // has stopped.
        using var trimmer = new NativeHeapTrimmer();
        try
        {
            return RunWithHost(options, dataDir, backendStart, around, out backend, out statsLine);
        }
        finally
        {
            // RunWithHost can leave before it has waited for the backend, for example when no
            // window opens. The start is still under way then, so it is waited for here; otherwise
            // a server that came up late would never be stopped. A failed start gives a null
            // handle again.
            backend ??= backendStart == null ? null : EmbeddedBackend.Await(backendStart).Handle;
            if (backend != null)
            {
                EmbeddedBackend.Stop(backend);
            }
            // Last, so that nothing the shutdown logs comes after it.
            if (statsLine != null)
            {
                Console.Out.WriteLine(statsLine);
            }
        }
    }

    private static int RunWithHost(AppOptions options, string dataDir, Task<BackendHandle>? backendStart,
        Func<IFrameHost, IFrameHost>? around, out BackendHandle? backend, out string? statsLine)
    {
        backend = null;
        statsLine = null;
        WindowFrameHost? window = null;
        IFrameHost host;
        try
        {
            // The window variable is set only on the window branch, so a null window means
            // headless in the steps below.
            host = options.Headless ? OpenHeadless(options, dataDir) : window = OpenWindow(options, dataDir);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Failed;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine(options.Headless
                ? "The game could not start its engine: " + e.Message
                : "the window could not be opened (" + e.Message + "): " + DisplayCheck.Advice);
            return ExitCodes.Failed;
        }

        using (host)
        {
            // The scene switch happens at the end of the first frame; the addresses are set before it.
            var autoplay = BrinefinGame.Start(options.Autoplay);
            string? embedded = null;
            // Blocks until the server listens and its warm-up requests are done, because the port,
            // and so the address, is known only then.
            if (backendStart != null)
            {
                (backend, string? error) = EmbeddedBackend.Await(backendStart);
                if (backend == null)
                {
                    Console.Error.WriteLine("The embedded backend did not start: " + error);
                    return ExitCodes.Failed;
                }
                embedded = backend.Address;
                Log.Info("Embedded backend on " + embedded);
            }
            BackendAddresses.Choose(options, embedded).Apply();
            PG_LoadingSettings.SdkTestControl = options.TestControlSettings();
            // Only a window shows the ad video's frames; headless, its length is waited out.
            Brinefin.Services.Ads.PG_AdSettings.DecodeVideo = window != null;
            if (options.RewardedVideoFile != null && Brinefin.Services.OutsideServices.VideoAds is Brinefin.Services.DesktopVideoAds ads)
            {
                ads.VideoFile = options.RewardedVideoFile;
            }

            var stats = new FrameStats(new PG_RunFrameMeter());
            // The loop ends at whichever comes first: the frame limit, a quit or, if asked for,
            // the SDK being ready, which is checked after each frame. With a limit of 100 and an
            // SDK ready in frame 40, it stops after 40.
            var loop = new FrameLoop(around?.Invoke(host) ?? host, stats, options.Frames, options.UntilSdkReady ? () => ZintraContext.isReady : null);
            loop.Run();
            // Taken while the host is still open; a headless run skips the request without an
            // error.
            if (options.Screenshot != null && window != null)
            {
                window.Screenshot(options.Screenshot);
            }

            // Uses the log's count rather than the loop's own, which covers only exceptions that
            // escaped a frame. A single one turns the exit code into Failed.
            int exceptions = Log.ExceptionsLogged;
            if (options.Stats)
            {
                statsLine = stats.ToJsonLine(exceptions, SceneManager.ActiveSceneName, GameStatsJson.From(PG_GameStats.Current(), autoplay?.Bot.Stats, autoplay?.Pilot.Stats), SdkStatsJson.Current());
            }

            return exceptions == 0 ? ExitCodes.Clean : ExitCodes.Failed;
        }
    }

    private static HeadlessFrameHost OpenHeadless(AppOptions options, string dataDir)
    {
        var host = new HeadlessHost(new HostOptions
        {
            FixedDelta = options.FixedDelta,
            Seed = options.Seed,
            DataPath = dataDir,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
        return new HeadlessFrameHost(host, options.Realtime);
    }

    private static WindowFrameHost OpenWindow(AppOptions options, string dataDir)
    {
        // The window's size is worked out apart from the game's screen size, and both are passed
        // on.
        var (width, height) = WindowFrameHost.StartSize(options.ScreenWidth, options.ScreenHeight);
        var (minWidth, minHeight) = WindowFrameHost.MinimumSize(options.ScreenWidth, options.ScreenHeight);
        var host = new RaylibHost(new WindowOptions
        {
            Seed = options.Seed,
            DataPath = dataDir,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            WindowWidth = width,
            WindowHeight = height,
            MinWindowWidth = minWidth,
            MinWindowHeight = minHeight,
            Uncapped = options.Uncapped,
        });
        return new WindowFrameHost(host);
    }
}
