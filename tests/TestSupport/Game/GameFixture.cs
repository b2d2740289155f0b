using System.Numerics;
using Brinefin.Play;
using Brinefin.Scenes;
using Brinefin.Screens.Loading;
using Brinefin.State;
using Engine.Hosts;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneLoading;
using Engine.SceneObjects;
using TestSupport.Http;

namespace TestSupport.Game;

/// <summary>
/// One application lifetime of the game on the headless host, with its own temporary data folder;
/// <see cref="Restart"/> ends it and starts the next on the same folder, as quitting and relaunching would.
/// Each lifetime is a new engine runtime, so it starts from the state a new process has. The game backend and the SDK's
/// server are closed loopback ports, so built-in values hold unless a test points them elsewhere. With
/// <c>gameScene</c> the real game scene is registered: the run's content, the controller and what it conducts.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>A point low in the middle of the screen where nothing is, so a tap there is a plain turn.</summary>
    public static readonly Vector2 OpenWater = new(270f, 60f);

    private readonly HostOptions options;
    private readonly bool gameScene;

    public GameFixture(int seed = 1, float fixedDelta = 1f / 60f, int width = 540, int height = 960, bool gameScene = true)
    {
        this.gameScene = gameScene;
        DataPath = Path.Combine(Path.GetTempPath(), "brinefin-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        options = new HostOptions
        {
            FixedDelta = fixedDelta,
            Seed = seed,
            DataPath = DataPath,
            ScreenWidth = width,
            ScreenHeight = height,
            LogToConsole = false,
        };
        Host = StartHost();
    }

    public string DataPath { get; }

    public HeadlessHost Host { get; private set; }

    public PG_GameState State => PG_GameState.GetInstance;

    public PG_GameController Controller => Find<PG_GameController>();

    public PG_ObstacleController Obstacles => Find<PG_ObstacleController>();

    public PG_Background Background => Find<PG_Background>();

    /// <summary>The fish of the run under way, if there is one.</summary>
    public PG_Player? Fish
    {
        get
        {
            var controllers = new List<PG_PlayerController>();
            GameObject.FindObjectsOfType(controllers);
            return controllers.Count == 1 ? controllers[0].player : null;
        }
    }

    /// <summary>
    /// Quits this lifetime without saving anything more and starts the next on the same data folder, as
    /// closing and relaunching the game would: only what was written to disk carries over.
    /// </summary>
    public void Restart(Action? betweenLifetimes = null)
    {
        Host.Dispose();
        betweenLifetimes?.Invoke();
        Host = StartHost();
    }

    /// <summary>Loads the game scene; it is built at the end of the step this makes.</summary>
    public void LoadScene()
    {
        SceneManager.LoadScene(GameScene.Name);
        Host.Step();
    }

    /// <summary>Loads the scene, lets it start, and starts a run the way the play button does (without its delay).</summary>
    public PG_Player StartRun()
    {
        State.showChildTutorial = false;
        LoadScene();
        Host.Step();
        Controller.CuePlayPressed();
        return Fish!;
    }

    public T Find<T>() where T : Component
    {
        var found = new List<T>();
        GameObject.FindObjectsOfType(found);
        return Assert.Single(found);
    }

    /// <summary>Steps frames covering the given seconds of game time.</summary>
    public void StepFor(float seconds)
    {
        var end = Engine.Timing.Time.TimeSinceStart + seconds;
        while (Engine.Timing.Time.TimeSinceStart < end - 1e-4f)
        {
            Host.Step();
        }
    }

    /// <summary>Steps until the condition holds, at most the given number of frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Host.Step();
        }
        return condition();
    }

    /// <summary>A bare trigger with the tag at the position; the fish meets it in the next fixed step.</summary>
    public static GameObject Trigger(string tag, Vector3 at, float size = 0.5f)
    {
        var o = new GameObject(tag + "Probe") { Tag = tag };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(size, size);
        return o;
    }

    /// <summary>Log lines written since the lifetime started that contain the fragment.</summary>
    public static int LinesContaining(string fragment) =>
        Log.Lines.Count(line => line.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // A new engine runtime is a new process's state: the game's and the SDK's singletons go with the old one.
    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(options);
        PG_GameSettings.GameBackendAddress = LoopbackServer.ClosedAddress();
        PG_LoadingSettings.SdkServerAddress = LoopbackServer.ClosedAddress();
        if (gameScene)
        {
            GameScene.Register();
        }
        return host;
    }
}
