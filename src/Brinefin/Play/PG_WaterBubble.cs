/*
 * Places a bubble at random, then runs a move and a scale tween side by side, and deactivates the
 * object when the move completes. Nothing here activates it again, so whoever reuses a bubble must
 * do that.
 */
using System.Numerics;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Brinefin.Play;

/// <summary>One bubble of a burst: it pops up near a point, drifts and grows, then hides.</summary>
public sealed class PG_WaterBubble : Component
{
    public Vector3 referencePosition;

    /// <summary>
    /// Made once in the constructor, so replaying the bubble does not allocate a new delegate each
    /// time.
    /// </summary>
    private readonly Action _completeMove;

    public PG_WaterBubble() => _completeMove = OnCompleteMove;

    public void CreateBubbleWithReferencePosition(Vector3 position)
    {
        referencePosition = position;
        PostionAndAction();
    }

    public void PostionAndAction()
    {
        // Only the reference point's X matters; the height comes from a fixed band.
        var a = Engine.Randomness.Random.Range(referencePosition.X - 0.5f, referencePosition.X + 0.5f);
        var b = Engine.Randomness.Random.Range(-4.5f, -3.75f);
        Transform.Position = new Vector3(a, b, 0f);
        var r = Engine.Randomness.Random.Range(0.25f, 0.75f);
        Transform.LocalScale = new Vector3(r, r, 1f);
        var t = Engine.Randomness.Random.Range(0.25f, 0.5f);
        var g = Engine.Randomness.Random.Range(0.5f, 1.25f);
        var drift = new Vector3(Engine.Randomness.Random.Range(-0.5f, 0.5f), Engine.Randomness.Random.Range(-0.75f, 0.25f), 0f);
        Tween.Move(GameObject, Transform.Position + drift, t).SetEase(Ease.Linear).OnComplete(_completeMove);
        // Shares the move's duration, so growth ends as the bubble hides: r = 0.5 and g = 1 grow
        // it from 0.5 to 1.5.
        Tween.Scale(GameObject, new Vector3(r + g, r + g, 1f), t).SetEase(Ease.Linear);
    }

    public void OnCompleteMove() => GameObject.SetActive(false);
}
