using System.Numerics;
using Engine.SceneObjects;

namespace Engine.Tweens;

/// <summary>
/// Tweens of transforms, opacity and plain values. They start in the next tween phase, run on game
/// time unless <see cref="TweenHandle.SetRealTime"/> is called, and are pooled: starting one allocates
/// nothing once the pool has warmed up.
/// </summary>
public static class Tween
{
    public static TweenHandle Move(GameObject target, Vector3 to, float seconds) => Start(TweenKind.Move, target, to, seconds);

    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float seconds) => Start(TweenKind.MoveLocal, target, to, seconds);

    public static TweenHandle MoveX(GameObject target, float x, float seconds) => Start(TweenKind.MoveX, target, new Vector3(x, 0f, 0f), seconds);

    public static TweenHandle MoveY(GameObject target, float y, float seconds) => Start(TweenKind.MoveY, target, new Vector3(y, 0f, 0f), seconds);

    /// <summary>Turns the local Euler angles to the given degrees (each axis straight, no shortest path).</summary>
    public static TweenHandle Rotate(GameObject target, Vector3 eulerTo, float seconds) => Start(TweenKind.Rotate, target, eulerTo, seconds);

    public static TweenHandle Scale(GameObject target, Vector3 to, float seconds) => Start(TweenKind.Scale, target, to, seconds);

    /// <summary>Jitters the local position by up to the amount, dying away; ends where it began.</summary>
    public static TweenHandle ShakePosition(GameObject target, Vector3 amount, float seconds) => Start(TweenKind.ShakePosition, target, amount, seconds);

    /// <summary>Jitters the local Euler angles by up to the amount, dying away; ends where it began.</summary>
    public static TweenHandle ShakeRotation(GameObject target, Vector3 amount, float seconds) => Start(TweenKind.ShakeRotation, target, amount, seconds);

    /// <summary>Fades the object's <see cref="IFadeable"/> component (sprite, canvas group, image).</summary>
    public static TweenHandle Fade(GameObject target, float alphaTo, float seconds) => Start(TweenKind.Fade, target, new Vector3(alphaTo, 0f, 0f), seconds);

    public static TweenHandle Value(float from, float to, float seconds, Action<float> onUpdate) => Value(null, from, to, seconds, onUpdate);

    /// <summary>A value tween that belongs to an object: it stops when the object is destroyed or stopped.</summary>
    public static TweenHandle Value(GameObject? owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        if (owner != null && owner.IsDestroyed)
        {
            return default;
        }
        var s = TweenRunner.Begin(TweenKind.Value, owner, new Vector3(to, 0f, 0f), seconds);
        s.From = new Vector3(from, 0f, 0f);
        s.OnValue = onUpdate;
        return new TweenHandle(s);
    }

    /// <summary>Stops every tween of the object where it is, without completion calls.</summary>
    public static void StopAll(GameObject target) => TweenRunner.StopAll(target);

    public static bool IsTweening(GameObject target) => TweenRunner.IsTweening(target);

    public static int ActiveCount => TweenRunner.ActiveCount;

    private static TweenHandle Start(TweenKind kind, GameObject target, Vector3 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return default;
        }
        return new TweenHandle(TweenRunner.Begin(kind, target, to, seconds));
    }
}
