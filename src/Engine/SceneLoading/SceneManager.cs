using Engine.Core;
using Engine.Logging;
using Engine.SceneObjects;

namespace Engine.SceneLoading;

/// <summary>
/// Scenes are builders registered by name. Loading one destroys every object not kept with
/// <see cref="GameObject.DontDestroyOnLoad"/> and runs the builder, at the end of the frame.
/// </summary>
public static class SceneManager
{
    private static State S => EngineRuntime.Active.SceneManagerState;

    private static Dictionary<string, Action> Builders => S.Builders;
    private static List<SceneLoadOperation> Loading => S.Loading;

    public static string ActiveSceneName => S.ActiveSceneName;

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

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
        S.PendingScene = name;
        S.PendingOperation = null;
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
            if (op.FramesLoaded >= SceneLoadOperation.LoadingFrames && op.AllowSceneActivation && S.PendingScene == null)
            {
                S.PendingScene = op.SceneName;
                S.PendingOperation = op;
                Loading.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>True once after a scene switch, in the frame the new scene's components start.</summary>
    internal static bool TakeSceneJustLoaded()
    {
        var loaded = S.SceneJustLoaded;
        S.SceneJustLoaded = false;
        return loaded;
    }

    /// <summary>The frame's last phase.</summary>
    internal static void ApplyPendingSwitch()
    {
        if (S.PendingScene == null)
        {
            return;
        }
        var name = S.PendingScene;
        var operation = S.PendingOperation;
        S.PendingScene = null;
        S.PendingOperation = null;
        SceneGraph.UnloadScene();
        S.ActiveSceneName = name;
        S.SceneJustLoaded = true;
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
            S.SceneLoaded?.Invoke(name);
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

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal string? PendingScene;
        internal bool SceneJustLoaded;
        internal SceneLoadOperation? PendingOperation;
        internal string ActiveSceneName = "";
        internal readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
        internal readonly List<SceneLoadOperation> Loading = new();
        internal Action<string>? SceneLoaded;
    }
}
