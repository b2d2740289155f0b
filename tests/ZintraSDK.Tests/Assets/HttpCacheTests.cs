/*
 * Checks how HttpCache names, stores and finds files in a temporary folder, without any network. A
 * file's name joins the digest of the address to the digest of the content, and a lookup knows
 * only the address, so several contents can turn up for one address. The LoggerScope collects the
 * log lines by which the cache reports trouble instead of throwing.
 */
namespace ZintraSDK.Tests.Assets;

/// <summary>The download cache's file names and lookups, on a temporary folder.</summary>
public sealed class HttpCacheTests : IDisposable
{
    private readonly Bootstrap.DeviceFolder device = new();
    private readonly Core.LoggerScope logger = new();

    /// <summary>
    /// The digest of "fish-15" begins with a byte below 16, so it would lose a digit if bytes were
    /// written without a leading zero. "Grüße" pins the text form to UTF-8, since both overloads
    /// must agree.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("fish-15", "04c4bad363c7b286bb41db35cac21594")]
    [InlineData("Grüße", "49c5f675b49037b6044b803ac9d1a6d7")]
    public void ADigestIs32LowerCaseDigitsWithEveryByteAsTwo(string text, string expected)
    {
        Assert.Equal(expected, HttpCache.Md5Sum(text));
        Assert.Equal(expected, HttpCache.Md5Sum(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void AnAddressCachedOnceIsFoundUnderTheDigestsOfAddressAndContent()
    {
        var cache = new HttpCache(device.Path);
        const string url = "http://127.0.0.1:1/pics/a.png";

        Assert.Null(cache.findInCache(url));
        cache.addToCache(url, [1, 2, 3]);

        Assert.Equal(device.Path + "/zintra/" + HttpCache.Md5Sum(url) + "-" + HttpCache.Md5Sum([1, 2, 3]), cache.findInCache(url));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(cache.findInCache(url)!));
        Assert.Null(cache.findInCache(url + "x"));
        Assert.Null(cache.findInCache(null));
    }

    [Fact]
    public void AnAddressWhoseContentChangedHasTwoFilesAndCountsAsNotCached()
    {
        var cache = new HttpCache(device.Path);
        const string url = "http://127.0.0.1:1/pics/a.png";
        // Three calls leave two files: the third has the same address and content as the second,
        // and therefore the same name.
        cache.addToCache(url, [1]);
        cache.addToCache(url, [2]);
        cache.addToCache(url, [2]);

        // The digests in the two names do not show which content is newer, so the lookup logs the
        // clash and returns null.
        Assert.Null(cache.findInCache(url));
        Assert.Equal(2, Directory.GetFiles(cache.cachePath).Length);
        Assert.Contains(logger.Lines, l => l.Contains("HttpCache.findInCache: " + url + ": 2 matches found", StringComparison.Ordinal));
    }

    [Fact]
    public void ACacheWhoseFolderCannotBeMadeIsDisabledAndFindsNothing()
    {
        // An ordinary file at this path makes it impossible to create the zintra folder below it.
        var blocked = Path.Combine(device.Path, "blocked");
        File.WriteAllText(blocked, "");

        var cache = new HttpCache(blocked);
        // Adding to a disabled cache must not throw; it leaves a log line, checked below.
        cache.addToCache("http://127.0.0.1:1/a", [1]);

        Assert.False(cache.enabled);
        Assert.Null(cache.findInCache("http://127.0.0.1:1/a"));
        Assert.Contains(logger.Lines, l => l.Contains("HttpCache.HttpCache: Cannot create " + blocked + "/zintra", StringComparison.Ordinal));
        Assert.Contains(logger.Lines, l => l.Contains("HttpCache.addToCache: Cannot save http://127.0.0.1:1/a", StringComparison.Ordinal));
    }

    [Fact]
    public void ASharedCacheFollowsTheDataFolderInForce()
    {
        HttpCache? shared = null;
        // The instance lives in the caller's variable: the same path returns it again, and another
        // path replaces it through the ref parameter.
        var first = HttpCache.For(ref shared, device.Path);

        Assert.Same(first, HttpCache.For(ref shared, device.Path));
        Assert.NotSame(first, HttpCache.For(ref shared, device.Path + "/other"));
        Assert.Equal(device.Path + "/other/zintra", shared!.cachePath);
    }

    public void Dispose()
    {
        logger.Dispose();
        device.Dispose();
    }
}
