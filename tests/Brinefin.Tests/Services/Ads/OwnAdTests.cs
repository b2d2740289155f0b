/*
 * Runs the game backend's own ad from request to screen: a loopback server names one ad and serves
 * its files, and a carrier player's game downloads them for the game-over screen. Apart from the
 * address check, a test starts an AdBackend and passes it to CarrierGame, which points the static
 * ad settings at that server and loads the scene. It then steps frames until a download flag in
 * the game state or a log line shows how the download ended, and opens the game-over menu. What
 * PG_AdsView shows and the adsShown count tell whether the video and image were presented.
 */
using Backend.Content;
using Brinefin.Play.Pilot;
using Brinefin.Screens.GameOver;
using Brinefin.Services;
using Brinefin.Services.Ads;
using Brinefin.State;
using Engine.Device;
using Engine.Logging;

namespace Brinefin.Tests.Services.Ads;

public class OwnAdTests
{
    /// <summary>
    /// Bounds the frame waits at 3600 frames, so a state that is never reached fails its assertion
    /// instead of looping forever.
    /// </summary>
    private const int HangGuardFrames = 60 * 60;
    private static readonly OwnAd Ad = new();

    /// <summary>
    /// An address that already starts with the folder is kept, and everything else is appended to
    /// the folder. Even a full address on another host becomes a path below ads.test, so the image
    /// request stays on the folder's host.
    /// </summary>
    [Theory]
    [InlineData("http://ads.test/images/a.png", "http://ads.test/images/a.png")]
    [InlineData("a.png", "http://ads.test/images/a.png")]
    [InlineData("http://elsewhere.test/a.png", "http://ads.test/images/http://elsewhere.test/a.png")]
    public void AnImageOutsideTheImageFolderGetsItsAddressAsPrefix(string image, string expected) =>
        Assert.Equal(expected, AdLinks.ImageAddress(image, "http://ads.test/images/"));

    /// <summary>A game backend that names one ad and serves its files; relative ad addresses are on it.</summary>
    private sealed class AdBackend : IDisposable
    {
        /// <summary>
        /// The defaults describe an ad that works, and a test spoils just the part it is about. A
        /// video starting with a slash is placed on this server, while other values are passed on
        /// as they are.
        /// </summary>
        public AdBackend(string video = "/v.mp4", string id = "ad-1", string image = "i.png", string link = "https://brinefin.example/ad",
            Reply? imageReply = null)
        {
            Server = new LoopbackServer(r =>
            {
                if (r.Target.StartsWith("/games/ws/getAds", StringComparison.Ordinal))
                {
                    // Server is read when a request arrives, after the constructor has assigned
                    // it, which is why the lambda may use the property it is helping to create.
                    var address = video.StartsWith('/') ? Server!.BaseAddress + video : video;
                    // The JSON is joined by hand without escaping, so arguments must not hold
                    // quotes or backslashes.
                    return Reply.Json("{\"status\":\"00\",\"advertisements\":{\"ads\":\"" + address + "\",\"adsId\":\"" + id
                        + "\",\"title\":\"T\",\"image\":\"" + image + "\",\"redirectURL\":\"" + link + "\"}}");
                }
                // The constant patterns compare the whole target, query included; loadGame is
                // matched by its start instead. Unlisted paths get a 404, which the missing image
                // case relies on.
                return r.Target switch
                {
                    "/v.mp4" => Reply.File(Ad.Video, "video/x-msvideo"),
                    "/damaged.mp4" => Reply.File([1, 2, 3, 4, 5, 6, 7, 8], "video/mp4"),
                    "/images/i.png" => imageReply ?? Reply.File(Ad.Image, "image/png"),
                    _ when r.Target.StartsWith("/games/ws/loadGame", StringComparison.Ordinal) => Reply.Json("{}"),
                    _ => Reply.Empty(404),
                };
            });
        }

        public LoopbackServer Server { get; }

        public void Dispose() => Server.Dispose();
    }

    /// <summary>A carrier player on the game scene, with the backend at the server; the scene's start asks for the ad.</summary>
    private static GameFixture CarrierGame(AdBackend backend, float pictureTimeoutSeconds = 10f)
    {
        var game = new GameFixture(seed: 5);
        PG_GameSettings.GameBackendAddress = backend.Server.BaseAddress;
        PG_PictureFetch.TimeoutSeconds = pictureTimeoutSeconds;
        PG_AdSettings.ImageFolder = backend.Server.BaseAddress + "/images/";
        game.State.telcoUser = game.State.telcoBilling = true;
        game.State.carrierName = "Seanet";
        // Loading comes last because the scene's start sends the ad request: the addresses,
        // timeout and carrier must be in place by then. The carrier name returns as the request's
        // keyword.
        game.LoadScene();
        return game;
    }

