/*
 * Holds the kind, end values, clock and callbacks of one tween, which TweenRunner fills, advances
 * and recycles and TweenHandle adjusts.
 */
using System.Numerics;
using Engine.SceneObjects;

namespace Engine.Tweens;

internal enum TweenKind
{
    Move,
    MoveLocal,
    MoveX,
    MoveY,
    Rotate,
    Scale,
    ShakePosition,
    ShakeRotation,
    Fade,
    Value,
}

/// <summary>One pooled tween's data; reused after it ends, with a new version so old handles go stale.</summary>
internal sealed class TweenState
{
    public int Version;
    public bool Alive;
    public TweenKind Kind;
    public GameObject? Target;
    public IFadeable? Fadeable;
    public Vector3 From;
    /// <summary>
    /// The amplitude for shakes; MoveX, MoveY, Fade and Value use only X.
    /// </summary>
    public Vector3 To;
    public float Duration;
    public float Elapsed;
    public float Delay;
    public Ease Ease;
    public LoopType Loop;
    public int RunsLeft;
    public bool Backwards;
    public bool RealTime;
    public bool Begun;
    public Action? OnComplete;
    public Action<float>? OnValue;

    /// <summary>
    /// Drops the references so a pooled entry keeps no object or callback alive; Begin resets the
    /// other fields.
    /// </summary>
    public void Clear()
    {
        Alive = false;
        Target = null;
        Fadeable = null;
        OnComplete = null;
        OnValue = null;
    }
}
