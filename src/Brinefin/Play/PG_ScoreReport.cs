using Brinefin.Services;
using Brinefin.State;
using Engine.Logging;
using Engine.SettingsStore;

namespace Brinefin.Play;

/// <summary>
/// Reports a finished run: its score to the game backend and, for a signed-in player, to the game-services
/// leaderboard; then counts the run.
/// </summary>
public static class PG_ScoreReport
{
    public static void Record(PG_GameState state)
    {
        // The backend's score event carries no level name.
        var attributes = new Dictionary<string, object?> { ["score"] = state.score };
        OutsideServices.GameBackend.LogEvent("postScore", attributes,
            result => Log.Info(result.HasErrors ? "Failed" : "Successful"));
        if (OutsideServices.GameServices.IsAuthenticated)
        {
            OutsideServices.GameServices.ReportScore(state.score, PG_GameSettings.LeaderboardId, _ => { });
        }

        state.totalGamesPlayedSinceInstall++;
        Settings.SetInt(PG_SettingsKeys.TotalGamesPlayedSinceInstall, state.totalGamesPlayedSinceInstall);
    }
}
