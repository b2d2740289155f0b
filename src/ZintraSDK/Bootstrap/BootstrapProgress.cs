namespace ZintraSDK;

/// <summary>Where the start-up sequence stands: the step running, the one to run next, the frames to wait, and how the last step ended.</summary>
internal sealed class BootstrapProgress
{
    /// <summary>The step to run next; null while an answer is awaited and after the last step.</summary>
    public string? NextStep { get; private set; } = BootstrapSteps.Initial;

    /// <summary>Frames still to wait before the next step may run.</summary>
    public int WaitFrames { get; private set; }

    public DateTime StepStartTime { get; private set; }

    public string? CurrentStep { get; private set; }

    /// <summary>"success", "fail" or "error".</summary>
    public string? Status { get; private set; }

    public string? ErrorMessage { get; private set; }

    /// <summary>True once the last step has run.</summary>
    public bool Finished { get; private set; }

    /// <summary>Counts one frame of a wait down; true while the wait lasts.</summary>
    public bool Waiting()
    {
        if (WaitFrames <= 0)
        {
            return false;
        }

        WaitFrames--;
        return true;
    }

    /// <summary>Takes the next step as the current one; nothing runs next until the step says so.</summary>
    public string Begin()
    {
        var step = NextStep!;
        CurrentStep = step;
        NextStep = null;
        StepStartTime = DateTime.Now;
        ErrorMessage = null;
        return step;
    }

    /// <summary>The current step succeeded; <paramref name="next"/>, when given, runs next.</summary>
    public void Succeed(string? next = null)
    {
        if (next is not null)
        {
            NextStep = next;
        }

        Status = BootstrapSteps.Success;
    }

    /// <summary>Waits the given frames, then runs the step again.</summary>
    public void RetryAfter(string step, int frames)
    {
        WaitFrames = frames;
        NextStep = step;
        Status = BootstrapSteps.Fail;
    }

    /// <summary>The step threw: the start-up stops for good.</summary>
    public void Error(string message)
    {
        Status = BootstrapSteps.Error;
        ErrorMessage = message;
    }

    /// <summary>An answer came in: <paramref name="next"/> runs next, with no change to the status.</summary>
    public void Continue(string next) => NextStep = next;

    public void Finish() => Finished = true;
}
