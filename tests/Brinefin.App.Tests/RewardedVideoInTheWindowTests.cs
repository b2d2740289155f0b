using Brinefin.Services;
using Engine.SceneObjects;
using Engine.Timing;
using Engine.Ui;

namespace Brinefin.App.Tests;

[Collection(WholeGame.Name)]
public sealed class RewardedVideoInTheWindowTests : IDisposable
{
    // A hang guard: the video is over within seconds at the paced 300 frames a second.
    private const int FrameLimit = 300 * 120;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-rewarded-" + Guid.NewGuid().ToString("N"));

    public RewardedVideoInTheWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// In the window the rewarded video is the embedded backend's own ad, decoded into the panel's screen: it is
    /// saved two seconds in, and the reward comes when the video has played to its end.
    /// </summary>
    [ScreenshotTheory]
    [InlineData(540, 960)]
    public void TheRewardedVideoPlaysTheBackendsOwnAdInTheWindow(int width, int height)
    {
        var shots = Environment.GetEnvironmentVariable(PopupsInTheWindowTests.ShotsVariable)!;
        Directory.CreateDirectory(shots);
        var options = new AppOptions { Frames = FrameLimit, Seed = 1, DataDir = Path.Combine(folder, "data"), ScreenWidth = width, ScreenHeight = height };
        RewardedVideoShotHost? host = null;

        var exit = GameSession.Run(options, inner => host = new RewardedVideoShotHost((WindowFrameHost)inner, Path.Combine(shots, "rewarded-video.png")));

        Assert.Equal(ExitCodes.Clean, exit);
        Assert.Equal([AdResult.Finished], host!.Results);
        Assert.True(host.ShotTaken, "the video's picture was on screen");
    }

    /// <summary>Asks for the rewarded video once the main menu is up, saves it mid-play, and ends the session with its result.</summary>
    private sealed class RewardedVideoShotHost(WindowFrameHost inner, string file) : IFrameHost
    {
        private double shownAt = -1;

        public List<AdResult> Results { get; } = new();

        public bool ShotTaken { get; private set; }

        public bool QuitRequested => inner.QuitRequested || Results.Count > 0;

        public void RunFrame()
        {
            inner.RunFrame();
            if (shownAt < 0 && Time.FrameCount > 300)
            {
                shownAt = Time.RealtimeSinceStartup;
                OutsideServices.VideoAds.Show(DesktopVideoAds.RewardedPlacement, Results.Add);
            }
            var picture = GameObject.Find("VideoPicture")?.GetComponent<UiImage>();
            if (!ShotTaken && picture?.Sprite != null && Time.RealtimeSinceStartup - shownAt > 2.5)
            {
                inner.Screenshot(file);
                ShotTaken = true;
            }
        }

        public void Dispose() => inner.Dispose();
    }
}
