namespace Engine;

/// <summary>
/// Stand-in game-services platform for the desktop: the player is never signed in, so sign-in and
/// score reports answer failure with a log line.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string Unavailable = "game services not available on this desktop build";

    public bool IsAuthenticated => false;

    public void Authenticate(Action<bool, string?> done)
    {
        Log.Info("Game services sign-in: " + Unavailable);
        done(false, Unavailable);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Log.Info("Game services score " + score + " for " + leaderboardId + ": " + Unavailable);
        done(false);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        Log.Info("Game services leaderboard " + leaderboardId + ": " + Unavailable);
    }
}
