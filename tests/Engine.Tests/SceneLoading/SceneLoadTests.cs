/*
 * Checks when a scene switch happens, what survives it and how a background load reports progress.
 * The constructor registers two scenes whose builders count and journal their runs, so a test can
 * tell how often and at what point a scene was built. A load is only requested by the call; the
 * switch comes at the end of a later-stepped frame, so the tests step the host before they look at
 * the result. The journal is shared between the builders and the probe components, which puts
 * their entries in one order.
 */
using System.Collections;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.Tests.Support;

namespace Engine.Tests.SceneLoading;

public sealed class SceneLoadTests : EngineFixture
{
    private readonly List<string> journal = new();
    private int menuBuilds;
    private int gameBuilds;

    public SceneLoadTests()
    {
        SceneManager.Register("Menu", () =>
        {
            menuBuilds++;
            journal.Add("build Menu");
            new GameObject("menu root").AddComponent<Counter>();
        });
        SceneManager.Register("Game", () =>
        {
            gameBuilds++;
            journal.Add("build Game");
            var root = new GameObject("game root");
            var child = new GameObject("game child");
            child.Transform.SetParent(root.Transform);
            // The counter sits on a child, so finding it by path later also shows that the
            // builder's hierarchy was kept.
            child.AddComponent<Counter>();
        });
    }

    /// <summary>Asks for a scene from its Update once, and journals its own hooks.</summary>
    private sealed class Switcher : Probe
    {
        public string? LoadInUpdate;

        protected internal override void Update()
        {
            base.Update();
            if (LoadInUpdate != null)
            {
                SceneManager.LoadScene(LoadInUpdate);
                // Cleared after the request, so later frames don't ask for the scene again.
                LoadInUpdate = null;
            }
        }
    }

    private Switcher AddSwitcher(string objectName)
    {
        var go = new GameObject(objectName);
        var s = go.AddComponent<Switcher>();
        // The journal is attached after the component was added to an active object, so its Awake
        // and OnEnable are not in the list.
        s.Journal = journal;
        s.Label = objectName;
        return s;
    }

