using System.Globalization;
using Brinefin.Play;
using Brinefin.Screens.Menu;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using ZintraSDK;

namespace Brinefin.Screens.GameOver;

/// <summary>
/// The game-over controller: play again, home, shop, leaderboards and sharing. While it is shown it is
/// the SDK's delegate, lets SDK popups of every priority appear, and offers the rules a "share" function.
/// </summary>
public sealed class PG_GameOver : Component, ZintraSDKDelegate
{
    public const string ShareName = "Brinefin";
    public const string ShareCaption = "Brinefin is a fun sea adventure.";

    public PG_GameController? gameController;
    public GameObject? leaderboardSelection;
    public IPG_AdsView? adsView;
    public GameObject? telcoLeaderboard;

    /// <summary>
    /// The log-in, share and leaderboard steps; the leaderboard panel hooks its loading and listing in.
    /// </summary>
    public readonly PG_SocialFlows social;

    private readonly Action<Dictionary<string, object?>> _shareFun;

    public PG_GameOver()
    {
        social = new PG_SocialFlows(nameof(PG_GameOver), "Share Game Over", BuildShare)
        {
            ShowLeaderboardSelection = ShowLeaderboardSelection,
            ActivateTelcoLeaderboard = ActivateTelcoLeaderboard,
        };
        _shareFun = social.ShareFunction;
    }

    private static PG_GameState State => PG_GameState.GetInstance;

    protected override void OnEnable()
    {
        var sdk = ZintraEngine.instance;
        sdk.registerFunction(PG_SocialFlows.ShareFunctionName, _shareFun);
        sdk.setDelegate(this);
        var state = State;
        if (state.telcoUser && state.telcoBilling && state.isAdVideoDownloaded && state.isAdImageDownloaded && adsView != null)
        {
            adsView.ShowAds();
        }
        else
        {
            sdk.setAllowedPriority(0);
        }
    }

    /// <summary>A new run at once, in a fresh scene.</summary>
    public void Restart()
    {
        gameController?.CleanUp();
        State.isGameRestarted = true;
        SceneManager.LoadScene(PG_GameState.GameSceneName);
    }

    /// <summary>Back to the main menu, in a fresh scene.</summary>
    public void Home()
    {
        gameController?.CleanUp();
        PG_Sound.Manager?.StopBgMusic();
        SceneManager.LoadScene(PG_GameState.GameSceneName);
    }

    public void HomeButtonFromGameOver()
    {
        PG_Sound.Manager?.PlayClickSound();
        Home();
    }

    public void CharacterSelect()
    {
        State.showingShopScreen = true;
        gameController?.ActivateShop();
    }

    public void LeaderboardPressed()
    {
        LeaderboardSelection()?.SetActive(true);
        var screen = gameController?.UI_gameOverCanvas;
        if (gameController?.UI_LeaderboardSelectionCanvas is { } selection && screen != null)
        {
            selection.Show(screen);
            screen.Hide();
        }
    }

    /// <summary>The leaderboard chooser: the one set here, else the controller's.</summary>
    private GameObject? LeaderboardSelection() => leaderboardSelection ?? gameController?.UI_LeaderboardSelectionCanvas?.GameObject;

    /// <summary>Shares the run's score to the social feed, logging in first when needed.</summary>
    public void Facebook() => social.Facebook();

    /// <summary>The social leaderboard.</summary>
    public void Leaderboards() => social.Leaderboards();

    public void LeaderboardsGoogle() => social.LeaderboardsGoogle();

    /// <summary>This platform has no such leaderboard.</summary>
    public void LeaderboardsGameCenter()
    {
    }

    public void LoadTelcoLeaderboard() => social.LoadTelcoLeaderboard();

    private static SocialFeedPost BuildShare() => new(PG_MenuSettings.SocialPageLink, ShareName, ShareCaption,
        "I scored " + State.score.ToString(CultureInfo.InvariantCulture) + " in Brinefin. Lets see who beats me ...", "", "");

    /// <summary>A log-in was cancelled or gave no token: back to the leaderboard choice.</summary>
    private void ShowLeaderboardSelection() => LeaderboardSelection()?.SetActive(true);

    private void ActivateTelcoLeaderboard() => telcoLeaderboard?.SetActive(true);

    public void ZintraReady() => Log.Info("Zintra Ready!");

    public void ZintraPopupOpened()
    {
        State.zintraOpened = true;
        Log.Info("ZintraPopupOpened");
    }

    public void ZintraPopupClosed()
    {
        State.zintraOpened = false;
        Log.Info("ZintraPopupClosed");
    }

    public void EventReceived(ZintraEvent evt) => Log.Info("EventReceived");

    public bool MessageReceived(ZintraEvent evt)
    {
        Log.Info("MessageReceived");
        return false;
    }

    public Dictionary<string, object?>? GetUserSettings() => null;
}
