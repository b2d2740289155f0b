namespace Engine;

/// <summary>
/// Stand-in game-backend service for the desktop until it is wired to the reference backend: every
/// request answers with an error and a log line.
/// </summary>
public sealed class LocalGameBackendService : IGameBackendService
{
    public const string Unavailable = "game-backend service not connected";

    public void SocialConnect(string accessToken, Action<GameBackendResult> done)
    {
        Log.Info("Game-backend social connect: " + Unavailable);
        done(new GameBackendResult(Unavailable));
    }

    public void LeaderboardData(string leaderboardShortCode, int entryCount, Action<LeaderboardDataResult> done)
    {
        Log.Info("Game-backend leaderboard " + leaderboardShortCode + ": " + Unavailable);
        done(new LeaderboardDataResult(Unavailable, []));
    }

    public void LogEvent(string eventKey, IReadOnlyDictionary<string, object?> attributes, Action<GameBackendResult> done)
    {
        Log.Info("Game-backend event " + eventKey + ": " + Unavailable);
        done(new GameBackendResult(Unavailable));
    }
}
