using Engine.SettingsStore;
using ZintraSDK;

namespace Brinefin.State;

/// <summary>
/// Tells the frames of a run under way whose allocations are the run's own. Left out are the first two
/// frames of a run (its start), frames outside a run (menus, scene loads), frames in which the settings
/// file was written or a score line was made, and frames in which the SDK worked: an event sent to it
/// (the game's event dictionary, the SDK's queue) or processed (its rules, its backend answers), or its
/// look for unsent events. Reading the counters allocates nothing, so the meter may sit inside the
/// measured frame.
/// </summary>
public sealed class PG_RunFrameMeter
{
    private bool _inRunBefore;
    private bool _linesBefore;
    private int _writesBefore;
    private SdkActivity _sdkBefore;
    private int _runFrames;

    public void BeginFrame()
    {
        _inRunBefore = InRun();
        _linesBefore = LinesShown();
        _writesBefore = Settings.WritesTried;
        _sdkBefore = SdkActivity.Now();
    }

    /// <summary>True when the frame just ended belongs to the run alone.</summary>
    public bool EndFrame()
    {
        var inRun = _inRunBefore && InRun();
        _runFrames = inRun ? _runFrames + 1 : 0;
        var sdk = SdkActivity.Now();
        return _runFrames > 2
            && LinesShown() == _linesBefore
            && Settings.WritesTried == _writesBefore
            && sdk == _sdkBefore && !sdk.Busy;
    }

    private static bool InRun() =>
        PG_GameState.Exists && PG_GameState.GetInstance is { gameStarted: true, gameEnded: false };

    private static bool LinesShown() =>
        PG_GameState.Exists && PG_GameState.GetInstance is var s && (s.displayedHighScore || s.displayedLastScore);

    /// <summary>The event processor's counters; a busy processor is waiting for an answer it will handle.</summary>
    private readonly record struct SdkActivity(int Sent, int Processed, int RetryChecks, bool Busy)
    {
        public static SdkActivity Now() => ZintraContext.eventProcessor is { } processor
            ? new SdkActivity(processor.sentEventsCount, processor.processedEventsCount,
                processor.lastRetryAttemptHeartbeatCount, processor.processorState != EventProcessor.Idle)
            : default;
    }
}
