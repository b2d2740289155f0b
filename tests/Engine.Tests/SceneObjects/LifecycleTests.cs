/*
 * Checks the life of objects and components: when each hook is called, how active and enabled
 * flags gate the calls, and how destruction is put off to the frame's end. Probes write their
 * hooks to a shared journal under a label, and a test steps the host and compares the entries in
 * order. Tests often clear the journal after set-up, so that the expected list covers just the
 * action being checked. Searches, focus and pause notices, and exceptions in components are
 * covered too.
 */
using Engine.Device;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Timing;

namespace Engine.Tests.SceneObjects;

public sealed class LifecycleTests : EngineFixture
{
    private readonly List<string> journal = new();

    /// <summary>
    /// Writes the two missed entries by hand for an active object, so the journal reads the same
    /// either way. On an inactive object the probe reports them itself when it is first activated.
    /// </summary>
    private Probe AddProbe(GameObject go, string label)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        // AddComponent on an active object wakes it before the journal is attached.
        if (go.ActiveInHierarchy)
        {
            journal.Add(label + ".Awake");
            journal.Add(label + ".OnEnable");
        }
        return p;
    }

    [Fact]
    public void AwakeWaitsForFirstActivationAndStartRunsOnce()
    {
        var go = new GameObject("x");
        // Deactivated before the probe is added, so no hook may run until SetActive(true).
        go.SetActive(false);
        var p = AddProbe(go, "p");
        Host.Step();
        Assert.Empty(journal);

        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        journal.Clear();

        Host.Step();
        // FixedUpdate is absent because a component starts after the fixed steps of its first
        // frame; it shows up in the next frame below.
        Assert.Equal(new[] { "p.Start", "p.Update", "p.LateUpdate" }, journal);
        journal.Clear();

        // Toggling within one frame reports both changes at once, but neither Awake nor Start is
        // repeated.
        go.SetActive(false);
        go.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void ChildrenFollowTheirParentsActiveFlag()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = AddProbe(child, "c");
        journal.Clear();

        parent.SetActive(false);
        // The child's own flag is untouched; it is inactive through its parent, and so comes back
        // when the parent does.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(p.IsActiveAndEnabled);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        Host.Step();
        Assert.Equal(new[] { "c.OnDisable" }, journal);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Host.Step();
        // Start was still owed, as the child was switched off before its first frame, and it runs
        // once the child is active again.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDisables()
    {
        var inactive = new GameObject("off");
        inactive.SetActive(false);
        var go = new GameObject("go");
        AddProbe(go, "g");
        journal.Clear();
        // The new parent's state takes effect during SetParent, without waiting for a frame.
        go.Transform.SetParent(inactive.Transform);
        Assert.False(go.ActiveInHierarchy);
        Assert.Equal(new[] { "g.OnDisable" }, journal);
    }

    [Fact]
    public void DisabledComponentGetsNoCallsAndStartsWhenEnabled()
    {
        var go = new GameObject("x");
        var p = AddProbe(go, "p");
        // OnDisable is called straight away, and the two frames that follow add nothing, not even
        // Start.
        p.Enabled = false;
        Host.Step(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, journal);
        journal.Clear();

        p.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void ComponentDisabledInAwakeIsNeverEnabled()
    {
        var go = new GameObject("x");
        // Keeps Awake from running inside AddComponent, so the activation below is what triggers
        // it.
        go.SetActive(false);
        go.AddComponent<SelfDisabling>();
        go.SetActive(true);
        Host.Step();
        var c = go.GetComponent<SelfDisabling>()!;
        Assert.Equal(new[] { "Awake" }, c.Calls);
    }

    private sealed class SelfDisabling : Component
    {
        /// <summary>
        /// Set by the field initialiser, so it exists before Awake, the earliest hook, adds to it.
        /// </summary>
        public readonly List<string> Calls = new();

        protected internal override void Awake()
        {
            Calls.Add("Awake");
            // Switching itself off here must cancel the OnEnable that would otherwise follow
            // Awake, and with it Start.
            Enabled = false;
        }

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");
    }

    [Fact]
    public void DestroyIsDeferredToTheFrameEnd()
    {
        var go = new GameObject("doomed");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        AddProbe(go, "p");
        AddProbe(child, "c");
        journal.Clear();

        GameObject.Destroy(go);
        // Destroy only marks the object: it can still be found and gets one more full frame.
        Assert.False(go.IsDestroyed);
        Assert.Same(go, GameObject.Find("doomed"));
        Host.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("doomed"));
        Assert.Null(GameObject.Find("child"));
        // The parent comes before its child in each phase, and both get OnDisable before either
        // gets OnDestroy.
        Assert.Equal(new[]
        {
            "p.Start", "c.Start", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy",
        }, journal);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var go = new GameObject("x");
        var p = AddProbe(go, "p");
        // Given a component, Destroy removes that one and leaves its object in place.
        GameObject.Destroy(p);
        Host.Step();
        Assert.True(p.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.EndsWith("p.OnDestroy", journal[^1]);
    }

    [Fact]
    public void DelayedDestroyUsesGameTime()
    {
        var go = new GameObject("x");
        GameObject.Destroy(go, 0.5f);
        Time.TimeScale = 0f;
        // At time scale 0 game time stands still, so sixty frames bring the destruction no closer.
        Host.Step(60);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 1f;
        // The 0.5 s are not yet up after 29 running frames but are after 31; the spare frame
        // leaves room for rounding at the boundary.
        Host.Step(29);
        Assert.False(go.IsDestroyed);
        Host.Step(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ComponentsAddedOrDestroyedDuringUpdateAreSafe()
    {
        var go = new GameObject("spawner");
        var spawner = go.AddComponent<Spawner>();
        Host.Step(50);
        // Each frame spawns one and destroys the one from the frame before.
        Assert.Equal(50, spawner.Spawned);
        var alive = new List<Counter>();
        GameObject.FindObjectsOfType(alive);
        // An object spawned in one frame is destroyed at the end of the next, so after 50 frames
        // just the last one is left.
        Assert.Single(alive);
        // Leaves open whether an object created during Update gets its own first Update in that
        // same frame.
        Assert.True(alive[0].Updates <= 1);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Holds the last spawned object, which is null in the first frame when there is nothing to
        /// destroy.
        /// </summary>
        private GameObject? previous;
        public int Spawned;

        protected internal override void Update()
        {
            if (previous != null)
            {
                Destroy(previous);
            }
            previous = new GameObject("spawn" + Spawned);
            previous.AddComponent<Counter>();
            Spawned++;
        }
    }

    [Fact]
    public void FindsByNameTagAndPathOnlyAmongActiveObjects()
    {
        var a = new GameObject("a") { Tag = "Enemy" };
        var b = new GameObject("b") { Tag = "Enemy" };
        var child = new GameObject("inner");
        child.Transform.SetParent(a.Transform);
        // Shares the tag with a and b, so its absence from the results shows that inactive objects
        // are passed over.
        var hidden = new GameObject("hidden") { Tag = "Enemy" };
        hidden.SetActive(false);

        Assert.Same(a, GameObject.Find("a"));
        Assert.Same(child, GameObject.Find("a/inner"));
        Assert.Null(GameObject.Find("hidden"));
        // Two active objects carry the tag; the one created first is returned.
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        var all = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("Enemy", all);
        Assert.Equal(new[] { a, b }, all);
        Assert.Same(child.Transform, a.Transform.Find("inner"));
        Assert.Null(a.Transform.Find("missing"));
    }

    [Fact]
    public void GetComponentFindsInterfacesChildrenAndParents()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var counter = child.AddComponent<Counter>();
        var body = root.AddComponent<Rigidbody2D>();
        Assert.Same(counter, root.GetComponentInChildren<Counter>());
        Assert.Same(body, child.GetComponentInParent<Rigidbody2D>());
        // A base type matches too: asking for Component yields the counter added to this object.
        Assert.Same(counter, child.GetComponent<Component>());
        child.SetActive(false);
        // The search skips inactive children unless includeInactive is given, as in the next call.
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(counter, root.GetComponentInChildren<Counter>(includeInactive: true));
    }

    [Fact]
    public void FocusAndPauseNoticesReachActiveComponents()
    {
        var go = new GameObject("x");
        AddProbe(go, "p");
        var off = new GameObject("off");
        AddProbe(off, "q");
        off.SetActive(false);
        // Drops the entries from set-up and from switching off "q", so a notice that reached the
        // inactive probe would show.
        journal.Clear();
        Host.Runtime.NotifyFocus(false);
        Host.Runtime.NotifyPause(true);
        // The notices arrive during the Notify calls themselves; no frame is stepped here.
        Assert.Equal(new[] { "p.Focus:False", "p.Pause:True" }, journal);
        Assert.True(Application.IsPaused);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void AnExceptionInOneComponentDoesNotStopTheOthers()
    {
        // Throws in its Update in each of the three frames, yet the counter must still get three
        // updates and the message must reach the log.
        new GameObject("bad").AddComponent<Throwing>();
        var counter = new GameObject("good").AddComponent<Counter>();
        Host.Step(3);
        Assert.Equal(3, counter.Updates);
        Assert.True(Log.Contains("boom"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
