/*
 * Checks when coroutines start, resume and stop, by letting small routines write frame numbers or
 * names into lists and comparing those with exact sequences. Each test starts its routine on a
 * component, advances the engine with Host.Step and then reads the list. The expected values
 * depend on frame 0 being the time before the first step and on a step lasting a sixtieth of a
 * second. Time.TimeScale and the draw phase are engine state that some tests change between steps.
 */
using System.Collections;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Tasks;
using Engine.Tests.Support;
using Engine.Timing;
using Engine.Tweens;

namespace Engine.Tests.Tasks;

public sealed class CoroutineTests : EngineFixture
{
    private sealed class Host_ : Component
    {
    }

    private static Component NewOwner(string name = "owner") => new GameObject(name).AddComponent<Host_>();

    /// <summary>
    /// Records before it yields, so the list shows the frame of the start as well as each resume.
    /// It has no end of its own: only a stop from outside finishes it.
    /// </summary>
    private static IEnumerator Ticking(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void RunsToTheFirstYieldAtOnceThenOncePerFrame()
    {
        var ticks = new List<int>();
        var owner = NewOwner();
        owner.StartCoroutine(Ticking(ticks));
        Assert.Equal(new[] { 0 }, ticks);
        Host.Step(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, ticks);
    }

    [Fact]
    public void StartedInUpdateResumesTheNextFrame()
    {
        var go = new GameObject("g");
        var starter = go.AddComponent<StartsInUpdate>();
        Host.Step(3);
        Assert.Equal(new[] { 1, 2, 3 }, starter.Ticks);
    }

    private sealed class StartsInUpdate : Component
    {
        public readonly List<int> Ticks = new();

        protected internal override void Update()
        {
            // Starts the routine once, from inside frame 1's update. The expected 1, 2, 3 has a
            // single 1, so a routine started in mid-frame must not be resumed again in that same
            // frame.
            if (Time.FrameCount == 1)
            {
                StartCoroutine(Ticking(Ticks));
            }
        }
    }

    [Fact]
    public void StopsWhenItsComponentIsDestroyedOrItsObjectDeactivated()
    {
        var ticksA = new List<int>();
        var ticksB = new List<int>();
        var a = NewOwner("a");
        var b = NewOwner("b");
        var coA = a.StartCoroutine(Ticking(ticksA));
        var coB = b.StartCoroutine(Ticking(ticksB));
        Host.Step();
        GameObject.Destroy(a);
        // Deactivating takes effect at once, unlike the destroy above: b's list ends at frame 1,
        // while a still ticks in frame 2.
        b.GameObject.SetActive(false);
        Host.Step(3);
        // Reactivating must not revive the routine; three more frames add nothing to ticksB.
        b.GameObject.SetActive(true);
        Host.Step(3);
        Assert.Equal(new[] { 0, 1, 2 }, ticksA); // the destroy lands at the end of frame 2
        Assert.Equal(new[] { 0, 1 }, ticksB);
        Assert.True(coA.IsDone);
        Assert.True(coB.IsDone);
    }

    [Fact]
    public void DisablingTheComponentAloneKeepsItRunning()
    {
        var ticks = new List<int>();
        var owner = NewOwner();
        owner.StartCoroutine(Ticking(ticks));
        // Disabling the component leaves its object active, and only the object's state counts
        // here, so frames 1 and 2 are still recorded.
        owner.Enabled = false;
        Host.Step(2);
        Assert.Equal(new[] { 0, 1, 2 }, ticks);
    }

    [Fact]
    public void StopCoroutineAndStopAll()
    {
        var ticks1 = new List<int>();
        var ticks2 = new List<int>();
        var owner = NewOwner();
        var first = owner.StartCoroutine(Ticking(ticks1));
        owner.StartCoroutine(Ticking(ticks2));
        // Stopped before any step, yet ticks1 holds a 0, because the start already ran the routine
        // to its first yield. The second routine gets one more frame before everything is stopped.
        owner.StopCoroutine(first);
        Host.Step();
        owner.StopAllCoroutines();
        Host.Step();
        Assert.Equal(new[] { 0 }, ticks1);
        Assert.Equal(new[] { 0, 1 }, ticks2);
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndDoesNothing()
    {
        var owner = NewOwner();
        owner.GameObject.SetActive(false);
        var ticks = new List<int>();
        // Not even the part before the first yield runs, so the list stays empty. The caller still
        // gets a handle, already done, and needs no null check.
        var co = owner.StartCoroutine(Ticking(ticks));
        Assert.True(co.IsDone);
        Assert.Empty(ticks);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void GameTimeWaitsStopAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        var done = new List<string>();
        var owner = NewOwner();
        owner.StartCoroutine(After(new WaitForSeconds(0.5f), "game", done));
        owner.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), "real", done));
        owner.Invoke(() => done.Add("invoke"), 0.5f);
        Tween.Value(0f, 1f, 0.5f, _ => { }).OnComplete(() => done.Add("tween"));
        Tween.Value(0f, 1f, 0.5f, _ => { }).SetRealTime().OnComplete(() => done.Add("realTween"));

