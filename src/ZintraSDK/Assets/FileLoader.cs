using System.Collections;

namespace ZintraSDK;

/// <summary>
/// Loads one file from an address through the cache and hands the callback the decoded picture, the
/// cached file's path or the bytes. A failed load still calls back, with null (or the path the cache
/// holds, which may be none). Runs as a timed task of the SDK's scene component.
/// </summary>
public sealed class FileLoader
{
    public enum CbType
    {
        TEXTURE = 1,
        FILENAME = 2,
        BYTES = 3,
    }

    private static HttpCache? sharedCache;

    public FileLoader(string fileUrl) => this.fileUrl = fileUrl;

    public string fileUrl { get; }

    public CbType cbType { get; private set; }

    public Action<object?>? cb { get; private set; }

    /// <summary>The cache every file loader shares (its own instance, the image loaders' folder).</summary>
    internal static HttpCache SharedCache => HttpCache.For(ref sharedCache, ZintraContext.persistentDataPath);

    public void run(CbType type, Action<object?>? callback)
    {
        cbType = type;
        cb = callback;
        var host = ZintraContext.embeddingScript;
        if (host is null || !host.IsActiveAndEnabled)
        {
            Logger.error("FileLoader: No scene component runs the SDK's tasks; " + fileUrl + " is not loaded.");
            callback?.Invoke(null);
            return;
        }

        host.StartCoroutine(Load(new CachedDownload(fileUrl, SharedCache, PictureLimits.Current, wantPicture: type == CbType.TEXTURE)));
    }

    private IEnumerator Load(CachedDownload fetch)
    {
        yield return fetch.Run();
        if (fetch.error is not null)
        {
            Logger.warning("LoadFile: " + fileUrl + " failed: " + fetch.error);
        }

        Logger.debug("LoadFile: Got file " + (fetch.bytes?.Length ?? 0));
        Logger.debug("LoadFile: File is now in " + fetch.cachedPath + " cb=" + cb + " cbType=" + cbType);
        cb?.Invoke(cbType switch
        {
            CbType.TEXTURE => fetch.picture,
            CbType.FILENAME => fetch.cachedPath,
            _ => fetch.bytes,
        });
    }
}
