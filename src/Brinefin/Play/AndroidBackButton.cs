using Brinefin.State;
using Engine.Device;
using Engine.InputEvents;
using Engine.Logging;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>
/// The back key (Escape): the first open thing in a fixed order closes, a run pauses or resumes, and
/// on the bare main menu the application quits. The actions are the screens' own back operations,
/// bound by the scene builder.
/// </summary>
public sealed class AndroidBackButton : Component
{
    public enum BackAction
    {
        CloseTelcoLeaderboard,
        LeaderboardSelectionBack,
        LeaveLeaderboard,
        ShopBack,
        GameOverHome,
        ResumeFromPause,
        PauseRun,
        Quit,
    }

    private static readonly string[] ActionNames = Enum.GetNames<BackAction>();

    public Action? closeTelcoLeaderboard;
    public Action? leaderboardSelectionBack;
    public Action? leaveLeaderboard;
    public Action? shopBack;
    public Action? gameOverHome;
    public Action? resumeFromPause;
    public Action? pauseRun;

    /// <summary>What the back key does in this state; the first matching case wins.</summary>
    public static BackAction Choose(PG_GameState state)
    {
        if (state.showingTelcoLeaderboard)
        {
            return BackAction.CloseTelcoLeaderboard;
        }

        if (state.showingLeaderboardSelection)
        {
            return BackAction.LeaderboardSelectionBack;
        }

        if (state.showingLeaderboardScreen)
        {
            return BackAction.LeaveLeaderboard;
        }

        if (state.showingShopScreen)
        {
            return BackAction.ShopBack;
        }

        if (state.gameEnded)
        {
            return BackAction.GameOverHome;
        }

        if (state.gamePaused)
        {
            return BackAction.ResumeFromPause;
        }

        if (state.gameStarted)
        {
            return BackAction.PauseRun;
        }

        return BackAction.Quit;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        var action = Choose(PG_GameState.GetInstance);
        Log.Info("Back key: " + ActionNames[(int)action]);
        Act(action);
    }

    private void Act(BackAction action)
    {
        switch (action)
        {
            case BackAction.CloseTelcoLeaderboard: closeTelcoLeaderboard?.Invoke(); break;
            case BackAction.LeaderboardSelectionBack: leaderboardSelectionBack?.Invoke(); break;
            case BackAction.LeaveLeaderboard: leaveLeaderboard?.Invoke(); break;
            case BackAction.ShopBack: shopBack?.Invoke(); break;
            case BackAction.GameOverHome: gameOverHome?.Invoke(); break;
            case BackAction.ResumeFromPause: resumeFromPause?.Invoke(); break;
            case BackAction.PauseRun: pauseRun?.Invoke(); break;
            case BackAction.Quit: Application.Quit(); break;
        }
    }
}
