/*
 * Checks how the asset cache turns names, nodes and package files into addresses and cache names,
 * and what a fetch delivers. Tests of addresses only read the returned asset, while tests of
 * fetches step the SDK until the picture server's answers have been handled. xUnit builds a new
 * instance for each test, so each has its own server, but the cache's default location is static
 * and Dispose must reset it.
 */
using Engine.Assets;
using Engine.Graphics;

namespace ZintraSDK.Tests.Assets;

/// <summary>Addresses, asset nodes and package files turned into assets, and raw fetches through the server client.</summary>
public sealed class AssetCacheTests : IDisposable
{
    private readonly PictureServer server = new();

    private Asset Fetched(Asset asset)
    {
        // A failed fetch also becomes done, as the missing picture shows, so callers have to look
        // at error themselves.
        server.Sdk.StepUntil(() => asset.isDone, 30, "the asset " + asset.url);
        return asset;
    }

    [Fact]
    public void ATextureAddressTakesTheBuiltInPictureOfTheRestOfItsNameAtOnce()
    {
        var image = new Image(4, 2) { Name = "shell" };
        Resources.Register("Pictures/shell", image);

        var asset = AssetCache.getAsset("texture://Pictures/shell");

        Assert.True(asset.isTexture);
        Assert.True(asset.isDone);
        Assert.Same(image, asset.texture);
        Assert.Null(asset.error);
        Assert.Null(asset.bytes);
        // Shows that the picture was found without any request to the server.
        Assert.Empty(server.Loopback.Received);
    }

    /// <summary>
    /// An empty location still yields a leading slash, a relative name is joined with one slash,
    /// and a name with its own http or file scheme ignores the location.
    /// </summary>
    [Theory]
    [InlineData("", "pics/fish.png", "/pics/fish.png")]
    [InlineData("http://127.0.0.1:1/base", "pics/fish.png", "http://127.0.0.1:1/base/pics/fish.png")]
    [InlineData("http://127.0.0.1:1/base", "http://127.0.0.1:2/fish.png", "http://127.0.0.1:2/fish.png")]
    [InlineData("http://127.0.0.1:1/base", "file:///tmp/fish.png", "file:///tmp/fish.png")]
    public void ARelativeNameIsResolvedAgainstTheDefaultLocation(string location, string name, string expected)
    {
        AssetCache.setDefaultLocation(location);

        Assert.Equal(expected, AssetCache.getAsset(new AssetNode { name = "fish", source = name }).url);
    }

    [Fact]
    public void APackageFileIsAddressedBelowThePackageAndNamedInTheCacheByItsMd5()
    {
        // Only fish.png is listed with an md5. The unlisted crab.png still gets an address, but no
        // cache name.
        var package = new Package { packageId = "theme-1", location = "http://127.0.0.1:1/pkg" };
        package.fileDict["fish.png"] = new PackageFile { name = "fish.png", md5 = "abc123" };

        var listed = AssetCache.getAsset("fish.png", package);
        var unlisted = AssetCache.getAsset("crab.png", package);

        Assert.Equal("http://127.0.0.1:1/pkg/fish.png", listed.url);
        Assert.Equal(AssetCache.cacheFileName("theme-1", "fish.png", "abc123"), listed.cacheName);
        Assert.Equal("http://127.0.0.1:1/pkg/crab.png", unlisted.url);
        Assert.Null(unlisted.cacheName);
    }

    [Fact]
    public void APackageCacheNameIsTwoStableUpperCaseHashesAndTheMd5()
    {
        // FNV-1a of the empty string is its offset basis.
        Assert.Equal("811C9DC5811C9DC5m", AssetCache.cacheFileName("", "", "m"));
        var name = AssetCache.cacheFileName("theme-1", "fish.png", "abc123");
        // Sixteen hex digits are two 32-bit hashes of eight digits each, followed by the md5
        // unchanged.
        Assert.Matches("^[0-9A-F]{16}abc123$", name);
        Assert.NotEqual(name[..8], name[8..16]);
    }

    [Fact]
    public void ARemoteAssetFetchesInTheBackgroundAndDecodesAPicture()
    {
        var picture = Fetched(new Asset(server.Url(PictureServer.Fish)));
        var page = Fetched(new Asset(server.Url(PictureServer.Page)));
        var missing = Fetched(new Asset(server.Url(PictureServer.Missing)));

        Assert.Equal((5, 3), (picture.texture!.Width, picture.texture.Height));
        Assert.Equal(server.FishPicture, picture.bytes);
        Assert.Null(page.texture);
        Assert.Equal("<html><body>Moved</body></html>", page.text);
        Assert.Null(page.assetBundle);
        // An HTTP error status ends up in error and leaves bytes null, whereas the HTML page
        // counts as fetched and merely has no texture.
        Assert.Equal("HTTP 404", missing.error);
        Assert.Null(missing.bytes);
        Assert.False(picture.isTexture);
    }

    [Fact]
    public void ARawFetchCallsBackWithTheContentAndAFailedOrForeignOneNotAtAll()
    {
        var results = new List<ZintDataResult<byte[]>>();
        AssetCache.getAsset1(server.Url(PictureServer.Font), results.Add);
        AssetCache.getAsset1(server.Url(PictureServer.Missing), results.Add);
        AssetCache.getAsset1("package://theme-1/fish.png", results.Add);
        AssetCache.getAssetFromPackage(new Package { location = server.Url("/files") }, "font.ttf", results.Add);

        // Failures make no callback, so the wait also watches for the missing file's request to
        // reach the server.
        server.Sdk.StepUntil(() => results.Count == 2 && server.Requests(PictureServer.Missing) == 1, 30, "the fetches");
        // Further steps give an unwanted callback time to arrive before the results are counted.
        server.Sdk.Step(30);

        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.Equal(ZintDataResult<byte[]>.Success, r.status));
        Assert.All(results, r => Assert.Equal(PictureServer.FontBytes, r.data));
        Assert.Equal(3, server.Loopback.Received.Count);
    }

    public void Dispose()
    {
        AssetCache.setDefaultLocation("");
        server.Dispose();
    }
}
