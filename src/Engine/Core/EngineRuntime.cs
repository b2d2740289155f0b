using System.Numerics;
using Engine.Assets;
using Engine.Audio;
using Engine.Cameras;
using Engine.Clipboard;
using Engine.Device;
using Engine.Files;
using Engine.Graphics;
using Engine.Http;
using Engine.InputEvents;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Tasks;
using Engine.Timing;
using Engine.Tweens;
using Engine.Ui;
using Random = Engine.Randomness.Random;

namespace Engine.Core;

/// <summary>
/// Owns every piece of engine state for one run and steps the frame. Hosts (headless, window) create one,
/// feed it input between frames and call <see cref="RunFrame"/>. The engine's static call sites
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>...) reach the runtime current in
/// their async flow: the one started there, which flows into tasks and threads started from it. Starting a
/// runtime is the only reset.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> FlowRuntime = new(OnFlowRuntimeChanged);

    /// <summary>The flow's runtime, mirrored per thread so the hot static call sites read a plain field.</summary>
    [ThreadStatic]
    private static EngineRuntime? _threadRuntime;

    /// <summary>Serves static calls made where no runtime was started, such as a test of one small type.</summary>
    private static readonly Lazy<EngineRuntime> Detached = new(() => new EngineRuntime());

    private bool _disposed;

    public EngineRuntime(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        if (Current is { } previous)
        {
            Log.Warning("A new engine run started while another was live; the old one is stopped");
            previous.Dispose();
        }
        FlowRuntime.Value = this;
        var dataPath = options.DataPath ?? DataFolder.Default();
        Application.Configure(dataPath, options.Version, options.IsDebugBuild);
        Log.Open(dataPath, options.LogToConsole);
        Screen.Configure(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        Random.InitState(options.Seed);
        TweenRunner.Seed(options.Seed);
        Settings.Open(dataPath);
    }

    private EngineRuntime()
    {
        Options = new EngineOptions();
    }

    /// <summary>The runtime of this async flow, or null when none was started in it.</summary>
    public static EngineRuntime? Current => _threadRuntime;

    /// <summary>The runtime the static call sites work on.</summary>
    internal static EngineRuntime Active => _threadRuntime ?? Detached.Value;

    /// <summary>
    /// The current runtime's instance of <typeparamref name="T"/>, made on first use: the game's and the SDK's
    /// singletons live here, so that they go with the runtime.
    /// </summary>
    public static T Scoped<T>() where T : class, new() => Active.Singletons.Get<T>();

    public EngineOptions Options { get; }

    internal RuntimeSingletons Singletons { get; } = new();

    internal Time.State TimeState { get; } = new();

    internal Input.State InputState { get; } = new();

    internal SceneGraph.State SceneGraphState { get; } = new();

    internal SceneManager.State SceneManagerState { get; } = new();

    internal SceneImages.State SceneImagesState { get; } = new();

    internal SpriteRegistry.State SpriteRegistryState { get; } = new();

    internal CanvasRegistry.State CanvasRegistryState { get; } = new();

    internal SceneDrawer.State SceneDrawerState { get; } = new();

    internal Scheduler.State SchedulerState { get; } = new();

    internal TweenRunner.State TweenRunnerState { get; } = new();

    internal Physics2D.State PhysicsState { get; } = new();

    internal Camera.State CameraState { get; } = new();

    internal HttpDispatcher.State HttpState { get; } = new();

    internal Resources.State ResourcesState { get; } = new();

    internal Random.State RandomState { get; } = new();

    internal AudioSystem.State AudioState { get; } = new();

    internal Settings.State SettingsState { get; } = new();

    internal Application.State ApplicationState { get; } = new();

    internal Screen.State ScreenState { get; } = new();

    internal Log.State LogState { get; } = new();

    /// <summary>
    /// Set by a host that rasterises glyphs and uploads textures: a loaded scene then asks for the glyphs
    /// and names the images its screens will show, so they are made before their first draw.
    /// </summary>
    internal bool PreparesScenesAhead { get; set; }

    /// <summary>Where text fields paste from; the window host puts the system clipboard here.</summary>
    public IClipboard Clipboard { get; set; } = new HeldClipboard();

    /// <summary>Which text field of the canvas UI takes the keyboard.</summary>
    internal UiFocus Focus { get; } = new();

    /// <summary>The renderer's hook, run in the frame's draw phase.</summary>
    public Action? DrawPhase { get; set; }

    /// <summary>Runs one frame; <paramref name="unscaledDelta"/> is the real seconds since the last one.</summary>
    public void RunFrame(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Enter();
        Time.BeginFrame(unscaledDelta);
        Input.ProcessEvents();
        while (Time.TryBeginFixedStep())
        {
            SceneGraph.RunFixedUpdate();
            Physics2D.Step(Time.FixedDeltaTime);
        }
        Time.EndFixedSteps();
        SceneGraph.RunStarts();
        if (SceneManager.TakeSceneJustLoaded() && PreparesScenesAhead)
        {
            TextWarmUp.PrepareLoadedScene();
            SceneImages.GatherLoadedScene();
        }
        SceneGraph.RunUpdate();
        HttpDispatcher.DeliverFinished();
        SceneManager.AdvanceLoads();
        Scheduler.RunTimedTasks();
        TweenRunner.Run();
        SceneGraph.RunLateUpdate();
        Draw();
        Scheduler.RunEndOfFrame();
        SceneGraph.ProcessDestroys();
        SceneManager.ApplyPendingSwitch();
        Input.EndFrame();
        Settings.SaveIfDue(Time.RealtimeSinceStartup);
    }

    public void PointerDown(Vector2 screenPosition)
    {
        Enter();
        Input.EnqueuePointerDown(screenPosition);
    }

    public void PointerUp(Vector2 screenPosition)
    {
        Enter();
        Input.EnqueuePointerUp(screenPosition);
    }

    public void PointerMove(Vector2 screenPosition)
    {
        Enter();
        Input.EnqueuePointerMove(screenPosition);
    }

    public void Scroll(Vector2 screenPosition, float amount)
    {
        Enter();
        Input.EnqueueScroll(screenPosition, amount);
    }

    public void KeyDown(Key key)
    {
        Enter();
        Input.EnqueueKeyDown(key);
    }

    public void KeyUp(Key key)
    {
        Enter();
        Input.EnqueueKeyUp(key);
    }

    /// <summary>Down in the next frame and released when it ends.</summary>
    public void KeyPress(Key key)
    {
        Enter();
        Input.EnqueueKeyPress(key);
    }

    public void TypeText(string text)
    {
        Enter();
        foreach (var c in text)
        {
            Input.EnqueueText(c);
        }
    }

    /// <summary>The window gained or lost focus; components hear it at once.</summary>
    public void NotifyFocus(bool focused)
    {
        Enter();
        ApplicationState.IsFocused = focused;
        SceneGraph.NotifyFocus(focused);
        if (!focused)
        {
            Settings.SaveIfChanged();
        }
    }

    /// <summary>The application was paused or resumed (minimised, restored); components hear it at once.</summary>
    public void NotifyPause(bool paused)
    {
        Enter();
        ApplicationState.IsPaused = paused;
        SceneGraph.NotifyPause(paused);
        if (paused)
        {
            Settings.SaveIfChanged();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        var caller = _threadRuntime;
        Enter();
        Settings.Close();
        SceneGraph.DestroyAll();
        HttpDispatcher.Shutdown();
        AudioSystem.Mixer.Clear();
        DrawPhase = null;
        Log.Close();
        FlowRuntime.Value = caller == this ? null : caller;
    }

    /// <summary>
    /// Makes this runtime the current one of the calling flow, so a runtime started elsewhere (a test
    /// fixture, another task) works on its own state when it is stepped or fed input here.
    /// </summary>
    private void Enter()
    {
        if (_threadRuntime != this)
        {
            FlowRuntime.Value = this;
        }
    }

    private static void OnFlowRuntimeChanged(AsyncLocalValueChangedArgs<EngineRuntime?> change) =>
        _threadRuntime = change.CurrentValue;

    private void Draw()
    {
        var draw = DrawPhase;
        if (draw == null)
        {
            return;
        }
        try
        {
            draw();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