    [Fact]
    public void ACarrierPlayerGetsTheAdAtStartAndSeesItsVideoThenItsImageOnTheGameOverScreen()
    {
        using var backend = new AdBackend();
        using var game = CarrierGame(backend);
        var state = game.State;
        // The test waits on the image flag alone and relies on the video being stored by then,
        // since it reads that file next.
        Assert.True(game.StepUntil(() => state.isAdImageDownloaded, HangGuardFrames));
        Assert.Equal(backend.Server.BaseAddress + "/images/i.png", state.adsImage);
        Assert.Equal(Ad.Video, File.ReadAllBytes(AdDownloader.VideoPath("ad-1")));
        // Assert.Single returns the one match, so this proves that a single ad request went out
        // and then checks its query.
        Assert.Contains("keyword=Seanet&type=vdo", Assert.Single(backend.Server.Received, r => r.Target.Contains("getAds")).Target);

        game.Controller.ActivateGameOverMenu();
        var view = game.Find<PG_AdsView>();
        game.StepFor(1f);
        Assert.True(view.videoPanel!.ActiveSelf, "the video plays for its length");
        Assert.False(view.adsContainer!.ActiveSelf);
        // The count rises when the image panel takes over, not when the video starts.
        // videoAdPlaying stays true under the image too and drops only with the back button.
        Assert.True(game.StepUntil(() => state.adsShown == 1, HangGuardFrames));
        Assert.False(view.videoPanel.ActiveSelf);
        Assert.True(view.adsContainer.ActiveSelf && state.videoAdPlaying);
        Assert.Equal((360, 480), (view.adsImage!.Sprite!.Image.Width, view.adsImage.Sprite.Image.Height));

        view.AdsImageTapped();
        Assert.Contains("https://brinefin.example/ad", Application.OpenedUrls);
        view.BackButtonPressedFromAds();
        Assert.False(view.adsContainer.ActiveSelf || state.videoAdPlaying);
    }

    /// <summary>
    /// From the video's first frame to its image panel the game-over screen stays covered: a tap at its shop
    /// button in any frame between reaches only the ad, and no shop opens under the image panel.
    /// </summary>
    [Fact]
    public void NoFrameBetweenTheVideoAndItsImagePanelLetsATapThroughToTheGameOverScreen()
    {
        using var backend = new AdBackend();
        using var game = CarrierGame(backend);
        var state = game.State;
        Assert.True(game.StepUntil(() => state.isAdImageDownloaded, HangGuardFrames));
        var shop = PG_PilotScene.Button(game.Controller.UI_gameOverCanvas as UI_GameOver, "Shop");
        Assert.NotNull(shop);
        // A player past the tutorial, whose game-over panel shows.
        state.showChildTutorial = false;

        game.Controller.ActivateGameOverMenu();
        // Frame numbers are collected instead of asserted inside the loop, so a failure lists
        // every frame that let the tap through.
        var uncovered = new List<int>();
        for (var frame = 0; frame < HangGuardFrames && state.adsShown == 0; frame++)
        {
            game.Host.Step();
            // adsShown is checked again because the step just made may have brought up the image
            // panel, and that frame no longer belongs to the gap under test.
            if (state.adsShown == 0 && PG_PilotTouch.TryPress(shop))
            {
                uncovered.Add(frame);
            }
        }
        // Gives a shop opened by one of the taps half a second to appear before the checks below.
        game.StepFor(0.5f);

        Assert.Equal(1, state.adsShown);
        Assert.False(game.Controller.shop!.GameObject.ActiveSelf, "a shop opened under the image panel");
        Assert.False(state.showingShopScreen);
        Assert.Empty(uncovered);
    }

    [Fact]
    public void WithOnlyTheVideoDownloadedTheGameOverScreenShowsNoAd()
    {
        using var backend = new AdBackend(image: "missing.png");
        using var game = CarrierGame(backend);
        var state = game.State;
        // The image flag never rises in this case, so the error line marks the end of the
        // download. The ad needs both files: with the video alone neither panel opens and the
        // count stays 0.
        Assert.True(game.StepUntil(() => GameFixture.LinesContaining("Error Downloading Image") > 0, HangGuardFrames));
        Assert.True(state.isAdVideoDownloaded);
        Assert.False(state.isAdImageDownloaded);

        game.Controller.ActivateGameOverMenu();
        game.StepFor(1f);
        var view = game.Find<PG_AdsView>();
        Assert.False(view.videoPanel!.ActiveSelf || view.adsContainer!.ActiveSelf);
        Assert.Equal(0, state.adsShown);
    }

