using Engine.Tests.Support;
namespace Engine.Tests.Files;

/// <summary>The files a long session appends to stay bounded: each rolls over to NAME.1 at its cap.</summary>
public sealed class RolledFileTests : DesktopDataFolderFixture
{
    [Fact]
    public void TheEngineLogRollsOverAtItsCap()
    {
        var filler = new string('x', 1000);
        for (var i = 0; i < 2 * Log.MaxFileBytes / 1000 + 10; i++)
        {
            Log.Info(i + " " + filler);
        }
        Log.Info("the newest line");

        AssertRolled(Path.Combine(DataPath, Log.FileName), Log.MaxFileBytes, "the newest line");
    }

    [Fact]
    public void TheAnalyticsFileRollsOverAtItsCapAndASecondWriterKnowsTheSize()
    {
        var big = new Dictionary<string, object?> { ["filler"] = new string('y', 64 * 1024) };
        var first = new DesktopAnalytics();
        for (var i = 0; i < DesktopAnalytics.MaxFileBytes / (64 * 1024) - 4; i++)
        {
            first.CustomEvent("filler", big);
        }
        // A later session appends to the same file and must count what is already in it.
        var second = new DesktopAnalytics();
        for (var i = 0; i < 20; i++)
        {
            second.CustomEvent("filler", big);
        }
        second.CustomEvent("newest", new Dictionary<string, object?>());

        AssertRolled(DesktopAnalytics.FilePath, DesktopAnalytics.MaxFileBytes, "\"newest\"");
    }

    private static void AssertRolled(string path, long cap, string newest)
    {
        var older = path + RolledFile.OlderSuffix;
        Assert.True(File.Exists(older), "no " + older);
        var sizes = (Current: new FileInfo(path).Length, Older: new FileInfo(older).Length);
        Assert.True(sizes.Current < cap && sizes.Older < cap + (128 * 1024), $"files of {sizes} bytes, cap {cap}");
        Assert.Contains(newest, File.ReadLines(path).Last());
    }
}
