using System.Numerics;
using Engine.Core;
using Engine.SceneLoading;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>
/// What the two halves of <see cref="Autoplay"/> share: an object that survives scene loads, a fresh
/// start after each load (what the last scene held is gone), and the one way they touch the screen.
/// </summary>
public abstract class PG_AutoplayPlayer : Component
{
    private readonly Action<string> _sceneLoaded;

    protected PG_AutoplayPlayer() => _sceneLoaded = _ => OnSceneLoaded();

    /// <summary>Creates the player on an object of its own that survives scene loads.</summary>
    protected static T AttachOnItsOwn<T>(string objectName) where T : PG_AutoplayPlayer, new()
    {
        var o = new GameObject(objectName);
        GameObject.DontDestroyOnLoad(o);
        return o.AddComponent<T>();
    }

    protected override void OnEnable()
    {
        SceneManager.SceneLoaded += _sceneLoaded;
        OnSceneLoaded();
    }

    protected override void OnDisable() => SceneManager.SceneLoaded -= _sceneLoaded;

    /// <summary>Forgets what was looked up or seen in the last scene.</summary>
    protected abstract void OnSceneLoaded();

    /// <summary>A finger down and up at the screen point; it lands in the next frame's input phase.</summary>
    internal static void Tap(Vector2 screenPosition)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null)
        {
            return;
        }

        runtime.PointerDown(screenPosition);
        runtime.PointerUp(screenPosition);
    }
}
