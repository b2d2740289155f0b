namespace Engine;

/// <summary>
/// A reference to a running tween. Tweens are pooled, so a handle goes stale (and its calls do
/// nothing) once its tween has finished or been stopped.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? state;
    private readonly int version;

    internal TweenHandle(TweenState state)
    {
        this.state = state;
        version = state.Version;
    }

    public bool IsActive => state != null && state.Version == version && state.Alive;

    public TweenHandle OnComplete(Action onComplete)
    {
        if (IsActive)
        {
            state!.OnComplete = onComplete;
        }
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            state!.Ease = ease;
        }
        return this;
    }

    /// <summary>
    /// Ping-pong runs the tween back and forth; <paramref name="runs"/> counts each way once
    /// (-1: forever, so it never completes).
    /// </summary>
    public TweenHandle SetLoop(LoopType loop, int runs = -1)
    {
        if (IsActive)
        {
            state!.Loop = loop;
            state.RunsLeft = runs;
        }
        return this;
    }

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    public TweenHandle SetRealTime()
    {
        if (IsActive)
        {
            state!.RealTime = true;
        }
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive)
        {
            state!.Delay = MathF.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Stops where it is, without the completion call.</summary>
    public void Stop()
    {
        if (IsActive)
        {
            state!.Alive = false;
        }
    }
}
