/*
 * Exercises the desktop versions of ads, social log-in, game services and the social connect, many
 * of them through the panels they draw on a headless host. A call such as Show or LogIn opens a
 * panel, a host step draws it, and a countdown, a tap or a direct Confirm leads to the callback
 * whose answer the test keeps. Some calls depend on earlier ones: sharing needs a confirmed
 * log-in, score reports need Authenticate, and the social connect needs the current token.
 */
using System.Numerics;
using Brinefin.Services;
using Engine.Device;
using Engine.Graphics;
using Engine.Hosts;
using Engine.InputEvents;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Timing;
using Engine.Ui;

namespace Brinefin.Tests.Services;

public sealed class DesktopServicePanelTests : IDisposable
{
    private readonly HeadlessHost host = new(new HostOptions { Seed = 1, LogToConsole = false });

    public DesktopServicePanelTests() => OutsideServices.UseDesktop();

    public void Dispose()
    {
        host.Dispose();
        // The services and the panel style are static and outlive the test, so they are put back
        // here even when a test fails halfway.
        OutsideServices.UseDesktop();
    }

    /// <summary>Taps the centre of a panel element (panels lay their elements out from the screen's centre).</summary>
    private void TapElement(string name)
    {
        var element = GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not on screen");
        var position = element.RectTransform!.AnchoredPosition;
        // The anchored position is an offset from the centre, so half the screen is added. On an
        // 800 by 600 screen an element at (0, -100) is tapped at (400, 200).
        host.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f) + position);
        host.Step();
    }

    /// <summary>
    /// Looks at what the host has drawn, so a step must come between a change and this check.
    /// </summary>
    private bool Showing(string text) => host.Drawing.TextsContaining(text).Count > 0;

    [Fact]
    public void ARewardedVideoCountsDownOnRealTimeAndFinishesOnceEvenWhileTheGameIsPaused()
    {
        var ads = new DesktopVideoAds(defaultReady: false, "rewardedVideo") { VideoSeconds = 3f };
        var results = new List<AdResult>();
        // Stops game time, so the countdown can only move on real time.
        Time.TimeScale = 0f;

        ads.Show("rewardedVideo", results.Add);
        host.Step();
        Assert.True(Showing("Reward in 3 s"));
        // After 151 frames about 2.5 of the 3 seconds are gone, and the half second left is shown
        // rounded up as 1. The next 40 frames reach 191, about 3.2 seconds, and end it.
        host.Step(150);
        Assert.True(Showing("Reward in 1 s"));
        Assert.Empty(results);
        host.Step(40);

        Assert.Equal([AdResult.Finished], results);
        Assert.Null(GameObject.Find(DesktopVideoAdPlayer.PanelName));
        // Steps well past the end to show that the callback is not repeated.
        host.Step(200);
        Assert.Single(results);
    }

    [Fact]
    public void TheSkipControlEndsTheVideoAsSkipped()
    {
        var results = new List<AdResult>();
        DesktopVideoAds.Standard().Show("rewardedVideo", results.Add);
        host.Step(30);

        TapElement(DesktopVideoAdPlayer.SkipButtonName);
        // Steps on after the skip so that a second callback would have room to arrive.
        host.Step(400);

        Assert.Equal([AdResult.Skipped], results);
        Assert.False(Showing("Rewarded video"));
    }

    [Fact]
    public void TheVideoPanelTakesEveryTapFromTheWorld()
    {
        var fingerDowns = 0;
        Input.FingerDown += _ => fingerDowns++;
        DesktopVideoAds.Standard().Show(null, _ => { });
        host.Step();

        // Taps near a corner, away from the panel's centre; a count of 0 means the panel took the
        // tap before the world's touch event was raised.
        host.Tap(new Vector2(40f, 40f));
        host.Step();

        Assert.Equal(0, fingerDowns);
    }

    [Theory]
    [InlineData(LocalSocialNetwork.ConfirmButtonName, true)]
    [InlineData(LocalSocialNetwork.CancelButtonName, false)]
    public void TheSocialLogInWaitsForThePlayerAndKeepsTheTokenOutOfTheLog(string button, bool confirmed)
    {
        var social = new LocalSocialNetwork();
        SocialResult? result = null;

        social.LogIn(["public_profile", "email"], r => result = r);
        host.Step();
        // A frame has passed and there is still no answer: the log-in may not succeed or fail
        // before a button is pressed.
        Assert.Null(result);
        Assert.True(Showing("Log in as Local Player?"));
        TapElement(button);

        Assert.NotNull(result);
        Assert.Equal(confirmed, result!.Succeeded);
        // Declining must be reported as a cancellation, not merely as a lack of success.
        Assert.Equal(!confirmed, result.Cancelled);
        Assert.Equal(confirmed, social.IsLoggedIn);
        host.Step();
        Assert.False(Showing("Log in as"));
        if (confirmed)
        {
            Assert.Equal(32, social.AccessToken!.Length);
            // Searches all log lines for the token itself, so any message that includes it fails
            // the test.
            Assert.DoesNotContain(Log.Lines, line => line.Contains(social.AccessToken, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AGameStyleGivesThePanelsItsCardAndButtonFacesAndCapitalHeadingsAndTapsStillLand()
    {
        // Two separate sprites let the identity checks below tell the card's picture from the
        // button's.
        var face = Sprite.Create(new Image(24, 24) { Name = "Face" }, 24, new Vector2(0.5f, 0.5f));
        var card = Sprite.Create(new Image(24, 24) { Name = "Card" }, 24, new Vector2(0.5f, 0.5f));
        // The with expression makes a changed copy and leaves Plain as it was, which the last
        // check relies on. The style is set before LogIn so that the panel is built with it.
        ServicePanelStyle.Current = ServicePanelStyle.Plain with { Card = card, Button = face, CapitalHeadings = true };
        var social = new LocalSocialNetwork();
        SocialResult? result = null;

        social.LogIn(["email"], r => result = r);
        host.Step();

        Assert.True(Showing("SOCIAL LOG-IN"));
        Assert.True(Showing("Log in as Local Player?")); // body text keeps its case
        var confirm = GameObject.Find(LocalSocialNetwork.ConfirmButtonName)!.GetComponent<UiImage>()!;
        Assert.Same(face, confirm.Sprite);
        Assert.Equal(UiImageType.Sliced, confirm.Type);
        Assert.Same(card, GameObject.Find("Card")!.GetComponent<UiImage>()!.Sprite);
        Assert.Null(GameObject.Find(LocalSocialNetwork.CancelButtonName)!.GetComponent<UiImage>()!.Sprite); // no quiet face given: flat

        TapElement(LocalSocialNetwork.ConfirmButtonName);
        Assert.True(result!.Succeeded);

        // Selecting the desktop services also restores the plain style, as the very same object.
        OutsideServices.UseDesktop();
        Assert.Same(ServicePanelStyle.Plain, ServicePanelStyle.Current);
    }

    [Fact]
    public void FeedSharesNeedALogInAndAreRecordedInTheLog()
    {
        var social = new LocalSocialNetwork();
        var post = new SocialFeedPost("https://example.invalid/brinefin", "Brinefin", "I am playing Brinefin.", "Fun.", "", "ref-7");
        SocialResult? refused = null;
        SocialResult? shared = null;

        // Refused because nobody is logged in yet. The refused post is not recorded: Shares ends
        // with one entry, and the accepted share gets number 1 although it is the second attempt.
        social.ShareFeed(post, r => refused = r);
        social.LogIn(["public_profile"], _ => { });
        // Confirms directly instead of tapping the button, so no frame has to be stepped.
        social.Confirm();
        social.ShareFeed(post, r => shared = r);

        Assert.False(refused!.Succeeded);
        Assert.True(shared!.Succeeded);
        Assert.Equal("local-player_1", shared.Data["postId"]);
        Assert.Equal([post], social.Shares);
    }

    [Fact]
    public void TheLocalPlayerSignsInAndItsScoreReportsAreRecorded()
    {
        var services = new LocalGameServices();
        var answers = new List<bool>();

        // Comes before Authenticate, so it is answered false and its score of 3 is left out of
        // Reports.
        services.ReportScore(3, "board", answers.Add);
        services.Authenticate((_, _) => { });
        services.ReportScore(12, "board", answers.Add);
        services.ReportScore(7, "board", answers.Add);
        services.ShowLeaderboard("board");

        Assert.Equal([false, true, true], answers);
        Assert.Equal("Local Player", services.UserName);
        Assert.Equal([(12L, "board"), (7L, "board")], services.Reports);
        // The log names the best score, 12, and not the latest, 7.
        Assert.True(Log.Contains("Game services leaderboard board: best reported score 12"));
    }

    [Fact]
    public void TheSocialConnectAcceptsOnlyTheCurrentAccessToken()
    {
        var social = new LocalSocialNetwork();
        // The backend compares tokens with the network registered here, so it must be this
        // instance that logs in.
        OutsideServices.SocialNetwork = social;
        social.LogIn(["public_profile"], _ => { });
        social.Confirm();
        GameBackendResult? good = null;
        GameBackendResult? forged = null;

        OutsideServices.GameBackend.SocialConnect(social.AccessToken!, r => good = r);
        // The forged token has 32 characters like a real one, so it is refused for its content and
        // not for its length.
        OutsideServices.GameBackend.SocialConnect("0123456789abcdef0123456789abcdef", r => forged = r);

        Assert.False(good!.HasErrors);
        Assert.Equal(BackendGameService.TokenNotRecognised, forged!.Error);
    }
}
