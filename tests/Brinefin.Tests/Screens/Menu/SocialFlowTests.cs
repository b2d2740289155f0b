/*
 * Checks the log-in, share and leaderboard steps behind the main menu's social buttons. The tests
 * call the menu's methods directly, then answer the log-in question with Confirm or Cancel, since
 * nothing is posted before that answer. What follows is read from the posts made, the pressed
 * flags in the game state, the log and the SDK's event queue.
 */
using Brinefin.Screens.Menu;
using Brinefin.Services;
using Engine.Logging;

namespace Brinefin.Tests.Screens.Menu;

/// <summary>The main menu's social-network and game-services steps against the desktop stand-ins.</summary>
public sealed class SocialFlowTests
{
    /// <summary>
    /// Fetched at each use, so it follows whichever network is installed at that moment; the cast
    /// throws if that is another kind.
    /// </summary>
    private static LocalSocialNetwork Social => (LocalSocialNetwork)OutsideServices.SocialNetwork;

    [Fact]
    public void SharingFirstInitialisesAndLogsInOnThePlayersWordThenConnectsAndPostsTheGame()
    {
        using var game = new MenuGame();

        game.Menu.Facebook();
        Assert.True(game.State.isFBInitCalled);
        Assert.True(Social.IsAsking);
        Assert.Empty(Social.Shares);
        Social.Confirm();

        var post = Assert.Single(Social.Shares);
        Assert.Equal((PG_MenuSettings.SocialPageLink, "Brinefin", "I am playing Brinefin. It's fun playing.", "Brinefin is a fun sea adventure."),
            (post.Link, post.LinkName, post.LinkCaption, post.LinkDescription));
        Assert.False(game.State.facebookPressed);
        Assert.False(game.State.gameSparkFailed);
        Assert.Contains("connectedFacebook", MenuGame.SdkKinds());
        Assert.True(Log.Contains("PG_MainMenu: GS Login returned: logged in"));
        Assert.True(Log.Contains("GameSparks Facebook Login Successful"));

        // The log-in still holds, so this second share is posted at once, without another Confirm.
        game.Menu.Facebook();
        Assert.Equal(2, Social.Shares.Count);
    }

    [Fact]
    public void ACancelledLogInSharesNothingAndKeepsTheFlagsForTheNextTry()
    {
        using var game = new MenuGame();

        game.Menu.Leaderboards();
        Social.Cancel();

        Assert.Empty(Social.Shares);
        Assert.False(Social.IsLoggedIn);
        // The pressed flag outlives the cancel, so a later log-in can still tell what the player
        // wanted.
        Assert.True(game.State.leaderboardPressed);
        Assert.True(Log.Contains("PG_MainMenu: Facebook Init Early Out"));
        Assert.True(Log.Contains("PG_MainMenu: GS Login returned: cancelled"));
        Assert.DoesNotContain("connectedFacebook", MenuGame.SdkKinds());
    }

    [Fact]
    public void TheGameServicesLeaderboardSignsTheLocalPlayerInOnceAndRemembersTheName()
    {
        using var game = new MenuGame();

        game.Menu.LeaderboardsGoogle();
        game.Menu.LeaderboardsGoogle();

        Assert.Equal("Local Player", game.State.GetUserName());
        // Signing in is reported for the first call only, while both calls report a visit to the
        // leaderboard screen.
        Assert.Single(MenuGame.SdkKinds(), "connectedGoogleGames");
        var visits = MenuGame.SdkEvents().Where(e => (string)e["kind"]! == "visitScreen").Select(e => e["screenName"]).ToList();
        Assert.Equal(2, visits.Count(v => (string)v! == PG_SocialFlows.GoogleLeaderboardScreen));
        Assert.True(Log.Contains("Successfully logged in google play games."));
    }
}
