using System.Numerics;
using Engine;

namespace Brinefin.Tests.Run;

/// <summary>
/// One application lifetime on the headless host with the real game scene registered: the run's content,
/// the game controller and everything it conducts. The configuration fetch goes to a closed loopback
/// port, so the built-in values hold. Sound and analytics reports go nowhere unless a test installs them.
/// </summary>
public sealed class RunGame : IDisposable
{
    public RunGame(int seed = 1, float fixedDelta = 1f / 60f, int width = 540, int height = 960)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "brinefin-run-" + Guid.NewGuid().ToString("N"));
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

    private readonly HostOptions options;

    public string DataPath { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>
    /// Quits this application lifetime without saving anything more and starts the next on the same data
    /// folder, as closing and relaunching the game would: only what was written to disk carries over.
    /// </summary>
    public void RestartApplication(Action? betweenLifetimes = null)
    {
        Host.Dispose();
        betweenLifetimes?.Invoke();
        Host = StartHost();
    }

    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(options);
        PG_GameSettings.GameBackendAddress = LoopbackBackend.ClosedAddress();
        GameScene.Register();
        return host;
    }

    public PG_GameState State => PG_GameState.GetInstance;

    /// <summary>Loads the game scene; it is built at the end of the step this makes.</summary>
    public void LoadScene()
    {
        SceneManager.LoadScene(GameScene.Name);
        Host.Step();
    }

    public PG_GameController Controller => Find<PG_GameController>();

    public PG_ObstacleController Obstacles => Find<PG_ObstacleController>();

    public PG_Background Background => Find<PG_Background>();

    public PG_Player? Fish => Find<PG_PlayerController>().player;

    /// <summary>Loads the scene, lets it start, and starts a run the way the play button does (without its delay).</summary>
    public PG_Player StartRun()
    {
        State.showChildTutorial = false;
        LoadScene();
        Host.Step();
        Controller.CuePlayPressed();
        return Fish!;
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

    /// <summary>A point low in the middle of the screen where nothing is, so a tap there is a plain turn.</summary>
    public static readonly Vector2 OpenWater = new(270f, 60f);

    public T Find<T>() where T : Component
    {
        var found = new List<T>();
        GameObject.FindObjectsOfType(found);
        return Assert.Single(found);
    }

    /// <summary>Steps frames covering the given seconds of game time.</summary>
    public void StepFor(float seconds)
    {
        var end = Engine.Time.TimeSinceStart + seconds;
        while (Engine.Time.TimeSinceStart < end - 1e-4f)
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
}
