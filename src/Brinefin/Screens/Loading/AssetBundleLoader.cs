using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Tasks;

namespace Brinefin.Screens.Loading;

/// <summary>
/// Loads one of the game's content bundles from the data folder, off the main thread, and tells its
/// listeners whether a bundle came of it. A file that cannot be read ends the load with its error and no
/// notice; a file that is no usable bundle is reported in one line and counts as failed.
/// </summary>
public sealed class AssetBundleLoader : Component
{
    /// <summary>A bundle file larger than this is not read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public GameBundle? assetBundle;
    public string fileName = "";

    private static Listeners L => EngineRuntime.Scoped<Listeners>();

    public static Notification<AssetBundleLoader> loadFromStorageComplete => L.Complete;

    public static Notification<AssetBundleLoader> loadFromStorageFailed => L.Failed;

    public void loadFileFromLocalStorage(string fName)
    {
        fileName = fName;
        StartCoroutine(Load(Application.DataPath + "/" + fName));
    }

    private IEnumerator Load(string path)
    {
        var opening = Task.Run(() => Open(path));
        yield return new WaitUntil(() => opening.IsCompleted);
        var (bundle, error, unusable) = opening.Result;
        if (error != null)
        {
            Log.Error("WWW load has an error : " + error);
            yield break;
        }
        if (unusable != null)
        {
            Log.Warning("Bundle " + fileName + " is not used: " + unusable);
        }
        assetBundle = bundle;
        if (bundle == null)
        {
            loadFromStorageFailed.Raise(this);
        }
        else
        {
            loadFromStorageComplete.Raise(this);
        }
    }

    /// <summary>
    /// The bundle in the file; no bundle and why when the file is no usable bundle; an error when it cannot be read
    /// at all. It runs on a worker thread, so it only returns what the main thread logs.
    /// </summary>
    private static (GameBundle? Bundle, string? Error, string? Unusable) Open(string path)
    {
        byte[] data;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                return (null, null, length.ToString(CultureInfo.InvariantCulture) + " bytes is more than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture));
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message, null);
        }
        try
        {
            return (GameBundle.Open(data), null, null);
        }
        catch (InvalidDataException e)
        {
            return (null, null, "damaged: " + e.Message);
        }
    }

    /// <summary>The listeners of one engine runtime.</summary>
    private sealed class Listeners
    {
        public readonly Notification<AssetBundleLoader> Complete = new();
        public readonly Notification<AssetBundleLoader> Failed = new();
    }
}
