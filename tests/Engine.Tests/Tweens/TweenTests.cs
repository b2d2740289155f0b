/*
 * Checks tweens from start to finish: targets, loops, delays, time scale, stopping, destroyed
 * objects and memory use. The constructor fixes a frame at an eighth of a second, so a one-second
 * tween takes eight steps and each expected value can be worked out by counting them. The theory
 * test runs one scenario over every Kind: Subject builds the object, StartTween moves it, and
 * Reading and Target give the actual and expected values in the same Vector3 form. The other tests
 * set up their own tweens and step the engine by hand.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Timing;
using Engine.Tweens;
using Engine.Ui;

namespace Engine.Tests.Tweens;

[Collection(AllocationCounts.Name)]
public sealed class TweenTests : EngineFixture
{
    // An eighth of a second is exact in binary, so elapsed time lands on the tween's end exactly.
    private const float Frame = 0.125f;

    public TweenTests() : base(fixedDelta: Frame)
    {
    }

    /// <summary>
    /// The two fade kinds start the same Tween.Fade call and differ only in the component that
    /// Subject adds to hold the alpha.
    /// </summary>
    public enum Kind
    {
        Move,
        MoveLocal,
        MoveX,
        MoveY,
        Rotate,
        Scale,
        FadeCanvasGroup,
        FadeSprite,
    }

    /// <summary>
    /// Each tween lasts one second, which the theory test's two lots of four frames rely on. The
    /// values here must match those in Target.
    /// </summary>
    private static TweenHandle StartTween(Kind kind, GameObject go) => kind switch
    {
        Kind.Move => Tween.Move(go, new Vector3(4f, -2f, 1f), 1f),
        Kind.MoveLocal => Tween.MoveLocal(go, new Vector3(-3f, 5f, 0f), 1f),
        Kind.MoveX => Tween.MoveX(go, 7f, 1f),
        Kind.MoveY => Tween.MoveY(go, -6f, 1f),
        Kind.Rotate => Tween.Rotate(go, new Vector3(0f, 0f, 270f), 1f),
        Kind.Scale => Tween.Scale(go, new Vector3(2f, 0.5f, 1f), 1f),
        _ => Tween.Fade(go, 0.25f, 1f),
    };

    /// <summary>
    /// Packs an alpha into X with zeros beside it, so that fades can be compared in the same way as
    /// vectors.
    /// </summary>
    private static Vector3 Reading(Kind kind, GameObject go) => kind switch
    {
        Kind.Move or Kind.MoveX or Kind.MoveY => go.Transform.Position,
        Kind.MoveLocal => go.Transform.LocalPosition,
        Kind.Rotate => go.Transform.LocalEulerAngles,
        Kind.Scale => go.Transform.LocalScale,
        _ => new Vector3(go.GetComponent<IFadeable>()!.Alpha, 0f, 0f),
    };

    /// <summary>
    /// MoveX and MoveY change one axis only, so the other two keep the world position (1, 1, 2) set
    /// in Subject. Changing that position means changing these values too.
    /// </summary>
    private static Vector3 Target(Kind kind) => kind switch
    {
        Kind.Move => new Vector3(4f, -2f, 1f),
        Kind.MoveLocal => new Vector3(-3f, 5f, 0f),
        Kind.MoveX => new Vector3(7f, 1f, 2f),
        Kind.MoveY => new Vector3(1f, -6f, 2f),
        Kind.Rotate => new Vector3(0f, 0f, 270f),
        Kind.Scale => new Vector3(2f, 0.5f, 1f),
        _ => new Vector3(0.25f, 0f, 0f),
    };

    private static GameObject Subject(Kind kind)
    {
        var parent = new GameObject("parent");
        // The offset parent makes world and local positions differ: world (1, 1, 2) is local (-9,
        // 1, 2). A tween that mixed up the two spaces would miss its target by 10.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var go = new GameObject("subject");
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = new Vector3(1f, 1f, 2f);
        if (kind == Kind.FadeCanvasGroup)
        {
            go.AddComponent<CanvasGroup>();
        }
        else if (kind == Kind.FadeSprite)
        {
            go.AddComponent<SpriteRenderer>();
        }
        return go;
    }

    [Theory]
    [InlineData(Kind.Move)]
    [InlineData(Kind.MoveLocal)]
    [InlineData(Kind.MoveX)]
    [InlineData(Kind.MoveY)]
    [InlineData(Kind.Rotate)]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.FadeCanvasGroup)]
    [InlineData(Kind.FadeSprite)]
    public void ReachesItsTargetAndCompletesOnce(Kind kind)
    {
        var go = Subject(kind);
        var start = Reading(kind, go);
        int completions = 0;
        // This ease overshoots on its way, so the test also shows that the value settles on the
        // target at the end.
        StartTween(kind, go).SetEase(Ease.EaseOutBack).OnComplete(() => completions++);

        // Four frames are half of the second: the value must have left its start without having
        // arrived.
        Host.Step(4);
        var halfway = Reading(kind, go);
        Assert.NotEqual(start, halfway);
        Assert.NotEqual(Target(kind), halfway);
        Assert.Equal(0, completions);
        Assert.True(Tween.IsTweening(go));

        Host.Step(4);
        AssertNear(Target(kind), Reading(kind, go));
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(go));

        // Runs far past the end to catch a second completion or a value that still changes.
        Host.Step(20);
        AssertNear(Target(kind), Reading(kind, go));
        Assert.Equal(1, completions);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void PingPongRunsBackAndForthAndCompletesAfterItsRuns()
    {
        var values = new List<float>();
        int completions = 0;
        // Three runs of four frames make twelve values, a quarter apart. Each turning point is
        // reported once, and the odd number of runs leaves the value at 1.
        Tween.Value(0f, 1f, 0.5f, values.Add).SetLoop(LoopType.PingPong, 3).OnComplete(() => completions++);
        Host.Step(12);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f }, values);
        Assert.Equal(1, completions);
        Host.Step(4);
        Assert.Equal(12, values.Count);
    }

    [Fact]
    public void EndlessPingPongNeverCompletes()
    {
        var go = new GameObject("buoy");
        int completions = 0;
        // Without a count the loop has no end. One swing up and down takes eight frames.
        Tween.MoveY(go, 1f, 0.5f).SetLoop(LoopType.PingPong).OnComplete(() => completions++);
        Host.Step(81); // ten seconds and one frame: ten full swings, then a quarter up again
        Assert.Equal(0.25f, go.Transform.Position.Y, 5);
        Assert.True(Tween.IsTweening(go));
        Assert.Equal(0, completions);
    }

    [Fact]
    public void GameTimeTweensHoldAtTimeScaleZeroWhileRealTimeTweensGoOn()
    {
        var game = new GameObject("game");
        var real = new GameObject("real");
        Tween.MoveX(game, 1f, 1f);
        Tween.MoveX(real, 1f, 1f).SetRealTime();
        Host.Step(2);
        Time.TimeScale = 0f;
        // The real-time tween has done two of its eight frames and finishes during these forty,
        // while the other holds at 2/8 = 0.25.
        Host.Step(40);
        Assert.Equal(0.25f, game.Transform.Position.X, 5);
        Assert.Equal(1f, real.Transform.Position.X, 5);
        Assert.False(Tween.IsTweening(real));

        Time.TimeScale = 1f;
        Host.Step();
        Assert.Equal(0.375f, game.Transform.Position.X, 5); // resumes where it stood, no jump
        Time.TimeScale = 2f;
        // At double speed each frame counts 0.25 s, so three take the elapsed time from 0.375 to
        // 1.125 s, past the end; the value must stop at 1.
        Host.Step(3);
        Assert.Equal(1f, game.Transform.Position.X, 5);
    }

    [Fact]
    public void DelayCountsBeforeTheStartIsTaken()
    {
        var go = new GameObject("late");
        Tween.MoveX(go, 2f, 0.5f).SetDelay(0.25f);
        Host.Step(); // still waiting, so a move made now is the tween's start
        go.Transform.Position = new Vector3(1f, 0f, 0f);
        // This frame uses up the 0.25 s delay, so the object still stands where it was put by
        // hand.
        Host.Step();
        Assert.Equal(1f, go.Transform.Position.X, 5);
        // Two of the four frames of movement go halfway from 1 to 2. A start taken when the tween
        // was created would give 1.
        Host.Step(2);
        Assert.Equal(1.5f, go.Transform.Position.X, 5);
    }

    [Fact]
    public void StopAllStopsEveryTweenOfThatObjectOnly()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var completed = new List<string>();
        float ownedValue = 0f;
        Tween.MoveX(a, 4f, 1f).OnComplete(() => completed.Add("a.move"));
        Tween.Scale(a, new Vector3(3f), 1f).OnComplete(() => completed.Add("a.scale"));
        // The value tween touches no property of a, but is given a as its owner, so StopAll must
        // find it as well.
        Tween.Value(a, 0f, 1f, 1f, v => ownedValue = v).OnComplete(() => completed.Add("a.value"));
        Tween.MoveX(b, 4f, 1f).OnComplete(() => completed.Add("b.move"));
        Host.Step(2);

        Tween.StopAll(a);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
        Host.Step(10);

        // Each value stays where two of eight frames left it: 4 / 4 = 1, 1 + 2 / 4 = 1.5 and 0.25.
        // Stopping neither jumps to the end nor calls OnComplete.
        Assert.Equal(1f, a.Transform.Position.X, 5);
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 5);
        Assert.Equal(0.25f, ownedValue, 5);
        Assert.Equal(4f, b.Transform.Position.X, 5);
        Assert.Equal(new[] { "b.move" }, completed);
    }

    [Fact]
    public void AStoppedHandleGoesStaleAndCannotTouchTheTweenThatReusesItsSlot()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var handle = Tween.MoveX(first, 4f, 1f);
        handle.Stop();
        Host.Step();
        Assert.False(handle.IsActive);

        var fresh = Tween.MoveX(second, 4f, 1f);
        // Both calls go through the stale handle and must have no effect. A stop that got through
        // would end the fresh tween, and the ease would move it off the linear 2 expected at
        // halfway.
        handle.Stop();
        handle.SetEase(Ease.Spring);
        Assert.True(fresh.IsActive);
        Host.Step(4);
        Assert.Equal(2f, second.Transform.Position.X, 5); // still linear
        Host.Step(4);
        Assert.Equal(4f, second.Transform.Position.X, 5);
        Assert.Equal(0f, first.Transform.Position.X);
    }

    [Fact]
    public void ATweenWhoseObjectIsDestroyedStopsWithoutError()
    {
        var go = new GameObject("doomed");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        child.AddComponent<CanvasGroup>();
        int completions = 0;
        float lastValue = 0f;
        Tween.MoveX(go, 5f, 1f).OnComplete(() => completions++);
        // The child is never destroyed by name; its fade has to end because its parent goes.
        Tween.Fade(child, 0f, 1f).OnComplete(() => completions++);
        Tween.Value(go, 0f, 1f, 1f, v => lastValue = v).OnComplete(() => completions++);
        Host.Step(2);
        GameObject.Destroy(go);
        Host.Step(12);

        Assert.Equal(0, completions);
        Assert.Equal(0.375f, lastValue, 5); // the destroy lands at the end of the frame it was asked in
        Assert.Equal(0, Tween.ActiveCount);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        // Starting a tween on a destroyed object must hand back an inactive handle and take up no
        // place among the active tweens.
        Assert.False(Tween.Move(go, Vector3.One, 1f).IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void AFadeWithNothingToFadeWarnsAndEnds()
    {
        var go = new GameObject("bare");
        int completions = 0;
        Tween.Fade(go, 0f, 0.5f).OnComplete(() => completions++);
        Host.Step(8);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tween.ActiveCount);
        // One warning in all, not one for each of the eight frames. The completion callback stays
        // silent, since nothing was faded.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void PooledTweensAllocateNothingPerFrameOnceWarm()
    {
        var go = new GameObject("pulser");
        var pulser = go.AddComponent<Pulser>();
        Host.Runtime.DrawPhase = null;
        // Lets pools and lists grow to their working size first, so that the measured frames show
        // only the steady cost. The draw phase is removed above to keep its allocations out of the
        // count.
        Host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(2000);
        // Taken before the assertions, whose messages allocate strings. The two checks that follow
        // guard against a zero that only means no tween ran.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(pulser.Completions > 500, "tweens kept finishing: " + pulser.Completions);
        Assert.True(pulser.ValueSum > 0f, "the value tweens reported values");
        Assert.Equal(0, allocated);
    }

    /// <summary>Starts a fresh pair of tweens every frame with cached delegates, as game code should.</summary>
    private sealed class Pulser : Component
    {
        public int Completions;
        private Action? onDone;
        private Action<float>? onValue;
        public float ValueSum;

        protected internal override void Awake()
        {
            // Made once and kept, because a lambda written in Update would allocate a delegate on
            // each frame and spoil the count.
            onDone = () => Completions++;
            onValue = v => ValueSum += v;
        }

        protected internal override void Update()
        {
            // The target scale alternates, 2 on odd frames and 1 on even ones. This tween lives
            // two frames and the one below eight, so several overlap and finished ones are
            // replaced all the time.
            Tween.Scale(GameObject, new Vector3(1f + (Time.FrameCount & 1)), 0.25f).SetEase(Ease.EaseOutBounce).OnComplete(onDone!);
            Tween.Value(GameObject, 0f, 1f, 0.5f, onValue!).SetLoop(LoopType.PingPong, 2).OnComplete(onDone!);
        }
    }

    /// <summary>
    /// Allows a distance of 0.0001 for rounding. A NaN fails too, since its comparison is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
    }
}
