using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneObjects;

namespace Brinefin.Screens.Loading;

/// <summary>
/// The game's asset lookup and the holder of its two content bundles. Templates, sprites and sounds are
/// found by path; a picture or sound the loaded bundles hold replaces the built-in one of that path, a
/// template is made with the bundles' changes to it, and whatever they lack (or hold damaged) comes from
/// the built-in resources. <see cref="LoadGame"/> opens the bundles from the data folder.
/// </summary>
public sealed class LoadLocalGame : Component
{
    public AssetBundleLoader? sceneLoadFile;
    public AssetBundleLoader? resourceLoadFile;
    public string sceneFileName = "";
    public string resourceFileName = "";
    public bool sceneLoaded;
    public bool resourcesLoaded;

    private readonly Action<AssetBundleLoader> _onLoaded;
    private readonly Action<AssetBundleLoader> _onFailed;
    private bool _subscribed;

    public LoadLocalGame()
    {
        _onLoaded = OnLoaderComplete;
        _onFailed = OnLoaderFailed;
    }

    private static Held Slot => EngineRuntime.Scoped<Held>();

    /// <summary>The live holder of the bundles, or null.</summary>
    public static LoadLocalGame? CurrentLoadedGame => Slot.Current is { IsDestroyed: false } game ? game : null;

    /// <summary>Both bundles are loaded.</summary>
    public static Notification<LoadLocalGame> loadLocalComplete => Slot.Complete;

    /// <summary>One of the bundles opened as nothing usable.</summary>
    public static Notification<LoadLocalGame> loadLocalFailed => Slot.Failed;

    /// <summary>The object at the path, or null when there is none.</summary>
    public static object? getAssetAccordingToAvailableResource(string path) => getAssetAccordingToAvailableResource<object>(path);

    /// <summary>The object at the path as <typeparamref name="T"/>; null when absent, a type error when it is something else.</summary>
    public static T? getAssetAccordingToAvailableResource<T>(string path) where T : class
    {
        var builtIn = Resources.Load<T>(path);
        return builtIn switch
        {
            Sprite sprite when Repainted(path, sprite) is T repainted => repainted,
            AudioClip when BundleSound(path) is T sound => sound,
            _ => builtIn,
        };
    }

    /// <summary>A live copy of the template at the path, with the loaded bundles' changes to it.</summary>
    public static GameObject InstantiateTemplate(string path, Transform? parent = null)
    {
        var made = GameObject.Instantiate(path, parent);
        var game = CurrentLoadedGame;
        if (game?.resourceLoadFile?.assetBundle?.ChangeTemplate(path, made) != true)
        {
            game?.sceneLoadFile?.assetBundle?.ChangeTemplate(path, made);
        }
        return made;
    }

    private static AudioClip? BundleSound(string path)
    {
        var game = CurrentLoadedGame;
        return game?.resourceLoadFile?.assetBundle?.Sound(path) ?? game?.sceneLoadFile?.assetBundle?.Sound(path);
    }

    /// <summary>The loaded bundles' picture for a sprite's path in its place, or the sprite itself.</summary>
    public static Sprite Repaint(string path, Sprite builtIn) => Repainted(path, builtIn) ?? builtIn;

    private static Sprite? Repainted(string path, Sprite builtIn)
    {
        var game = CurrentLoadedGame;
        return game?.resourceLoadFile?.assetBundle?.Repaint(path, builtIn) ?? game?.sceneLoadFile?.assetBundle?.Repaint(path, builtIn);
    }

    /// <summary>Opens both bundles from the data folder in a new holder that survives scene loads, replacing any before.</summary>
    public static LoadLocalGame LoadGame()
    {
        UnLoadCurrentGame();
        var holder = new GameObject("LocalLoader-" + GameBundleNames.Prefix);
        var game = holder.AddComponent<LoadLocalGame>();
        game.resourceLoadFile = holder.AddComponent<AssetBundleLoader>();
        game.sceneLoadFile = holder.AddComponent<AssetBundleLoader>();
        game.resourceFileName = GameBundleNames.Resources;
        game.sceneFileName = GameBundleNames.Scene;
        game.Subscribe();
        GameObject.DontDestroyOnLoad(holder);
        Slot.Current = game;
        return game;
    }

    public static void UnLoadCurrentGame()
    {
        if (CurrentLoadedGame is not { } game)
        {
            Slot.Current = null;
            return;
        }
        game.Unsubscribe();
        if (game.sceneLoadFile != null)
        {
            game.sceneLoadFile.assetBundle = null;
        }
        if (game.resourceLoadFile != null)
        {
            game.resourceLoadFile.assetBundle = null;
        }
        GameObject.Destroy(game.GameObject);
        Slot.Current = null;
    }

    /// <summary>The resources bundle of the loaded game, or null.</summary>
    public static GameBundle? GetCurrentlyLoadedGameBundle() => CurrentLoadedGame?.resourceLoadFile?.assetBundle;

    protected override void Start()
    {
        sceneLoadFile?.loadFileFromLocalStorage(sceneFileName);
        resourceLoadFile?.loadFileFromLocalStorage(resourceFileName);
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnLoaderComplete(AssetBundleLoader loader)
    {
        if (loader != sceneLoadFile && loader != resourceLoadFile)
        {
            return;
        }
        Log.Info("Success:" + loader.fileName);
        sceneLoaded |= loader == sceneLoadFile;
        resourcesLoaded |= loader == resourceLoadFile;
        if (sceneLoaded && resourcesLoaded)
        {
            loadLocalComplete.Raise(this);
        }
    }

    private void OnLoaderFailed(AssetBundleLoader loader)
    {
        Log.Info("Fail:" + loader.fileName);
        if (loader == sceneLoadFile || loader == resourceLoadFile)
        {
            Unsubscribe();
            loadLocalFailed.Raise(this);
        }
    }

    private void Subscribe()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            AssetBundleLoader.loadFromStorageComplete.Add(_onLoaded);
            AssetBundleLoader.loadFromStorageFailed.Add(_onFailed);
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            _subscribed = false;
            AssetBundleLoader.loadFromStorageComplete.Remove(_onLoaded);
            AssetBundleLoader.loadFromStorageFailed.Remove(_onFailed);
        }
    }

    /// <summary>The holder and notifications of one engine runtime.</summary>
    private sealed class Held
    {
        public LoadLocalGame? Current;
        public readonly Notification<LoadLocalGame> Complete = new();
        public readonly Notification<LoadLocalGame> Failed = new();
    }
}
