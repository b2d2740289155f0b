/*
 * Keeps a runtime's tweens in one list and moves them along once per frame. Begin takes an entry
 * from the pool or makes one, resets it and appends it. Run passes each live entry to Advance,
 * which waits out the delay, captures the start value, applies the eased value, then loops or
 * completes. Stopping a tween only clears Alive; the second half of Run removes dead entries and
 * pools them. Callbacks run inside the walk, so the list may grow during it but must not shrink
 * until it ends.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Randomness;
using Engine.SceneObjects;
using Engine.Timing;

namespace Engine.Tweens;

/// <summary>Advances the pooled tweens once per frame, in the frame's tween phase.</summary>
internal static class TweenRunner
{
    private static State S => EngineRuntime.Active.TweenRunnerState;

    private static List<TweenState> Active => S.Active;
    private static Stack<TweenState> Pool => S.Pool;
    private static RandomSource ShakeRandom => S.ShakeRandom;

    /// <summary>
    /// Stopped tweens stay listed until Run compacts the list, so live ones are counted here.
    /// </summary>
    internal static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var s in Active)
            {
                if (s.Alive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal static void Seed(int seed) => ShakeRandom.Reseed(seed);

    /// <summary>
    /// Version is left alone, as Run raises it on retirement; Fadeable and the callbacks are
    /// already null, from Clear or construction. For a Value tween the caller sets From and OnValue
    /// afterwards.
    /// </summary>
    internal static TweenState Begin(TweenKind kind, GameObject? target, Vector3 to, float seconds)
    {
        var s = Pool.Count > 0 ? Pool.Pop() : new TweenState();
        s.Alive = true;
        s.Kind = kind;
        s.Target = target;
        s.From = default;
        s.To = to;
        // NaN, infinite and negative lengths become 0, which Advance finishes on its first step.
        s.Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        s.Elapsed = 0f;
        s.Delay = 0f;
        s.Ease = Ease.Linear;
        s.Loop = LoopType.None;
        s.RunsLeft = 1;
        s.Backwards = false;
        s.RealTime = false;
        s.Begun = false;
        Active.Add(s);
        return s;
    }

    /// <summary>
    /// Only marks the entries, so a callback can call this while Run is walking the list.
    /// </summary>
    internal static void StopAll(GameObject target)
    {
        foreach (var s in Active)
        {
            if (s.Target == target)
            {
                s.Alive = false;
            }
        }
    }

    internal static bool IsTweening(GameObject target)
    {
        foreach (var s in Active)
        {
            if (s.Alive && s.Target == target)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The frame's tween phase.</summary>
    internal static void Run()
    {
        // The count is taken before the walk, so a tween begun by a callback is first advanced in
        // the next Run.
        int count = Active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = Active[i];
            if (s.Alive)
            {
                Advance(s);
            }
        }
        // Survivors slide down in place and keep their order: of A, B, C with B dead, C moves to
        // index 1 and the last slot is cut off.
        int write = 0;
        for (int read = 0; read < Active.Count; read++)
        {
            var s = Active[read];
            if (s.Alive)
            {
                Active[write++] = s;
            }
            else
            {
                s.Clear();
                // Handles compare this number, so raising it before reuse keeps an old handle from
                // controlling the next tween.
                s.Version++;
                Pool.Push(s);
            }
        }
        Active.RemoveRange(write, Active.Count - write);
    }

    private static void Advance(TweenState s)
    {
        // A destroyed target ends the tween without its completion call, before its transform is
        // used.
        if (s.Target != null && s.Target.IsDestroyed)
        {
            s.Alive = false;
            return;
        }
        float dt = s.RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (s.Delay > 0f)
        {
            s.Delay -= dt;
            if (s.Delay > 0f)
            {
                return;
            }
            // What the frame has left after the delay counts towards the tween: 0.01 s of delay in
            // a 0.03 s frame gives 0.02.
            dt = -s.Delay;
            s.Delay = 0f;
        }
        // The start is read after the delay, not in Begin, so the tween sets off from where the
        // target is by then. A fade with nothing to fade dies here, before Apply would use the
        // null Fadeable.
        if (!s.Begun)
        {
            s.Begun = true;
            CaptureStart(s);
            if (!s.Alive)
            {
                return;
            }
        }
        s.Elapsed += dt;
        float t = s.Duration <= 0f ? 1f : MathF.Min(s.Elapsed / s.Duration, 1f);
        Apply(s, s.Backwards ? 1f - t : t, finished: t >= 1f);
        // A value callback may have stopped the tween or thrown; it then neither loops nor
        // completes.
        if (t < 1f || !s.Alive)
        {
            return;
        }
        // With RunsLeft 2, the first end lowers it to 1 and turns back, and the second completes.
        // Zero or less never becomes 1, so the tween repeats until stopped.
        if (s.Loop == LoopType.PingPong && s.RunsLeft != 1)
        {
            if (s.RunsLeft > 1)
            {
                s.RunsLeft--;
            }
            s.Backwards = !s.Backwards;
            // Overshoot carries into the next run: 0.52 s of a 0.5 s run starts it at 0.02 s.
            s.Elapsed = s.Duration > 0f ? s.Elapsed - s.Duration : 0f;
            return;
        }
        // Cleared before the callback, so inside it the handle is already inactive.
        s.Alive = false;
        var done = s.OnComplete;
        if (done != null)
        {
            try
            {
                done();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void CaptureStart(TweenState s)
    {
        var t = s.Target?.Transform;
        switch (s.Kind)
        {
            case TweenKind.Move:
                s.From = t!.Position;
                break;
            case TweenKind.MoveLocal:
            case TweenKind.ShakePosition:
                s.From = t!.LocalPosition;
                break;
            case TweenKind.MoveX:
                s.From = new Vector3(t!.Position.X, 0f, 0f);
                break;
            case TweenKind.MoveY:
                s.From = new Vector3(t!.Position.Y, 0f, 0f);
                break;
            case TweenKind.Rotate:
            case TweenKind.ShakeRotation:
                s.From = t!.LocalEulerAngles;
                break;
            case TweenKind.Scale:
                s.From = t!.LocalScale;
                break;
            case TweenKind.Fade:
                s.Fadeable = s.Target!.GetComponent<IFadeable>();
                if (s.Fadeable == null)
                {
                    Log.Warning("Fade tween on " + s.Target.Name + " found nothing to fade");
                    s.Alive = false;
                    return;
                }
                s.From = new Vector3(s.Fadeable.Alpha, 0f, 0f);
                break;
            case TweenKind.Value:
                break;
        }
    }

    private static void Apply(TweenState s, float progress, bool finished)
    {
        float e = Easing.Evaluate(s.Ease, progress);
        var t = s.Target?.Transform;
        switch (s.Kind)
        {
            case TweenKind.Move:
                t!.Position = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.MoveLocal:
                t!.LocalPosition = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.MoveX:
                {
                    var p = t!.Position;
                    t.Position = new Vector3(Lerp(s.From.X, s.To.X, e), p.Y, p.Z);
                    break;
                }
            // From and To hold the Y values in their X components; the position is read afresh so
            // that X and Z stay free for other tweens.
            case TweenKind.MoveY:
                {
                    var p = t!.Position;
                    t.Position = new Vector3(p.X, Lerp(s.From.X, s.To.X, e), p.Z);
                    break;
                }
            case TweenKind.Rotate:
                t!.LocalEulerAngles = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.Scale:
                t!.LocalScale = Vector3.Lerp(s.From, s.To, e);
                break;
            case TweenKind.ShakePosition:
                // Shakes use the raw progress, not the eased one, and the last step puts back From
                // itself so no jitter remains.
                t!.LocalPosition = finished ? s.From : s.From + ShakeOffset(s.To, progress);
                break;
            case TweenKind.ShakeRotation:
                t!.LocalEulerAngles = finished ? s.From : s.From + ShakeOffset(s.To, progress);
                break;
            case TweenKind.Fade:
                s.Fadeable!.Alpha = Lerp(s.From.X, s.To.X, e);
                break;
            case TweenKind.Value:
                try
                {
                    s.OnValue?.Invoke(Lerp(s.From.X, s.To.X, e));
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                    s.Alive = false;
                }
                break;
        }
    }

    /// <summary>A random offset within the amount that dies away linearly over the tween.</summary>
    private static Vector3 ShakeOffset(Vector3 amount, float progress)
    {
        // An amount of 10 at progress 0.75 leaves at most 2.5 either way.
        float strength = 1f - progress;
        return new Vector3(
            ShakeRandom.Range(-1f, 1f) * amount.X * strength,
            ShakeRandom.Range(-1f, 1f) * amount.Y * strength,
            ShakeRandom.Range(-1f, 1f) * amount.Z * strength);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal readonly List<TweenState> Active = new();
        internal readonly Stack<TweenState> Pool = new();
        internal readonly RandomSource ShakeRandom = new(1);
    }
}
