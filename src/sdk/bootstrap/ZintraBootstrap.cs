using System.Globalization;

namespace ZintraSDK;

/// <summary>
/// Brings the SDK's components up in a fixed order, at most one step per frame: waits for each
/// asynchronous step's answer, runs a failed step again after a wait, and finally declares the SDK
/// "ready". In "interactive" mode every step waits for one <see cref="continueInteractive"/>. Each
/// finished step function adds an entry to the status log that the test automation reads.
/// </summary>
public sealed partial class ZintraBootstrap : IZintraBootstrap
{
    private const string StepBanner = " ##########################################";

    private readonly List<Dictionary<string, object?>> bootstrapStatusLog = [];

    public ZintraBootstrap()
    {
        Logger.info("ZintraBootstrap(). Version " + ZintraVersion.shortVersion + ". Build " + ZintraVersion.version + ". Bootstrap mode " + ZintraContext.bootstrapMode);
        suspended = ZintraContext.bootstrapMode == ZintraContext.BootstrapInteractive;
    }

    /// <summary>The step to run next; null while an answer is awaited and after the last step.</summary>
    public string? bootstrapNextState { get; private set; } = BootstrapSteps.Initial;

    /// <summary>Frames still to wait before the next step may run.</summary>
    public int bootstrapWait { get; private set; }

    public DateTime currentStepStartTime { get; private set; }

    public BootstrapDelegate? bootstrapDelegate { get; private set; }

    /// <summary>When set, <see cref="update"/> does nothing.</summary>
    public bool suspended { get; private set; }

    /// <summary>The rules script fetched in "GetRulesFromServer", loaded in "LoadRules".</summary>
    public string rulesText { get; private set; } = "";

    public string? currentState { get; private set; }

    /// <summary>"success", "fail" or "error".</summary>
    public string? currentStateStatus { get; private set; }

    public string? currentStateErrorMessage { get; private set; }

    /// <summary>True once the last step has run.</summary>
    public bool finished { get; private set; }

    public void setDelegate(BootstrapDelegate bootstrapDelegate) => this.bootstrapDelegate = bootstrapDelegate;

    /// <summary>The test automation's command to run the next step in interactive mode.</summary>
    public void continueInteractive() => suspended = false;

    public List<Dictionary<string, object?>> getStatusLog() => bootstrapStatusLog;

    /// <summary>Every frame: runs the next step unless suspended, waiting, or waiting for an answer.</summary>
    public void update()
    {
        if (suspended)
        {
            return;
        }

        if (bootstrapWait > 0)
        {
            bootstrapWait--;
            return;
        }

        if (bootstrapNextState is null)
        {
            return;
        }

        if (ZintraContext.bootstrapMode == ZintraContext.BootstrapInteractive)
        {
            suspended = true;
        }

        step();
    }

    private void step()
    {
        var state = bootstrapNextState!;
        currentState = state;
        bootstrapNextState = null;
        Logger.debug("ZintraBootstrap.step: " + state + StepBanner);
        currentStepStartTime = DateTime.Now;
        currentStateErrorMessage = null;

        if (state == BootstrapSteps.Initial)
        {
            bootstrapNextState = BootstrapSteps.UserManager;
            currentStateStatus = BootstrapSteps.Success;
        }
        else if (StepWork(state) is { } work)
        {
            try
            {
                work();
            }
            catch (Exception exception)
            {
                // A step that throws stops the start-up for good: the SDK never becomes ready.
                currentStateStatus = BootstrapSteps.Error;
                currentStateErrorMessage = "Exception: " + exception.Message + " " + exception.Source + " " + exception.StackTrace;
                Logger.error("ZintraBootstrap.step: " + state + " threw " + exception.Message);
            }
        }
        else
        {
            Logger.debug("bootstrap: Unknown state " + state);
            return;
        }

        AppendStatusLogEntry(state);
    }

    private void AppendStatusLogEntry(string state)
    {
        var duration = DateTime.Now - currentStepStartTime;
        var entry = new Dictionary<string, object?>
        {
            ["state"] = state,
            ["status"] = currentStateStatus,
            ["time"] = DateTime.Now.ToString(CultureInfo.CurrentCulture),
            ["duration"] = duration.ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture),
        };
        if (currentStateErrorMessage is not null)
        {
            entry["errorMessage"] = currentStateErrorMessage;
        }

        bootstrapStatusLog.Add(entry);
        Logger.debug("BOOTSTRAP STEP " + state + ": " + currentStateStatus + " Time: " + entry["duration"]);
    }

    /// <summary>Waits the given frames, then runs the step again.</summary>
    private void RetryAfter(string state, int frames)
    {
        bootstrapWait = frames;
        bootstrapNextState = state;
        currentStateStatus = BootstrapSteps.Fail;
    }
}
