using Engine.Logging;

namespace Engine.SceneLoading;

/// <summary>
/// A scene load in the background. Progress climbs to 0.9 over a few frames and holds there until
/// <see cref="AllowSceneActivation"/> is true; the switch then happens at the end of that frame.
/// </summary>
public sealed class SceneLoadOperation
{
    internal const int LoadingFrames = 3;
    internal const float ReadyProgress = 0.9f;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Raised on the main thread once the new scene is built.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLoaded { get; set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
