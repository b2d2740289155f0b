using System.Numerics;

namespace Engine;

/// <summary>
/// Owns the engine's process-wide state for one run and steps the frame. Hosts (headless, window)
/// create one, feed it input between frames and call <see cref="RunFrame"/>; only one lives at a time.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private bool _disposed;

    public EngineRuntime(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Current != null)
        {
            Log.Warning("A new engine run started while another was live; the old one is stopped");
            Current.Dispose();
        }
        Options = options;
        var dataPath = options.DataPath ?? DataFolder.Default();
        Application.Configure(dataPath, options.Version, options.IsDebugBuild);
        Log.Open(dataPath, options.LogToConsole);
        Screen.Configure(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        ResetState(options.Seed);
        Settings.Open(dataPath);
        Current = this;
    }

    public static EngineRuntime? Current { get; private set; }

    public EngineOptions Options { get; }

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

    public void PointerDown(Vector2 screenPosition) => Input.EnqueuePointerDown(screenPosition);

    public void PointerUp(Vector2 screenPosition) => Input.EnqueuePointerUp(screenPosition);

    public void PointerMove(Vector2 screenPosition) => Input.EnqueuePointerMove(screenPosition);

    public void Scroll(Vector2 screenPosition, float amount) => Input.EnqueueScroll(screenPosition, amount);

    public void KeyDown(Key key) => Input.EnqueueKeyDown(key);

    public void KeyUp(Key key) => Input.EnqueueKeyUp(key);

    /// <summary>Down in the next frame and released when it ends.</summary>
    public void KeyPress(Key key) => Input.EnqueueKeyPress(key);

    public void TypeText(string text)
    {
        foreach (var c in text)
        {
            Input.EnqueueText(c);
        }
    }

    /// <summary>The window gained or lost focus; components hear it at once.</summary>
    public void NotifyFocus(bool focused)
    {
        Application.IsFocused = focused;
        SceneGraph.NotifyFocus(focused);
        if (!focused)
        {
            Settings.SaveIfChanged();
        }
    }

    /// <summary>The application was paused or resumed (minimised, restored); components hear it at once.</summary>
    public void NotifyPause(bool paused)
    {
        Application.IsPaused = paused;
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
        Settings.Close();
        SceneGraph.DestroyAll();
        ResetState(Options.Seed);
        DrawPhase = null;
        Log.Close();
        if (Current == this)
        {
            Current = null;
        }
    }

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

    private static void ResetState(int seed)
    {
        SceneGraph.DestroyAll();
        Time.Reset();
        Input.Reset();
        Scheduler.Reset();
        TweenRunner.Reset(seed);
        Physics2D.Reset();
        Camera.Reset();
        HttpDispatcher.Reset();
        Resources.Reset();
        SceneManager.Reset();
        SceneImages.Reset();
        Random.InitState(seed);
        AudioSystem.Reset();
    }
}
