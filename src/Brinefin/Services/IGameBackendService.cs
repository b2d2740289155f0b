namespace Brinefin.Services;

/// <summary>The answer of a game-backend service request; <see cref="Error"/> is null on success.</summary>
public sealed record GameBackendResult(string? Error)
{
    public bool HasErrors => Error != null;
}

/// <summary>One leaderboard row as the game-backend service answers it.</summary>
public sealed record LeaderboardEntryData(
    int? Rank,
    string UserName,
    long? Score,
    IReadOnlyDictionary<string, string> ExternalIds);

/// <summary>A leaderboard answer: an error, or the rows in rank order.</summary>
public sealed record LeaderboardDataResult(string? Error, IReadOnlyList<LeaderboardEntryData> Entries)
{
    public bool HasErrors => Error != null;
}

/// <summary>The game-backend service: social connect, leaderboard data and logged events.</summary>
public interface IGameBackendService
{
    void SocialConnect(string accessToken, Action<GameBackendResult> done);
    void LeaderboardData(string leaderboardShortCode, int entryCount, Action<LeaderboardDataResult> done);
    void LogEvent(string eventKey, IReadOnlyDictionary<string, object?> attributes, Action<GameBackendResult> done);
}
