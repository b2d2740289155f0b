using Engine.Logging;

namespace Brinefin.Services;

/// <summary>
/// Stand-in game-backend service for the desktop. The social connect is answered here: it succeeds for
/// the social network's current access token and fails for any other. Leaderboard data and logged events
/// are not connected yet and answer with an error and a log line.
/// </summary>
public sealed class LocalGameBackendService : IGameBackendService
{
    public const string Unavailable = "game-backend service not connected";
    public const string TokenNotRecognised = "access token not recognised";

    public void SocialConnect(string accessToken, Action<GameBackendResult> done)
    {
        var current = OutsideServices.SocialNetwork.AccessToken;
        if (string.IsNullOrEmpty(accessToken) || current == null || !string.Equals(accessToken, current, StringComparison.Ordinal))
        {
            Log.Info("Game-backend social connect: " + TokenNotRecognised);
            done(new GameBackendResult(TokenNotRecognised));
            return;
        }
        Log.Info("Game-backend social connect answered locally");
        done(new GameBackendResult(null));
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
