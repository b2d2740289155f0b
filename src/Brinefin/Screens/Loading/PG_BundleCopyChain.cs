using System.Collections;
using Brinefin.Services.Ads;
using Engine.Device;
using Engine.Http;
using Engine.Logging;
using Engine.SceneObjects;

namespace Brinefin.Screens.Loading;

/// <summary>
/// Copies the game's content bundles from the app's packaged folder into the data folder, one after the
/// other, skipping every bundle the data folder already has, and then opens them with
/// <see cref="LoadLocalGame.LoadGame"/>. It lives on its own object so the scene change does not cut it short.
/// </summary>
public sealed class PG_BundleCopyChain : Component
{
    public const float CompleteDelaySeconds = 0.5f;

    public string[] assetBundleNames = GameBundleNames.All;
    public int counter;

    private readonly Action _copyComplete;

    public PG_BundleCopyChain() => _copyComplete = CopyComplete;

    /// <summary>Whether the packaged folder holds any of the bundles, so that a chain is worth starting.</summary>
    public static bool HasPackagedBundles() =>
        GameBundleNames.All.Any(name => File.Exists(Path.Combine(PG_LoadingSettings.PackagedFolder, name)));

    /// <summary>Starts a chain over all the bundles on an object that survives scene loads.</summary>
    public static PG_BundleCopyChain Run()
    {
        var holder = new GameObject("BundleCopyChain");
        GameObject.DontDestroyOnLoad(holder);
        var chain = holder.AddComponent<PG_BundleCopyChain>();
        chain.CopyAssetBundles(chain.assetBundleNames[0]);
        return chain;
    }

    public string[] GetAssetsNames() => assetBundleNames;

    public void CopyAssetBundles(string fileName)
    {
        while (doesFileExist(fileName))
        {
            counter++;
            if (counter >= assetBundleNames.Length)
            {
                Invoke(_copyComplete, CompleteDelaySeconds);
                return;
            }
            fileName = assetBundleNames[counter];
        }
        StartCoroutine(WriteAssetBundles(fileName));
    }

    public IEnumerator WriteAssetBundles(string fileName)
    {
        var source = Path.Combine(PG_LoadingSettings.PackagedFolder, fileName);
        byte[]? data = null;
        if (source.Contains("://", StringComparison.Ordinal))
        {
            var fetch = HttpRequest.Get(source).Send();
            yield return fetch;
            if (AdLinks.FetchError(fetch) is { } error)
            {
                Log.Warning("Bundle " + fileName + " not copied: " + error);
            }
            else
            {
                data = fetch.Bytes;
            }
        }
        else
        {
            try
            {
                data = File.ReadAllBytes(source);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Bundle " + fileName + " not copied: " + e.Message);
            }
        }
        if (data != null && SaveBytesAsFile(StoragePath(fileName), data))
        {
            Log.Info("Copied");
        }
        counter++;
        if (counter < assetBundleNames.Length)
        {
            CopyAssetBundles(assetBundleNames[counter]);
        }
        else
        {
            Invoke(_copyComplete, CompleteDelaySeconds);
        }
    }

    public void CopyComplete()
    {
        LoadLocalGame.LoadGame();
        GameObject.Destroy(GameObject);
    }

    public static bool doesFileExist(string fileName) => File.Exists(StoragePath(fileName));

    public static void DeleteIfFileExist(string fileName)
    {
        if (doesFileExist(fileName))
        {
            File.Delete(StoragePath(fileName));
        }
    }

    /// <summary>Writes the whole file or nothing; false, with a log line, when the data folder refuses it.</summary>
    public static bool SaveBytesAsFile(string path, byte[] data)
    {
        try
        {
            // Through a side file, so a copy cut short never passes for a bundle that is already there.
            var partial = path + ".partial";
            File.WriteAllBytes(partial, data);
            File.Move(partial, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Bundle not written to " + path + ": " + e.Message);
            return false;
        }
    }

    private static string StoragePath(string fileName) => Application.DataPath + "/" + fileName;
}
