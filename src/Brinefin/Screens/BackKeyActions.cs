using Brinefin.Play;
using Engine.SceneObjects;

namespace Brinefin.Screens;

/// <summary>
/// Hands a screen set's back-key actions (shop back, pause, resume from the pause menu, home from the
/// game-over screen, the leaderboards) to the scene's back-key handler when the scene starts, whichever was built first.
/// Each screen set fills only its own actions; a handler keeps the first one it is given.
/// </summary>
public sealed class BackKeyActions : Component
{
    public Action? shopBack;
    public Action? pauseRun;
    public Action? resumeFromPause;
    public Action? gameOverHome;
    public Action? closeTelcoLeaderboard;
    public Action? leaderboardSelectionBack;
    public Action? leaveLeaderboard;

    protected override void Start()
    {
        var handlers = new List<AndroidBackButton>();
        GameObject.FindObjectsOfType(handlers);
        foreach (var handler in handlers)
        {
            handler.shopBack ??= shopBack;
            handler.pauseRun ??= pauseRun;
            handler.resumeFromPause ??= resumeFromPause;
            handler.gameOverHome ??= gameOverHome;
            handler.closeTelcoLeaderboard ??= closeTelcoLeaderboard;
            handler.leaderboardSelectionBack ??= leaderboardSelectionBack;
            handler.leaveLeaderboard ??= leaveLeaderboard;
        }
    }
}