    /// <summary>
    /// An ad image whose server sends its head and then stalls, trickles or floods forever: the download gives up with
    /// one log line, the game-over screen goes on without the ad, the stored video stays and no connection is held.
    /// </summary>
    [Theory]
    [InlineData(EndlessPicture.Stalled)]
    [InlineData(EndlessPicture.Trickled)]
    [InlineData(EndlessPicture.Flooded)]
    public void AnAdImageThatNeverEndsIsGivenUpAndTheGameOverScreenGoesOnWithoutTheAd(EndlessPicture picture)
    {
        using var backend = new AdBackend(imageReply: EndlessPictures.Reply(picture));
        // Half a second replaces the helper's default of 10, so giving up comes soon.
        using var game = CarrierGame(backend, pictureTimeoutSeconds: 0.5f);
        var state = game.State;
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("Error Downloading Image = " + EndlessPictures.Reason(picture)) > 0, TimeSpan.FromSeconds(30)));
        // Leaves time for a repeated attempt or a second error line to show up before the count is
        // held to exactly one.
        game.StepFor(0.5f);

        Assert.Equal(1, GameFixture.LinesContaining("Error Downloading Image"));
        Assert.False(state.isAdImageDownloaded || state.isAdImageDownloadInProgress);
        Assert.True(state.isAdVideoDownloaded);
        Assert.Equal(Ad.Video, File.ReadAllBytes(AdDownloader.VideoPath("ad-1")));
        // The connection may close later than the error line is written, so it gets a wait of its
        // own.
        Assert.True(game.Host.StepUntil(() => backend.Server.OpenConnections == 0, TimeSpan.FromSeconds(30)), "the image connection is closed");

        game.Controller.ActivateGameOverMenu();
        game.StepFor(1f);
        var view = game.Find<PG_AdsView>();
        Assert.False(view.videoPanel!.ActiveSelf || view.adsContainer!.ActiveSelf);
        Assert.True(game.Controller.gameOverMenu!.ActiveSelf);
        Assert.Equal(0, state.adsShown);
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    /// <summary>
    /// One row has an address with a file scheme, one an id that climbs out of its folder, and one
    /// an empty id. The check on received requests matters for the climbing id, because a file
    /// written outside the data folder would not be found by the search below.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "ad-1")]
    [InlineData("/v.mp4", "../../escape")]
    [InlineData("/v.mp4", "")]
    public void AVideoAddressThatIsNoWebLinkOrAnIdThatIsNoFileNameDownloadsNothing(string video, string id)
    {
        using var backend = new AdBackend(video: video, id: id);
        using var game = CarrierGame(backend);
        Assert.True(game.StepUntil(() => GameFixture.LinesContaining("is not usable") > 0, HangGuardFrames));
        game.StepFor(0.5f);
        Assert.False(game.State.isAdVideoDownloaded || game.State.isAdVideoDownloadInProgress);
        Assert.DoesNotContain(backend.Server.Received, r => r.Target == "/v.mp4");
        Assert.Empty(Directory.GetFiles(game.DataPath, "*.mp4", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The eight bytes download without trouble and fail only when played, so the image flag still
    /// rises and the game-over screen has to cope.
    /// </summary>
    [Fact]
    public void ADamagedVideoGoesStraightToTheImageAndALinkThatIsNoWebLinkIsNeverOpened()
    {
        using var backend = new AdBackend(video: "/damaged.mp4", link: "javascript:alert(1)");
        using var game = CarrierGame(backend);
        var state = game.State;
        Assert.True(game.StepUntil(() => state.isAdImageDownloaded, HangGuardFrames));

        game.Controller.ActivateGameOverMenu();
        // The limit of 120 frames, two seconds at 60 a second, is deliberately far below the hang
        // guard: the image must come up promptly.
        Assert.True(game.StepUntil(() => state.adsShown == 1, 120), "a video that cannot be read is not waited for");
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("ad-1.mp4") && e.Message.Contains("showing the image")));
        var view = game.Find<PG_AdsView>();
        view.AdsImageTapped();
        Assert.Empty(Application.OpenedUrls);
    }
}
