namespace Engine.Tweens;

/// <summary>
/// A reference to a running tween. Tweens are pooled, so a handle goes stale (and its calls do
/// nothing) once its tween has finished or been stopped.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    public bool IsActive => _state != null && _state.Version == _version && _state.Alive;

    public TweenHandle OnComplete(Action onComplete)
    {
        if (IsActive)
        {
            _state!.OnComplete = onComplete;
        }
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            _state!.Ease = ease;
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
            _state!.Loop = loop;
            _state.RunsLeft = runs;
        }
        return this;
    }

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    public TweenHandle SetRealTime()
    {
        if (IsActive)
        {
            _state!.RealTime = true;
        }
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive)
        {
            _state!.Delay = MathF.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Stops where it is, without the completion call.</summary>
    public void Stop()
    {
        if (IsActive)
        {
            _state!.Alive = false;
        }
    }
}
