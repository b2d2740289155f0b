/*
 * Runs FileLoader against a loopback server and checks what its callback receives for each CbType,
 * when the download works, when it fails and when the cache has no folder. Load hides the waiting:
 * it starts a loader and steps the SDK until the callback has come. The server's request counts
 * tell a cache hit from a second download. xUnit makes a new instance of the class, and so a new
 * server and data folder, for each test.
 */
using Engine.Graphics;
using Engine.Logging;

namespace ZintraSDK.Tests.Assets;

/// <summary>Files of popups (fonts, button pictures) loaded through the cache and handed over as a picture, a path or bytes.</summary>
public sealed class FileLoaderTests : IDisposable
{
    private readonly PictureServer server = new();

    private object? Load(string path, FileLoader.CbType type)
    {
        object? got = null;
        // A separate flag is needed because null is a valid result: it is what a failed load hands
        // over.
        var called = false;
        new FileLoader(server.Url(path)).run(type, value => (got, called) = (value, true));
        server.Sdk.StepUntil(() => called, 30, "the file " + path);
        return got;
    }

    [Fact]
    public void AFileIsHandedOverAsBytesThenAsItsCachedPathThenAsAPictureFromOneDownload()
    {
        var bytes = Assert.IsType<byte[]>(Load(PictureServer.Font, FileLoader.CbType.BYTES));
        var path = Assert.IsType<string>(Load(PictureServer.Font, FileLoader.CbType.FILENAME));
        var picture = Assert.IsType<Image>(Load(PictureServer.Fish, FileLoader.CbType.TEXTURE));
        var again = Assert.IsType<Image>(Load(PictureServer.Fish, FileLoader.CbType.TEXTURE));

        Assert.Equal(PictureServer.FontBytes, bytes);
        Assert.Equal(PictureServer.FontBytes, File.ReadAllBytes(path));
        Assert.Equal(1, server.Requests(PictureServer.Font));
        Assert.Equal((5, 3), (picture.Width, picture.Height));
        Assert.Equal((5, 3), (again.Width, again.Height));
        Assert.Equal(1, server.Requests(PictureServer.Fish));
    }

    /// <summary>
    /// The page arrives without error and fails only as a picture, hence TEXTURE; the silent
    /// address runs into the one-second time-out set by PictureServer.
    /// </summary>
    [Theory]
    [InlineData(PictureServer.Missing, FileLoader.CbType.BYTES)]
    [InlineData(PictureServer.Missing, FileLoader.CbType.FILENAME)]
    [InlineData(PictureServer.Page, FileLoader.CbType.TEXTURE)]
    [InlineData(PictureServer.Silent, FileLoader.CbType.TEXTURE)]
    public void AFailedLoadStillCallsBackWithNothing(string path, FileLoader.CbType type)
    {
        Assert.Null(Load(path, type));
        Assert.Single(Log.Lines, l => l.Contains("LoadFile: " + server.Url(path) + " failed", StringComparison.Ordinal));
    }

    [Fact]
    public void ACacheThatCannotMakeItsFolderIsDisabledAndAFileNameComesBackAsNothing()
    {
        // A plain file takes the place of the data folder, so no folder can be created below it.
        // The path is switched before the first load, so the shared cache meets the blocked path.
        var blocked = Path.Combine(ZintraContext.persistentDataPath, "blocked");
        File.WriteAllText(blocked, "a file where the data folder would be");
        ZintraContext.persistentDataPath = blocked;

        Assert.Null(Load(PictureServer.Font, FileLoader.CbType.FILENAME));
        Assert.IsType<byte[]>(Load(PictureServer.Font, FileLoader.CbType.BYTES));

        Assert.False(FileLoader.SharedCache.enabled);
        // Nothing could be stored, so the second load had to download again; bytes need no file on
        // disk, a file name does.
        Assert.Equal(2, server.Requests(PictureServer.Font));
        Assert.Contains(Log.Lines, l => l.Contains("HttpCache.HttpCache: Cannot create " + blocked + "/zintra", StringComparison.Ordinal));
    }

    public void Dispose() => server.Dispose();
}
