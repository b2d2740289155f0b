using Brinefin.Screens.GameOver;
using Brinefin.Screens.Shop;
using Brinefin.Services.Ads;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Timing;
using Engine.Ui;

namespace Brinefin.App.Tests;

[Collection(WholeGame.Name)]
public sealed class OwnAdInTheWindowTests : IDisposable
{
    // A hang guard: the first game over of a carrier player comes within ten minutes at the paced 300 frames a second.
    private const int FrameLimit = 300 * 1200;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-own-ad-" + Guid.NewGuid().ToString("N"));

    public OwnAdInTheWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A carrier player autoplayed in the window reaches the own ad on a game over: its video is saved two
    /// seconds in, then its image panel once the backend's picture is in it, over the game-over screen
    /// alone (no shop opened under it by a tap that went through while the layers changed).
    /// </summary>
    [ScreenshotTheory]
    [InlineData(540, 960)]
    public void ACarrierPlayersGameOverShowsTheOwnAdInTheWindow(int width, int height)
    {
        var shots = Environment.GetEnvironmentVariable(PopupsInTheWindowTests.ShotsVariable)!;
        Directory.CreateDirectory(shots);
        var data = Path.Combine(folder, "data");
        var config = Path.Combine(folder, "telco-config.json");
        File.WriteAllText(config, """
            {"configurations": {"GameData": {"noBounceMode": "1"}},
             "networkInfo": {"carrierId": "3", "carrierName": "Seanet", "msisdn": "", "msisdnGetUrl": "/services/telco/msisdn"}}
            """);
        var options = new AppOptions
        {
            Autoplay = true,
            Frames = FrameLimit,
            Seed = 1,
            DataDir = data,
            GameConfigFile = config,
            ScreenWidth = width,
            ScreenHeight = height,
        };
        OwnAdShotHost? host = null;

        var exit = GameSession.Run(options, inner => host = new OwnAdShotHost((WindowFrameHost)inner,
            Path.Combine(shots, "own-ad-video.png"), Path.Combine(shots, "own-ad-image-panel.png")));

        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.Equal(ExitCodes.Clean, exit);
        Assert.True(host!.VideoTaken, "the ad video's picture was on screen");
        Assert.True(host.PanelTaken, "the ad's image panel showed");
        Assert.True(host.PanelPicture, "the image panel holds the backend's picture");
        Assert.Equal(["game over"], host.UnderThePanel);
    }

    /// <summary>
    /// Saves the own ad's video mid-play and its image panel a few frames after it shows, noting whether its picture is in and
    /// which screens of the game were up under the panel then; the session ends after both.
    /// </summary>
    private sealed class OwnAdShotHost(WindowFrameHost inner, string videoFile, string panelFile) : IFrameHost
    {
        private const double VideoShotSeconds = 2.5;

        // The panel is drawn from the frame after it is switched on.
        private const int PanelSettleFrames = 3;

        private readonly List<PG_Shop> shops = new();
        private readonly List<PG_GameOver> gameOvers = new();
        private double videoSince = -1;
        private int panelFrames;

        public bool VideoTaken { get; private set; }

        public bool PanelTaken { get; private set; }

        public bool PanelPicture { get; private set; }

        public List<string> UnderThePanel { get; } = new();

        public bool QuitRequested => inner.QuitRequested || PanelTaken;

        public void RunFrame()
        {
            inner.RunFrame();
            var screen = GameObject.Find("VideoScreen")?.GetComponent<UiImage>();
            if (!VideoTaken && screen?.Sprite != null)
            {
                videoSince = videoSince < 0 ? Time.RealtimeSinceStartup : videoSince;
                if (Time.RealtimeSinceStartup - videoSince > VideoShotSeconds)
                {
                    inner.Screenshot(videoFile);
                    VideoTaken = true;
                }
            }

            var panel = GameObject.Find("AdsContainer");
            if (!VideoTaken || PanelTaken || panel == null || ++panelFrames < PanelSettleFrames)
            {
                return;
            }

            PanelPicture = panel.Transform.Parent?.GameObject.GetComponent<PG_AdsView>()?.adsImage?.Sprite != null;
            inner.Screenshot(panelFile);
            PanelTaken = true;
            GameObject.FindObjectsOfType(shops);
            GameObject.FindObjectsOfType(gameOvers);
            UnderThePanel.AddRange(gameOvers.Select(_ => "game over").Concat(shops.Select(_ => "shop")));
            // A video still up (the ad's own or a rewarded one) would cover the panel in the picture.
            UnderThePanel.AddRange(new[] { "AdsVideo", "VideoPicture" }.Where(name => GameObject.Find(name) != null));
        }

        public void Dispose() => inner.Dispose();
    }
}
