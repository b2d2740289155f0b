/*
 * Plays a run up to a known score and ends it through the controller, then checks which way the
 * end takes: the shields reward, the offer to continue, or the game over menu after a short delay.
 * RunInProgress does the shared set-up, and each test puts its own ads, backend or game services
 * in place before the call under test. A run is counted and its score posted only once no offer to
 * continue is pending.
 */
using Brinefin.Services;
using Brinefin.State;
using Engine.SettingsStore;

namespace Brinefin.Tests.Flow;

public class EndOfRunTests
{
    /// <summary>
    /// Hands back a game that is still running; the caller owns it and disposes it with using.
    /// Pearls and the games counter go into the settings before the scene exists, because its start
    /// reads them from there.
    /// </summary>
    private static (GameFixture Game, TestScene Scene) RunInProgress(int gamesPlayedBefore, int gems, float fixedDelta = 0.05f)
    {
        var game = new GameFixture(seed: 7, fixedDelta: fixedDelta, gameScene: false);
        Settings.SetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, gamesPlayedBefore);
        Settings.SetInt(PG_Constants.GEMS, gems);
        var scene = new TestScene();
        game.Host.Step();
        scene.Controller.CuePlayPressed();
        // At the default 0.05 s a step this is 2.5 s, longer than the 2 s ramp, so the run is at
        // full speed.
        game.Host.Step(50);
        // Set directly, so the score expected later does not depend on what the fish passed.
        game.State.score = 8;
        return (game, scene);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void TheFourthRunSinceInstallEndsWithTheShieldsRewardInsteadOfTheOffer(int gamesPlayedBefore, bool reward)
    {
        // 500 pearls would pay for the offer, so its absence is due to the reward alone.
        var (game, scene) = RunInProgress(gamesPlayedBefore, gems: 500);
        using (game)
        {
            scene.Controller.GameOver();

            Assert.Equal(reward, scene.YouGotShields.ActiveSelf);
            Assert.Equal(reward ? 0 : 1, scene.ContinueCanvas.Shows.Count);
            Assert.Equal(reward ? 1 : 0, scene.HudCanvas.Hides);
            // The reward ends the run and counts it, 3 becoming 4. An offer leaves the run open,
            // so 2 stays 2 until the player decides.
            int recorded = reward ? gamesPlayedBefore + 1 : gamesPlayedBefore;
            Assert.Equal(recorded, game.State.totalGamesPlayedSinceInstall);
            Assert.Equal(recorded, Settings.GetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall));
            Assert.Equal(reward ? 0 : 1, GameFixture.LinesContaining("Showing continue screen"));
        }
    }

    [Fact]
    public void TheEndOfARunStopsEverythingAtOnce()
    {
        var (game, scene) = RunInProgress(0, gems: 500);
        using (game)
        {
            // Switched on by hand, so that the check below proves GameOver switches it off.
            scene.GameHud.SetActive(true);

            scene.Controller.GameOver();

            Assert.Equal(0f, game.State.gameSpeed);
            Assert.False(game.State.gameStarted);
            Assert.True(game.State.gameEnded);
            Assert.Equal(0, game.State.lives);
            Assert.Equal(8, Settings.GetInt(PG_Constants.HIGH_SCORE));
            Assert.False(scene.GameHud.ActiveSelf);
            Assert.False(scene.ShieldUI.ActiveSelf);
            Assert.Equal("PauseBgMusic", scene.Sound.Calls[^1]);
            // Two more seconds would let a speed ramp that was still alive raise the speed again.
            game.Host.Step(40);
            Assert.Equal(0f, game.State.gameSpeed);
        }
    }

    [Fact]
    public void WithoutPearlsOrAVideoTheGameOverMenuFollowsHalfASecondLater()
    {
        // One pearl short of the price of 15, so the offer cannot be bought.
        var (game, scene) = RunInProgress(0, gems: 14);
        using (game)
        {
            // Put in like this it has no video ready, which closes the second way to an offer.
            OutsideServices.VideoAds = new DesktopVideoAds();
            var backend = new RecordingGameBackend();
            OutsideServices.GameBackend = backend;

            scene.Controller.GameOver();

            Assert.Empty(scene.ContinueCanvas.Shows);
            Assert.Equal(1, scene.HudCanvas.Hides);
            Assert.Equal(1, game.State.totalGamesPlayedSinceInstall);
            Assert.Equal(["postScore:8"], backend.Events);
            Assert.False(scene.GameOverMenu.ActiveSelf);

            // 9 steps of 0.05 s are 0.45 s, just short of the half second; the 3 steps that follow
            // make it 0.6 s.
            game.Host.Step(9);
            Assert.False(scene.GameOverMenu.ActiveSelf);
            game.Host.Step(3);

            Assert.True(scene.GameOverMenu.ActiveSelf);
            Assert.Equal([null], scene.GameOverCanvas.Shows);
            Assert.Equal(["GameStarted", "GameOver"], scene.Events.Sent);
        }
    }

    /// <summary>
    /// The cases in order: exactly the price in pearls, one short with an unused video, the same
    /// with the video used up, and neither.
    /// </summary>
    [Theory]
    [InlineData(15, false, false, true)]
    [InlineData(14, true, false, true)]
    [InlineData(14, true, true, false)]
    [InlineData(14, false, false, false)]
    public void TheOfferNeedsThePriceInPearlsOrAnUnusedReadyVideo(int gems, bool videoReady, bool videoUsed, bool offered)
    {
        var (game, scene) = RunInProgress(0, gems);
        using (game)
        {
            OutsideServices.VideoAds = videoReady ? new ScriptedVideoAds() : new DesktopVideoAds();
            game.State.hasShownVideoThisRun = videoUsed;

            scene.Controller.GameOver();

            Assert.Equal(offered ? 1 : 0, scene.ContinueCanvas.Shows.Count);
            // Without an offer the run is over at once and the counter goes from 0 to 1.
            Assert.Equal(offered ? 0 : 1, game.State.totalGamesPlayedSinceInstall);
        }
    }

    [Fact]
    public void ASignedInPlayerHasTheScoreReportedToTheGameServices()
    {
        var (game, scene) = RunInProgress(0, gems: 0);
        using (game)
        {
            var gameServices = new SignedInGameServices();
            OutsideServices.GameServices = gameServices;
            PG_GameSettings.LeaderboardId = "reef-board";

            // Called directly, so the report is checked apart from the rest of the run's end.
            scene.Controller.RecordScores();

            Assert.Equal([(8L, "reef-board")], gameServices.Reported);
        }
    }

    [Fact]
    public void TheRewardScreenLeadsStraightToTheGameOverMenu()
    {
        // Three earlier games make this the fourth, the one that ends on the reward screen.
        var (game, scene) = RunInProgress(3, gems: 0);
        using (game)
        {
            scene.Controller.GameOver();

            scene.Controller.ShowGameOverMenuFromGotShields();

            // No step lies between the call and this check, so the half-second delay of the other
            // path does not apply here.
            Assert.True(scene.GameOverMenu.ActiveSelf);
            Assert.Equal([null], scene.GameOverCanvas.Shows);
        }
    }

    [Fact]
    public void ShowAdsReportsTheResultOfTheDefaultPlacement()
    {
        var (game, scene) = RunInProgress(0, gems: 0);
        using (game)
        {
            var ads = new ScriptedVideoAds((string?)null);
            ads.Results.Enqueue(AdResult.Finished);
            OutsideServices.VideoAds = ads;

            scene.Controller.ShowAds();
            // From here on the player is billed by a carrier, and the second ShowAds must show
            // nothing: Shown keeps its single entry, the null of the default placement.
            game.State.telcoUser = game.State.telcoBilling = true;
            scene.Controller.ShowAds();

            Assert.Equal([null], ads.Shown);
            Assert.Equal("WatchedVideoAd:Finished", scene.Events.Sent[^1]);
        }
    }
}
