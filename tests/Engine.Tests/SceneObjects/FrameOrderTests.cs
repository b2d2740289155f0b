/*
 * Pins down the order of phases within a frame and the way frame time turns into fixed steps. A
 * probe journals its lifecycle hooks together with coroutines, a tween, a delayed call, input and
 * drawing, and the test compares whole frames with the expected sequence. The remaining tests
 * count fixed steps and read the clocks. Frames last 0.02 s here unless a test creates its own
 * host.
 */
using System.Collections;
using System.Numerics;
using Engine.Hosts;
using Engine.InputEvents;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.Tasks;
using Engine.Tests.Support;
using Engine.Timing;
using Engine.Tweens;

namespace Engine.Tests.SceneObjects;

public sealed class FrameOrderTests : EngineFixture
{
    private sealed class PhaseProbe : Probe
    {
        public bool DestroySelfInUpdate;

        protected internal override void Start()
        {
            base.Start();
            // A coroutine runs up to its first yield at once, so "timed" follows Start directly in
            // the first frame but comes after Update in the next.
            StartCoroutine(EveryFrame());
            StartCoroutine(AtFrameEnd());
            // Lasts 100 s, far beyond the test, so it reports in each frame until its object is
            // destroyed.
            Tween.Value(GameObject, 0f, 1f, 100f, _ => Journal!.Add("tween"));
            Invoke(() => Journal!.Add("invoke"), 0.015f);
        }

        protected internal override void Update()
        {
            base.Update();
            if (DestroySelfInUpdate)
            {
                Destroy(GameObject);
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Journal!.Add("timed");
                yield return null;
            }
        }

        private IEnumerator AtFrameEnd()
        {
            while (true)
            {
                // Yields before it journals, so the first entry waits for the end of the frame
                // instead of appearing during Start.
                yield return WaitForEndOfFrame.Instance;
                Journal!.Add("endOfFrame");
            }
        }
    }

    public FrameOrderTests() : base(fixedDelta: 0.02f)
    {
    }

    [Fact]
    public void PhasesRunInTheFrameOrder()
    {
        var journal = new List<string>();
        Host.Runtime.DrawPhase = () => journal.Add("draw");
        Input.FingerDown += _ => journal.Add("input");

        var go = new GameObject("a");
        // Built while inactive, so the journal is in place before Awake and OnEnable run.
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var probe = go.AddComponent<PhaseProbe>();
        probe.Journal = journal;
        go.SetActive(true);
        var other = new GameObject("b");
        other.AddComponent<BoxCollider2D>();

        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable" }, journal);
        journal.Clear();

        // The contact comes from this frame's fixed step, which runs before Start; that is also
        // why no FixedUpdate is listed yet.
        Host.Step();
        Assert.Equal(new[]
        {
            "probe.Enter:b", "probe.Start", "timed", "probe.Update", "tween", "probe.LateUpdate", "draw", "endOfFrame",
        }, journal);
        journal.Clear();

        Host.Tap(new Vector2(10, 10));
        // Destruction waits for the frame's end, so the later phases still run for the probe.
        probe.DestroySelfInUpdate = true;
        Host.Step();
        Assert.Equal(new[]
        {
            "input", "probe.FixedUpdate", "probe.Update", "timed", "invoke", "tween", "probe.LateUpdate", "draw", "endOfFrame",
            "probe.OnDisable", "probe.OnDestroy",
        }, journal);
        journal.Clear();

        // Coroutines, tween and fixed updates have all ended with the object; the draw callback
        // belongs to the runtime and goes on.
        Host.Step();
        Assert.Equal(new[] { "draw" }, journal);
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 10, 25)]
    [InlineData(1f / 60f, 0.5f, 60, 25)]
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    [InlineData(0.5f, 1f, 3, 50)]
    public void FixedStepsFollowScaledTime(float delta, float timeScale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(new HostOptions { FixedDelta = delta, LogToConsole = false });
        var counter = new GameObject("c").AddComponent<Counter>();
        Time.TimeScale = timeScale;
        host.Step(); // Start runs in the first frame, after that frame's fixed steps.
        int before = counter.FixedUpdates;
        // Frame time is capped at 1/3 s: a 0.5 s frame gives floor(16.67) = 16 steps, leaving 34
        // of the 50 for the other two frames. The 1e-6 keeps a quotient just under a whole number
        // from losing a step.
        int stepsInFirstFrame = (int)Math.Floor(Math.Min(delta, 1f / 3f) * timeScale / 0.02f + 1e-6);
        host.Step(frames - 1);
        Assert.Equal(expectedSteps - stepsInFirstFrame, counter.FixedUpdates - before);
        Assert.Equal(frames, counter.Updates);
    }

    [Fact]
    public void InsideAFixedStepDeltaTimeIsTheFixedStep()
    {
        var seen = new List<float>();
        var go = new GameObject("d");
        go.AddComponent<DeltaReader>().Seen = seen;
        Time.FixedDeltaTime = 0.01f;
        Host.Step(3);
        // The first frame gives just the Update value, as the component has not started when its
        // fixed steps run. Each later frame has two steps of 0.01 and then an Update of 0.02.
        Assert.Equal(new[] { 0.02f, 0.01f, 0.01f, 0.02f, 0.01f, 0.01f, 0.02f }, seen);
    }

    private sealed class DeltaReader : Component
    {
        public List<float> Seen = new();

        protected internal override void FixedUpdate() => Seen.Add(Time.DeltaTime);

        protected internal override void Update() => Seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void TimeAdvancesGameAndRealClocksSeparately()
    {
        Host.Step(30);
        Time.TimeScale = 0f;
        Host.Step(30);
        Assert.Equal(60, Time.FrameCount);
        // Both clocks gain 0.6 s in the first 30 frames; the next 30 run at scale 0 and add to the
        // real clock alone.
        Assert.Equal(0.6f, Time.TimeSinceStart, 4);
        Assert.Equal(1.2f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 6);
    }
}
