/*
 * Keeps three lists per runtime, for coroutines, delayed calls and delayed destroys, and drives
 * them from two frame phases. Start runs a routine to its first yield at once; Advance turns each
 * yielded value into a wait kind plus a deadline or target, and later passes test that wait and
 * advance again. Finishing or cancelling merely marks an entry and raises a flag, because user
 * code may do so while a pass walks the lists by index. RemoveFinished deletes marked entries when
 * a pass has ended. Counters on the owning component follow its live entries, so stop, cancel and
 * query calls can return early.
 */
using System.Collections;
using Engine.Core;
using Engine.Http;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.Timing;

namespace Engine.Tasks;

/// <summary>
/// Coroutines, delayed calls and delayed destroys. Resumed in the frame's timed-tasks phase (and its
/// end-of-frame phase for end-of-frame waits). A wait never completes in the pass that began it.
/// </summary>
internal static class Scheduler
{
    /// <summary>
    /// Looked up on each access, so every list and flag used here belongs to the runtime active at
    /// that moment.
    /// </summary>
    private static State S => EngineRuntime.Active.SchedulerState;

    internal struct DelayedCall
    {
        public Component Owner;
        public Action Action;
        public double Due;
        /// <summary>
        /// Above zero, the interval between runs; otherwise the call runs once.
        /// </summary>
        public float Repeat;
        /// <summary>
        /// Set by a cancel and also when a one-shot call has run; either way the entry awaits
        /// removal.
        /// </summary>
        public bool Cancelled;
    }

    internal struct DelayedDestroy
    {
        public object Target;
        public double Due;
    }

