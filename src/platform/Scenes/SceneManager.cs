namespace Engine;

/// <summary>
/// Scenes are builders registered by name. Loading one destroys every object not kept with
/// <see cref="GameObject.DontDestroyOnLoad"/> and runs the builder, at the end of the frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static readonly List<SceneLoadOperation> Loading = new();
    private static string? _pendingScene;
    private static bool _sceneJustLoaded;
    private static SceneLoadOperation? _pendingOperation;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Check(name))
        {
            return;
        }
        _pendingScene = name;
        _pendingOperation = null;
    }

    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        if (!Check(name))
        {
            operation.Complete();
            return operation;
        }
        Loading.Add(operation);
        return operation;
    }

    internal static void Reset()
    {
        Builders.Clear();
        Loading.Clear();
        _pendingScene = null;
        _pendingOperation = null;
        _sceneJustLoaded = false;
        ActiveSceneName = "";
        SceneLoaded = null;
    }

    /// <summary>Timed-tasks phase: background loads make progress; a ready, allowed one is queued to switch.</summary>
    internal static void AdvanceLoads()
    {
        for (int i = 0; i < Loading.Count; i++)
        {
            var op = Loading[i];
            if (op.FramesLoaded < SceneLoadOperation.LoadingFrames)
            {
                op.FramesLoaded++;
                // The last step lands exactly on the ready value, which callers compare against.
                op.Progress = op.FramesLoaded == SceneLoadOperation.LoadingFrames
                    ? SceneLoadOperation.ReadyProgress
                    : SceneLoadOperation.ReadyProgress * op.FramesLoaded / SceneLoadOperation.LoadingFrames;
            }
            if (op.FramesLoaded >= SceneLoadOperation.LoadingFrames && op.AllowSceneActivation && _pendingScene == null)
            {
                _pendingScene = op.SceneName;
                _pendingOperation = op;
                Loading.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>True once after a scene switch, in the frame the new scene's components start.</summary>
    internal static bool TakeSceneJustLoaded()
    {
        var loaded = _sceneJustLoaded;
        _sceneJustLoaded = false;
        return loaded;
    }

    /// <summary>The frame's last phase.</summary>
    internal static void ApplyPendingSwitch()
    {
        if (_pendingScene == null)
        {
            return;
        }
        var name = _pendingScene;
        var operation = _pendingOperation;
        _pendingScene = null;
        _pendingOperation = null;
        SceneGraph.UnloadScene();
        ActiveSceneName = name;
        _sceneJustLoaded = true;
        try
        {
            Builders[name]();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        operation?.Complete();
        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static bool Check(string name)
    {
        if (Builders.ContainsKey(name))
        {
            return true;
        }
        Log.Error("No scene is registered as \"" + name + "\"");
        return false;
    }
}
