/*
 * Drives the continue offer that follows a death, through the real game scene: its pearl prices,
 * the single video continue, the skipped and failed videos, and abandoning the run. EndedRun seeds
 * the stored pearls, swaps in scripted ads where given, kills the fish and waits for the offer.
 * The tests then click real canvas buttons and read the outcome from the game state, the stored
 * settings and the recorded events and sounds. The ads sit in the static OutsideServices.VideoAds,
 * so they must be installed before the fish dies.
 */
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Hud;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.SettingsStore;
using Engine.Ui;

namespace Brinefin.Tests.Screens.Hud;

public class ContinueOfferTests
{
    /// <summary>
    /// Looks the controller up anew on each call, so after a restart it returns the new scene's
    /// offer, while an offer held in a local still belongs to the old scene.
    /// </summary>
    private static UI_ContinueGame Offer(HudGame game) => (UI_ContinueGame)game.Controller.continueCanvas!;

    private static float Alpha(UiButton button) => button.TargetGraphic!.Color.A;

    /// <summary>A run that ends with the continue offer up; the offer has dropped in.</summary>
    private static HudGame EndedRun(int pearls, ScriptedVideoAds? ads = null)
    {
        // Pearls go in through the settings because the scene reads them at its first start.
        var game = new HudGame(settings: HudGame.Installed(shields: 0, pearls: pearls));
        if (ads != null)
        {
            // Must come after the HudGame constructor, which installs ads that are not ready and
            // would overwrite an earlier assignment.
            OutsideServices.VideoAds = ads;
        }

        game.StartCalmRun();
        game.Die();
        game.StepSeconds(1f);
        return game;
    }

    [Fact]
    public void PearlContinuesCostFifteenTwentyFiveFiftySeventyFiveThenAHundredEachTime()
    {
        // Six continues cost 15 + 25 + 50 + 75 + 100 + 100 = 365, so 1000 pearls keep every price
        // affordable and leave 635.
        using var game = EndedRun(pearls: 1000);
        var offer = Offer(game);
        var paid = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            Assert.True(offer.GameObject.ActiveSelf, "continue " + (i + 1) + " is offered");
            var price = offer.getCurrentPrice();
            Assert.Equal("YES - " + price + " PEARLS", offer.buyButtonText!.Text);
            var before = game.State.gems;
            game.Click(offer.buyButton!);
            Assert.Equal(before - price, game.State.gems);
            // The stored balance must match the one in memory right after the payment, not just at
            // the end of the run.
            Assert.Equal(game.State.gems, Settings.GetInt(PG_Constants.GEMS));
            paid.Add(price);
            Assert.False(offer.GameObject.ActiveSelf);
            // Four seconds is only an upper bound; stepping stops at the first frame where the run
            // is no longer paused.
            Assert.True(game.StepSeconds(4f, () => !game.State.gamePaused), "the countdown gives the run back");
            Assert.True(game.State.gameStarted);
            game.Die();
            game.StepSeconds(1f);
        }

