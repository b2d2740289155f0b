/*
 * Runs ImageLoader components on the headless host against a loopback picture server, and checks
 * the sprite shown, the download record, the cached files and the number of requests. Show makes a
 * new object and loader on each call, so calling it twice with one path tests the cache and not a
 * loader's own memory. Server, data folder and log checks belong to one test at a time, and
 * Dispose ends the SDK together with the server.
 */
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK.Tests.Assets;

/// <summary>Popup pictures loaded through the cache: the network once, the cache after; bad answers show the placeholder.</summary>
public sealed class ImageLoaderTests : IDisposable
{
    private readonly PictureServer server = new();
    /// <summary>
    /// Bad answers are recognised by reference to this very sprite; its 2x2 size also differs from
    /// the 5x3 picture the server sends.
    /// </summary>
    private readonly Sprite placeholder = Sprite.Create(new Image(2, 2) { Name = "placeholder" }, 100f, new(0.5f, 0.5f));

    private ImageLoader Show(string path)
    {
        var resources = new AssetBundleResources { m_placeholderImage = placeholder };
        var picture = new GameObject("picture").AddComponent<UiImage>();
        var loader = picture.GameObject.AddComponent<ImageLoader>();
        (loader.imageURL, loader.uiImage, loader.popupResources, loader.square, loader.targetHeight) = (server.Url(path), picture, resources, false, 100f);
        // download is set after a failed load too, so the tests of bad answers can wait in the
        // same way.
        server.Sdk.StepUntil(() => loader.download is not null, 30, "the picture of " + path);
        return loader;
    }

    /// <summary>
    /// A missing folder counts as no files, because Directory.GetFiles would throw on it.
    /// </summary>
    private static string[] CachedFiles(string dataPath) =>
        Directory.Exists(dataPath + "/zintra") ? Directory.GetFiles(dataPath + "/zintra") : [];

    [Fact]
    public void APictureSeenBeforeComesFromTheCacheWithoutTouchingTheNetwork()
    {
        var first = Show(PictureServer.Fish);
        var second = Show(PictureServer.Fish);

        Assert.Equal(1, server.Requests(PictureServer.Fish));
        foreach (var loader in new[] { first, second })
        {
            var sprite = loader.uiImage!.Sprite!;
            Assert.Equal((5, 3), (sprite.Image.Width, sprite.Image.Height));
            // 40 is the grey level of the served fish picture, read here from the red byte of the
            // first pixel.
            Assert.Equal(40, sprite.Image.Rgba[0]);
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        }

        Assert.False(first.download!.fromCache);
        Assert.True(second.download!.fromCache);
        var url = server.Url(PictureServer.Fish);
        Assert.Equal(
            ZintraContext.persistentDataPath + "/zintra/" + HttpCache.Md5Sum(url) + "-" + HttpCache.Md5Sum(server.FishPicture),
            second.download.cachedPath);
    }

    /// <summary>
    /// The huge picture only claims its size in the header and carries a single byte of pixel data,
    /// so the expected text must come from the header check.
    /// </summary>
    [Theory]
    [InlineData(PictureServer.Missing, "HTTP 404")]
    [InlineData(PictureServer.Page, "not a PNG, JPEG or GIF picture")]
    [InlineData(PictureServer.Huge, "20000x20000")]
    [InlineData(PictureServer.Silent, "time-out after 1 s")]
    public void ABadAnswerShowsThePlaceholderWithOneLogLineAndCachesNothing(string path, string why)
    {
        var loader = Show(path);

        Assert.Same(placeholder, loader.uiImage!.Sprite);
        var line = Assert.Single(Log.Lines, l => l.Contains("LoadImage: " + server.Url(path), StringComparison.Ordinal));
        Assert.Contains(why, line);
        Assert.Empty(CachedFiles(ZintraContext.persistentDataPath));
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    [Fact]
    public void ACachedCopyThatIsNoLongerAPictureIsDownloadedAgain()
    {
        Show(PictureServer.Fish);
        var cached = Assert.Single(CachedFiles(ZintraContext.persistentDataPath));
        // The file keeps its name, so the lookup by address still finds it; only decoding shows
        // the damage, and that leads to the second request.
        File.WriteAllBytes(cached, "damaged"u8.ToArray());

        var again = Show(PictureServer.Fish);

        Assert.Equal(2, server.Requests(PictureServer.Fish));
        Assert.Equal(40, again.uiImage!.Sprite!.Image.Rgba[0]);
    }

    [Fact]
    public void NewContentBehindACachedAddressMakesItCountAsNotCachedFromThenOn()
    {
        Show(PictureServer.Fish);
        server.FishPicture = PictureServer.Png(5, 3, 200);
        // A separate cache object on the same folder adds a second content for the address without
        // a request to the server.
        new HttpCache(ZintraContext.persistentDataPath).addToCache(server.Url(PictureServer.Fish), server.FishPicture);

        var changed = Show(PictureServer.Fish);
        var later = Show(PictureServer.Fish);

        // The download of the changed picture has the same digests as the file just added, so the
        // count stays at two.
        Assert.Equal(2, CachedFiles(ZintraContext.persistentDataPath).Length);
        Assert.Equal(200, changed.uiImage!.Sprite!.Image.Rgba[0]);
        Assert.False(later.download!.fromCache);
        // One request for each call of Show: with two files for the address, neither of the later
        // calls can use the cache.
        Assert.Equal(3, server.Requests(PictureServer.Fish));
    }

    [Fact]
    public void ALoaderWithoutAnAddressDoesNothing()
    {
        var picture = new GameObject("picture").AddComponent<UiImage>();
        var loader = picture.GameObject.AddComponent<ImageLoader>();
        loader.uiImage = picture;

        // A few steps give the loader the chance to start something; without an address it must
        // leave sprite, record and server untouched.
        server.Sdk.Step(5);

        Assert.Null(loader.download);
        Assert.Null(picture.Sprite);
        Assert.Empty(server.Loopback.Received);
    }

    public void Dispose() => server.Dispose();
}
