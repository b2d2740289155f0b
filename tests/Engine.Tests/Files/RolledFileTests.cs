/*
 * Writes the engine log past its cap and then inspects the two files on disk, in the data folder
 * supplied by the fixture.
 */
using Engine.Files;
using Engine.Logging;
using Engine.Tests.Support;

namespace Engine.Tests.Files;

/// <summary>The files a long session appends to stay bounded: each rolls over to NAME.1 at its cap.</summary>
public sealed class RolledFileTests : DataFolderFixture
{
    [Fact]
    public void TheEngineLogRollsOverAtItsCap()
    {
        var filler = new string('x', 1000);
        // Each line is over 1000 bytes, so the loop writes more than twice the cap: for a cap of
        // 1,000,000 it would run 2010 times.
        for (var i = 0; i < 2 * Log.MaxFileBytes / 1000 + 10; i++)
        {
            Log.Info(i + " " + filler);
        }
        Log.Info("the newest line");

        AssertRolled(Path.Combine(DataPath, Log.FileName), Log.MaxFileBytes, "the newest line");
    }

    private static void AssertRolled(string path, long cap, string newest)
    {
        var older = path + RolledFile.OlderSuffix;
        Assert.True(File.Exists(older), "no " + older);
        var sizes = (Current: new FileInfo(path).Length, Older: new FileInfo(older).Length);
        // The older file may exceed the cap by up to 128 KiB; the current one must stay under it.
        Assert.True(sizes.Current < cap && sizes.Older < cap + (128 * 1024), $"files of {sizes} bytes, cap {cap}");
        Assert.Contains(newest, File.ReadLines(path).Last());
    }
}
