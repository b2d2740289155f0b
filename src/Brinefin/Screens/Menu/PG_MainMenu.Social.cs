using Brinefin.Services;
using Engine.Logging;
using ZintraSDK;

namespace Brinefin.Screens.Menu;

public sealed partial class PG_MainMenu
{
    public const string ShareName = "Brinefin";
    public const string ShareCaption = "I am playing Brinefin. It's fun playing.";
    public const string ShareDescription = "Brinefin is a fun sea adventure.";

    /// <summary>Shares the game (not a score) to the social feed, logging in first when needed.</summary>
    public void Facebook() => _social.Facebook();

    /// <summary>The social leaderboard.</summary>
    public void Leaderboards() => _social.Leaderboards();

    public void LeaderboardsGoogle() => _social.LeaderboardsGoogle();

    /// <summary>This platform has no such leaderboard.</summary>
    public void LeaderboardsGameCenter()
    {
    }

    public void LoadTelcoLeaderboard() => _social.LoadTelcoLeaderboard();

    /// <summary>The social leaderboard panel the log-in steps open and fill.</summary>
    public void UseLeaderboardPanel(Action showLoading, Action load)
    {
        _social.ShowLeaderboardLoading = showLoading;
        _social.LoadSocialLeaderboard = load;
    }

    public void ZintraReady()
    {
        if (zintraSprite != null)
        {
            zintraSprite.Color = ZintraReadyColor;
        }

        zintraReady = true;
    }

    public void ZintraPopupOpened()
    {
        Log.Info("ZintraPopupOpened");
        State.zintraOpened = true;
    }

    public void ZintraPopupClosed()
    {
        Log.Info("ZintraPopupClosed");
        State.zintraOpened = false;
    }

    public void EventReceived(ZintraEvent evt)
    {
    }

    public bool MessageReceived(ZintraEvent evt) => false;

    public Dictionary<string, object?>? GetUserSettings() => null;

    private static SocialFeedPost BuildShare() =>
        new(PG_MenuSettings.SocialPageLink, ShareName, ShareCaption, ShareDescription, "", "");

    /// <summary>A log-in was cancelled or gave no token: back to the leaderboard choice.</summary>
    private void ShowLeaderboardSelection()
    {
        var selectionScreen = gameController?.UI_LeaderboardSelectionCanvas;
        if (leaderboardSelection == null || selectionScreen == null)
        {
            return;
        }

        leaderboardSelection.SetActive(true);
        selectionScreen.Show(UI_MainMenuCanvas);
    }

    private void ActivateTelcoLeaderboard() => telcoLeaderboard?.SetActive(true);
}