    private static List<Coroutine> Running => S.Running;
    private static List<DelayedCall> Calls => S.Calls;
    private static List<DelayedDestroy> Destroys => S.Destroys;

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.IsAttached || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("Coroutine not started: " + owner.GetType().Name + " is not on an active object");
            // Marked done without Finish, since this coroutine was never counted or listed. A
            // routine waiting on it resumes on a later frame instead of hanging.
            co.IsDone = true;
            return co;
        }
        // Counting and listing come before the first Advance: the routine may end at once or have
        // its owner's coroutines stopped while it runs, and both paths need the count raised and
        // the entry findable.
        owner.RunningCoroutines++;
        Running.Add(co);
        Advance(co);
        return co;
    }

    internal static void Stop(Coroutine co)
    {
        if (co.IsDone)
        {
            return;
        }
        Finish(co);
    }

    internal static void StopAll(Component owner)
    {
        if (owner.RunningCoroutines == 0)
        {
            return;
        }
        // Finish changes flags and counters but not the list, so this enumeration stays valid even
        // when called from inside a running routine.
        foreach (var co in Running)
        {
            if (co.Owner == owner && !co.IsDone)
            {
                Finish(co);
            }
        }
    }

    /// <summary>
    /// Queues an action for the timed-tasks phase. A negative delay counts as zero, and the owner
    /// need not be active, just not destroyed.
    /// </summary>
    internal static void Invoke(Component owner, Action action, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed)
        {
            return;
        }
        owner.PendingInvokes++;
        Calls.Add(new DelayedCall
        {
            Owner = owner,
            Action = action,
            Due = Time.GameTimeExact + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    internal static void CancelInvokes(Component owner, Action? action)
    {
        if (owner.PendingInvokes == 0)
        {
            return;
        }
        // The entries are structs, so they are marked through references into the list's storage;
        // setting the flag on a copy would be lost. Nothing may add to or remove from the list
        // while the span is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Calls);
        for (int i = 0; i < span.Length; i++)
        {
            ref var call = ref span[i];
            // A null action matches all of the owner's calls. Delegates compare by target and
            // method, so a newly created delegate for the same method still matches.
            if (!call.Cancelled && call.Owner == owner && (action == null || call.Action.Equals(action)))
            {
                call.Cancelled = true;
                owner.PendingInvokes--;
                S.CancelledAny = true;
            }
        }
    }

    internal static bool IsInvoking(Component owner, Action action)
    {
        if (owner.PendingInvokes == 0)
        {
            return false;
        }
        foreach (var call in Calls)
        {
            if (!call.Cancelled && call.Owner == owner && call.Action.Equals(action))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Nothing ties this entry to an owner's counter, and there is no cancel for it. A zero or
    /// negative delay is due at the next check.
    /// </summary>
    internal static void DestroyLater(object target, float delay) =>
        Destroys.Add(new DelayedDestroy { Target = target, Due = Time.GameTimeExact + delay });

    /// <summary>Ends everything the destroyed component had running.</summary>
    internal static void Forget(Component owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }

    /// <summary>The frame's timed-tasks phase.</summary>
    internal static void RunTimedTasks()
    {
        int frame = Time.FrameCount;
        // The count is taken up front, so coroutines started during the pass are not visited. A
        // nested routine sits after its parent in the list, so when it ends in this pass the
        // parent notices on the next frame.
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = Running[i];
            if (!co.IsDone && co.Wait != Coroutine.WaitKind.EndOfFrame && co.YieldFrame < frame && IsSatisfied(co))
            {
                Advance(co);
            }
        }
        // Runs after the coroutines, so a zero-delay call queued by one of them still runs in this
        // pass; destroys follow for the same reason.
        RunDueCalls();
        RunDueDestroys();
        RemoveFinished();
    }

    /// <summary>The frame's end-of-frame phase, after drawing.</summary>
    internal static void RunEndOfFrame()
    {
        // Raised before the loop so that earlier waits compare as older. A wait stored at 7
        // resumes when the count becomes 8; if it yields again in that pass it stores 8, and 8 < 8
        // holds it until pass 9.
        S.EndOfFramePasses++;
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = Running[i];
            // A wait begun in this very pass belongs to the next frame's end.
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.EndOfFrame && co.ResumeAt < S.EndOfFramePasses)
            {
                Advance(co);
            }
        }
        RemoveFinished();
    }

    private static bool IsSatisfied(Coroutine co)
    {
        switch (co.Wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.GameSeconds:
                return Time.GameTimeExact >= co.ResumeAt;
            case Coroutine.WaitKind.RealSeconds:
                return Time.RealTimeExact >= co.ResumeAt;
            case Coroutine.WaitKind.Custom:
                // The condition is user code: if it throws, this coroutine ends and the rest of
                // the pass goes on.
                try
                {
                    return !((CustomYieldInstruction)co.WaitTarget!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    Finish(co);
                    return false;
                }
            case Coroutine.WaitKind.Http:
                return ((HttpRequest)co.WaitTarget!).IsDone;
            case Coroutine.WaitKind.SceneLoad:
                return ((SceneLoadOperation)co.WaitTarget!).IsDone;
            case Coroutine.WaitKind.Routine:
                return ((Coroutine)co.WaitTarget!).IsDone;
            default:
                return false;
        }
    }

    /// <summary>
    /// Runs the routine to its next yield and records what it now waits for. An exception is logged
    /// and ends the routine like a normal finish.
    /// </summary>
    private static void Advance(Coroutine co)
    {
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            more = false;
        }
        if (co.IsDone)
        {
            // The routine stopped itself (or its owner went) while it ran.
            return;
        }
        if (!more)
        {
            Finish(co);
            return;
        }
        // The timed-tasks pass requires a later frame than this one, so even a wait of zero
        // seconds, or on something already done, lasts until the next frame.
        co.YieldFrame = Time.FrameCount;
        co.WaitTarget = null;
        switch (co.Routine.Current)
        {
            case null:
                co.Wait = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.Wait = Coroutine.WaitKind.GameSeconds;
                // The deadline is stored on the coroutine, not on the instruction, so several
                // coroutines can share one instruction.
                co.ResumeAt = Time.GameTimeExact + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.Wait = Coroutine.WaitKind.RealSeconds;
                co.ResumeAt = Time.RealTimeExact + r.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Wait = Coroutine.WaitKind.EndOfFrame;
                co.ResumeAt = S.EndOfFramePasses;
                break;
            case CustomYieldInstruction custom:
                co.Wait = Coroutine.WaitKind.Custom;
                co.WaitTarget = custom;
                break;
            case HttpRequest request:
                co.Wait = Coroutine.WaitKind.Http;
                co.WaitTarget = request;
                break;
            case SceneLoadOperation load:
                co.Wait = Coroutine.WaitKind.SceneLoad;
                co.WaitTarget = load;
                break;
            case Coroutine other:
                co.Wait = Coroutine.WaitKind.Routine;
                co.WaitTarget = other;
                break;
            case IEnumerator nested:
                co.Wait = Coroutine.WaitKind.Routine;
                // The nested routine gets the same owner and runs to its first yield right here,
                // before the parent's next check.
                co.WaitTarget = Start(co.Owner, nested);
                break;
            default:
                // An unrecognised yielded value waits one frame, as null does.
                co.Wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Must run once per counted coroutine, or the owner's count drifts and StopAll's early exit
    /// goes wrong; callers therefore check IsDone first. The entry stays listed until
    /// RemoveFinished.
    /// </summary>
    private static void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.WaitTarget = null;
        co.Owner.RunningCoroutines--;
        S.FinishedAny = true;
    }

    private static void RunDueCalls()
    {
        double now = Time.GameTimeExact;
        // Calls added by the actions below lie beyond this count and wait for the next pass.
        int count = Calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = Calls[i];
            if (call.Cancelled || call.Due > now)
            {
                continue;
            }
            if (call.Repeat > 0f)
            {
                // Steps from the old due time, not from now, so the rhythm does not drift. A late
                // call catches up one run per pass: due 1.0, repeat 0.5, now 2.2 runs once and
                // becomes due at 1.5, so it runs again next pass.
                call.Due += call.Repeat;
                // Written back before the action runs; doing it afterwards would overwrite a
                // cancel made by the action itself.
                Calls[i] = call;
            }
            else
            {
                // Retired before the action runs, so inside it IsInvoking no longer counts this
                // entry and the action can queue itself again.
                call.Cancelled = true;
                Calls[i] = call;
                call.Owner.PendingInvokes--;
                S.CancelledAny = true;
            }
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void RunDueDestroys()
    {
        if (Destroys.Count == 0)
        {
            return;
        }
        double now = Time.GameTimeExact;
        // Walks backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (int i = Destroys.Count - 1; i >= 0; i--)
        {
            if (Destroys[i].Due > now)
            {
                continue;
            }
            switch (Destroys[i].Target)
            {
                case GameObject o:
                    SceneGraph.QueueDestroy(o);
                    break;
                case Component c:
                    SceneGraph.QueueDestroy(c);
                    break;
            }
            Destroys.RemoveAt(i);
        }
    }

    /// <summary>
    /// Must run outside the index loops, as removal shifts entries. The flags spare a scan of both
    /// lists in passes where nothing ended.
    /// </summary>
    private static void RemoveFinished()
    {
        if (S.FinishedAny)
        {
            S.FinishedAny = false;
            Running.RemoveAll(static co => co.IsDone);
        }
        if (S.CancelledAny)
        {
            S.CancelledAny = false;
            Calls.RemoveAll(static call => call.Cancelled);
        }
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal bool FinishedAny;
        internal bool CancelledAny;
        /// <summary>
        /// Number of end-of-frame passes begun; end-of-frame waits store it in ResumeAt in place of
        /// a time.
        /// </summary>
        internal long EndOfFramePasses;
        internal readonly List<Coroutine> Running = new();
        internal readonly List<DelayedCall> Calls = new();
        internal readonly List<DelayedDestroy> Destroys = new();
    }
}
