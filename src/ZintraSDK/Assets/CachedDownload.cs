using System.Collections;
using Engine.Graphics;
using Engine.Tasks;

namespace ZintraSDK;

/// <summary>
/// One address fetched the way the image and file loaders fetch: the cache first, then the network
/// through the server client, then into the cache. Reading, decoding and writing files run on the
/// thread pool; <see cref="Run"/> is a timed task that only waits for them, so no frame stalls. A file
/// that is not a picture when one is wanted is refused and never cached.
/// </summary>
internal sealed class CachedDownload
{
    private readonly HttpCache cache;
    private readonly PictureLimits limits;
    private readonly bool wantPicture;

    public CachedDownload(string url, HttpCache cache, PictureLimits limits, bool wantPicture)
    {
        this.url = url;
        this.cache = cache;
        this.limits = limits;
        this.wantPicture = wantPicture;
    }

    public string url { get; }

    /// <summary>The content, or null when none came.</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>The decoded picture, when one was wanted and the content is one.</summary>
    public Image? picture { get; private set; }

    /// <summary>The cached file holding the content, or null.</summary>
    public string? cachedPath { get; private set; }

    /// <summary>Why nothing usable came; null on success.</summary>
    public string? error { get; private set; }

    public bool fromCache { get; private set; }

    public IEnumerator Run()
    {
        if (cache.enabled)
        {
            var lookup = Task.Run(ReadCached);
            yield return new WaitUntil(() => lookup.IsCompleted);
            if (lookup.Result)
            {
                yield break;
            }
        }

        if (ZintraContext.server is not { } server)
        {
            error = "no server client";
            yield break;
        }

        Dictionary<string, object?>? answer = null;
        server.GetRaw(url, a => answer = a, limits.DownloadTimeout);
        yield return new WaitUntil(() => answer is not null);
        var got = answer!;
        if (got.GetValueOrDefault("status") as string != ZintDataResult<object>.Success || got.GetValueOrDefault("content") is not byte[] content)
        {
            error = got.GetValueOrDefault("error") as string ?? got.GetValueOrDefault("reason") as string ?? Server.NetworkError;
            yield break;
        }

        var accept = Task.Run(() => Accept(content));
        yield return new WaitUntil(() => accept.IsCompleted);
    }

    /// <summary>Takes the address's one cached file; false (go to the network) when there is none or it is unusable.</summary>
    private bool ReadCached()
    {
        if (cache.findInCache(url) is not { } path)
        {
            return false;
        }

        try
        {
            if (new FileInfo(path).Length > limits.MaxBytes)
            {
                Logger.warning("CachedDownload: " + path + " is larger than " + limits.MaxBytes + " bytes; downloading " + url + " again");
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Logger.warning("CachedDownload: Cannot read " + path + ": " + exception.Message);
            return false;
        }

        if (wantPicture && (picture = PictureDecoder.TryDecode(bytes, Path.GetFileName(url), limits, out var reason)) is null)
        {
            Logger.warning("CachedDownload: The cached copy of " + url + " is no picture (" + reason + "); downloading it again");
            bytes = null;
            return false;
        }

        cachedPath = path;
        fromCache = true;
        return true;
    }

    private void Accept(byte[] content)
    {
        if (content.Length > limits.MaxBytes)
        {
            error = "the answer has " + content.Length + " bytes, more than the " + limits.MaxBytes + " allowed";
            return;
        }

        if (wantPicture && (picture = PictureDecoder.TryDecode(content, Path.GetFileName(url), limits, out var reason)) is null)
        {
            error = reason;
            return;
        }

        bytes = content;
        if (cache.enabled)
        {
            cache.addToCache(url, content);
            cachedPath = cache.findInCache(url);
        }
    }
}
