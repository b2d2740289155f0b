using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// Placed on a popup's image widget: loads the picture at <see cref="imageURL"/> through the cache and
/// shows it, or shows the theme's placeholder when it cannot be had (404, not a picture, too large, no
/// answer in time). Decoding runs off the main thread; the sprite is set on it, in a timed task of this
/// component, so a closed popup simply drops a late picture.
/// </summary>
public sealed class ImageLoader : Component
{
    private static HttpCache? sharedCache;

    public string? imageURL;
    public UiImage? uiImage;

    /// <summary>Kept for documents that set them; the sprite is always the whole picture.</summary>
    public bool square = true;
    public float targetWidth;
    public float targetHeight;

    public AssetBundleResources? popupResources;

    /// <summary>The finished download, for callers that look at how it went; null until then.</summary>
    internal CachedDownload? download { get; private set; }

    /// <summary>The cache every image loader shares, for the data folder in force.</summary>
    internal static HttpCache SharedCache => HttpCache.For(ref sharedCache, ZintraContext.persistentDataPath);

    protected override void Start()
    {
        if (string.IsNullOrEmpty(imageURL))
        {
            return;
        }

        // An image without its sprite draws a white rectangle: it stays hidden until there is something to show.
        if (uiImage is not null)
        {
            uiImage.Enabled = false;
        }

        var fetch = new CachedDownload(imageURL, SharedCache, PictureLimits.Current, wantPicture: true);
        StartCoroutine(Load(fetch));
    }

    private System.Collections.IEnumerator Load(CachedDownload fetch)
    {
        yield return fetch.Run();
        download = fetch;
        if (fetch.picture is not { } picture)
        {
            Logger.warning("LoadImage: " + fetch.url + ". Got WWW error " + fetch.error);
            if (uiImage is not null)
            {
                uiImage.Sprite = popupResources?.m_placeholderImage;
                uiImage.Enabled = uiImage.Sprite is not null;
            }

            yield break;
        }

        Logger.debug("LoadImage: Got texture " + picture.Name + " " + picture.Width + "x" + picture.Height + (fetch.fromCache ? " from the cache" : ""));
        if (uiImage is not null)
        {
            uiImage.Sprite = Sprite.Create(picture, ZipAssetBundle.SpritePixelsPerUnit, new Vector2(0.5f, 0.5f));
            uiImage.Enabled = true;
        }
    }
}