    [Fact]
    public void LoadingNowSwitchesAtTheFramesEndAfterLateUpdateAndDraw()
    {
        Assert.True(SceneManager.IsRegistered("Menu"));
        Assert.False(SceneManager.IsRegistered("Shop"));
        var old = AddSwitcher("old");
        var loaded = new List<string>();
        SceneManager.SceneLoaded += loaded.Add;
        Host.Runtime.DrawPhase = () => journal.Add("draw");
        // One frame gets Start out of the way, and the journal is then cleared so that it holds
        // the switching frame alone.
        Host.Step();
        journal.Clear();

        old.LoadInUpdate = "Game";
        Host.Step();
        // Whether a fixed step falls in this frame is not the point here; Remove does nothing if
        // the entry is absent.
        journal.Remove("old.FixedUpdate");
        // The request made in Update lets the frame finish first. The old objects are then torn
        // down before the new scene is built, so the two never mix.
        Assert.Equal(new[] { "old.Update", "old.LateUpdate", "draw", "old.OnDisable", "old.OnDestroy", "build Game" }, journal);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "Game" }, loaded);
        Assert.True(old.GameObject.IsDestroyed);
        Assert.NotNull(GameObject.Find("game root/game child"));

        // The new scene's components start in the next frame, like any new component.
        var counter = GameObject.Find("game root/game child")!.GetComponent<Counter>()!;
        Assert.Equal(0, counter.Starts);
        Host.Step();
        Assert.Equal(1, counter.Starts);
        Assert.Equal(1, counter.Updates);
    }

    [Fact]
    public void AnUnknownSceneIsAnErrorAndNothingChanges()
    {
        SceneManager.LoadScene("Menu");
        Host.Step();
        SceneManager.LoadScene("Nowhere");
        // The failed background load still hands back an operation, and it counts as done, so code
        // that waits on it can't hang.
        var op = SceneManager.LoadSceneAsync("Nowhere");
        Host.Step(5);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal(1, menuBuilds);
        Assert.NotNull(GameObject.Find("menu root"));
        Assert.True(op.IsDone);
        // One line for each of the two loads.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void PersistentObjectsSurviveAReloadAndOthersDoNot()
    {
        SceneManager.LoadScene("Game");
        Host.Step();
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeper child");
        keeperChild.Transform.SetParent(keeper.Transform);
        var keptCounter = keeperChild.AddComponent<Counter>();
        var musicPlayer = new GameObject("music");
        var musicChild = new GameObject("music child");
        musicChild.Transform.SetParent(musicPlayer.Transform);
        GameObject.DontDestroyOnLoad(keeper);
        GameObject.DontDestroyOnLoad(musicChild); // marks the whole tree from its root
        var gameRoot = GameObject.Find("game root")!;
        // Made outside a scene builder and not marked as persistent, so it has to go with the old
        // scene.
        var loose = new GameObject("loose");
        Host.Step(3);

        // Loading the scene that is already active is a real reload: the builder runs a second
        // time and a new root replaces the old one.
        SceneManager.LoadScene("Game");
        Host.Step();
        Assert.Equal(2, gameBuilds);
        Assert.True(gameRoot.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.NotSame(gameRoot, GameObject.Find("game root"));
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.False(musicPlayer.IsDestroyed);
        Assert.False(musicChild.IsDestroyed);

        // Kept objects go on as they were: no second Start.
        int updates = keptCounter.Updates;
        // The two frames below, the one that ends in the switch and the one after it, each give
        // the kept counter an update, hence updates + 2.
        SceneManager.LoadScene("Menu");
        Host.Step(2);
        Assert.Equal(1, keptCounter.Starts);
        Assert.Equal(updates + 2, keptCounter.Updates);
        Assert.Null(GameObject.Find("game root"));
        Assert.NotNull(GameObject.Find("keeper/keeper child"));
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        SceneManager.LoadScene("Menu");
        Host.Step();
        var op = SceneManager.LoadSceneAsync("Game");
        // Has to be set before the load gets to its ready point, or the switch would go ahead by
        // itself.
        op.AllowSceneActivation = false;
        int completions = 0;
        op.Completed += _ => completions++;

        var progress = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Host.Step();
            progress.Add(op.Progress);
        }
        // Progress grows by 0.3 a frame: 0.3, 0.6, then 0.9, where it stays for the remaining four
        // frames while the menu scene keeps running.
        Assert.Equal(0.3f, progress[0], 5);
        Assert.Equal(0.6f, progress[1], 5);
        // Callers wait for exactly the ready value, so it is held exactly.
        Assert.Equal(new[] { 0.9f, 0.9f, 0.9f, 0.9f }, progress.GetRange(2, 4));
        Assert.False(op.IsDone);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal(0, gameBuilds);
        Assert.NotNull(GameObject.Find("menu root"));

        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completions);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("menu root"));
        // Further frames must neither build the scene again nor raise Completed a second time.
        Host.Step(5);
        Assert.Equal(1, gameBuilds);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ARoutineWaitingOnABackgroundLoadResumesAfterTheSwitchWhenItIsKept()
    {
        var waiter = new GameObject("waiter");
        // The coroutine runs on this object, so the object must outlive the switch for the routine
        // to resume.
        GameObject.DontDestroyOnLoad(waiter);
        var loader = waiter.AddComponent<Loader>();
        loader.Journal = journal;
        Host.Step(6);
        Assert.Equal(new[] { "asked 0", "build Game", "resumed Game 1" }, journal);
    }

    private sealed class Loader : Component
    {
        public List<string>? Journal;

        protected internal override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            var op = SceneManager.LoadSceneAsync("Game");
            Journal!.Add("asked " + op.Progress);
            // Yielding the operation parks the routine until the load is complete, so the next
            // line already sees the new scene's name and a progress of 1.
            yield return op;
            Journal!.Add("resumed " + SceneManager.ActiveSceneName + " " + op.Progress);
        }
    }
}
