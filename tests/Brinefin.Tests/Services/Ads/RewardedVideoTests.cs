using Backend.Content;
using Brinefin.Services;
using Brinefin.Services.Ads;
using Engine.Hosts;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Tests.Services.Ads;

/// <summary>The rewarded video in a window: a real video plays for its own length; headless the stand-in keeps its seconds.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    private static readonly OwnAd Ad = new();
    /// <summary>
    /// Fetching uses a real loopback connection, so waits for it are bounded by clock time, while
    /// playback is checked by counting frames.
    /// </summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);
    private readonly HeadlessHost host = new(new HostOptions { Seed = 1, LogToConsole = false });
    private readonly List<AdResult> results = new();
    private readonly LoopbackServer server = new(r => r.Target switch
    {
        PG_AdSettings.OwnVideoPath => Reply.File(Ad.Video, "video/x-msvideo"),
        "/damaged.mp4" => Reply.File([1, 2, 3, 4, 5, 6, 7, 8], "video/mp4"),
        _ => Reply.Empty(404),
    });

    public RewardedVideoTests()
    {
        OutsideServices.UseDesktop();
        PG_AdSettings.DecodeVideo = true;
        // Field initialisers run before this body, so the server already exists and can give its
        // address.
        PG_AdSettings.RewardedVideoAddress = server.Url(PG_AdSettings.OwnVideoPath);
    }

    public void Dispose()
    {
        // The host goes first, so the game side is gone before the server it may still be fetching
        // from.
        host.Dispose();
        server.Dispose();
    }

    private static DesktopVideoAds Ads() => new(defaultReady: false, DesktopVideoAds.RewardedPlacement) { VideoSeconds = 10f };

    /// <summary>
    /// Throws when no panel is up. Used inside a wait, this makes an ad that closed too early fail
    /// at once with a clear message.
    /// </summary>
    private DesktopVideoAdPlayer Showing()
    {
        var panel = GameObject.Find(DesktopVideoAdPlayer.PanelName) ?? throw new InvalidOperationException("no video panel");
        return panel.GetComponent<DesktopVideoAdPlayer>()!;
    }

    [Fact]
    public void TheGameBackendsOwnAdPlaysForItsLengthAndThenGrantsTheReward()
    {
        var ads = Ads();
        ads.Show(DesktopVideoAds.RewardedPlacement, results.Add);
        Assert.True(host.StepUntil(() => Showing().PlaysVideo, HangGuard));
        var picture = GameObject.Find(DesktopVideoAdPlayer.PictureName)!.GetComponent<UiImage>()!;
        // The portrait video fits the panel's screen, keeping its shape.
        Assert.Equal((168, 300), (picture.Sprite!.Image.Width, picture.Sprite.Image.Height));

        // Stops 30 frames short of the clip's length, when nothing may be reported yet; the next
        // 40 go 10 frames past it.
        host.Step(OwnAd.Seconds * 60 - 30);
        Assert.Empty(results);
        host.Step(40);

        Assert.Equal([AdResult.Finished], results);
        Assert.Null(GameObject.Find(DesktopVideoAdPlayer.PanelName));
        Assert.Single(server.To(PG_AdSettings.OwnVideoPath));

        // The second show plays the fetched file again without asking the backend.
        ads.Show(DesktopVideoAds.RewardedPlacement, results.Add);
        // True without a single step after Show, because the file is already at hand.
        Assert.True(Showing().PlaysVideo);
        Assert.Single(server.To(PG_AdSettings.OwnVideoPath));
    }

    [Fact]
    public void SkippingTheVideoGrantsNothing()
    {
        var ads = Ads();
        ads.Show(DesktopVideoAds.RewardedPlacement, results.Add);
        Assert.True(host.StepUntil(() => Showing().PlaysVideo, HangGuard));
        host.Step(60);

        Showing().Skip();
        // Twice the clip's length passes after the skip, so a Finished reported late would appear
        // as a second result.
        host.Step(OwnAd.Seconds * 60 * 2);

        Assert.Equal([AdResult.Skipped], results);
    }

    [Fact]
    public void AGivenFileIsPlayedInsteadOfTheBackendsAd()
    {
        // The random part of the name keeps test runs that share the temp folder apart.
        var file = Path.Combine(Path.GetTempPath(), "brinefin-rewarded-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(file, Ad.Video);
        try
        {
            var ads = Ads();
            ads.VideoFile = file;
            ads.Show(DesktopVideoAds.RewardedPlacement, results.Add);

            // A local file plays as soon as Show returns, so no wait is needed, and the server
            // must see no request.
            Assert.True(Showing().PlaysVideo);
            Assert.Empty(server.Received);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("/missing.mp4")]
    [InlineData("/damaged.mp4")]
    public void AVideoThatCannotBeFetchedOrPlayedGivesOneLineAndTheStandInForItsSeconds(string path)
    {
        PG_AdSettings.RewardedVideoAddress = server.Url(path);
        var ads = Ads();
        ads.Show(DesktopVideoAds.RewardedPlacement, results.Add);
        // The two failures are worded differently in the log, so either text ends the wait. The
        // count of 1 also requires that the clip was asked for just once.
        Assert.True(host.StepUntil(() => server.Received.Count == 1 && Log.Lines.Any(l => l.Contains("stand-in", StringComparison.Ordinal) || l.Contains("cannot be read", StringComparison.Ordinal)), HangGuard));
        host.Step(2);
        Assert.False(Showing().PlaysVideo);

        host.Step(9 * 60);
        Assert.Empty(results);
        host.Step(90);

        Assert.Equal([AdResult.Finished], results);
    }

    [Fact]
    public void HeadlessTheStandInRunsItsSecondsWithoutFetchingAnything()
    {
        PG_AdSettings.DecodeVideo = false;
        var ads = Ads();
        ads.Show(DesktopVideoAds.RewardedPlacement, results.Add);

        host.Step(10 * 60 - 30);
        Assert.Empty(results);
        host.Step(40);

        Assert.Equal([AdResult.Finished], results);
        Assert.Empty(server.Received);
    }
}