        Assert.Equal([15, 25, 50, 75, 100, 100], paid);
        Assert.Equal(1000 - 365, game.State.gems);
    }

    [Fact]
    public void APearlContinueReportsTheBalanceBeforePayingAndRevivesTheFishProtected()
    {
        using var game = EndedRun(pearls: 40);
        var player = game.Player!;
        // Puts the fish well off centre, so that finding it near X = 0 afterwards shows that the
        // revive moved it.
        player.Transform.Position = new System.Numerics.Vector3(2.5f, player.Transform.Position.Y, 0f);

        game.Click(Offer(game).buyButton!);

        // 15 is the price and 40 the balance before paying; a report made from the balance
        // afterwards would end in 25.
        Assert.Equal(["GameContinued:pearls:15:40"], game.Events.Continues);
        Assert.True(player.isProtected);
        Assert.InRange(player.Transform.Position.X, -0.2f, 0.2f);
        Assert.Equal(1, game.State.lives);
        Assert.Equal(PG_Constants.NORMAL_VELOCITY, game.State.gameSpeed);
        Assert.True(game.Controller.gameHUD!.ActiveSelf);
        Assert.True(((UI_GameHUD)game.Controller.UI_GameHudCanvas!).pauseButton!.Interactable);
        Assert.True(game.Controller.gameResumeTimer!.ActiveSelf);
        // Time is still stopped here because the revived run waits for the resume countdown.
        Assert.Equal(0f, Engine.Timing.Time.TimeScale);
    }

    /// <summary>
    /// 14 pearls is one short of the first price of 15, so only a ready video can justify the
    /// offer; without one the game over menu opens instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FourteenPearlsGetTheOfferOnlyWithAVideoAndThenThePearlButtonIsDimmed(bool videoReady)
    {
        using var game = EndedRun(pearls: 14, new ScriptedVideoAds { Ready = videoReady });
        var offer = Offer(game);

        Assert.Equal(videoReady, offer.GameObject.ActiveSelf);
        if (!videoReady)
        {
            Assert.True(game.StepSeconds(1f, () => game.Controller.gameOverMenu!.ActiveSelf));
            return;
        }
        Assert.False(offer.buyButton!.Interactable);
        Assert.Equal(0.5f, Alpha(offer.buyButton));
        Assert.True(offer.watchButton!.Interactable);
        Assert.Equal(1f, Alpha(offer.watchButton));
        // Clicking the dimmed button must neither take pearls nor close the offer.
        game.Click(offer.buyButton);
        Assert.Equal(14, game.State.gems);
        Assert.True(offer.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnTheDimmedPearlButtonGivesTheCueOnRealTimeAndTheVideoButtonStillAnswers()
    {
        using var game = EndedRun(pearls: 14, new ScriptedVideoAds { Ready = true });
        var offer = Offer(game);
        var caption = offer.buyButtonText!;
        // Position and colour are saved before the click, so the end of the cue can be compared
        // with the caption's exact resting state.
        var rest = caption.Transform.LocalPosition;
        var ownColor = caption.Color;
        // Stops game time, so a cue driven by scaled time would never move or finish.
        Engine.Timing.Time.TimeScale = 0f;

        game.Click(offer.buyButton!);

        Assert.Contains(nameof(IPG_SoundManager.PlayNotEnoughPearlsSound), game.Sound.Calls);
        Assert.True(offer.priceCue!.Playing);
        game.Host.Step(3);
        Assert.NotEqual(rest, caption.Transform.LocalPosition);
        Assert.NotEqual(ownColor, caption.Color);

        // Mid-cue the video button works; its failed video leaves the offer up.
        var ads = (ScriptedVideoAds)OutsideServices.VideoAds;
        game.Click(offer.watchButton!);
        Assert.Equal(1, ads.Shows);

        // Game time stands still under the offer; the cue runs out on real time all the same.
        Assert.True(game.StepSeconds(2f, () => !offer.priceCue.Playing));
        Assert.Equal(rest, caption.Transform.LocalPosition);
        Assert.Equal(ownColor, caption.Color);
        Assert.Equal(14, game.State.gems);
        Assert.Equal(14, Settings.GetInt(PG_Constants.GEMS));
        Assert.Empty(game.Events.Continues);
        Assert.True(offer.GameObject.ActiveSelf);
        // The offset is still 0 because nothing was bought.
        Assert.Equal(0, offer.continueOffset);
    }

    [Fact]
    public void OneVideoContinueIsAllUntilTheMainMenuClearsItEvenAfterARestart()
    {
        var ads = new ScriptedVideoAds();
        ads.Results.Enqueue(AdResult.Finished);
        using var game = EndedRun(pearls: 0, ads);
        var offer = Offer(game);

        game.Click(offer.watchButton!);
        Assert.True(game.State.hasShownVideoThisRun);
        Assert.Equal(["GameContinued:video:15:0"], game.Events.Continues);
        Assert.Contains("WatchedVideoAd:Finished", game.Events.Sent);
        // A continue paid for with a video leaves the offset at 0, unlike the rising prices of
        // pearl continues.
        Assert.Equal(0, offer.continueOffset);
        Assert.True(game.StepSeconds(4f, () => !game.State.gamePaused));

        // 20 pearls cover a price of 15 but not 25, so the offer coming up again also shows that
        // the video did not raise the price.
        game.State.gems = 20;
        game.Die();
        game.StepSeconds(1f);
        Assert.True(offer.GameObject.ActiveSelf, "the pearls still buy a continue");
        Assert.False(offer.watchButton!.Interactable);
        Assert.Equal(0.5f, Alpha(offer.watchButton));

        game.Click(offer.FindAbandon());
        Assert.True(game.StepSeconds(2f, () => game.Controller.gameOverMenu!.ActiveSelf));
        // Restarts through the game over component, which leads to a new run without passing
        // through the main menu.
        game.Controller.gameOverMenu!.GetComponent<PG_GameOver>()!.Restart();
        game.Host.Step();
        Assert.True(game.StepSeconds(1.5f, () => game.State.gameStarted));
        // This run did not begin with StartCalmRun, so its obstacles have to be stopped by hand.
        game.State.gameSpeed = 0f;
        // With no pearls, only a video could bring the offer up, so its absence shows that the
        // used video is remembered across the restart.
        game.State.gems = 0;
        game.Die();
        Assert.False(Offer(game).GameObject.ActiveSelf, "no pearls and the video already used: no offer");
    }

    [Fact]
    public void ASkippedVideoShowsItsPanelWhoseButtonsRetryOrGoBackToTheOffer()
    {
        var ads = new ScriptedVideoAds();
        // Two results are queued: one for the first click and one for the retry from the skipped
        // panel.
        ads.Results.Enqueue(AdResult.Skipped);
        ads.Results.Enqueue(AdResult.Skipped);
        using var game = EndedRun(pearls: 0, ads);
        var offer = Offer(game);

        game.Click(offer.watchButton!);
        Assert.True(offer.skippedPanel!.ActiveSelf);
        Assert.False(offer.continuePanel!.ActiveSelf);
        // A skipped video does not use up the run's one video continue.
        Assert.False(game.State.hasShownVideoThisRun);

        game.Click(offer.skippedPanel.Transform.Find("WatchAgain")!.GameObject.GetComponent<UiButton>()!);
        Assert.Equal(2, ads.Shows);
        Assert.True(offer.skippedPanel.ActiveSelf);

        game.Click(offer.skippedPanel.Transform.Find("NoThanks")!.GameObject.GetComponent<UiButton>()!);
        Assert.False(offer.skippedPanel.ActiveSelf);
        Assert.True(offer.continuePanel.ActiveSelf);
        // Other events are recorded in the same list, so only the video ones are picked out before
        // comparing.
        Assert.Equal(["WatchedVideoAd:Skipped", "WatchedVideoAd:Skipped"], game.Events.Sent.FindAll(e => e.StartsWith("WatchedVideoAd", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedVideoLeavesTheOfferAsItWas()
    {
        var ads = new ScriptedVideoAds();
        ads.Results.Enqueue(AdResult.Failed);
        using var game = EndedRun(pearls: 0, ads);
        var offer = Offer(game);

        game.Click(offer.watchButton!);

        Assert.True(offer.continuePanel!.ActiveSelf);
        Assert.False(offer.skippedPanel!.ActiveSelf);
        Assert.False(game.State.gameStarted);
        Assert.Empty(game.Events.Continues);
    }

    [Fact]
    public void AbandoningRecordsTheRunAndOpensTheGameOverScreenHalfASecondLater()
    {
        using var game = EndedRun(pearls: 100);
        // Set after the death but before abandoning, so the game over panel must pick up 12 when
        // it opens.
        game.State.score = 12;
        var played = game.State.totalGamesPlayedSinceInstall;

        game.Click(Offer(game).FindAbandon());

        Assert.Contains("SwamToSea", game.Events.Sent);
        Assert.Equal(played + 1, game.State.totalGamesPlayedSinceInstall);
        Assert.False(game.Controller.gameOverMenu!.ActiveSelf);
        // The two waits bracket the half second: still closed after about 0.45 s, open within a
        // further 0.1 s.
        game.StepSeconds(0.45f);
        Assert.False(game.Controller.gameOverMenu.ActiveSelf);
        Assert.True(game.StepSeconds(0.1f, () => game.Controller.gameOverMenu.ActiveSelf));
        var panel = (UI_GameOver)game.Controller.UI_gameOverCanvas!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("12", panel.LastScore!.Text);
        // Allows the offer and the HUD time to leave the screen before both are checked as
        // inactive.
        game.StepSeconds(1f);
        Assert.False(Offer(game).GameObject.ActiveSelf);
        Assert.False(game.Controller.UI_GameHudCanvas!.GameObject.ActiveSelf);
        Assert.Equal(100, game.State.gems);
    }
}

internal static class ContinueOfferTestExtensions
{
    /// <summary>
    /// Searches below continuePanel because the skipped panel has a NoThanks button of its own.
    /// </summary>
    public static UiButton FindAbandon(this UI_ContinueGame offer) =>
        offer.continuePanel!.Transform.Find("NoThanks")!.GameObject.GetComponent<UiButton>()!;
}
