using System.Security.Cryptography;
using System.Text;

namespace ZintraSDK;

/// <summary>
/// A folder of downloaded files, each named by the MD5 of its address, a dash and the MD5 of its
/// content. An address cached with exactly one content is found; one whose content changed has two files
/// and counts as not cached, so it is downloaded again. Files are never expired. Thread-safe: it holds
/// no state beyond its folder, so loaders use it from background work.
/// </summary>
public sealed class HttpCache
{
    public const string FolderName = "zintra";

    /// <summary>Written first, then renamed: a file cut short never carries a cache name.</summary>
    private const string PartialPrefix = "~";

    public HttpCache(string dataPath)
    {
        cachePath = dataPath + "/" + FolderName;
        try
        {
            Directory.CreateDirectory(cachePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Logger.error("HttpCache.HttpCache: Cannot create " + cachePath + ": " + exception.Message);
            enabled = false;
        }
    }

    public string cachePath { get; }

    /// <summary>False when the folder cannot be made: loaders then always go to the network.</summary>
    public bool enabled { get; } = true;

    /// <summary>
    /// The cache of the data folder in force: <paramref name="cache"/> itself while it serves that folder,
    /// else a new one. Loaders keep one each, made on first use, and a new data folder (a new start of the
    /// SDK) gets a new cache.
    /// </summary>
    public static HttpCache For(ref HttpCache? cache, string dataPath)
    {
        if (cache is null || cache.cachePath != dataPath + "/" + FolderName)
        {
            cache = new HttpCache(dataPath);
        }

        return cache;
    }

    /// <summary>The name a file gets for its address and content.</summary>
    public static string FileName(string url, byte[] content) => Md5Sum(url) + "-" + Md5Sum(content);

    public void addToCache(string url, byte[] content)
    {
        Logger.debug("HttpCache.addToCache: " + url);
        var path = cachePath + "/" + FileName(url, content);
        Logger.debug("Caching " + url + " - " + content.Length + " in " + path);
        var partial = cachePath + "/" + PartialPrefix + Guid.NewGuid().ToString("N");
        try
        {
            File.WriteAllBytes(partial, content);
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.warning("HttpCache.addToCache: Cannot save " + url + ": " + exception.Message);
            TryDelete(partial);
        }
    }

    /// <summary>The full path of the one file cached for the address, or null when there is none or more than one.</summary>
    public string? findInCache(string? url)
    {
        if (url is null || !enabled)
        {
            return null;
        }

        string[] matches;
        try
        {
            matches = Directory.GetFiles(cachePath, Md5Sum(url) + "-*");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.warning("HttpCache.findInCache: " + url + ": " + exception.Message);
            return null;
        }

        switch (matches.Length)
        {
            case 1:
                return cachePath + "/" + Path.GetFileName(matches[0]);
            case 0:
                Logger.debug("HttpCache.findInCache: " + url + " No matches found");
                return null;
            default:
                Logger.debug("HttpCache.findInCache: " + url + ": " + matches.Length + " matches found");
                return null;
        }
    }

    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Sum(string text) => Md5Sum(Encoding.UTF8.GetBytes(text));

    public static string Md5Sum(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.debug("HttpCache: Cannot remove " + path + ": " + exception.Message);
        }
    }
}
