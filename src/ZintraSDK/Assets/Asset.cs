using System.Text;
using Engine.Assets;
using Engine.Graphics;
using Engine.Http;

namespace ZintraSDK;

/// <summary>
/// One loadable item: a built-in picture ("texture://" + its resource name), ready at once, or a
/// background fetch of an address ("file://" reads the file). A fetched picture is decoded off the main
/// thread; until the fetch is done every content property is null.
/// </summary>
public sealed class Asset
{
    public const string TextureScheme = "texture://";

    private readonly Image? builtInTexture;
    private readonly Task<Fetched>? fetch;
    private ZipAssetBundle? bundle;
    private bool bundleOpened;

    public Asset(string url)
        : this(url, null)
    {
    }

    public Asset(string url, string? cacheName)
    {
        this.url = url;
        this.cacheName = cacheName;
        if (url.StartsWith(TextureScheme, StringComparison.Ordinal))
        {
            var name = url[TextureScheme.Length..];
            Logger.debug("Loading " + name);
            builtInTexture = BuiltInPicture(name);
            isTexture = true;
        }
        else
        {
            Logger.debug("Returning remote url");
            fetch = Fetch(url, PictureLimits.Current);
        }

        Logger.debug("QuillonAsset created");
    }

    public string url { get; }

    /// <summary>The cache file name of a package file, or null.</summary>
    public string? cacheName { get; }

    /// <summary>Not set by any operation; kept for records that carry them.</summary>
    public int packageHash { get; set; }

    public string? md5 { get; set; }

    public bool wasCached { get; }

    public bool isTexture { get; }

    public Image? texture => isTexture ? builtInTexture : Done?.Picture;

    public bool isDone => isTexture || fetch!.IsCompleted;

    public string? error => Done?.Error;

    public byte[]? bytes => Done?.Bytes;

    public string? text => bytes is { } content ? Encoding.UTF8.GetString(content) : null;

    /// <summary>The fetched bytes opened as an asset bundle, or null when they are none.</summary>
    public ZipAssetBundle? assetBundle
    {
        get
        {
            if (!bundleOpened && bytes is { } content)
            {
                bundleOpened = true;
                try
                {
                    bundle = ZipAssetBundle.Open(content);
                }
                catch (InvalidDataException exception)
                {
                    Logger.warning("Asset: " + url + " is no asset bundle: " + exception.Message);
                }
            }

            return bundle;
        }
    }

    public static string Md5Sum(string text) => HttpCache.Md5Sum(text);

    private Fetched? Done => fetch is { IsCompleted: true } ? fetch.Result : null;

    private static Image? BuiltInPicture(string name)
    {
        switch (Resources.Load<object>(name))
        {
            case Image image:
                return image;
            case Sprite sprite:
                return sprite.Image;
            case null:
                Logger.warning("Asset: No built-in picture " + name);
                return null;
            case var other:
                Logger.warning("Asset: The built-in resource " + name + " is a " + other.GetType().Name + ", not a picture");
                return null;
        }
    }

    private static Task<Fetched> Fetch(string url, PictureLimits limits)
    {
        if (url.StartsWith("file://", StringComparison.Ordinal))
        {
            return Task.Run(() => FromFile(url, limits));
        }

        var answered = new TaskCompletionSource<HttpRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        HttpRequest.Get(url).SetTimeout((float)limits.DownloadTimeout.TotalSeconds).Send(answered.SetResult);
        return answered.Task.ContinueWith(answer => FromAnswer(url, answer.Result, limits), TaskScheduler.Default);
    }

    private static Fetched FromFile(string url, PictureLimits limits)
    {
        try
        {
            var path = new Uri(url).LocalPath;
            return new FileInfo(path).Length > limits.MaxBytes
                ? new Fetched(null, "the file is larger than " + limits.MaxBytes + " bytes", null)
                : Content(url, File.ReadAllBytes(path), limits);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or UriFormatException)
        {
            return new Fetched(null, exception.Message, null);
        }
    }

    private static Fetched FromAnswer(string url, HttpRequest answer, PictureLimits limits)
    {
        var error = answer.Error ?? (answer.IsHttpError ? "HTTP " + answer.ResponseCode : null);
        return error is not null ? new Fetched(null, error, null)
            : answer.Bytes.Length > limits.MaxBytes ? new Fetched(null, "the answer is larger than " + limits.MaxBytes + " bytes", null)
            : Content(url, answer.Bytes, limits);
    }

    /// <summary>Content that starts like a picture is decoded; one that fails to decode keeps its bytes, without a texture.</summary>
    private static Fetched Content(string url, byte[] content, PictureLimits limits) =>
        new(content, null, PictureDecoder.HasPictureSignature(content) ? PictureDecoder.TryDecode(content, Path.GetFileName(url), limits, out _) : null);

    private sealed record Fetched(byte[]? Bytes, string? Error, Image? Picture);
}
