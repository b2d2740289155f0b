using Brinefin.Play;
using Brinefin.Play.Pilot;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Shop;
using Brinefin.Services.Ads;
using Brinefin.State;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Timing;
using TestSupport.Display;

namespace Brinefin.App.Tests;

[Collection(WholeGame.Name)]
public sealed class OwnAdInTheWindowTests : IDisposable
{
    // A hang guard: the short run, its game over and the ad take well under a minute at the paced 300 frames a second.
    private const int FrameLimit = 300 * 600;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-own-ad-" + Guid.NewGuid().ToString("N"));

    public OwnAdInTheWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A carrier player's own ad in the window, saved for the docs: its video two seconds in, then its image panel
    /// with the backend's picture, drawn over the game-over screen alone.
    /// </summary>
    [ScreenshotTheory]
    [InlineData(540, 960)]
    public void ACarrierPlayersGameOverShowsTheOwnAdInTheWindow(int width, int height)
    {
        var shots = Environment.GetEnvironmentVariable(PopupsInTheWindowTests.ShotsVariable)!;
        Directory.CreateDirectory(shots);
        var videoFile = Path.Combine(shots, "own-ad-video.png");
        var panelFile = Path.Combine(shots, "own-ad-image-panel.png");
        File.Delete(videoFile);
        File.Delete(panelFile);

        ShowTheOwnAd(width, height, videoFile, panelFile);

        Assert.True(File.Exists(videoFile) && File.Exists(panelFile));
    }

    /// <summary>
    /// The same in every run: a carrier player (the telco configuration, identified by the embedded backend) autoplayed
    /// into a short run, whose fish is left unsteered, gets the backend's own ad on the game over; its video plays in the
    /// window, then its image panel shows with the picture in, nothing but the game-over screen under it, and the pilot
    /// leaves it by its back button to the game-over screen.
    /// </summary>
    [WindowFact]
    public void AShortRunOfACarrierPlayerEndsInTheOwnAdAndItsImagePanel()
    {
        var host = ShowTheOwnAd(540, 960, videoFile: null, panelFile: null);

        Assert.True(host.BackToTheGameOver, "the ad's back button returns to the game-over screen");
        // The pilot reads the panel as a player would before it presses back.
        Assert.True(host.PanelSeconds >= new PG_PilotHabits().ReactMin, "the panel stayed up " + host.PanelSeconds + " s");
    }

    private OwnAdShotHost ShowTheOwnAd(int width, int height, string? videoFile, string? panelFile)
    {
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
            DataDir = Path.Combine(folder, "data"),
            GameConfigFile = config,
            ScreenWidth = width,
            ScreenHeight = height,
        };
        OwnAdShotHost? host = null;

        var exit = GameSession.Run(options, inner => host = new OwnAdShotHost((WindowFrameHost)inner, videoFile, panelFile));

        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.Equal(ExitCodes.Clean, exit);
        Assert.True(host!.VideoTaken, "the ad video's picture was on screen");
        Assert.True(host.PanelTaken, "the ad's image panel was drawn");
        Assert.True(host.PanelPicture, "the image panel holds the backend's picture");
        Assert.Equal(["game over"], host.UnderThePanel);
        return host;
    }

    /// <summary>
    /// Leaves the fish of the first real run unsteered, so it ends soon, and watches the own ad on its game over: saves the
    /// video mid-play and the image panel in the first frame that drew it (it is switched on after a frame's drawing),
    /// noting which screens were up then, and ends the session once the panel is gone again.
    /// </summary>
    private sealed class OwnAdShotHost(WindowFrameHost inner, string? videoFile, string? panelFile) : IFrameHost
    {
        private const double VideoShotSeconds = 2.5;

        // The name of the rewarded video's full-screen panel.
        private const string RewardedVideoPanel = "DesktopVideoAd";

        private readonly List<PG_AdsView> views = new(1);
        private readonly List<PG_AutoPlayer> bots = new(1);
        private PG_AdsView? view;
        private bool unsteered;
        private double videoSince = -1;
        private float panelSince;

        public bool VideoTaken { get; private set; }

        public bool PanelTaken { get; private set; }

        public bool PanelPicture { get; private set; }

        public bool BackToTheGameOver { get; private set; }

        /// <summary>Real time from the panel's first drawn frame to the frame it was gone.</summary>
        public float PanelSeconds { get; private set; }

        public List<string> UnderThePanel { get; } = new();

        public bool QuitRequested => inner.QuitRequested || BackToTheGameOver;

        public void RunFrame()
        {
            var panelWasUp = Shows(view?.adsContainer);
            inner.RunFrame();
            LeaveTheFishUnsteered();
            view = view is { IsDestroyed: false } ? view : FindTheView();
            if (view == null)
            {
                return;
            }

            if (!VideoTaken && Shows(view.videoPanel) && view.videoScreen?.Sprite != null)
            {
                videoSince = videoSince < 0 ? Time.RealtimeSinceStartup : videoSince;
                if (Time.RealtimeSinceStartup - videoSince > VideoShotSeconds)
                {
                    Save(videoFile);
                    VideoTaken = true;
                }
            }

            var panelUp = Shows(view.adsContainer);
            if (!PanelTaken && panelWasUp && panelUp)
            {
                TakeThePanel(view);
                panelSince = Time.RealtimeSinceStartup;
            }
            BackToTheGameOver = PanelTaken && !panelUp && GameOverShows();
            if (BackToTheGameOver)
            {
                PanelSeconds = Time.RealtimeSinceStartup - panelSince;
            }
        }

        private void TakeThePanel(PG_AdsView shown)
        {
            Save(panelFile);
            PanelTaken = true;
            PanelPicture = shown.adsImage?.Sprite != null;
            if (GameOverShows())
            {
                UnderThePanel.Add("game over");
            }
            var shops = new List<PG_Shop>();
            GameObject.FindObjectsOfType(shops);
            UnderThePanel.AddRange(shops.Where(s => s.GameObject.ActiveInHierarchy).Select(_ => "shop"));
            var offers = new List<UI_ContinueGame>();
            GameObject.FindObjectsOfType(offers);
            UnderThePanel.AddRange(offers.Where(o => o.GameObject.ActiveInHierarchy).Select(_ => "continue offer"));
            // Either video still up would cover the panel in the picture.
            if (Shows(shown.videoPanel))
            {
                UnderThePanel.Add("ad video");
            }
            if (GameObject.Find(RewardedVideoPanel) != null)
            {
                UnderThePanel.Add("rewarded video");
            }
        }

        private static bool GameOverShows()
        {
            var screens = new List<UI_GameOver>();
            GameObject.FindObjectsOfType(screens);
            return screens.Any(s => s.GameObject.ActiveInHierarchy);
        }

        /// <summary>The tutorial is steered through; from the first real run on the fish swims where it will, into its end.</summary>
        private void LeaveTheFishUnsteered()
        {
            if (unsteered || !PG_GameState.Exists || PG_GameState.GetInstance is not { gameStarted: true, showChildTutorial: false })
            {
                return;
            }
            unsteered = true;
            bots.Clear();
            GameObject.FindObjectsOfType(bots);
            foreach (var bot in bots)
            {
                bot.Enabled = false;
            }
        }

        private PG_AdsView? FindTheView()
        {
            views.Clear();
            GameObject.FindObjectsOfType(views);
            return views.Count > 0 ? views[0] : null;
        }

        private void Save(string? file)
        {
            if (file != null)
            {
                inner.Screenshot(file);
            }
        }

        private static bool Shows(GameObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };

        public void Dispose() => inner.Dispose();
    }
}