        Time.TimeScale = 0f;
        // Sixty frames are one second of real time, twice the half second waited for, so only the
        // two real-time entries can finish.
        Host.Step(60);
        Assert.Equal(new[] { "real", "realTween" }, done);

        Time.TimeScale = 1f;
        // Half a second is 30 frames; the extra one leaves room for rounding in the summed frame
        // times. The list compared below also fixes the order in which the three finish.
        Host.Step(31);
        Assert.Equal(new[] { "real", "realTween", "game", "invoke", "tween" }, done);
    }

    private static IEnumerator After(object wait, string name, List<string> done)
    {
        yield return wait;
        done.Add(name);
    }

    [Fact]
    public void ACachedWaitIsReusedAcrossRoutinesAndLoops()
    {
        // One wait object is yielded on each pass of the loop, so each yield has to count a fresh
        // 0.1 s. A wait that kept its first end time would resume too early from the second pass
        // on.
        var wait = new WaitForSeconds(0.1f);
        var frames = new List<int>();
        var owner = NewOwner();
        owner.StartCoroutine(Loop(wait, frames));
        Host.Step(31);
        // 0.1 s at 60 frames per second: resumes every 6 frames (game time crosses the mark then).
        Assert.Equal(new[] { 0, 6, 12, 18, 24, 30 }, frames);
    }

    private static IEnumerator Loop(WaitForSeconds wait, List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return wait;
        }
    }

    [Fact]
    public void WaitUntilWaitForEndOfFrameAndNestedRoutines()
    {
        var log = new List<string>();
        bool flag = false;
        var owner = NewOwner();
        owner.StartCoroutine(Outer(log, () => flag));
        Host.Runtime.DrawPhase = () => log.Add("draw" + Time.FrameCount);
        Host.Step(2);
        flag = true;
        Host.Step(4);
        // The flag is raised after frame 2, so frame 3 passes the wait and enters Inner without
        // losing a frame. "eof3" follows "draw3" because the end-of-frame wait resumes after
        // drawing. Inner ends in frame 4, but Outer goes on only in frame 5.
        Assert.Equal(new[] { "draw1", "draw2", "until3", "inner3", "draw3", "eof3", "inner4", "draw4", "nestedDone5", "draw5", "draw6" }, log);
    }

    private static IEnumerator Outer(List<string> log, Func<bool> flag)
    {
        yield return new WaitUntil(flag);
        log.Add("until" + Time.FrameCount);
        yield return Inner(log);
        log.Add("nestedDone" + Time.FrameCount);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner" + Time.FrameCount);
        yield return WaitForEndOfFrame.Instance;
        log.Add("eof" + Time.FrameCount);
        yield return null;
        log.Add("inner" + Time.FrameCount);
    }

    [Fact]
    public void AThrowingRoutineEndsAndIsLogged()
    {
        var owner = NewOwner();
        var co = owner.StartCoroutine(Throws());
        Host.Step(2);
        Assert.True(co.IsDone);
        Assert.True(Log.Contains("routine failed"));
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the throw out of StartCoroutine and into a later step, where the
        // engine has to catch it for the test to go on.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }
}
