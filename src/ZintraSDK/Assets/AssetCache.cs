namespace ZintraSDK;

/// <summary>
/// Shared operations that turn an address, an asset node or a package file's name into an
/// <see cref="Asset"/>, fetch raw content through the server client, and name cached package files.
/// Relative names are resolved against <see cref="defaultLocation"/>.
/// </summary>
public static class AssetCache
{
    private static readonly string[] AbsoluteSchemes = ["http://", "file://", Asset.TextureScheme];

    public static string defaultLocation { get; private set; } = "";

    public static void setDefaultLocation(string dl) => defaultLocation = dl;

    public static Asset getAsset(string url)
    {
        var address = IsAbsolute(url) ? url : defaultLocation + "/" + url;
        var asset = new Asset(address);
        Logger.debug("QuillonAssets.getAsset " + address + " returning " + (asset.isTexture ? "texture" : "remote") + " asset");
        return asset;
    }

    public static Asset getAsset(AssetNode node) => getAsset(node.source ?? "");

    /// <summary>A package file's asset; a file the package lists gets its cache name from its MD5.</summary>
    public static Asset getAsset(string url, Package package)
    {
        var source = IsAbsolute(url) ? url : package.location + "/" + url;
        string? cacheName = null;
        if (package.getFileInfo(url) is { } file)
        {
            Logger.debug("getAsset(string,Package): Getting " + source + " from package. Expected md5 " + file.md5);
            cacheName = cacheFileName(package.packageId ?? "", url, file.md5 ?? "");
        }
        else
        {
            Logger.debug("getAsset(string,Package): " + source + " not in package");
        }

        return new Asset(source, cacheName);
    }

    public static Asset getAsset(AssetNode node, Package package) => getAsset(node.source ?? "", package);

    /// <summary>The two names' 32-bit hashes as 8 upper-case hexadecimal digits each, then the MD5 text.</summary>
    public static string cacheFileName(string packageId, string fileName, string md5) =>
        StableHash(packageId).ToString("X8") + StableHash(fileName).ToString("X8") + md5;

    /// <summary>Fetches an http or https address's raw content; other schemes (a "package" one too) fetch nothing.</summary>
    public static void getAsset1(string url, Action<ZintDataResult<byte[]>>? cb)
    {
        var address = Uri.IsWellFormedUriString(url, UriKind.Absolute) ? url : defaultLocation + "/" + url;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            Logger.warning("AssetCache.getAsset1: " + address + " is no address");
            return;
        }

        Logger.debug("Scheme " + uri.Scheme);
        Logger.debug("Authority " + uri.Authority);
        Logger.debug("Absolute path " + uri.AbsolutePath);
        if (uri.Scheme is "http" or "https")
        {
            getAssetFromHttp(uri.Scheme, uri.Authority, uri.AbsolutePath, address, cb);
        }
    }

    /// <summary>Calls back only with a successful answer's content; a failed fetch ends without a callback.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public call takes the address in parts and whole; the whole is fetched.")]
    public static void getAssetFromHttp(string scheme, string host, string absPath, string url, Action<ZintDataResult<byte[]>>? cb)
    {
        if (ZintraContext.server is not { } server)
        {
            Logger.warning("AssetCache.getAssetFromHttp: No server client for " + url);
            return;
        }

        server.GetRaw(url, answer =>
        {
            Logger.debug("getAssetFromHttp: Got response " + url);
            if (answer.GetValueOrDefault("status") as string == ZintDataResult<byte[]>.Success)
            {
                cb?.Invoke(new ZintDataResult<byte[]>(ZintDataResult<byte[]>.Success, null, answer.GetValueOrDefault("content") as byte[]));
            }
        }, PictureLimits.Current.DownloadTimeout);
    }

    public static void getAssetFromPackage(Package p, string path, Action<ZintDataResult<byte[]>>? cb)
    {
        var address = p.location + "/" + path;
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            getAssetFromHttp(uri.Scheme, uri.Authority, uri.AbsolutePath, address, cb);
        }
    }

    /// <summary>Packages known only by id are not fetched.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public call; it fetches nothing.")]
    public static void getAssetFromPackage(string packageId, string path, Action<ZintDataResult<byte[]>>? cb)
    {
    }

    /// <summary>Packages known only by id are not fetched.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public call; it fetches nothing.")]
    public static void getAsset(Package package, string path, Action<ZintDataResult<byte[]>>? cb)
    {
    }

    private static bool IsAbsolute(string url)
    {
        foreach (var scheme in AbsoluteSchemes)
        {
            if (url.StartsWith(scheme, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>FNV-1a over the string's characters: the same on every run and machine, unlike string.GetHashCode.</summary>
    private static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return hash;
    }
}
