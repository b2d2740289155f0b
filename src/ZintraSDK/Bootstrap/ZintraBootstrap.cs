namespace ZintraSDK;

/// <summary>
/// Brings the SDK's components up in a fixed order, at most one step per frame: waits for each
/// asynchronous step's answer, runs a failed step again after a wait, and finally declares the SDK
/// "ready". In "interactive" mode every step waits for one <see cref="continueInteractive"/>. Each
/// finished step function adds an entry to the status log that the test automation reads.
/// </summary>
public sealed class ZintraBootstrap : IZintraBootstrap
{
    public const string ZintraModeExperiment = "zintraMode";
    public const string VisibleMode = "visible";

    private const string StepBanner = " ##########################################";

    private readonly BootstrapProgress progress = new();
    private readonly BootstrapStatusLog statusLog = new();
    private readonly BootstrapStepWork work;

    public ZintraBootstrap()
    {
        Logger.info("ZintraBootstrap(). Version " + ZintraVersion.shortVersion + ". Build " + ZintraVersion.version + ". Bootstrap mode " + ZintraContext.bootstrapMode);
        suspended = ZintraContext.bootstrapMode == ZintraContext.BootstrapInteractive;
        work = new BootstrapStepWork(this, progress);
    }

    /// <inheritdoc cref="BootstrapProgress.NextStep"/>
    public string? bootstrapNextState => progress.NextStep;

    /// <inheritdoc cref="BootstrapProgress.WaitFrames"/>
    public int bootstrapWait => progress.WaitFrames;

    public DateTime currentStepStartTime => progress.StepStartTime;

    public BootstrapDelegate? bootstrapDelegate { get; private set; }

    /// <summary>When set, <see cref="update"/> does nothing.</summary>
    public bool suspended { get; private set; }

    /// <inheritdoc cref="BootstrapStepWork.RulesText"/>
    public string rulesText => work.RulesText;

    public string? currentState => progress.CurrentStep;

    /// <inheritdoc cref="BootstrapProgress.Status"/>
    public string? currentStateStatus => progress.Status;

    public string? currentStateErrorMessage => progress.ErrorMessage;

    /// <inheritdoc cref="BootstrapProgress.Finished"/>
    public bool finished => progress.Finished;

    public void setDelegate(BootstrapDelegate bootstrapDelegate) => this.bootstrapDelegate = bootstrapDelegate;

    /// <summary>The test automation's command to run the next step in interactive mode.</summary>
    public void continueInteractive() => suspended = false;

    public List<Dictionary<string, object?>> getStatusLog() => statusLog.Entries;

    /// <inheritdoc cref="ZintraModeChoice.Determine"/>
    public void determineZintraMode() => ZintraModeChoice.Determine();

    /// <summary>Every frame: runs the next step unless suspended, waiting, or waiting for an answer.</summary>
    public void update()
    {
        if (suspended || progress.Waiting() || progress.NextStep is null)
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
        var state = progress.Begin();
        Logger.debug("ZintraBootstrap.step: " + state + StepBanner);

        if (state == BootstrapSteps.Initial)
        {
            progress.Succeed(BootstrapSteps.UserManager);
        }
        else if (work.For(state) is { } stepWork)
        {
            try
            {
                stepWork();
            }
            catch (Exception exception)
            {
                // A step that throws stops the start-up for good: the SDK never becomes ready.
                progress.Error("Exception: " + exception.Message + " " + exception.Source + " " + exception.StackTrace);
                Logger.error("ZintraBootstrap.step: " + state + " threw " + exception.Message);
            }
        }
        else
        {
            Logger.debug("bootstrap: Unknown state " + state);
            return;
        }

        statusLog.Append(progress);
    }
}
